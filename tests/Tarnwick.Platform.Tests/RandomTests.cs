/*
 * Checks a seeded random generator: that a seed fixes the sequence, that integer and float ranges
 * keep to their bounds, and that generators made without a seed differ. The statistical checks
 * draw thousands of values from a fixed seed, so a result repeats from run to run instead of
 * failing now and then.
 */
namespace Tarnwick.Platform.Tests;

public sealed class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_Reseed_starts_it_again()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(43)));

        a.Reseed(42);
        Assert.Equal(42, a.Seed);
        Assert.Equal(first, Draw(a));
    }

    private static string Draw(GameRandom r)
    {
        var parts = new List<string>();
        // Mixes the three kinds of draw, and the R format writes floats so that they read back
        // exactly, so equal text means equal values.
        for (var i = 0; i < 20; i++) parts.Add($"{r.Range(0, 100)}/{r.Range(-1f, 1f):R}/{r.Value:R}");
        return string.Join(",", parts);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(7, 8)]
    public void Int_range_covers_the_lower_bound_and_excludes_the_upper(int min, int max)
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Being in bounds is not enough: the count shows that each value came up. From 0 to 3 that
        // is 0, 1 and 2; from 7 to 8 it is 7 alone.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void Int_range_that_is_empty_gives_the_lower_bound(int min, int max)
    {
        var r = new GameRandom(1);
        for (var i = 0; i < 10; i++) Assert.Equal(min, r.Range(min, max));
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(3f, -2f)] // swapped bounds still bound the value
    [InlineData(0.1f, 0.3f)]
    public void Float_range_stays_within_both_bounds_and_reaches_close_to_each(float a, float b)
    {
        var r = new GameRandom(9);
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        var seenLo = float.MaxValue;
        var seenHi = float.MinValue;
        for (var i = 0; i < 20000; i++)
        {
            var v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v);
            seenHi = MathF.Max(seenHi, v);
        }

        // The lowest draw must come within a thousandth of the width of the bound. For -2 to 3
        // that is 0.005, and about 20 of 20000 even draws fall that close.
        Assert.True(seenLo - lo < (hi - lo) * 0.001f, $"lowest {seenLo}");
        Assert.True(hi - seenHi < (hi - lo) * 0.001f, $"highest {seenHi}");
        Assert.Equal(5f, r.Range(5f, 5f));
    }

    [Fact]
    public void Value_is_a_fraction_and_fresh_generators_differ()
    {
        var r = new GameRandom(3);
        var sum = 0.0;
        for (var i = 0; i < 10000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }

        // The mean of 10000 even draws typically strays by about 0.003, so 0.02 either side leaves
        // ample room.
        Assert.InRange(sum / 10000, 0.48, 0.52);

        var f = GameRandom.FreshGenerator();
        var g = GameRandom.FreshGenerator();
        var fs = new double[8];
        var gs = new double[8];
        for (var i = 0; i < 8; i++)
        {
            fs[i] = f();
            gs[i] = g();
            Assert.InRange(fs[i], 0.0, 1.0);
        }

        Assert.NotEqual(fs, gs);
    }
}
