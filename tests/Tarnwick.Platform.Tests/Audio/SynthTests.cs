using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>Levelled test clips made with the synthesiser: loud, long enough, each of its own pitch and wave.</summary>
    internal static AudioClip Clip(string name, float seconds, int note, SynthWave wave, bool noise = false)
    {
        var b = Synth.Buffer(seconds);
        Synth.Note(b, 0f, seconds, note, new SynthVoice(wave, 0.8f, 0.005f, 0f));
        if (noise)
        {
            var n = new SynthNoise((uint)note);
            Synth.NoiseBurst(b, 0f, MathF.Min(seconds, 0.3f), 0.5f, 0.05f, 0.6f, ref n);
        }

        return new AudioClip(name, Rate, Synth.Level(b));
    }

    public static TheoryData<string> Sounds() => new() { "sine", "triangle", "square", "bell", "organ", "bright noise", "dull noise" };

    private static float[] Make(string sound)
    {
        var b = Synth.Buffer(1f);
        var noise = new SynthNoise(7u);
        switch (sound)
        {
            case "bright noise":
                Synth.NoiseBurst(b, 0f, 1f, 0.8f, 0.4f, 0.99f, ref noise);
                break;
            case "dull noise":
                Synth.NoiseBurst(b, 0f, 1f, 0.8f, 0.4f, 0.05f, ref noise);
                break;
            default:
                // A sweep right up to the top of the band and past it.
                var wave = Enum.Parse<SynthWave>(sound, ignoreCase: true);
                Synth.Tone(b, 0f, 1f, 2000f, 24000f, new SynthVoice(wave, 0.8f, 0.01f, 0f));
                break;
        }

        return Synth.Level(b);
    }

    /// <summary>Partials that a sweep sends past the top of the band must fade, not fold back down.</summary>
    [Theory]
    [MemberData(nameof(Sounds))]
    public void Tones_and_noise_keep_the_top_of_the_band_60_dB_under_their_peak(string sound)
    {
        var samples = Make(sound);
        var (peak, top) = Frequencies.PeakAndTop(samples, Rate, 0.9);
        var db = 20.0 * Math.Log10(top / peak);
        Assert.True(db < -60.0, $"{sound}: the band above 0.9 of Nyquist is only {-db:0.0} dB under the peak");
        Assert.Equal(samples, Make(sound));
    }

    [Fact]
    public void Levelling_brings_a_clip_to_the_common_loudness_unless_its_peak_would_pass_the_ceiling()
    {
        // A steady note: its loudness alone decides.
        var steady = Synth.Buffer(0.5f);
        Synth.Note(steady, 0f, 0.5f, 69, new SynthVoice(SynthWave.Sine, 0.01f, 0.01f, 0f));
        Synth.Level(steady);
        Assert.Equal(Synth.LOUDNESS, Synth.Loudness(new AudioClip("steady", Rate, steady)), 3);

        // A lone spike in a long silence would need a huge gain: the peak stops it at the ceiling.
        var spike = new float[Rate];
        spike[Rate / 2] = 0.01f;
        Synth.Level(spike);
        Assert.Equal(Synth.PEAK, spike.Max(MathF.Abs), 5);
        Assert.True(Synth.Loudness(new AudioClip("spike", Rate, spike)) < Synth.LOUDNESS);

        // Silence stays silence.
        var quiet = new float[100];
        Assert.All(Synth.Level(quiet), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_note_starts_and_ends_without_a_click_and_a_wrapped_one_runs_on_at_the_start()
    {
        var voice = new SynthVoice(SynthWave.Square, 0.8f, 0f, 0f);
        var plain = Synth.Buffer(1f);
        Synth.Note(plain, 0.2f, 0.5f, 81, voice);
        var first = (int)(0.2f * Rate);
        var last = first + (int)(0.5f * Rate) - 1;
        // The attack and the fade-out reach zero at the note's ends.
        Assert.True(MathF.Abs(plain[first]) < 1e-3f && MathF.Abs(plain[last]) < 1e-2f, $"{plain[first]} {plain[last]}");
        Assert.True(plain.Max(MathF.Abs) > 0.5f);

        var cut = Synth.Buffer(1f);
        var wrapped = Synth.Buffer(1f);
        Synth.Note(cut, 0.8f, 0.5f, 81, voice);
        Synth.Note(wrapped, 0.8f, 0.5f, 81, voice, wrap: true);
        // The last 0.3 s of the note lands at the start.
        var head = (int)(0.3f * Rate);
        Assert.All(cut[..head], x => Assert.Equal(0f, x));
        Assert.Contains(wrapped[..head], x => MathF.Abs(x) > 0.1f);
        // Past the wrap both agree on what lies inside the buffer.
        Assert.Equal(cut[head..], wrapped[head..]);
    }

    [Fact]
    public void An_arpeggio_rings_its_last_note_longest()
    {
        var b = Synth.Buffer(1.2f);
        Synth.Arpeggio(b, 0f, 0.1f, [60, 64, 67], 0.15f, new SynthVoice(SynthWave.Bell, 0.5f, 0.003f, 0.05f), lastLength: 1f, lastDecay: 0.4f);
        // The first two notes are over by 0.35 s; only the last one sounds after that, and for long.
        var late = b[(int)(0.9f * Rate)..(int)(1.0f * Rate)];
        Assert.Contains(late, x => MathF.Abs(x) > 0.01f);
        var gap = Synth.Buffer(1.2f);
        Synth.Arpeggio(gap, 0f, 0.1f, [60, 64, 67], 0.15f, new SynthVoice(SynthWave.Bell, 0.5f, 0.003f, 0.05f), lastLength: 0.15f, lastDecay: 0.05f);
        Assert.All(gap[(int)(0.4f * Rate)..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Noise_from_one_seed_repeats_and_bursts_drawn_in_turn_differ()
    {
        var a = new SynthNoise(42u);
        var b = new SynthNoise(42u);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Next();
            Assert.Equal(x, b.Next());
            Assert.InRange(x, -1.0, 1.0);
        }

        var buf = Synth.Buffer(0.2f);
        var noise = new SynthNoise(5u);
        Synth.NoiseBurst(buf, 0f, 0.1f, 0.5f, 0.05f, 0.5f, ref noise);
        Synth.NoiseBurst(buf, 0.1f, 0.1f, 0.5f, 0.05f, 0.5f, ref noise);
        var half = (int)(0.1f * Rate);
        Assert.NotEqual(buf[..half], buf[half..(2 * half)]);
    }

    [Fact]
    public void A_deferred_clip_is_made_once_by_its_first_reader()
    {
        var made = 0;
        var clip = new AudioClip("x", 100, () =>
        {
            Interlocked.Increment(ref made);
            return new float[50];
        });
        Assert.False(clip.IsReady);
        Parallel.For(0, 8, _ => Assert.Equal(0.5f, clip.Length));
        Assert.Equal(1, made);
        Assert.Throws<InvalidOperationException>(() => new AudioClip("bad", 100, () => null!).Samples);
    }

    [Fact]
    public void The_transform_puts_a_sine_in_its_own_bin()
    {
        var re = new double[4096];
        var im = new double[4096];
        for (var i = 0; i < re.Length; i++) re[i] = Math.Sin(2 * Math.PI * 100 * i / re.Length);
        Frequencies.Fft(re, im);
        Assert.Equal(2048.0, Math.Sqrt(re[100] * re[100] + im[100] * im[100]), 6);
        Assert.True(Math.Abs(re[101]) + Math.Abs(im[101]) < 1e-6);
    }

    [Fact]
    public void The_spectrum_check_does_see_aliasing()
    {
        // A naive rising saw: its upper harmonics fold back from the top of the band.
        var saw = new float[Rate / 2];
        var phase = 0.0;
        for (var i = 0; i < saw.Length; i++)
        {
            phase += (600.0 + 1200.0 * i / saw.Length) / Rate;
            saw[i] = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0) * 0.5f;
        }

        var (peak, top) = Frequencies.PeakAndTop(saw, Rate, 0.9);
        Assert.True(20.0 * Math.Log10(top / peak) > -40.0);
    }
}
