using System.Numerics;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The window in framebuffer pixels: the one unit the playfield, its viewport, the screenshot and
/// the pointer share. raylib's screen size is in units of its own, which a scaled display sets apart
/// from the pixels drawn (by the display's scale at the start, and differently again after a resize),
/// so the window draws in pixels and leaves the screen size alone.
/// </summary>
internal static class WindowPixels
{
    public static int Width => R.Raylib.GetRenderWidth();
    public static int Height => R.Raylib.GetRenderHeight();

    /// <summary>
    /// Turns off raylib's pointer scaling, which a high-DPI window gets once at its opening (from
    /// pixels to screen units) and keeps through resizes that change the ratio. From here the pointer
    /// is in the window system's own units.
    /// </summary>
    public static void UseRawPointer() => R.Raylib.SetMouseScale(1f, 1f);

    /// <summary>The pointer in framebuffer pixels from the top-left. macOS counts the cursor in points, the others in pixels.</summary>
    public static Vector2 Pointer() =>
        OperatingSystem.IsMacOS() ? R.Raylib.GetMousePosition() * R.Raylib.GetWindowScaleDPI() : R.Raylib.GetMousePosition();
}
