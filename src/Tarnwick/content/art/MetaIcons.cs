/*
 * Paints small square icons pixel by pixel on first request and keeps each one for the life of the
 * process. A property passes its key and a painter to Get, which returns the cached texture or
 * clears a new one, runs the painter and applies the pixels before storing it. The painters test
 * pixel centres, half a unit in from the pixel's corner, against shapes in a space where y runs
 * up, and write through Set. Pixels that no shape covers stay transparent.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The pictures of the lasting currencies and the chest board, painted in code like the HUD's
/// icons: a gem, a key, a closed and an open chest, and a play mark for adverts.
/// </summary>
public static class MetaIcons
{
    /// <summary>
    /// The painters' coordinates are written for a 32-pixel square, so changing this alone moves
    /// the border without scaling the pictures.
    /// </summary>
    public const int SIZE = 32;

    /// <summary>
    /// Held through lookup, painting and storing, so two threads asking at once get one texture
    /// rather than one each.
    /// </summary>
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Texture> s_icons = new(StringComparer.Ordinal);

    public static Texture Gem => Get("gem", PaintGem);
    public static Texture Key => Get("key", PaintKey);
    public static Texture ChestClosed => Get("chest-closed", t => PaintChest(t, false));
    public static Texture ChestOpen => Get("chest-open", t => PaintChest(t, true));
    public static Texture Play => Get("play", PaintPlay);

    /// <summary>A white T-shirt, for the skins button.</summary>
    public static Texture Shirt => Get("shirt", PaintShirt);

    /// <summary>
    /// The name alone decides what comes back: a second painter under a name already in use would
    /// never run.
    /// </summary>
    private static Texture Get(string name, Action<Texture> paint)
    {
        lock (s_lock)
        {
            if (s_icons.TryGetValue(name, out var known)) return known;
            var t = new Texture("Icon_" + name, SIZE, SIZE) { Filter = TextureFilter.Bilinear };
            // Painters write only the pixels inside their shapes, so the background has to be
            // cleared first.
            t.Fill(Color.Clear);
            paint(t);
            t.Apply();
            // Stored only once painted and applied; if a painter throws, nothing is cached and the
            // next request starts over.
            s_icons[name] = t;
            return t;
        }
    }

    private static void Set(Texture t, int x, int y, Color c)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison per axis rejects both
        // ends. Pixels are stored row by row: x 3, y 2 is index 67.
        if ((uint)x < SIZE && (uint)y < SIZE) t.Pixels[y * SIZE + x] = c;
    }

    /// <summary>
    /// Distance from the pixel's centre to (cx, cy), the basis for round shapes.
    /// </summary>
    private static float R(int x, int y, float cx, float cy)
    {
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // A cut gem seen from the front: a flat crown over a pointed pavilion, lit from the top left.
    private static void PaintGem(Texture t)
    {
        var light = Color.FromHex("#ff9ccf");
        var mid = Color.FromHex("#f0479a");
        var dark = Color.FromHex("#b01e6a");
        var shine = Color.FromHex("#ffe3f1");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var fx = x + 0.5f - 16f;
                var fy = y + 0.5f;
                // Y runs up: the crown is the band from 20 to 27, the pavilion below it to the tip at 4.
                var inside = fy >= 20f && fy <= 27f ? MathF.Abs(fx) <= 13f - (fy - 20f) * 0.6f : fy >= 4f && fy < 20f && MathF.Abs(fx) <= (fy - 4f) * 13f / 16f;
                if (!inside) continue;
                // The crown has three facets split at 3 either side of the middle, the pavilion
                // two split at the centre line.
                var c = fy >= 20f ? (fx < -3f ? light : fx > 3f ? mid : shine) : (fx < 0f ? mid : dark);
                Set(t, x, y, c);
            }
        }
    }

    private static void PaintKey(Texture t)
    {
        var gold = Color.FromHex("#ffd23f");
        var dark = Color.FromHex("#c98a12");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var ring = R(x, y, 10f, 20f);
                // Overlapping parts are painted in order and the last wins: the shaft begins at
                // 17, inside the ring's outer edge at 18, and covers its dark rim there.
                if (ring <= 8f && ring >= 4f) Set(t, x, y, ring > 6.8f ? dark : gold);
                var fy = y + 0.5f;
                var fx = x + 0.5f;
                if (fx >= 17f && fx <= 29f && fy >= 18f && fy <= 22f) Set(t, x, y, fy < 19f ? dark : gold);
                // Two teeth, each three pixels wide with a one-pixel gap, since only the centre
                // 25.5 falls between them.
                if ((fx >= 22f && fx <= 24.5f || fx >= 26.5f && fx <= 29f) && fy >= 12f && fy < 18f) Set(t, x, y, gold);
            }
        }
    }

    private static void PaintChest(Texture t, bool open)
    {
        var wood = Color.FromHex("#a5662f");
        var woodDark = Color.FromHex("#6e3f1b");
        var band = Color.FromHex("#ffd23f");
        var inside = Color.FromHex("#3a2212");
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var fx = x + 0.5f;
                var fy = y + 0.5f;
                if (fx < 3f || fx > 29f) continue;
                // The body from 3 to 17; the lid above it, closed from 17 to 26, or lifted back open.
                if (fy >= 3f && fy <= 17f)
                {
                    var c = fy > 15.5f || fx < 4.5f || fx > 27.5f ? woodDark : wood;
                    // The band replaces the wood shade chosen above it; centres 14.5 to 17.5 pass,
                    // giving four columns.
                    if (MathF.Abs(fx - 16f) < 2.5f) c = band;
                    Set(t, x, y, c);
                }
                else if (!open && fy > 17f && fy <= 26f)
                {
                    var c = fy > 24.5f || fx < 4.5f || fx > 27.5f ? woodDark : wood;
                    if (MathF.Abs(fx - 16f) < 2.5f || fy < 18.5f) c = band;
                    Set(t, x, y, c);
                }
                else if (open && fy > 17f && fy <= 21f)
                {
                    Set(t, x, y, inside);
                }
                else if (open && fy > 21f && fy <= 30f && fx > 5f && fx < 27f)
                {
                    // The raised lid is two columns narrower on each side than the body.
                    Set(t, x, y, fy > 28.5f ? woodDark : wood);
                }
            }
        }
    }

    private static void PaintPlay(Texture t)
    {
        var white = Color.White;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var fx = x + 0.5f;
                var fy = y + 0.5f;
                // The half-height shrinks to the right: about 10.2 at x 9.5, giving 20 rows, and
                // 0.93 at 24.5, giving the two-pixel tip.
                if (fx >= 9f && fx <= 26f && MathF.Abs(fy - 16f) <= (26f - fx) * 0.62f) Set(t, x, y, white);
            }
        }
    }

    private static void PaintShirt(Texture t)
    {
        var white = Color.White;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var fx = x + 0.5f;
                var fy = y + 0.5f;
                var body = fx >= 10f && fx <= 22f && fy >= 4f && fy <= 24f;
                var sleeves = fy >= 16f && fy <= 24f && fx >= 3f && fx <= 29f && fy - 16f >= MathF.Abs(fx - 16f) - 13f;
                // A circle centred just above the top edge at 24 bites out the collar: six pixels
                // in the top row, four in the next.
                var neck = R(x, y, 16f, 25f) < 3.2f;
                if ((body || sleeves) && !neck) Set(t, x, y, white);
            }
        }
    }
}
