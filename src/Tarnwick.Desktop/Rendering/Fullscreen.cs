using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// F11, or Alt with Enter, puts the window over the whole monitor and back. It stays a window
/// without borders rather than taking the monitor over: the monitor keeps its own mode (a
/// portrait window's size would be a poor one), and the playfield, refitted the next frame, is
/// letterboxed inside it as in any wide window, the pointer mapped through the same fit.
/// </summary>
internal static class Fullscreen
{
    /// <summary>Whether the keys for the toggle went down this frame (read once a frame, before the update).</summary>
    public static bool Asked() =>
        R.Raylib.IsKeyPressed(R.KeyboardKey.F11)
        || (AltHeld() && (R.Raylib.IsKeyPressed(R.KeyboardKey.Enter) || R.Raylib.IsKeyPressed(R.KeyboardKey.KpEnter)));

    /// <summary>Either Alt key is down: Enter with it belongs to the window, not to the game.</summary>
    public static bool AltHeld() => R.Raylib.IsKeyDown(R.KeyboardKey.LeftAlt) || R.Raylib.IsKeyDown(R.KeyboardKey.RightAlt);

    public static bool IsOn => R.Raylib.IsWindowState(R.ConfigFlags.BorderlessWindowMode);

    public static void Toggle() => R.Raylib.ToggleBorderlessWindowed();
}
