using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The frame asked for with <c>--screenshot</c>: its playfield is read from the back buffer before
/// the swap, and written as a PNG when the run ends.
/// </summary>
internal sealed class Screenshot : IDisposable
{
    private R.Image _captured;

    /// <summary>Keeps the playfield's pixels (framebuffer pixels, as the playfield is) of the frame being drawn.</summary>
    public unsafe void Capture(Playfield playfield)
    {
        if (_captured.Width > 0) R.Raylib.UnloadImage(_captured);
        // The whole framebuffer, top row first. raylib's own screen read sizes itself from the
        // screen size and the display's scale, which after a resize is no longer the framebuffer.
        var (width, height) = (WindowPixels.Width, WindowPixels.Height);
        _captured = new R.Image { Data = R.Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
        R.Raylib.ImageCrop(ref _captured, new R.Rectangle(playfield.X, playfield.Y, playfield.Width, playfield.Height));
    }

    /// <summary>Writes the captured frame to <paramref name="path"/>; false (with the reason in the log) when it could not.</summary>
    public bool Save(string path, Platform.PlatformLog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot create the folder for screenshot '{path}': {ex.Message}");
            return false;
        }

        if (_captured.Width <= 0)
        {
            log.Error($"Could not write screenshot '{path}': no frame was captured.");
            return false;
        }

        var image = _captured;
        _captured = default;
        var (width, height) = (image.Width, image.Height);
        // PNG without alpha: the playfield is opaque, and viewers should not show a checkerboard.
        R.Raylib.ImageFormat(ref image, R.PixelFormat.UncompressedR8G8B8);
        // raylib picks the format from the extension, so write a .png and rename if need be.
        var pngPath = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".tmp.png";
        var ok = R.Raylib.ExportImage(image, pngPath);
        R.Raylib.UnloadImage(image);
        try
        {
            if (ok && pngPath != path) File.Move(pngPath, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ok = false;
        }

        if (!ok || !File.Exists(path))
        {
            log.Error($"Could not write screenshot '{path}'.");
            return false;
        }

        log.Info($"Screenshot saved to {path} ({width}x{height}).");
        return true;
    }

    public void Dispose()
    {
        if (_captured.Width > 0) R.Raylib.UnloadImage(_captured);
        _captured = default;
    }
}
