using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Rough text measures for layout before anything is drawn: a glyph is about 0.55 of the font size
/// wide (0.6 bold) and a line 1.2 of it tall. The window draws with a real font.
/// </summary>
public static class FontMetrics
{
    public const float GlyphWidth = 0.55f;
    public const float BoldGlyphWidth = 0.6f;
    public const float LineSpacing = 1.2f;

    /// <summary>Width of the widest line and height of all lines ('\n' breaks lines).</summary>
    public static Vector2 Measure(string? text, float size, bool bold = false) => Measure(text.AsSpan(), size, bold);

    public static Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty || !(size > 0f)) return Vector2.Zero;
        var widest = 0;
        var current = 0;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            if (ch == '\r') continue;
            if (++current > widest) widest = current;
        }

        return new Vector2(widest * size * (bold ? BoldGlyphWidth : GlyphWidth), lines * size * LineSpacing);
    }

    public static float MeasureWidth(string? text, float size, bool bold = false) => Measure(text, size, bold).X;

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the box.</summary>
    public static float FitSize(string? text, float size, Vector2 box, bool bold = false)
    {
        var m = Measure(text, 1f, bold);
        if (m.X <= 0f || m.Y <= 0f) return size;
        var fit = MathF.Min(box.X / m.X, box.Y / m.Y);
        return MathF.Max(0f, MathF.Min(size, fit));
    }
}
