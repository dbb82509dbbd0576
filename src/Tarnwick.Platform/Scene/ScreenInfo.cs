namespace Tarnwick.Platform;

/// <summary>Size of the drawing surface in pixels; the window keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
}
