/*
 * Checks the built-in synthesised clips for level, length, repeatability, clean loops and unwanted
 * high frequencies. Build makes a new clip for comparison, while Get and the named properties
 * return shared ones that are made once, on first use or in the background. The spectrum tests
 * play a clip through a mixer and measure the result with Frequencies, and two further tests check
 * that measuring tool itself.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

public sealed class SynthClipsTests
{
    /// <summary>
    /// Supplies one test case per name, so a clip added to SynthClips.Names is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SynthClips.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_within_range_and_the_same_each_time(string name)
    {
        var clip = SynthClips.Build(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioSystem.OutputSampleRate, clip.SampleRate);
        Assert.True(clip.Length is > 0.02f and < 20f, $"{name} lasts {clip.Length} s");

        double sumSq = 0;
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sumSq += s * s;
        }

        // The small allowance above PEAK covers float rounding when the samples are scaled.
        Assert.InRange(peak, 0.2f, SynthClips.PEAK + 1e-6f);
        Assert.True(Math.Sqrt(sumSq / clip.Samples.Length) > 0.01, $"{name} is nearly silent");
        // Does not start with a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f);

        // Building the clip a second time must give identical samples, so nothing in it may depend
        // on unseeded randomness.
        Assert.Equal(clip.Samples, SynthClips.Build(name)!.Samples);
    }

    [Fact]
    public async Task Clips_made_in_the_background_equal_clips_made_on_the_spot()
    {
        // Reading one while the background makes it must neither make it twice nor see it half made.
        var making = SynthClips.StartMaking();
        // A second call joins the work in progress by returning the same task.
        Assert.Same(making, SynthClips.StartMaking());
        var early = SynthClips.Music.Samples;
        await making;
        foreach (var name in SynthClips.Names)
        {
            var clip = SynthClips.Get(name)!;
            Assert.True(clip.IsReady, name);
            Assert.Equal(SynthClips.Build(name)!.Samples, clip.Samples);
        }

        // The array read while the clips were being made is still the one in use, so the
        // background work did not replace it.
        Assert.Same(early, SynthClips.Music.Samples);
    }

    /// <summary>
    /// A clip of 50 samples at 100 per second lasts 0.5 s. Eight parallel readers ask for Length,
    /// which needs the samples, and the maker may run only once among them. A maker that returns
    /// null ends in an InvalidOperationException.
    /// </summary>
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
    public void Cached_clips_are_made_once()
    {
        Assert.Same(SynthClips.Coin, SynthClips.Get("coin"));
        Assert.Same(SynthClips.Music, SynthClips.Music);
        Assert.Null(SynthClips.Get("no such sound"));
    }

    /// <summary>
    /// A looping voice goes from the last sample straight to the first, so that step is held to the
    /// largest one found between neighbours inside the clip.
    /// </summary>
    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var m = SynthClips.Music;
        Assert.InRange(m.Length, 8f, 16f);
        // The jump across the seam is no bigger than the largest step inside the clip.
        var s = m.Samples;
        var maxStep = 0f;
        for (var i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep);
    }

    [Fact]
    public void Short_effects_are_short_and_cues_differ()
    {
        Assert.True(SynthClips.Click.Length < 0.1f);
        Assert.True(SynthClips.PayTick.Length < 0.1f);
        Assert.True(SynthClips.Fanfare.Length > SynthClips.LevelUp.Length);
        // Only the first 2000 samples are compared, so the two cues must differ early on and not
        // merely in length.
        Assert.NotEqual(SynthClips.Coin.Samples.Take(2000), SynthClips.Pickup.Samples.Take(2000));
    }

    /// <summary>
    /// What reaches the device, played through the mixer, holds nothing near the top of the band:
    /// partials of a sweep that folded back from the top would show there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Mixed_clips_keep_the_top_of_the_band_60_dB_under_their_peak(string name)
    {
        var clip = SynthClips.Get(name)!;
        var mixer = new AudioSystem();
        mixer.PlayOneShot(clip, 1f);
        // The extra 4096 samples leave a full analysis frame of silence after the clip, so its
        // ending is measured too.
        var rendered = new float[clip.Samples.Length + 4096];
        mixer.Mix(rendered);

        var (peak, top) = Frequencies.PeakAndTop(rendered, AudioSystem.OutputSampleRate, 0.9);
        // In decibels of amplitude, −60 means that top is one thousandth of peak.
        var db = 20.0 * Math.Log10(top / peak);
        Assert.True(db < -60.0, $"{name}: the band above 0.9 of Nyquist is only {-db:0.0} dB under the peak");
    }

    /// <summary>
    /// The sine makes exactly 100 cycles in 4096 samples, so its energy falls into bin 100 and none
    /// leaks into bin 101. With amplitude 1 and no scaling the magnitude is 4096 / 2 = 2048.
    /// </summary>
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

    /// <summary>
    /// A counter-check: if PeakAndTop missed folded harmonics, the −60 dB test would pass for any
    /// clip. This signal must measure above −40 dB, far on the failing side of that limit.
    /// </summary>
    [Fact]
    public void The_spectrum_check_does_see_aliasing()
    {
        // A naive rising saw: its upper harmonics fold back from the top of the band.
        const int rate = AudioSystem.OutputSampleRate;
        var saw = new float[rate / 2];
        var phase = 0.0;
        for (var i = 0; i < saw.Length; i++)
        {
            // Sums up the phase step by step while the pitch climbs from 600 to 1800 Hz, so the
            // wave has no jumps beyond its own.
            phase += (600.0 + 1200.0 * i / saw.Length) / rate;
            saw[i] = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0) * 0.5f;
        }

        var (peak, top) = Frequencies.PeakAndTop(saw, rate, 0.9);
        Assert.True(20.0 * Math.Log10(top / peak) > -40.0);
    }

    [Fact]
    public void Effects_and_music_are_equally_loud()
    {
        var levels = new List<(string name, double db)>();
        foreach (var name in SynthClips.Names) levels.Add((name, 20.0 * Math.Log10(Loudest50Ms(SynthClips.Get(name)!))));
        var loudest = levels.Max(l => l.db);
        var quietest = levels.Min(l => l.db);
        // A spread of 3 dB is a factor of about 1.41 between the loudest and the quietest clip.
        Assert.True(loudest - quietest < 3.0, "loudness spread " + string.Join(", ", levels.Select(l => $"{l.name} {l.db:0.0} dB")));
        Assert.InRange(loudest, -20.0, -10.0);
    }

    /// <summary>
    /// Returns the RMS level of the loudest 50 ms, tried at every 100th sample. Judging the loudest
    /// stretch rather than the whole clip lets a short effect with a long fade compare fairly with
    /// steady music. A clip shorter than 50 ms is measured as a whole.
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

        // The root is taken once at the end, since the largest mean square also has the largest
        // root.
        return Math.Sqrt(best);
    }
}
