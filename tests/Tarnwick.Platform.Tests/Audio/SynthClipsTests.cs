using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

public sealed class SynthClipsTests
{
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
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.True(clip.Length is > 0.02f and < 20f, $"{name} lasts {clip.Length} s");

        double sumSq = 0;
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sumSq += s * s;
        }

        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sumSq / clip.Samples.Length) > 0.01, $"{name} is nearly silent");
        // Does not start with a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f);

        Assert.Equal(clip.Samples, SynthClips.Build(name)!.Samples);
    }

    [Fact]
    public void Cached_clips_are_made_once()
    {
        Assert.Same(SynthClips.Coin, SynthClips.Get("coin"));
        Assert.Same(SynthClips.Music, SynthClips.Music);
        Assert.Null(SynthClips.Get("no such sound"));
    }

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
        Assert.NotEqual(SynthClips.Coin.Samples.Take(2000), SynthClips.Pickup.Samples.Take(2000));
    }
}
