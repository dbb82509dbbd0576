/*
 * Checks the game's clips at three stages: as raw samples from GameSounds.Build, as shared objects
 * from GameSounds.Get and a ClipCache, and as rendered by an AudioSystem mixer. The theories take
 * their clip names from GameSounds.Names, so a clip added there is covered without a change here.
 * Build is expected to give equal samples on repeated calls, which lets the background test
 * compare cached clips with freshly built ones. The band and loudness tests use the levelled list,
 * since the groan is not held to those limits.
 */
using Tarnwick.Platform;
using Tarnwick.Platform.Tests.Audio;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Presentation;

public sealed class GameSoundsTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in GameSounds.Names) d.Add(n);
        return d;
    }

    /// <summary>
    /// The levelled, band-limited clips: all but the groan, which keeps its own level and its plain
    /// saw as it has always had.
    /// </summary>
    private static readonly string[] s_levelled = GameSounds.Names.Where(n => n != GameSounds.GROAN).ToArray();

    public static TheoryData<string> Levelled() => new(s_levelled);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_within_range_and_the_same_each_time(string name)
    {
        var clip = GameSounds.Build(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioSystem.OutputSampleRate, clip.SampleRate);
        Assert.True(clip.Length is > 0.02f and < 20f, $"{name} lasts {clip.Length} s");

        double sumSq = 0;
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            // The finite check comes first, so a NaN or infinity fails at its own sample and never
            // reaches the peak or the sum.
            peak = MathF.Max(peak, MathF.Abs(s));
            sumSq += s * s;
        }

        // The 1e-6 is slack for float rounding at the ceiling. The lower bound catches a clip that
        // makes a sound but was never brought up to level.
        Assert.InRange(peak, 0.2f, Synth.PEAK + 1e-6f);
        // Root mean square over the whole clip catches what the peak misses: one lone sample of
        // 0.5 among 44,100 passes the peak check but gives about 0.0024 here.
        Assert.True(Math.Sqrt(sumSq / clip.Samples.Length) > 0.01, $"{name} is nearly silent");
        // Does not start with a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f);

        Assert.Equal(clip.Samples, GameSounds.Build(name)!.Samples);
    }

    [Fact]
    public async Task Clips_made_in_the_background_equal_clips_made_on_the_spot()
    {
        // Reading one while the background makes it must neither make it twice nor see it half made.
        var cache = new ClipCache();
        GameSounds.Register(cache);
        var making = cache.StartMaking();
        // A second call while the first is under way must hand back the same task and not start
        // another run.
        Assert.Same(making, cache.StartMaking());
        // Asks for the music before the making is awaited. The array is kept so the last assertion
        // can compare it by reference: a second making would have left a different array behind.
        var early = GameSounds.Music.Samples;
        await making;
        foreach (var name in GameSounds.Names)
        {
            var clip = cache.Get(name)!;
            // GameSounds.Register puts the shared clip objects into the cache, so both lookups
            // must lead to one instance.
            Assert.Same(GameSounds.Get(name), clip);
            Assert.True(clip.IsReady, name);
            Assert.Equal(GameSounds.Build(name)!.Samples, clip.Samples);
        }

        Assert.Same(early, GameSounds.Music.Samples);
    }

    [Fact]
    public void The_boot_registers_every_clip_with_its_engine_and_has_them_made()
    {
        // The window boots through the same call; only its making of them comes later.
        using var world = new GameWorld();
        var clips = world.Engine.Audio.Clips;
        // With the lookups below, an equal count means the engine holds these clips and no others.
        Assert.Equal(GameSounds.Names.Count, clips.Clips.Count);
        foreach (var name in GameSounds.Names)
        {
            Assert.Same(GameSounds.Get(name), clips.Get(name));
            Assert.True(clips.Get(name)!.IsReady, name);
        }
    }

    [Fact]
    public void Cached_clips_are_made_once()
    {
        Assert.Same(GameSounds.Coin, GameSounds.Get("coin"));
        Assert.Same(GameSounds.Music, GameSounds.Music);
        // An unknown name gives null from both the cached and the building lookup, not an
        // exception.
        Assert.Null(GameSounds.Get("no such sound"));
        Assert.Null(GameSounds.Build("no such sound"));
    }

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var m = GameSounds.Music;
        Assert.InRange(m.Length, 8f, 16f);
        // The jump across the seam is no bigger than the largest step inside the clip.
        var s = m.Samples;
        // A loop plays the last sample and then the first, so that pair is judged like two
        // neighbours. If the largest inner step is 0.1, ending on 0.02 and starting on -0.05
        // passes with 0.07.
        var maxStep = 0f;
        for (var i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep);
    }

    [Fact]
    public void Short_effects_are_short_and_cues_differ()
    {
        Assert.True(GameSounds.Click.Length < 0.1f);
        Assert.True(GameSounds.PayTick.Length < 0.1f);
        Assert.True(GameSounds.Fanfare.Length > GameSounds.LevelUp.Length);
        // Comparing the openings keeps a mere difference in total length from counting as a
        // different sound.
        Assert.NotEqual(GameSounds.Coin.Samples.Take(2000), GameSounds.Pickup.Samples.Take(2000));
        Assert.NotEqual(GameSounds.Death.Samples.Take(2000), GameSounds.Groan.Samples.Take(2000));
    }

    /// <summary>
    /// What reaches the device, played through the mixer, holds nothing near the top of the band:
    /// partials of a sweep that folded back from the top would show there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levelled))]
    public void Mixed_clips_keep_the_top_of_the_band_60_dB_under_their_peak(string name)
    {
        var clip = GameSounds.Get(name)!;
        var mixer = new AudioSystem();
        mixer.PlayOneShot(clip, 1f);
        var rendered = new float[clip.Samples.Length + 4096];
        mixer.Mix(rendered);

        var (peak, top) = Frequencies.PeakAndTop(rendered, AudioSystem.OutputSampleRate, 0.9);
        // Amplitude ratio in decibels: -60 means the top band is a thousandth of the peak. An
        // empty top band gives negative infinity, which passes.
        var db = 20.0 * Math.Log10(top / peak);
        Assert.True(db < -60.0, $"{name}: the band above 0.9 of Nyquist is only {-db:0.0} dB under the peak");
    }

    [Fact]
    public void Effects_and_music_are_equally_loud()
    {
        var levels = new List<(string name, double db)>();
        foreach (var name in s_levelled) levels.Add((name, 20.0 * Math.Log10(Loudest50Ms(GameSounds.Get(name)!))));

        var loudest = levels.Max(l => l.db);
        var quietest = levels.Min(l => l.db);
        Assert.True(loudest - quietest < 3.0, "loudness spread " + string.Join(", ", levels.Select(l => $"{l.name} {l.db:0.0} dB")));
        // Together with the 3 dB spread, this keeps the quietest clip above -23 dB. In plain
        // amplitude the loudest lies between 0.1 and about 0.32.
        Assert.InRange(loudest, -20.0, -10.0);
    }

    /// <summary>
    /// Root mean square of the loudest 50 ms, so a long fade does not make a clip count as quiet. A
    /// twentieth of the sample rate is 50 ms, 2400 samples at 48,000 Hz, and the window moves on by
    /// 100 samples. A clip shorter than that is measured once as a whole; in a longer one, up to 99
    /// samples at the end may fall outside the last window.
    /// </summary>
    private static double Loudest50Ms(AudioClip clip)
    {
        var s = clip.Samples;
        var window = Math.Min(s.Length, clip.SampleRate / 20);
        var best = 0.0;
        for (var at = 0; at + window <= s.Length; at += 100)
        {
            var sum = 0.0;
            for (var i = at; i < at + window; i++) sum += s[i] * (double)s[i];
            best = Math.Max(best, sum / window);
        }

        return Math.Sqrt(best);
    }
}
