namespace Tarnwick.Platform;

public enum TextureFilter { Point, Bilinear }

/// <summary>
/// A picture held as colours on the CPU. Row 0 is the bottom row. The window uploads it again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public const int MaxSize = 4096;

    public Texture(string name, int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' size {width}x{height} is outside 1..{MaxSize}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major from the bottom row. Edit freely, then call <see cref="Apply"/>.</summary>
    public Color[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Point;

    /// <summary>Bumped by every change the window must see.</summary>
    public int Version { get; private set; } = 1;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[y * Width + x];
    }

    /// <summary>Samples with UVs in 0..1 (wrapping), nearest pixel.</summary>
    public Color Sample(float u, float v)
    {
        u -= MathF.Floor(u);
        v -= MathF.Floor(v);
        return GetPixel((int)(u * Width), (int)(v * Height));
    }

    /// <summary>Out-of-range pixels are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = color;
        Version++;
    }

    public void Fill(Color color)
    {
        Array.Fill(Pixels, color);
        Version++;
    }

    /// <summary>Marks edits made straight into <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    public static Texture Solid(Color color, string name = "Solid")
    {
        var t = new Texture(name, 1, 1);
        t.Pixels[0] = color;
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/>×<paramref name="cells"/> squares; cell (0,0) is <paramref name="a"/>.</summary>
    public static Texture Checker(Color a, Color b, int cells = 8, int cellPixels = 8, string name = "Checker")
    {
        cells = Math.Max(1, cells);
        cellPixels = Math.Max(1, cellPixels);
        var size = Math.Min(cells * cellPixels, MaxSize);
        var t = new Texture(name, size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.Pixels[y * size + x] = ((x / cellPixels + y / cellPixels) & 1) == 0 ? a : b;
            }
        }

        return t;
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
