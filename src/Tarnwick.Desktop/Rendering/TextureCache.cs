using Tarnwick.Platform;
using R = Raylib_cs;
using PTexture = Tarnwick.Platform.Texture;

namespace Tarnwick.Desktop;

/// <summary>
/// The GPU copies of the engine's textures, shared by the 3D pass, the particles and the canvases.
/// </summary>
internal sealed unsafe class TextureCache : GpuCache<PTexture, R.Texture2D>
{
    private byte[] _pixelScratch = Array.Empty<byte>();

    /// <summary>raylib's 1×1 white texture, for untextured drawing.</summary>
    public static uint WhiteId => R.Rlgl.GetTextureIdDefault();

    protected override int VersionOf(PTexture texture) => texture.Version;

    protected override R.Texture2D Upload(PTexture texture)
    {
        FillPixels(texture);
        R.Texture2D tex;
        fixed (byte* p = _pixelScratch)
        {
            var image = new R.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            tex = R.Raylib.LoadTextureFromImage(image);
        }

        ApplyFilter(tex, texture.Filter);
        R.Raylib.SetTextureWrap(tex, R.TextureWrap.Repeat);
        return tex;
    }

    // Same size and format, so the pixels are written over the old ones in place.
    protected override R.Texture2D Refresh(PTexture texture, R.Texture2D old)
    {
        if (old.Width != texture.Width || old.Height != texture.Height) return base.Refresh(texture, old);
        FillPixels(texture);
        fixed (byte* p = _pixelScratch) R.Raylib.UpdateTexture(old, p);
        ApplyFilter(old, texture.Filter);
        return old;
    }

    protected override void Free(R.Texture2D gpu) => R.Raylib.UnloadTexture(gpu);

    private static void ApplyFilter(R.Texture2D tex, Platform.TextureFilter filter) =>
        R.Raylib.SetTextureFilter(tex, filter == Platform.TextureFilter.Bilinear ? R.TextureFilter.Bilinear : R.TextureFilter.Point);

    // Row 0 is the bottom in the model and the first row GL reads for v = 0, so no flip.
    private void FillPixels(PTexture texture)
    {
        var n = texture.Width * texture.Height;
        if (_pixelScratch.Length < n * 4) _pixelScratch = new byte[n * 4];
        var px = texture.Pixels;
        for (var i = 0; i < n; i++)
        {
            var (r, g, b, a) = px[i].ToBytes();
            _pixelScratch[i * 4] = r;
            _pixelScratch[i * 4 + 1] = g;
            _pixelScratch[i * 4 + 2] = b;
            _pixelScratch[i * 4 + 3] = a;
        }

        if (texture.Filter == Platform.TextureFilter.Bilinear) BleedIntoClear(_pixelScratch, texture.Width, texture.Height);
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
