using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The text "a/b" of two whole numbers, made once per pair and kept (by each engine), so a sign
/// counting a stock up and down never builds a string in a steady frame. Kept pairs are capped;
/// past the cap (a stock stored far out of range) the text is built each time it changes.
/// </summary>
public static class FractionText
{
    public const int CACHED = 8192;

    private static readonly EngineLocal<Dictionary<long, string>> s_caches = new(static _ => new Dictionary<long, string>());

    public static string Of(int number, int max)
    {
        var cache = s_caches.CurrentOrNull;
        if (cache == null) return Build(number, max);
        var key = ((long)number << 32) | (uint)max;
        if (cache.TryGetValue(key, out var text)) return text;
        text = Build(number, max);
        if (cache.Count < CACHED) cache[key] = text;
        return text;
    }

    private static string Build(int number, int max) =>
        string.Concat(NumberText.Of(number), "/", NumberText.Of(max));
}

/// <summary>A production interval as a sign writes it: the float in its shortest usual form, then "s".</summary>
public static class IntervalText
{
    public static string Of(int amount, float seconds) =>
        string.Concat(NumberText.Of(amount), "/", seconds.ToString(CultureInfo.InvariantCulture), "s");
}
