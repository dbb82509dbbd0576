/*
 * Checks sound playback from one source up to the pool and the mixer: play and stop strategies,
 * fades, the volume ceiling, the stored mute, music and the settings switches. A template comes
 * from Sound or SoundKit.OneShot, Get takes an instance from that template's pool, Play starts it,
 * and it goes back to the pool once it falls silent, unless Music holds it. Each test opens its
 * TestWorld before building any sound, then steps it by hand so that fades advance and finished
 * instances return.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Presentation;

public class AudioTests
{
    /// <summary>
    /// The volume set on the template's source, which AudioVolume then treats as the ceiling and
    /// fades treat as full level.
    /// </summary>
    private const float Authored = 0.6f;

    /// <summary>
    /// Chooses the play strategy that Sound attaches; FadeIn is what the default arm of its switch
    /// builds.
    /// </summary>
    public enum Start { Instant, OneShot, FadeIn }

    public enum End { Instant, FadeOut }

    /// <summary>A sound template the way content builds one: source, volume, fader and the two strategies.</summary>
    private static Audio Sound(Start start, End end, float fade = 0.5f, int limit = 100, bool withVolume = true)
    {
        // All references are wired inside the callback, while the template is being built, so that
        // the instances taken from it later come with their parts connected.
        var obj = SceneObject.CreateTemplate("Sound", root =>
        {
            var source = root.AddComponent<AudioSource>();
            source.Clip = GameSounds.Coin;
            source.Volume = Authored;
            // Without this component the source is not managed by the mute flag, which the mute
            // test relies on. The fader then gets a null volume, so such a sound suits only the
            // instant strategies.
            var volume = withVolume ? root.AddComponent<AudioVolume>() : null;
            var fader = root.AddComponent<AudioFader>();
            fader._volume = volume;
            // The straight curve from 0 to 1 makes the level follow time evenly: halfway through a
            // fade to 0.6 the volume is 0.3.
            var settings = new DurationCurve(fade, AnimationCurve.Linear(0f, 0f, 1f, 1f));
            AudioPlay play = start switch
            {
                Start.Instant => root.AddComponent<InstantAudioPlay>(),
                Start.OneShot => root.AddComponent<InstantOneShotAudioPlay>(),
                _ => root.AddComponent<FadeInAudioPlay>(),
            };
            // The variable has the base type, so the pattern tests find out which strategy was
            // attached and fill the fields that one needs.
            if (play is InstantAudioPlay i) i._source = source;
            if (play is InstantOneShotAudioPlay o) o._source = source;
            if (play is FadeInAudioPlay f)
            {
                f._source = source;
                f._fader = fader;
                f._volume = volume;
                f._settings = settings;
            }

            AudioStop stop = end == End.Instant ? root.AddComponent<InstantAudioStop>() : root.AddComponent<FadeOutAudioStop>();
            if (stop is InstantAudioStop s) s._source = source;
            if (stop is FadeOutAudioStop fo)
            {
                fo._source = source;
                fo._fader = fader;
                fo._volume = volume;
                fo._settings = settings;
            }

            var audio = root.AddComponent<Audio>();
            audio._play = play;
            audio._stop = stop;
            // Caps how many instances the pool makes of this template; past it, Get takes back one
            // already handed out.
            audio._limit = limit;
        });
        // This is the template's component. Tests call Get on it and play the instance they
        // receive, not the template.
        return obj.GetComponent<Audio>()!;
    }

    private static AudioSource SourceOf(Audio audio) => audio.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(Start.OneShot, 2)]
    [InlineData(Start.Instant, 1)]
    public void One_shots_overlap_and_instant_plays_restart(Start start, int voices)
    {
        using var world = new TestWorld();
        var sound = Sound(start, End.Instant).Get<Audio>(true)!;

        sound.Play();
        sound.Play();

        var source = SourceOf(sound);
        Assert.True(source.IsPlaying);
        // A second one-shot adds a voice to the first, giving 2, while a second instant play
        // starts its single voice again. Stop must then end both kinds completely.
        Assert.Equal(voices, source.VoiceCount);
        sound.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Plays_past_the_pool_limit_take_back_a_handed_out_instance()
    {
        using var world = new TestWorld();
        // With a limit of 2, the third Get cannot add an instance and has to reuse one of the
        // first two.
        var template = Sound(Start.OneShot, End.Instant, limit: 2);

        var first = template.Get<Audio>(true)!;
        var second = template.Get<Audio>(true)!;
        var third = template.Get<Audio>(true)!;
        third.Play();

        Assert.Equal(2, ObjectPools.Get(template).Count);
        Assert.NotSame(first, second);
        // Either of the two may be taken back; the test leaves the choice to the pool.
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.True(SourceOf(third).IsPlaying);
    }

    [Fact]
    public void A_fade_in_starts_silent_and_climbs_to_the_authored_volume()
    {
        using var world = new TestWorld();
        var sound = Sound(Start.FadeIn, End.Instant, fade: 0.5f).Get<Audio>(true)!;
        var source = SourceOf(sound);
        // Longer than the fade: a clip that ends first sends its instance back to the pool.
        source.Loop = true;

        sound.Play();
        Assert.True(source.IsPlaying);
        Assert.True(source.Volume < 0.05f);

        world.StepSeconds(0.25f);
        // A quarter of a second is half of the fade, so the volume should be near 0.3; the margin
        // of 0.05 allows for whole frames.
        Assert.InRange(source.Volume, 0.25f, 0.35f);
        // Brings the total to 0.65 seconds, past the end of the 0.5 second fade, so that the fader
        // has finished.
        world.StepSeconds(0.4f);
        Assert.Equal(Authored, source.Volume, 4);
        Assert.False(sound.GetComponent<AudioFader>()!.Fading);
    }

    [Fact]
    public void A_fade_in_with_time_stopped_stays_silent_until_time_runs()
    {
        using var world = new TestWorld();
        var sound = Sound(Start.FadeIn, End.Instant, fade: 0.5f).Get<Audio>(true)!;
        var source = SourceOf(sound);
        // Sound plays in real time: a short clip would end while game time stands still.
        source.Loop = true;
        world.Time.TimeScale = 0f;
        // One step with the scale at zero comes first, so that the play and the thirty frames
        // after it all run with time stopped.
        world.Step();

        sound.Play();
        world.StepFrames(30);
        // The source itself has started; only the fade waits, which keeps the volume at exactly 0.
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);

        world.Time.TimeScale = 1f;
        world.StepSeconds(0.6f);
        Assert.Equal(Authored, source.Volume, 4);
    }

    [Fact]
    public void A_fade_out_silences_a_playing_source_which_plays_on()
    {
        using var world = new TestWorld();
        var sound = Sound(Start.Instant, End.FadeOut, fade: 0.5f).Get<Audio>(true)!;
        var source = SourceOf(sound);
        source.Loop = true;
        sound.Play();

        sound.Stop();
        world.StepSeconds(0.6f);

        Assert.Equal(0f, source.Volume);
        // Since the clip loops, it cannot end by itself, so this shows that the fade lowers the
        // volume without stopping the source.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_fade_out_of_a_silent_source_does_nothing()
    {
        using var world = new TestWorld();
        var sound = Sound(Start.Instant, End.FadeOut, fade: 0.5f).Get<Audio>(true)!;
        var source = SourceOf(sound);

        // The source was never played. A fade started here would leave its volume at 0, and the
        // next instant play would be silent.
        sound.Stop();
        world.StepSeconds(0.6f);

        Assert.Equal(Authored, source.Volume);
        Assert.False(sound.GetComponent<AudioFader>()!.Fading);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one()
    {
        using var world = new TestWorld();
        var sound = Sound(Start.FadeIn, End.FadeOut, fade: 1f).Get<Audio>(true)!;
        var source = SourceOf(sound);
        source.Loop = true;
        sound.Play();
        world.StepSeconds(0.5f);

        // Fading out now starts from the authored level, not from where the fade-in stood.
        sound.Stop();
        world.Step();
        // One frame into a one-second fade from 0.6 leaves about 0.59. Had the fade-out gone on
        // from the fade-in's halfway level, the volume would be near 0.3.
        Assert.True(source.Volume > 0.55f);
        // Runs past the full second, so the volume must reach exactly 0; a fade-in still running
        // would have pushed it up instead.
        world.StepSeconds(1.1f);
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// Covers a value above the ceiling, which becomes 0.6, one below zero, which becomes 0, and
    /// one in between, which is kept.
    /// </summary>
    [Theory]
    [InlineData(2.0f, Authored)]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volume_is_clamped_to_the_authored_level(float asked, float expected)
    {
        using var world = new TestWorld();
        var sound = Sound(Start.Instant, End.Instant).Get<Audio>(true)!;
        var volume = sound.GetComponent<AudioVolume>()!;

        volume.Set(asked);

        // The ceiling stays at the authored level after Set, so a lower volume does not shrink the
        // range for later calls.
        Assert.Equal(Authored, volume.Max);
        Assert.Equal(expected, SourceOf(sound).Volume, 5);
    }

    [Fact]
    public void A_stored_mute_mutes_only_sources_with_a_volume_component()
    {
        using var world = new TestWorld();
        // Written before any sound is made and before Volume is read, so the flag has to come from
        // the store and not from a change event.
        world.Store.SetInt(Volume.KEY, 1);

        var managed = SourceOf(Sound(Start.Instant, End.Instant).Get<Audio>(true)!);
        var unmanaged = SourceOf(Sound(Start.Instant, End.Instant, withVolume: false).Get<Audio>(true)!);

        Assert.True(Volume.Muted);
        Assert.True(managed.Mute);
        Assert.False(unmanaged.Mute);
    }

    [Fact]
    public void Changing_the_mute_flag_stores_it_and_reaches_enabled_sources()
    {
        using var world = new TestWorld();
        var enabled = Sound(Start.Instant, End.Instant).Get<Audio>(true)!;
        var disabled = Sound(Start.Instant, End.Instant).Get<Audio>(true)!;
        // Switched off before the flag changes, so this source misses the change and has to catch
        // up when it is enabled again.
        disabled.SceneObject.SetActive(false);
        var heard = new List<bool>();
        Volume.OnUpdated.Add(heard.Add);

        Volume.Muted = true;

        Assert.Equal(1, world.Store.GetInt(Volume.KEY, -1));
        // One change gives exactly one notification, carrying the new value.
        Assert.Equal(new[] { true }, heard);
        Assert.True(SourceOf(enabled).Mute);
        Assert.False(SourceOf(disabled).Mute);

        disabled.SceneObject.SetActive(true);
        Assert.True(SourceOf(disabled).Mute);

        Volume.Muted = false;
        Assert.Equal(0, world.Store.GetInt(Volume.KEY, -1));
        Assert.False(SourceOf(enabled).Mute);
    }

    [Fact]
    public void The_mute_flag_is_read_again_from_a_new_store()
    {
        // The block closes the first world before the second opens. Volume.Muted is static, so a
        // value kept from the first world would still read true in the second, whose store is new.
        using (var first = new TestWorld())
        {
            Volume.Muted = true;
        }

        using var second = new TestWorld();
        Assert.False(Volume.Muted);
    }

    [Fact]
    public void Music_takes_its_instance_when_created_and_plays_it_when_asked()
    {
        using var world = new TestWorld();
        var template = Sound(Start.Instant, End.Instant);
        Music? music = null;
        SceneObject.Build("Music", root =>
        {
            music = root.AddComponent<Music>();
            music._template = template;
            // Makes the music play as part of being built: the source is checked straight after
            // Build, with no step and no call to Play.
            music._playOnAwake = true;
        });

        var source = SourceOf(music!.Instance!);
        Assert.True(source.IsPlaying);
        music.Stop();
        Assert.False(source.IsPlaying);
        music.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_effects_switch_flips_the_stored_mute_and_the_music_switch_the_source_object()
    {
        using var world = new TestWorld();
        // The switch is given no reference to this object. The tag is the only link between them,
        // so without it the music button would have nothing to turn off.
        var musicSource = new SceneObject("Music") { Tag = UI_AudioSwitch.MUSIC_TAG };
        var images = new SceneObject[4];
        for (var i = 0; i < images.Length; i++) images[i] = new SceneObject("Image" + i);
        var audioSwitch = world.Add<UI_AudioSwitch>("Settings");
        audioSwitch.UI_Music_On = images[0];
        audioSwitch.UI_Music_Off = images[1];
        audioSwitch.UI_SFX_On = images[2];
        audioSwitch.UI_SFX_Off = images[3];
        world.Step();
        // The images work in pairs, with one of each pair showing: 0 and 1 for music on and off, 2
        // and 3 for effects on and off.
        Assert.True(images[0].ActiveSelf && !images[1].ActiveSelf && images[2].ActiveSelf && !images[3].ActiveSelf);

        // Pressing the effects button while sound is on mutes it, and the stored flag is 1 at
        // once, before the next step.
        audioSwitch.OnClickSFXButton();
        Assert.Equal(1, world.Store.GetInt(Volume.KEY, -1));
        audioSwitch.OnClickMusicButton();
        world.Step();
        // The music button turns off the whole object and leaves the mute flag alone, so the two
        // switches work independently.
        Assert.False(musicSource.ActiveSelf);
        Assert.True(!images[0].ActiveSelf && images[1].ActiveSelf && !images[2].ActiveSelf && images[3].ActiveSelf);

        audioSwitch.OnClickSFXButton();
        audioSwitch.OnClickMusicButton();
        world.Step();
        Assert.Equal(0, world.Store.GetInt(Volume.KEY, -1));
        Assert.False(Volume.Muted);
        Assert.True(musicSource.ActiveSelf);
    }

    // ---- instances come back when they fall silent ----

    [Fact]
    public void Twenty_quick_payments_sound_together_up_to_the_pool_limit_and_all_come_back()
    {
        using var world = new TestWorld();
        var template = SoundKit.OneShot("Tick", GameSounds.PayTick, 0.35f);
        var mixer = world.Engine.Audio;
        var pool = ObjectPools.Get(template);

        // All twenty plays happen without a step between them, so no instance can finish and
        // return before the next is asked for.
        for (var i = 0; i < 20; i++) template.Get<Audio>(true)!.Play();

        // Within one frame every instance is still sounding: the pool can give no more than its limit.
        Assert.Equal(SoundKit.VOICES, mixer.VoicesOf(GameSounds.PayTick));
        Assert.Equal(SoundKit.VOICES, pool.Count);

        // The extra 0.05 seconds leaves a few frames for the silence to be noticed and the
        // instances handed back.
        world.StepSeconds(GameSounds.PayTick.Length + 0.05f);
        Assert.Equal(0, mixer.VoicesOf(GameSounds.PayTick));
        // Checks both counts, so an instance that was lost or returned twice would show up.
        Assert.Equal(0, pool.UnavailableCount);
        Assert.Equal(pool.Count, pool.AvailableCount);
    }

    [Fact]
    public void A_payment_a_frame_overlaps_the_ones_before_and_none_is_cut_off()
    {
        using var world = new TestWorld();
        var template = SoundKit.OneShot("Tick", GameSounds.PayTick, 0.35f);
        var mixer = world.Engine.Audio;
        var pool = ObjectPools.Get(template);
        var most = 0;

        for (var i = 0; i < 20; i++)
        {
            template.Get<Audio>(true)!.Play();
            // Counted after Play and before the step, so the newest voice is included. At about
            // 16.7 ms a frame, a 70 ms tick is still heard four frames later, which gives about
            // five voices together.
            most = Math.Max(most, mixer.VoicesOf(GameSounds.PayTick));
            world.Step();
        }

        // A 70 ms tick at 60 frames a second overlaps the next four.
        Assert.InRange(most, 4, 6);
        // Silent instances were used again, so the pool never had to take back a sounding one.
        Assert.InRange(pool.Count, most, SoundKit.VOICES - 1);

        world.StepSeconds(GameSounds.PayTick.Length + 0.05f);
        Assert.Equal(0, pool.UnavailableCount);
        Assert.Equal(pool.Count, pool.AvailableCount);
    }

    [Fact]
    public void An_instance_the_pool_took_back_while_it_sounded_is_not_returned_twice()
    {
        using var world = new TestWorld();
        var template = SoundKit.OneShot("Tick", GameSounds.PayTick, 0.35f);
        var pool = ObjectPools.Get(template);
        template.Get<Audio>(true)!.Play();
        template.Get<Audio>(true)!.Play();

        ObjectPools.ReturnAll(); // counted as available while they still sound
        world.StepSeconds(GameSounds.PayTick.Length + 0.05f);

        // If falling silent returned these instances once more, the available count would pass 2,
        // or the two calls to Get below would hand out the same object.
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.AvailableCount);
        Assert.NotSame(template.Get<Audio>(true), template.Get<Audio>(true));
    }

    [Fact]
    public void A_silent_instance_that_was_never_played_stays_with_its_taker()
    {
        using var world = new TestWorld();
        var template = SoundKit.OneShot("Tick", GameSounds.PayTick, 0.35f);
        // Taken but never played. Silence counts as the end only after a play, so the pool must
        // not reclaim an instance whose taker has yet to start it.
        template.Get<Audio>(true);
        world.StepFrames(10);
        Assert.Equal(1, ObjectPools.Get(template).UnavailableCount);
    }

    // ---- the music follows its object ----

    private static (Music music, SceneObject holder) MusicOn(Audio template)
    {
        // Set inside the Build callback, which has run by the time Build returns, so the tuple
        // below can treat it as not null.
        Music? music = null;
        var holder = SceneObject.Build("Music", root =>
        {
            // This tag lets UI_AudioSwitch find the holder, which the test of the music switch
            // depends on.
            root.Tag = UI_AudioSwitch.MUSIC_TAG;
            music = root.AddComponent<Music>();
            music._template = template;
            music._playOnAwake = true;
        });
        return (music!, holder);
    }

    [Fact]
    public void Switching_the_music_object_off_takes_the_music_out_of_the_mixer_and_on_brings_it_back()
    {
        using var world = new TestWorld();
        var clip = GameSounds.Music;
        var template = SoundKit.OneShot("Song", clip, 0.2f);
        var (music, holder) = MusicOn(template);
        // Kept so that, after the object is switched off and on, the music can be shown to hold
        // the same instance rather than a new one from the pool.
        var instance = music.Instance;
        var mixer = world.Engine.Audio;
        world.StepSeconds(0.5f);
        Assert.Equal(1, mixer.VoicesOf(clip));

        holder.SetActive(false);
        world.StepSeconds(1f);
        Assert.Equal(0, mixer.VoicesOf(clip));
        // No voice of any clip may remain: the music has to leave the mixer, not play on unheard.
        Assert.Equal(0, mixer.ActiveVoiceCount);
        // Held by the music, the silent instance stays out of the pool.
        Assert.Equal(1, ObjectPools.Get(template).UnavailableCount);

        holder.SetActive(true);
        world.Step();
        Assert.Equal(1, mixer.VoicesOf(clip));
        Assert.Same(instance, music.Instance);

        // Stopped music stays stopped through a switch off and on.
        music.Stop();
        // The music was stopped by hand just before, so turning the object on again must not start
        // it; only the explicit Play below does.
        holder.SetActive(false);
        holder.SetActive(true);
        world.Step();
        Assert.Equal(0, mixer.VoicesOf(clip));
        music.Play();
        Assert.Equal(1, mixer.VoicesOf(clip));
    }

    [Fact]
    public void The_music_switch_silences_the_music_voice_in_the_mixer()
    {
        using var world = new TestWorld();
        var clip = GameSounds.Music;
        // The returned pair is not needed, as the switch reaches the music through the holder's
        // tag.
        MusicOn(SoundKit.OneShot("Song", clip, 0.2f));
        var audioSwitch = world.Add<UI_AudioSwitch>("Settings");
        world.Step();
        var mixer = world.Engine.Audio;
        Assert.Equal(1, mixer.VoicesOf(clip));

        audioSwitch.OnClickMusicButton();
        // The press takes effect through the holder object, and a few frames let that reach the
        // mixer before its voices are counted.
        world.StepFrames(3);
        Assert.Equal(0, mixer.VoicesOf(clip));

        audioSwitch.OnClickMusicButton();
        world.StepFrames(3);
        Assert.Equal(1, mixer.VoicesOf(clip));
    }
}
