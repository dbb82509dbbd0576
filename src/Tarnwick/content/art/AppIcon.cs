namespace Tarnwick;

/// <summary>
/// The game's own icon: the hero's head and shoulders (skin, brown hair with its fringe, dark eyes,
/// the blue tunic's collar) on a rounded land tile of the meadow's grass. Painted in code at any
/// size from <see cref="MIN_SIZE"/> to <see cref="MAX_SIZE"/> pixels, as straight-alpha RGBA, rows
/// top first: the window's icon at start-up and the packaging's .ico, .icns and PNG files all
/// come from here, so they stay one picture.
/// </summary>
public static class AppIcon
{
    public const int MIN_SIZE = 16;
    public const int MAX_SIZE = 1024;

    // The hero's and the meadow's colours (HeroFigure, ThemeTextures), as 0xRRGGBB: constants cost
    // nothing to read in the sampling loop.
    private const uint Grass = 0x7ccf4e;
    private const uint GrassLight = 0x95de5f;
    private const uint Rim = 0x4e9a34;
    private const uint Skin = 0xf4c7a1;
    private const uint Hair = 0x6b3d1f;
    private const uint Eye = 0x1d1d26;
    private const uint Shirt = 0x2f7fe0;
    private const uint ShirtDark = 0x2163b8;
    private const uint Outline = 0x2a2f3a;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, 4 bytes a pixel.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[checked(size * size * 4)];
        Paint(size, rgba);
        return rgba;
    }

    /// <summary>Paints the icon into <paramref name="rgba"/>, which holds exactly size × size × 4 bytes.</summary>
    public static void Paint(int size, Span<byte> rgba)
    {
        if (size < MIN_SIZE || size > MAX_SIZE) throw new ArgumentOutOfRangeException(nameof(size), size, $"an icon is {MIN_SIZE} to {MAX_SIZE} pixels");
        if (rgba.Length != size * size * 4) throw new ArgumentException($"{size} x {size} RGBA needs {size * size * 4} bytes, not {rgba.Length}", nameof(rgba));

        // A pixel no edge crosses is one colour, read at its centre; the others are averaged over
        // n x n samples, more for the smallest icons, whose edges are most of what they show. The
        // window's 64 px icon paints in under a millisecond so.
        var n = size <= 32 ? 4 : 2;
        var pixel = 1f / size;
        var step = pixel / n;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var centre = Sample((x + 0.5f) * pixel, (y + 0.5f) * pixel, out var edge);
                float r, g, b, a;
                // Half the pixel's diagonal: farther than that from every edge, the pixel is whole.
                if (edge > 0.71f * pixel)
                {
                    (r, g, b, a) = (centre.R * centre.A, centre.G * centre.A, centre.B * centre.A, centre.A);
                }
                else
                {
                    r = g = b = a = 0f;
                    for (var sy = 0; sy < n; sy++)
                    {
                        for (var sx = 0; sx < n; sx++)
                        {
                            var s = Sample(x * pixel + (sx + 0.5f) * step, y * pixel + (sy + 0.5f) * step, out _);
                            // Premultiplied, so the soft edges do not darken.
                            r += s.R * s.A;
                            g += s.G * s.A;
                            b += s.B * s.A;
                            a += s.A;
                        }
                    }

                    var samples = n * n;
                    r /= samples;
                    g /= samples;
                    b /= samples;
                    a /= samples;
                }

                var i = (y * size + x) * 4;
                rgba[i + 3] = ToByte(a);
                if (a <= 0f) continue;
                rgba[i] = ToByte(r / a);
                rgba[i + 1] = ToByte(g / a);
                rgba[i + 2] = ToByte(b / a);
            }
        }
    }

    // The colour at (u, v) in the unit square, v downwards, alpha 0 outside the tile; edge is at most
    // the distance to the nearest boundary between two colours.
    private static (float R, float G, float B, float A) Sample(float u, float v, out float edge)
    {
        var tile = RoundedBox(u, v, 0.5f, 0.5f, 0.47f, 0.47f, 0.2f);
        edge = MathF.Abs(tile);
        if (tile > 0f) return (0f, 0f, 0f, 0f);

        // The land: a lighter top fading into the grass, its rim darker, like a land of the map.
        var c = Rgb.Lerp(GrassLight, Grass, Math.Clamp((v - 0.1f) / 0.6f, 0f, 1f));
        var rim = tile + 0.045f;
        if (rim > 0f) c = Rim;

        // Away from the hero (the box around him and his outline), only the tile's edges count.
        var clear = RoundedBox(u, v, 0.5f, 0.56f, 0.31f, 0.42f, 0f);
        if (clear > 0f)
        {
            edge = Min(Min(edge, MathF.Abs(rim)), clear);
            return (c.R, c.G, c.B, 1f);
        }

        // The hero's shadow on the grass.
        // Each shape is only measured near it; farther off, the height to its nearest row bounds the distance.
        var shadow = v > 0.8f ? Ellipse(u, v, 0.5f, 0.9f, 0.3f, 0.06f) : 0.84f - v;
        if (shadow < 0f) c = Rgb.Lerp(c, Rim, 0.6f);

        var shoulders = v > 0.68f ? RoundedBox(u, v, 0.5f, 0.83f, 0.27f, 0.11f, 0.09f) : 0.72f - v;
        var high = v < 0.75f;
        var head = high ? Ellipse(u, v, 0.5f, 0.47f, 0.255f, 0.245f) : v - 0.715f;
        var hair = high ? RoundedBox(u, v, 0.5f, 0.28f, 0.275f, 0.11f, 0.09f) : v - 0.39f;
        // The tile's rim trims the shoulders, as the ground would.
        shoulders = Max(shoulders, rim);
        var outline = Min(shoulders, Min(head, hair)) - 0.028f;
        if (outline < 0f) c = Outline;
        // The collar: a darker band at the top of the tunic.
        var collarBottom = v - 0.76f;
        var collarSide = MathF.Abs(u - 0.5f) - 0.14f;
        if (shoulders < 0f) c = collarBottom < 0f && collarSide < 0f ? ShirtDark : Shirt;
        if (head < 0f) c = Skin;
        // The hair sits over the top of the head, the fringe hangs on the forehead.
        var hairline = v - 0.33f;
        var fringe = high ? RoundedBox(u, v, 0.5f, 0.36f, 0.19f, 0.045f, 0.03f) : v - 0.405f;
        if (hair < 0f || (head < 0f && hairline < 0f) || fringe < 0f) c = Hair;
        var eyes = high ? Min(RoundedBox(u, v, 0.405f, 0.5f, 0.034f, 0.05f, 0.025f), RoundedBox(u, v, 0.595f, 0.5f, 0.034f, 0.05f, 0.025f)) : v - 0.55f;
        if (eyes < 0f) c = Eye;

        edge = Min(edge, Min(MathF.Abs(rim), MathF.Abs(shoulders)));
        edge = Min(edge, Min(MathF.Abs(head), MathF.Abs(hair)));
        edge = Min(edge, Min(MathF.Abs(outline), MathF.Abs(fringe)));
        edge = Min(edge, MathF.Abs(eyes));
        // A line that only parts colours inside a shape counts there: outside it, the shape's own
        // edge is nearer than anywhere the line shows.
        if (shoulders > 0f) edge = Min(edge, MathF.Abs(shadow));
        else edge = Min(edge, Min(MathF.Abs(collarBottom), MathF.Abs(collarSide)));
        if (head < 0f) edge = Min(edge, MathF.Abs(hairline));
        return (c.R, c.G, c.B, 1f);
    }

    // Signed distance to a box of half extents (hx, hy) centred on (cx, cy) with round corners of radius r.
    private static float RoundedBox(float u, float v, float cx, float cy, float hx, float hy, float r)
    {
        var qx = MathF.Abs(u - cx) - hx + r;
        var qy = MathF.Abs(v - cy) - hy + r;
        var ox = Max(qx, 0f);
        var oy = Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + Min(Max(qx, qy), 0f) - r;
    }

    // Near enough a signed distance to an ellipse this round.
    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        var dx = (u - cx) / rx;
        var dy = (v - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * Min(rx, ry);
    }

    // Plain comparisons: the library's Max and Min also order NaNs and signed zeros, which these
    // distances never are, at several times the cost in a loop of millions of samples.
    private static float Max(float a, float b) => a > b ? a : b;

    private static float Min(float a, float b) => a < b ? a : b;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private readonly struct Rgb
    {
        public Rgb(int r, int g, int b)
        {
            R = r / 255f;
            G = g / 255f;
            B = b / 255f;
        }

        private Rgb(float r, float g, float b)
        {
            R = r;
            G = g;
            B = b;
        }

        public float R { get; }
        public float G { get; }
        public float B { get; }

        public static implicit operator Rgb(uint hex) => new((int)(hex >> 16) & 0xFF, (int)(hex >> 8) & 0xFF, (int)hex & 0xFF);

        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }
}
