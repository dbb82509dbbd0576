/*
 * Tests the mixer and its sources without a sound device. Host tests step frames, letting the
 * silent backend move voices on in real time, while others call Mix on a buffer and read the
 * levels from it. Clips of one constant value make the expected output plain arithmetic, such as
 * 0.2 + 0.1 for two overlapping shots. Both Mix and the frame pump carry playback forward, so the
 * length of the buffers and steps decides which voices are still alive at each check.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of one constant value, so mixed levels can be read off directly.</summary>
    private static AudioClip Dc(float seconds, float value = 0.25f, int rate = 22050)
    {
        // The count is truncated, so 0.25 s at 22050 gives 5512 samples, a hair under the nominal
        // length.
        var samples = new float[(int)(seconds * rate)];
        Array.Fill(samples, value);
        return new AudioClip("dc", rate, samples);
    }

    /// <summary>
    /// The clip may be left out when a test uses PlayOneShot alone, which brings its own.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_source_stops_playing_once_its_clip_has_run_on_the_silent_backend()
    {
        Assert.IsType<NullAudioBackend>(_host.Engine.Audio.Backend);
        var s = Source(Dc(0.25f));
        s.Play();
        Assert.True(s.IsPlaying);
        _host.StepSeconds(0.2f, Frame);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.18f, 0.22f);
        // Brings the total to about 0.27 s, just past the 0.25 s clip.
        _host.StepSeconds(0.07f, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_clip_started_during_a_frame_lasts_its_length_in_frames()
    {
        var player = new SceneObject("Player").AddComponent<PlayInUpdate>();
        player.Target = Source(Dc(0.25f));
        _host.StepFrames(1, 0.05f); // Play() runs in this frame's update, before the pump
        Assert.True(player.Target.IsPlaying);
        // Five frames of 0.05 s have now passed, the length of the clip, yet it must still play:
        // the frame in which it was started does not count. The sixth frame ends it.
        _host.StepFrames(4, 0.05f);
        Assert.True(player.Target.IsPlaying);
        _host.StepFrames(1, 0.05f);
        Assert.False(player.Target.IsPlaying);
    }

    private sealed class PlayInUpdate : Behaviour
    {
        public AudioSource Target = null!;
        private bool _done;

        protected internal override void Update()
        {
            // Plays once only; starting again each frame would keep rewinding the clip and it
            // would never end.
            if (_done) return;
            _done = true;
            Target.Play();
        }
    }

    [Fact]
    public void Looping_sources_keep_playing_and_pitch_changes_the_pace()
    {
        var loop = Source(Dc(0.1f));
        loop.Loop = true;
        loop.Play();
        var fast = Source(Dc(0.4f));
        fast.Pitch = 2f;
        fast.Play();
        // Long enough for the 0.1 s loop to wrap twice.
        _host.StepSeconds(0.25f, Frame);
        Assert.True(loop.IsPlaying);
        Assert.False(fast.IsPlaying); // 0.4 s at double speed is over after 0.2 s
    }

    [Fact]
    public void Playback_follows_real_time_while_the_game_is_paused()
    {
        var s = Source(Dc(0.2f));
        // Game time stands still, but the pump is given the real frame time, so the 0.2 s clip
        // runs out within 0.3 s.
        _host.Engine.Time.TimeScale = 0f;
        s.Play();
        _host.StepSeconds(0.3f, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_add_up_in_the_mix()
    {
        var audio = _host.Engine.Audio;
        var s = Source();
        var clip = Dc(0.5f, 0.2f);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip, 0.5f);
        Assert.Equal(2, s.VoiceCount);
        Assert.Equal(2, audio.ActiveVoiceCount);

        var buffer = new float[256];
        audio.Mix(buffer);
        // Full volume and half volume of a 0.2 clip: 0.2 + 0.1 = 0.3.
        Assert.All(buffer, x => Assert.Equal(0.2f + 0.1f, x, 4));

        // The source's volume applies to voices already sounding, not just to later ones: 0.3 *
        // 0.5 = 0.15.
        s.Volume = 0.5f;
        audio.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0.15f, x, 4));

        // Stop ends one-shots as well as the main clip.
        s.Stop();
        Assert.Equal(0, s.VoiceCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_clip_without_stacking()
    {
        var s = Source(Dc(1f));
        s.Play();
        _host.StepSeconds(0.5f, Frame);
        s.Play();
        // The first voice must be replaced, not joined by a second, and its position goes back to
        // the start.
        Assert.Equal(1, s.VoiceCount);
        Assert.True(s.Time < 0.01f);
    }

    [Fact]
    public void Muting_silences_the_mix_but_time_goes_on()
    {
        var audio = _host.Engine.Audio;
        var s = Source(Dc(0.3f));
        s.Play();
        var buffer = new float[512];

        // The system-wide switch and the source's own are tested in turn. Each Mix moves the voice
        // on by 512 output samples even when it writes zeros.
        audio.Muted = true;
        audio.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        audio.Muted = false;

        s.Mute = true;
        audio.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.True(s.Time > 0f);

        s.Mute = false;
        audio.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0.25f, x, 4));
    }

    [Fact]
    public void Mixer_resamples_clips_to_the_output_rate_and_ends_them_on_time()
    {
        var audio = new AudioSystem();
        audio.PlayOneShot(Dc(0.01f, 0.5f, rate: 22050), 1f); // 220 source samples → 441 output samples
        var buffer = new float[600];
        audio.Mix(buffer);
        // Index 400 lies within the 441 output samples and 450 beyond them, so the clip is neither
        // cut short nor read past its end. The finished voice is removed by Mix itself.
        Assert.Equal(0.5f, buffer[0], 4);
        Assert.Equal(0.5f, buffer[400], 4);
        Assert.Equal(0f, buffer[450]);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public async Task A_clip_still_being_made_plays_from_its_start_once_it_arrives_and_nothing_waits_for_it()
    {
        var audio = new AudioSystem { WaitForClips = false };
        // Two gates fix the order of events: begun tells the test that the maker is at work,
        // release lets it finish. The time limits on both keep a failed test from hanging.
        using var begun = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var slow = new AudioClip("slow", AudioSystem.OutputSampleRate, () =>
        {
            begun.Set();
            release.Wait(TimeSpan.FromSeconds(3));
            var ramp = new float[1000];
            for (var i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
            return ramp;
        });
        var maker = Task.Run(slow.Prepare);
        // Past this point the clip is half made, which is the state PlayOneShot has to cope with
        // below.
        Assert.True(begun.Wait(TimeSpan.FromSeconds(10)));

        var started = System.Diagnostics.Stopwatch.StartNew();
        audio.PlayOneShot(slow, 1f);
        var buffer = new float[100];
        audio.Mix(buffer);
        audio.Advance(0.5f);
        // The maker holds on for up to 3 seconds unless released, so a call that waited for it
        // would overrun this one-second bound.
        Assert.True(started.ElapsedMilliseconds < 1000, "the game thread waited for the clip");
        // A voice without samples mixes as silence but keeps its place among the active voices.
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.Equal(1, audio.ActiveVoiceCount);

        release.Set();
        await maker;
        audio.Mix(buffer);
        // From the clip's first sample: the time spent waiting did not move the voice on.
        Assert.Equal(0f, buffer[0], 4);
        // The clip has the output rate, so samples map one to one and index 99 of the ramp is 99 /
        // 1000.
        Assert.Equal(0.099f, buffer[99], 4);

        // A clip that nobody has begun is made when played, as before; an empty one plays nothing.
        var lazy = new AudioClip("lazy", AudioSystem.OutputSampleRate, () => new float[] { 0.5f, 0.5f });
        // The ramp still has 900 samples to go and would add to the level checked next.
        audio.StopAll();
        audio.PlayOneShot(lazy, 1f);
        Assert.True(lazy.IsReady);
        audio.Mix(buffer);
        Assert.Equal(0.5f, buffer[0], 4);
        var empty = new AudioClip("empty", AudioSystem.OutputSampleRate, () => Array.Empty<float>());
        audio.PlayOneShot(empty, 1f);
        Assert.Equal(0, audio.ActiveVoiceCount);

        // One promised to a maker that has not begun waits for it too, and the default mixer
        // makes a clip it needs at once rather than wait.
        audio.StopAll();
        var promised = new AudioClip("promised", AudioSystem.OutputSampleRate, () => new float[] { 0.25f, 0.25f });
        promised.Promise();
        audio.PlayOneShot(promised, 1f);
        Assert.False(promised.IsReady);
        Assert.Equal(1, audio.ActiveVoiceCount);
        var blocking = new AudioSystem();
        // This mixer keeps the default setting and makes the promised clip on the spot. The voice
        // waiting in the first mixer then finds the samples ready, with no call made to it in
        // between.
        blocking.PlayOneShot(promised, 1f);
        Assert.True(promised.IsReady);
        audio.Mix(buffer);
        Assert.Equal(0.25f, buffer[0], 4);
    }

    [Fact]
    public void Thirty_loud_voices_never_take_the_mix_past_full_scale_and_it_recovers_after()
    {
        var audio = new AudioSystem();
        // Levelled like every sound of a game: equally loud, peaks under full scale.
        var clips = new[]
        {
            SynthTests.Clip("low", 2f, 45, SynthWave.Triangle, noise: true), SynthTests.Clip("mid", 2f, 60, SynthWave.Square),
            SynthTests.Clip("bell", 2f, 72, SynthWave.Bell), SynthTests.Clip("organ", 2f, 52, SynthWave.Organ), SynthTests.Clip("sine", 2f, 57, SynthWave.Sine),
        };
        // Five clips shared by thirty voices, so each sounds six times over and the copies add up
        // peak on peak.
        for (var i = 0; i < 30; i++) audio.PlayOneShot(clips[i % clips.Length], 1f);
        Assert.Equal(30, audio.ActiveVoiceCount);

        var buffer = new float[1024];
        var peak = 0f;
        for (var block = 0; block < 60; block++)
        {
            audio.Mix(buffer);
            foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        }

        // The lower bound guards against a limiter that keeps below full scale by nearly silencing
        // the mix.
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(audio.LimiterGain < 0.9f, $"thirty voices should have needed the limiter (gain {audio.LimiterGain})");

        // Once the pile has gone the gain climbs back, and a quiet voice comes through untouched.
        audio.StopAll();
        // The limiter's gain carries over from block to block, so silent blocks are mixed to give
        // it time to rise before the quiet voice is measured.
        for (var block = 0; block < 60; block++) audio.Mix(buffer);
        audio.PlayOneShot(Dc(0.5f, 0.3f), 1f);
        audio.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0.3f, x, 3));
    }

    [Fact]
    public void Voices_are_counted_by_clip()
    {
        var audio = _host.Engine.Audio;
        // Two clips with the same content but separate objects: the count goes by instance.
        var a = Dc(0.5f);
        var b = Dc(0.5f);
        var s = Source(a);
        s.Play();
        s.PlayOneShot(a);
        s.PlayOneShot(b);
        // The main voice and the one-shot of the same clip both count.
        Assert.Equal(2, audio.VoicesOf(a));
        Assert.Equal(1, audio.VoicesOf(b));
        s.Stop();
        Assert.Equal(0, audio.VoicesOf(a));
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_play_on_awake_starts_it_on_enable()
    {
        var s = Source(Dc(1f));
        // Set after the component was added, so the switch off and on again is what gives it an
        // enable to act on.
        s.PlayOnAwake = true;
        s.Loop = true;
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play(); // a disabled source does not play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_until_unpaused()
    {
        var s = Source(Dc(1f));
        s.Play();
        _host.StepSeconds(0.2f, Frame);
        s.Pause();
        var at = s.Time;
        Assert.False(s.IsPlaying);
        _host.StepSeconds(0.3f, Frame);
        // Exactly equal: a paused voice may not drift at all, although IsPlaying already reads
        // false.
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Running_out_of_voices_takes_the_oldest_one_shot()
    {
        var music = Source(Dc(5f));
        music.Loop = true;
        music.Play();
        var sfx = Source();
        // With the music that makes MaxVoices + 11 requests and no frame stepped between them, so
        // eleven one-shots have to give way. The music is the oldest voice of all and must
        // survive.
        for (var i = 0; i < AudioSystem.MaxVoices + 10; i++) sfx.PlayOneShot(Dc(1f));
        Assert.Equal(AudioSystem.MaxVoices, _host.Engine.Audio.ActiveVoiceCount);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Mixing_and_advancing_allocate_nothing()
    {
        var audio = _host.Engine.Audio;
        var music = Source(SynthTests.Clip("loop", 1f, 48, SynthWave.Triangle));
        music.Loop = true;
        music.Play();
        var sfx = Source();
        sfx.PlayOneShot(SynthTests.Clip("coin", 0.3f, 83, SynthWave.Square));
        sfx.PlayOneShot(SynthTests.Clip("hit", 0.2f, 50, SynthWave.Sine, noise: true), 0.7f);
        var buffer = new float[2048];
        // Mixing once before the count is taken keeps first-use allocations out of it.
        audio.Mix(buffer);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Advances about 3.3 s in all, so both effects end and the music wraps inside the measured
        // stretch, and those paths must not allocate either.
        for (var i = 0; i < 200; i++)
        {
            audio.Mix(buffer);
            audio.Advance(Frame);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Guards against a hollow pass: the loop must still be audible in the last buffer.
        Assert.Contains(buffer, x => x != 0f);
    }

    [Fact]
    public void A_failing_backend_falls_back_to_silence()
    {
        var audio = _host.Engine.Audio;
        audio.SetBackend(new ThrowingBackend());
        var s = Source(Dc(0.1f));
        s.Play();
        // The exception from the first pump must not escape the frame. The silent backend takes
        // over and still brings the 0.1 s clip to its end.
        _host.StepSeconds(0.2f, Frame);
        Assert.IsType<NullAudioBackend>(audio.Backend);
        Assert.False(s.IsPlaying);
    }

    private sealed class ThrowingBackend : IAudioBackend
    {
        public string Name => "broken";
        public bool IsSilent => false;
        /// <summary>
        /// Fails when pumped, not when installed, so SetBackend accepts it and the fallback has to
        /// happen in a running frame.
        /// </summary>
        public void Pump(AudioSystem system, float realDeltaSeconds) => throw new InvalidOperationException("device lost");
        public void Dispose() { }
    }
}
