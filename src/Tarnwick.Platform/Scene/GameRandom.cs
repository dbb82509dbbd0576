namespace Tarnwick.Platform;

/// <summary>
/// The game's random numbers. One seed gives one sequence, so a seeded run can be replayed;
/// shuffles that must differ every time take a fresh generator instead.
/// </summary>
public sealed class GameRandom
{
    // Value draws one of 2^24 + 1 evenly spaced steps, so both 0 and 1 can come out.
    private const int Steps = 1 << 24;

    private System.Random _random;

    public GameRandom() : this(System.Random.Shared.Next()) { }

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>A fraction from 0 to 1, both included.</summary>
    public float Value => _random.Next(Steps + 1) / (float)Steps;

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included; bounds given the wrong way round still bound it.</summary>
    public float Range(float min, float max)
    {
        var t = _random.Next(Steps + 1);
        if (t == Steps) return max;
        var value = min + (max - min) * (t / (float)Steps);
        // Round-off must not step outside the bounds.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        return value < lo ? lo : value > hi ? hi : value;
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A generator seeded from the clock, for shuffles that must differ between runs.</summary>
    public static System.Random CreateFreshGenerator() => new();

    /// <summary>The same, as a source of fractions from 0 up to 1.</summary>
    public static Func<double> FreshGenerator() => CreateFreshGenerator().NextDouble;
}
