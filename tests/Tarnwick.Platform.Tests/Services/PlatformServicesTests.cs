/*
 * Covers the services an engine gets from its host: vibration, audio and language. The first tests
 * build a HeadlessHost with or without PlatformServices in its EngineOptions and check what the
 * engine offers. The audio tests step frames by hand and read the counters of a recording backend,
 * through to its disposal with the host. The last ones check how language codes are shortened,
 * refused and kept.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Services;

public sealed class PlatformServicesTests
{
    [Fact]
    public void An_engine_given_no_services_has_the_do_nothing_ones()
    {
        using var host = new HeadlessHost();
        var platform = host.Engine.Platform;
        Assert.Same(NullVibration.Instance, platform.Vibration);
        Assert.IsType<NullAudioBackend>(platform.Audio);
        Assert.Equal("en", platform.Language.Code);
        // Nothing to feel and nothing to crash.
        platform.Vibration.Pulse(VibrationStrength.Large);
    }

    [Fact]
    public void The_services_a_host_chooses_are_the_ones_the_current_engine_offers()
    {
        var vibration = new RecordingVibration();
        var platform = new PlatformServices { Vibration = vibration, Language = new FixedLanguage("de") };
        using var host = new HeadlessHost(new EngineOptions { Platform = platform });

        // The engine must hand out the very object from the options, so a host can keep its
        // reference and watch what is called on it.
        Assert.Same(platform, Engine.Current.Platform);
        Engine.Current.Platform.Vibration.Pulse(VibrationStrength.Tiny);
        Engine.Current.Platform.Vibration.Pulse(VibrationStrength.Large);
        Assert.Equal(new[] { VibrationStrength.Tiny, VibrationStrength.Large }, vibration.Pulses);
        Assert.Equal(1, vibration.CountOf(VibrationStrength.Large));
        Assert.Equal("de", Engine.Current.Platform.Language.Code);
    }

    [Fact]
    public void The_chosen_audio_backend_hears_what_plays_from_the_first_frame_and_goes_with_the_engine()
    {
        var backend = new RecordingAudioBackend();
        var host = new HeadlessHost(new EngineOptions { Platform = new PlatformServices { Audio = backend } });
        var audio = host.Engine.Audio;
        Assert.Same(backend, audio.Backend);
        host.StepFrames(3);
        // The backend is pumped once per frame even while nothing plays, and what it receives is
        // silence.
        Assert.Equal(3, backend.Pumps);
        Assert.Equal(0f, backend.Peak);

        audio.PlayOneShot(Tone(0.2f), 0.5f);
        host.StepFrames(6);
        // A full-scale tone at volume 0.5 should peak at about 0.5. The upper bound leaves a
        // little room for rounding, and the lower one proves that the tone was heard.
        Assert.InRange(backend.Peak, 0.3f, 0.51f);
        // One second of frames is one second of samples, give or take a sample.
        Assert.InRange(backend.Samples, (long)(backend.Seconds * AudioSystem.OutputSampleRate) - 1, (long)(backend.Seconds * AudioSystem.OutputSampleRate));

        // The peak from the first tone would otherwise remain, and the zero below could not show
        // that muting works.
        backend.ResetPeak();
        audio.Muted = true;
        audio.PlayOneShot(Tone(0.2f));
        host.StepFrames(6);
        Assert.Equal(0f, backend.Peak);

        // Disposing the host also disposes the backend that was passed in, so the engine owns it
        // from then on.
        host.Dispose();
        Assert.True(backend.Disposed);
    }

    [Fact]
    public void An_engine_that_never_made_a_sound_still_disposes_its_backend()
    {
        var backend = new RecordingAudioBackend();
        var host = new HeadlessHost(new EngineOptions { Platform = new PlatformServices { Audio = backend } });
        // No frame was stepped, so the backend was never pumped, yet it must still be released.
        host.Dispose();
        Assert.True(backend.Disposed);
        Assert.Equal(0, backend.Pumps);
    }

    // A steady square wave at full scale, long enough to sound through a few frames.
    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(seconds * AudioSystem.OutputSampleRate)];
        // The sign flips every 50 samples: 0 to 49 are 1, 50 to 99 are -1, and so on.
        for (var i = 0; i < samples.Length; i++) samples[i] = (i / 50) % 2 == 0 ? 1f : -1f;
        return new AudioClip("tone", AudioSystem.OutputSampleRate, samples);
    }

    /// <summary>
    /// Region and encoding are dropped and the case is lowered, so "FR-ca" becomes "fr".
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt_BR.UTF-8", "pt")]
    [InlineData("FR-ca", "fr")]
    public void A_fixed_language_keeps_the_two_letters_of_what_it_is_given(string given, string code) =>
        Assert.Equal(code, new FixedLanguage(given).Code);

    /// <summary>
    /// The constructor throws, so a bad code shows up where it is given and not at a later read of
    /// Code. "english" is refused and not cut down to "en".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("english")]
    public void A_fixed_language_that_names_none_is_refused_at_once(string given) =>
        Assert.Throws<ArgumentException>(() => new FixedLanguage(given));

    [Fact]
    public void The_system_language_is_a_two_letter_code_and_the_same_each_time()
    {
        var code = SystemLanguage.Instance.Code;
        Assert.Matches("^[a-z]{2}$", code);
        // Same compares references, so the code has to be kept after the first read and not built
        // anew.
        Assert.Same(code, SystemLanguage.Instance.Code);
    }
}
