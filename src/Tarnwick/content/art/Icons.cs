using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Small pictures painted in code for the HUD and the price tags: a coin, a drumstick, a crystal,
/// a land tile, a star for levels, and round and soft shapes for panels and the joystick.
/// Each is made once and shared.
/// </summary>
public static class Icons
{
    public const int SIZE = 32;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Texture> s_icons = new(StringComparer.Ordinal);

    /// <summary>The icon of a resource kind by name; unknown kinds get a plain disc.</summary>
    public static Texture ForResource(string name) => name switch
    {
        ContentNames.GOLD => Get("coin", Coin),
        ContentNames.MEAT => Get("meat", Meat),
        ContentNames.CRYSTAL => Get("crystal", Crystal),
        ContentNames.LAND => Get("land", LandTile),
        _ => Get("disc", t => Disc(t, Color.FromHex("#cfd6df"), Color.FromHex("#8a96a6"))),
    };

    public static Texture Star => Get("star", PaintStar);

    /// <summary>A filled circle, white, for tinting (joystick, badges, dots).</summary>
    public static Texture Circle => Get("circle", t => Disc(t, Color.White, Color.White));

    /// <summary>
    /// A white rounded rectangle for panels and tags, drawn sliced (see <see cref="Panel"/>): its
    /// corners are quarter circles of <see cref="ROUNDED_RADIUS"/> pixels with soft edges.
    /// </summary>
    public static Texture Rounded => Get("rounded", PaintRounded);

    /// <summary>The corner radius of <see cref="Rounded"/>, in its pixels; also its slicing border.</summary>
    public const float ROUNDED_RADIUS = 12f;

    /// <summary>
    /// Makes <paramref name="image"/> a sliced <see cref="Rounded"/> panel whose corners are
    /// <paramref name="cornerRadius"/> units round at any width; half the height gives a pill.
    /// </summary>
    public static Image Panel(Image image, float cornerRadius)
    {
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Border = new System.Numerics.Vector4(ROUNDED_RADIUS);
        image.BorderScale = cornerRadius / ROUNDED_RADIUS;
        return image;
    }

    /// <summary>A white ring for the joystick base.</summary>
    public static Texture Ring => Get("ring", PaintRing);

    /// <summary>A white speaker with sound waves; muted, the waves give way to a cross.</summary>
    public static Texture SoundOn => Get("sound-on", t => PaintSpeaker(t, false));
    public static Texture SoundOff => Get("sound-off", t => PaintSpeaker(t, true));

    private static Texture Get(string name, Action<Texture> paint)
    {
        lock (s_lock)
        {
            if (s_icons.TryGetValue(name, out var known)) return known;
            var t = new Texture("Icon_" + name, SIZE, SIZE) { Filter = TextureFilter.Bilinear };
            t.Fill(Color.Clear);
            paint(t);
            t.Apply();
            s_icons[name] = t;
            return t;
        }
    }

