using Tarnwick.Platform;
using PTexture = Tarnwick.Platform.Texture;
using R = Raylib_cs;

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
        var bytes = texture.Width * texture.Height * 4;
        if (_pixelScratch.Length < bytes) _pixelScratch = new byte[bytes];
        TexturePixels.Fill(texture, _pixelScratch);
    }
}
