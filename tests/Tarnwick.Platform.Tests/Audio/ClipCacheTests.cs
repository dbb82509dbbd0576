/*
 * Tests the clip cache from registration to playback. Clips enter through Add with a delegate or
 * finished samples, StartMaking runs the delegates in the background, and the task it returns
 * completes when the clips are ready. The tests read clips before, during and after that making,
 * and check the samples, the readiness flags and which later registrations are refused. The last
 * one also plays a clip through a mixer before its samples exist.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Audio;

public sealed class ClipCacheTests
{
    /// <summary>
    /// The delegate builds the whole clip when it runs, not here. The note sets both the pitch and
    /// the noise seed, so a second run gives equal samples to compare against.
    /// </summary>
    private static AudioClip Deferred(string name, float seconds, int note) =>
        new(name, Synth.SampleRate, () => SynthTests.Clip(name, seconds, note, SynthWave.Triangle, noise: true).Samples);

    [Fact]
    public async Task Clips_made_in_the_background_equal_clips_made_on_the_spot()
    {
        var cache = new ClipCache();
        string[] names = { "a", "b", "c", "long" };
        for (var i = 0; i < names.Length; i++) cache.Add(Deferred(names[i], i == 3 ? 3f : 0.3f, 60 + i), ownThread: i == 3);
        var making = cache.StartMaking();
        Assert.True(cache.Making);
        Assert.Same(making, cache.StartMaking());
        // Read while the background makes it: neither made twice nor seen half made.
        var early = cache.Get("long")!.Samples;
        await making;
        for (var i = 0; i < names.Length; i++)
        {
            var clip = cache.Get(names[i])!;
            Assert.True(clip.IsReady, names[i]);
            Assert.Equal(SynthTests.Clip(names[i], i == 3 ? 3f : 0.3f, 60 + i, SynthWave.Triangle, noise: true).Samples, clip.Samples);
        }

        // Reference equality, not equal contents: a second making would give an equal array but a
        // different object.
        Assert.Same(early, cache.Get("long")!.Samples);
    }

    [Fact]
    public async Task A_slow_clip_on_its_own_thread_does_not_hold_up_the_others()
    {
        using var release = new ManualResetEventSlim();
        var cache = new ClipCache();
        var slow = cache.Add(new AudioClip("slow", 100, () =>
        {
            // The slow clip can't finish by itself before the 10 s check on the quick one gives
            // up. The limit still lets its thread end if the release never comes.
            release.Wait(TimeSpan.FromSeconds(30));
            return new float[10];
        }), ownThread: true);
        var quick = cache.Add(new AudioClip("quick", 100, () => new float[10]));
        var making = cache.StartMaking();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => quick.IsReady, TimeSpan.FromSeconds(10)), "the quick clip waited for the slow one");
            Assert.False(slow.IsReady);
        }
        finally
        {
            release.Set();
        }

        await making.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(slow.IsReady);
    }

    [Fact]
    public async Task Registration_takes_each_name_once_and_closes_when_the_making_begins()
    {
        var cache = new ClipCache();
        var coin = new AudioClip("coin", 100, new float[4]);
        Assert.Same(coin, cache.Add(coin));
        Assert.Same(coin, cache.Add(coin));
        Assert.Single(cache.Clips);
        Assert.Same(coin, cache.Get("coin"));
        Assert.Null(cache.Get("no such sound"));
        Assert.Null(cache.Get(null!));

        // The same object was accepted twice above; a different object under a taken name is
        // refused, even with equal samples.
        Assert.Throws<InvalidOperationException>(() => cache.Add(new AudioClip("coin", 100, new float[4])));
        Assert.False(cache.Making);
        await cache.StartMaking();
        // The same clip again is still fine; a new one has missed the making.
        cache.Add(coin);
        Assert.Throws<InvalidOperationException>(() => cache.Add(new AudioClip("late", 100, new float[4])));
        Assert.Single(cache.Clips);
    }

    [Fact]
    public async Task Clips_promised_for_later_keep_their_voices_waiting_silently_until_they_are_made()
    {
        var cache = new ClipCache();
        var before = cache.Add(new AudioClip("before", 100, () => Filled(0.25f)));
        cache.MakeLater();
        Assert.True(cache.Making);
        var after = cache.Add(new AudioClip("after", 100, () => Filled(0.5f)));
        Assert.True(before.IsUnderWay && after.IsUnderWay);
        Assert.False(before.IsReady || after.IsReady);

        var mixer = new AudioSystem { WaitForClips = false };
        mixer.PlayOneShot(after, 1f);
        var buffer = new float[64];
        mixer.Mix(buffer);
        // Nothing was made on the mixing thread: the voice holds its place in silence.
        Assert.False(after.IsReady);
        Assert.All(buffer, x => Assert.Equal(0f, x));

        await cache.StartMaking();
        mixer.Mix(buffer);
        // The clip is filled with one value, so the result is 0.5 wherever in the clip the voice
        // starts and however it is resampled.
        Assert.Equal(0.5f, buffer[0], 4);
    }

    private static float[] Filled(float value)
    {
        var s = new float[AudioSystem.OutputSampleRate];
        Array.Fill(s, value);
        return s;
    }
}