    // Distance from the centre of pixel (x, y) to the texture's centre, in pixels.
    private static float R(int x, int y, float cx = SIZE / 2f, float cy = SIZE / 2f)
    {
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static void Set(Texture t, int x, int y, Color c)
    {
        if ((uint)x < SIZE && (uint)y < SIZE) t.Pixels[y * SIZE + x] = c;
    }

    private static void Disc(Texture t, Color fill, Color rim)
    {
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var r = R(x, y);
                if (r <= 13.5f) Set(t, x, y, fill);
                else if (r <= 15.5f) Set(t, x, y, rim);
            }
        }
    }

    private static void Coin(Texture t)
    {
        var face = Color.FromHex("#ffd23f");
        var rim = Color.FromHex("#d99a1e");
        var shine = Color.FromHex("#fff3b0");
        Disc(t, face, rim);
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var r = R(x, y);
                if (r > 9f && r <= 10.5f) Set(t, x, y, rim);
                if (R(x, y, 12f, 21f) < 3f) Set(t, x, y, shine);
            }
        }
    }

    private static void Meat(Texture t)
    {
        var meat = Color.FromHex("#c9503c");
        var dark = Color.FromHex("#8f3427");
        var bone = Color.FromHex("#f7efe0");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                // A drumstick: a round piece of meat up and left, a bone down and right.
                var rm = R(x, y, 13f, 19f);
                if (rm <= 10f) Set(t, x, y, rm > 8.5f ? dark : meat);
                var along = (x - 14f + (y - 18f)) * 0.7071f;
                var across = MathF.Abs((x - 14f - (y - 18f)) * 0.7071f);
                if (along > 6f && along < 15f && across < 2.2f) Set(t, x, y, bone);
                if (R(x, y, 25f, 6f) < 3f || R(x, y, 22f, 4f) < 2.6f || R(x, y, 27f, 9f) < 2.6f) Set(t, x, y, bone);
            }
        }
    }

    private static void Crystal(Texture t)
    {
        var light = Color.FromHex("#8ff0ff");
        var mid = Color.FromHex("#3cc6e8");
        var dark = Color.FromHex("#2286b8");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var dx = MathF.Abs(x + 0.5f - 16f);
                var dy = y + 0.5f - 16f;
                var half = dy >= 0 ? 10f * (1f - dy / 14f) : 10f * (1f + dy / 13f);
                if (dx > half) continue;
                var c = x < 16 ? (dy > 0 ? light : mid) : (dy > 0 ? mid : dark);
                if (dx > half - 1.3f) c = dark;
                Set(t, x, y, c);
            }
        }
    }

    private static void LandTile(Texture t)
    {
        var top = Color.FromHex("#7ccf4e");
        var edge = Color.FromHex("#4e9a34");
        var soil = Color.FromHex("#a8794a");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                if (x < 3 || x > 28 || y < 3 || y > 28) continue;
                var c = y < 9 ? soil : top;
                if (x == 3 || x == 28 || y == 28 || y == 9) c = edge;
                Set(t, x, y, c);
            }
        }
    }

    private static void PaintStar(Texture t)
    {
        var fill = Color.FromHex("#ffd23f");
        var rim = Color.FromHex("#e08a1e");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var dx = x + 0.5f - 16f;
                var dy = y + 0.5f - 15f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathF.Atan2(dx, dy);
                // Five points: the radius swings between inner and outer with the angle.
                var k = MathF.Cos(5f * a);
                var edge = 9f + 6.5f * k;
                if (r <= edge) Set(t, x, y, r > edge - 1.6f ? rim : fill);
            }
        }
    }

    private static void PaintRounded(Texture t)
    {
        const float radius = ROUNDED_RADIUS;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, SIZE - radius);
                var cy = Math.Clamp(y + 0.5f, radius, SIZE - radius);
                // Coverage of the pixel by the edge, so the corners stay smooth when drawn large.
                var a = Math.Clamp(radius + 0.5f - R(x, y, cx, cy), 0f, 1f);
                if (a > 0f) Set(t, x, y, new Color(1f, 1f, 1f, a));
            }
        }
    }

    private static void PaintRing(Texture t)
    {
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var r = R(x, y);
                if (r <= 15.5f && r >= 12.5f) Set(t, x, y, Color.White);
                else if (r < 12.5f) Set(t, x, y, new Color(1f, 1f, 1f, 0.25f));
            }
        }
    }

    private static void PaintSpeaker(Texture t, bool muted)
    {
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var fy = y + 0.5f - SIZE / 2f;
                // The box, then the cone widening to the right.
                var body = x >= 5 && x <= 10 && MathF.Abs(fy) <= 4.5f;
                var cone = x > 10 && x <= 17 && MathF.Abs(fy) <= 4.5f + (x - 10) * 1.3f;
                if (body || cone)
                {
                    Set(t, x, y, Color.White);
                    continue;
                }

                if (x <= 18) continue;
                if (muted)
                {
                    // A cross to the right of the cone.
                    var cx = x + 0.5f - 24.5f;
                    if (MathF.Abs(cx) <= 5f && MathF.Abs(fy) <= 5f && (MathF.Abs(cx - fy) <= 1.3f || MathF.Abs(cx + fy) <= 1.3f)) Set(t, x, y, Color.White);
                    continue;
                }

                var r = R(x, y, 15f, SIZE / 2f);
                if ((r >= 6f && r <= 8f) || (r >= 10.5f && r <= 12.5f))
                {
                    if (MathF.Abs(fy) <= r * 0.72f) Set(t, x, y, Color.White);
                }
            }
        }
    }
}
