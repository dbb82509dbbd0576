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

    // The hero's and the meadow's colours (HeroFigure, ThemeTextures), as straight RGB.
    private static readonly Rgb Grass = new(0x7c, 0xcf, 0x4e);
    private static readonly Rgb GrassLight = new(0x95, 0xde, 0x5f);
    private static readonly Rgb Rim = new(0x4e, 0x9a, 0x34);
    private static readonly Rgb Skin = new(0xf4, 0xc7, 0xa1);
    private static readonly Rgb Hair = new(0x6b, 0x3d, 0x1f);
    private static readonly Rgb Eye = new(0x1d, 0x1d, 0x26);
    private static readonly Rgb Shirt = new(0x2f, 0x7f, 0xe0);
    private static readonly Rgb ShirtDark = new(0x21, 0x63, 0xb8);
    private static readonly Rgb Outline = new(0x2a, 0x2f, 0x3a);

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

        // Small icons take more samples a pixel: their edges are most of what they show.
        var n = size <= 64 ? 4 : size <= 256 ? 3 : 2;
        var step = 1f / (size * n);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < n; sy++)
                {
                    for (var sx = 0; sx < n; sx++)
                    {
                        var s = Sample((x * n + sx + 0.5f) * step, (y * n + sy + 0.5f) * step);
                        // Premultiplied, so the soft edges do not darken.
                        r += s.R * s.A;
                        g += s.G * s.A;
                        b += s.B * s.A;
                        a += s.A;
                    }
                }

                var i = (y * size + x) * 4;
                var samples = n * n;
                rgba[i + 3] = ToByte(a / samples);
                if (a <= 0f) continue;
                rgba[i] = ToByte(r / a);
                rgba[i + 1] = ToByte(g / a);
                rgba[i + 2] = ToByte(b / a);
            }
        }
    }

    // The colour at (u, v) in the unit square, v downwards; alpha 0 outside the tile.
    private static (float R, float G, float B, float A) Sample(float u, float v)
    {
        var tile = RoundedBox(u, v, 0.5f, 0.5f, 0.47f, 0.47f, 0.2f);
        if (tile > 0f) return (0f, 0f, 0f, 0f);

        // The land: a lighter top fading into the grass, its rim darker, like a land of the map.
        var c = Rgb.Lerp(GrassLight, Grass, Math.Clamp((v - 0.1f) / 0.6f, 0f, 1f));
        if (tile > -0.045f) c = Rim;

        // The hero's shadow on the grass.
        if (Ellipse(u, v, 0.5f, 0.9f, 0.3f, 0.06f) < 0f) c = Rgb.Lerp(c, Rim, 0.6f);

        var shoulders = RoundedBox(u, v, 0.5f, 0.83f, 0.27f, 0.11f, 0.09f);
        var head = Ellipse(u, v, 0.5f, 0.47f, 0.255f, 0.245f);
        var hair = RoundedBox(u, v, 0.5f, 0.28f, 0.275f, 0.11f, 0.09f);
        // The tile's rim trims the shoulders, as the ground would.
        shoulders = MathF.Max(shoulders, tile + 0.045f);
        var figure = MathF.Min(shoulders, MathF.Min(head, hair));
        if (figure < 0.028f) c = Outline;
        if (shoulders < 0f) c = v < 0.76f && MathF.Abs(u - 0.5f) < 0.14f ? ShirtDark : Shirt;
        if (head < 0f) c = Skin;
        // The hair sits over the top of the head, the fringe hangs on the forehead.
        if (hair < 0f || (head < 0f && v < 0.33f) || RoundedBox(u, v, 0.5f, 0.36f, 0.19f, 0.045f, 0.03f) < 0f) c = Hair;
        if (RoundedBox(u, v, 0.405f, 0.5f, 0.034f, 0.05f, 0.025f) < 0f || RoundedBox(u, v, 0.595f, 0.5f, 0.034f, 0.05f, 0.025f) < 0f) c = Eye;
        return (c.R, c.G, c.B, 1f);
    }

    // Signed distance to a box of half extents (hx, hy) centred on (cx, cy) with round corners of radius r.
    private static float RoundedBox(float u, float v, float cx, float cy, float hx, float hy, float r)
    {
        var qx = MathF.Abs(u - cx) - hx + r;
        var qy = MathF.Abs(v - cy) - hy + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    // Near enough a signed distance to an ellipse this round.
    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        var dx = (u - cx) / rx;
        var dy = (v - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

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

        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }
}
