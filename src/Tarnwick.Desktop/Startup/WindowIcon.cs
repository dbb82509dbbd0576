using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>The window's icon, the game's own (<see cref="AppIcon"/>), set once the window is open.</summary>
internal static class WindowIcon
{
    /// <summary>Large enough for a task bar or a switcher, small enough to paint in well under a millisecond.</summary>
    public const int Size = 64;

    public static unsafe void Apply()
    {
        // A macOS window shows its bundle's icon; the window system refuses one set on the window.
        if (OperatingSystem.IsMacOS()) return;
        var pixels = AppIcon.Paint(Size);
        fixed (byte* p = pixels)
        {
            // The window system copies the pixels before this returns.
            R.Raylib.SetWindowIcon(new R.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
