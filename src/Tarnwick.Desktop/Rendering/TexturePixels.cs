using PTexture = Tarnwick.Platform.Texture;

namespace Tarnwick.Desktop;

/// <summary>An engine texture's pixels as the bytes a GPU texture takes, shared by the texture cache and the UI atlas.</summary>
internal static class TexturePixels
{
    /// <summary>
    /// Writes the texture as 8-bit RGBA into the first width × height × 4 bytes of
    /// <paramref name="rgba"/>, row 0 first; a bilinear texture's clear pixels take their
    /// neighbours' colour (<see cref="BleedIntoClear"/>).
    /// </summary>
    public static void Fill(PTexture texture, Span<byte> rgba)
    {
        var n = texture.Width * texture.Height;
        rgba = rgba[..(n * 4)];
        var px = texture.Pixels;
        for (var i = 0; i < n; i++)
        {
            var (r, g, b, a) = px[i].ToBytes();
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = a;
        }

        if (texture.Filter == Platform.TextureFilter.Bilinear) BleedIntoClear(rgba, texture.Width, texture.Height);
    }

    /// <summary>
    /// Gives fully transparent pixels the average colour of their visible neighbours (alpha stays 0).
    /// Bilinear filtering blends an edge pixel with its clear neighbour; without this, icons painted
    /// on a clear (black) background get a dark fringe.
    /// </summary>
    internal static void BleedIntoClear(Span<byte> rgba, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (rgba[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if ((uint)ny >= (uint)height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if ((uint)nx >= (uint)width || (dx == 0 && dy == 0)) continue;
                        var j = (ny * width + nx) * 4;
                        if (rgba[j + 3] == 0) continue;
                        r += rgba[j];
                        g += rgba[j + 1];
                        b += rgba[j + 2];
                        n++;
                    }
                }

                if (n == 0) continue;
                rgba[i] = (byte)(r / n);
                rgba[i + 1] = (byte)(g / n);
                rgba[i + 2] = (byte)(b / n);
            }
        }
    }
}
