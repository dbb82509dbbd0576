using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Small helpers over arrays. An empty array has no element to hand out: those calls warn and give none.</summary>
public static class ArrayExtensions
{
    public static T? First<T>(this T[] c) => c.Length > 0 ? c[0] : Empty<T>("First");

    public static T? Last<T>(this T[] c) => c.Length > 0 ? c[^1] : Empty<T>("Last");

    /// <summary>An element at a uniformly random index, from the game's generator.</summary>
    public static T? Random<T>(this T[] c) => c.Length > 0 ? c[Engine.Current.Random.Range(0, c.Length)] : Empty<T>("Random");

    /// <summary>Reorders in place with a generator of its own, seeded from the clock.</summary>
    public static void Shuffle<T>(this T[] c)
    {
        var random = Shuffles.FreshGenerator();
        var n = c.Length;
        for (var i = 0; i < n; i++)
        {
            var j = i + (int)(random.NextDouble() * (n - i));
            (c[i], c[j]) = (c[j], c[i]);
        }
    }

    private static T? Empty<T>(string what)
    {
        Debugger.Logger<WarningLogger>().Log(what + " Of An Empty Array. Must Fix.", null);
        return default;
    }
}

/// <summary>The same helpers over lists.</summary>
public static class ListExtensions
{
    public static T? First<T>(this List<T> c) => c.Count > 0 ? c[0] : Empty<T>("First");

    public static T? Last<T>(this List<T> c) => c.Count > 0 ? c[^1] : Empty<T>("Last");

    public static T? Random<T>(this List<T> c) => c.Count > 0 ? c[Engine.Current.Random.Range(0, c.Count)] : Empty<T>("Random");

    public static void Shuffle<T>(this List<T> c)
    {
        var random = Shuffles.FreshGenerator();
        var n = c.Count;
        for (var i = 0; i < n; i++)
        {
            var j = i + (int)(random.NextDouble() * (n - i));
            (c[i], c[j]) = (c[j], c[i]);
        }
    }

    private static T? Empty<T>(string what)
    {
        Debugger.Logger<WarningLogger>().Log(what + " Of An Empty List. Must Fix.", null);
        return default;
    }
}

internal static class Shuffles
{
    // Each shuffle takes its own generator so that it never disturbs the game's seeded sequence.
    public static System.Random FreshGenerator() => new(unchecked((int)Stopwatch.GetTimestamp()));
}
