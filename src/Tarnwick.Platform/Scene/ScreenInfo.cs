namespace Tarnwick.Platform;

/// <summary>Size of the drawing surface in pixels, and whether the player is looking at it; the window keeps both current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;

    /// <summary>The window has the keyboard focus (a host without a window is always focused).</summary>
    public bool Focused { get; set; } = true;
}
