using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The colours of one theme: the ground texture's and those of the scenery around it.</summary>
public sealed class ThemeStyle
{
    public ThemeStyle(string name, Color grass, Color grassLight, Color grassDark, Color edge, Color flower,
        Color foliage, Color foliageDark, Color trunk, Color rock, Color soil, Color backdrop)
    {
        Name = name;
        Grass = grass;
        GrassLight = grassLight;
        GrassDark = grassDark;
        Edge = edge;
        Flower = flower;
        Foliage = foliage;
        FoliageDark = foliageDark;
        Trunk = trunk;
        Rock = rock;
        Soil = soil;
        Backdrop = backdrop;
    }

    public string Name { get; }
    public Color Grass { get; }
    public Color GrassLight { get; }
    public Color GrassDark { get; }
    public Color Edge { get; }
    public Color Flower { get; }
    public Color Foliage { get; }
    public Color FoliageDark { get; }
    public Color Trunk { get; }
    public Color Rock { get; }
    public Color Soil { get; }

    /// <summary>The colour behind the map.</summary>
    public Color Backdrop { get; }
}

/// <summary>
/// The three themes and their ground textures, painted in code: a grass tile with lighter and
/// darker blades, a few flowers and a soft rim, so neighbouring lands read as separate squares.
/// Each texture is made once and shared, like any data asset.
/// </summary>
public static class ThemeTextures
{
    public const string MEADOW = "meadow";
    public const string AUTUMN = "autumn";
    public const string FROST = "frost";

    public const int SIZE = 32;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Texture> s_textures = new(StringComparer.Ordinal);

    public static ThemeStyle[] Styles { get; } =
    {
        new(MEADOW,
            grass: Hex("#7ccf4e"), grassLight: Hex("#95de5f"), grassDark: Hex("#66b83f"), edge: Hex("#5aa53a"), flower: Hex("#fff3a0"),
            foliage: Hex("#4fb548"), foliageDark: Hex("#3a9440"), trunk: Hex("#8a5a34"), rock: Hex("#b9b4a8"), soil: Hex("#a8794a"),
            backdrop: Hex("#8fd3f4")),
        new(AUTUMN,
            grass: Hex("#cfae55"), grassLight: Hex("#dcbf6a"), grassDark: Hex("#b99747"), edge: Hex("#a5843c"), flower: Hex("#e8603c"),
            foliage: Hex("#ee8a35"), foliageDark: Hex("#d4612b"), trunk: Hex("#6e4628"), rock: Hex("#a89f92"), soil: Hex("#9a6a40"),
            backdrop: Hex("#f6c9a0")),
        new(FROST,
            grass: Hex("#dcecf5"), grassLight: Hex("#f2f9fd"), grassDark: Hex("#c3dbe9"), edge: Hex("#aecbde"), flower: Hex("#8fd0ff"),
            foliage: Hex("#5f9fb5"), foliageDark: Hex("#4b8199"), trunk: Hex("#6b5446"), rock: Hex("#9fb1bf"), soil: Hex("#8fa3b3"),
            backdrop: Hex("#a9c8e8")),
    };

    public static IReadOnlyList<string> Names { get; } = new[] { MEADOW, AUTUMN, FROST };

    public static ThemeStyle? Style(string name)
    {
        for (var i = 0; i < Styles.Length; i++)
        {
            if (string.Equals(Styles[i].Name, name, StringComparison.Ordinal)) return Styles[i];
        }

        return null;
    }

    /// <summary>The theme's ground texture (the same instance every time), or null for an unknown theme.</summary>
    public static Texture? Get(string name)
    {
        lock (s_lock)
        {
            if (s_textures.TryGetValue(name, out var known)) return known;
            var style = Style(name);
            if (style == null) return null;
            var texture = Paint(style);
            s_textures[name] = texture;
            return texture;
        }
    }

    private static Texture Paint(ThemeStyle s)
    {
        var t = new Texture("Theme_" + s.Name, SIZE, SIZE) { Filter = TextureFilter.Point };
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var n = Noise(x, y, s.Name.Length);
                var c = n < 0.08f ? Color.Lerp(s.Grass, s.GrassDark, 0.7f) : n > 0.94f ? Color.Lerp(s.Grass, s.GrassLight, 0.7f) : s.Grass;
                // A soft rim, two pixels wide, so the grid of lands shows.
                var rim = Math.Min(Math.Min(x, y), Math.Min(SIZE - 1 - x, SIZE - 1 - y));
                if (rim == 0) c = s.Edge;
                else if (rim == 1) c = Color.Lerp(s.Edge, c, 0.5f);
                t.Pixels[y * SIZE + x] = c;
            }
        }

        // A few flowers or crystals, kept off the rim.
        for (var i = 0; i < 7; i++)
        {
            var fx = 3 + (int)(Noise(i, 91, 7) * (SIZE - 6));
            var fy = 3 + (int)(Noise(37, i, 13) * (SIZE - 6));
            t.Pixels[fy * SIZE + fx] = s.Flower;
        }

        t.Apply();
        return t;
    }

    // Integer hash noise in 0..1: the same picture on every run.
    private static float Noise(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }
    }

    private static Color Hex(string hex) => Color.FromHex(hex);
}
