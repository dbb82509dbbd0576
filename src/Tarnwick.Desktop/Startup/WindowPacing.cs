namespace Tarnwick.Desktop;

/// <summary>
/// How the window paces its frames: synced to the display and capped at the game's rate, except
/// when frames are measured (<c>--stats</c>), which need their real, unpaced cost.
/// </summary>
public readonly record struct WindowPacing(bool Vsync, int TargetFps)
{
    public static WindowPacing For(bool measured) => measured ? new(false, 0) : new(true, DesktopHost.TargetFps);
}
