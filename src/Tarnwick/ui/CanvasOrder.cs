namespace Tarnwick;

/// <summary>
/// Every screen canvas's sort order, in one table: a higher order draws later and takes the
/// pointer first. The world-space canvases (price tags, signs, health bars) keep the default 0,
/// under all of these.
/// </summary>
public static class CanvasOrder
{
    /// <summary>The resource column, the experience gauge, the joystick and the sound button.</summary>
    public const int HUD = 10;

    /// <summary>Windows (the blacksmith's): above the HUD, below the fader.</summary>
    public const int WINDOW = 20;

    /// <summary>The level report: above windows, below the pause menu.</summary>
    public const int REPORT = 25;

    /// <summary>The pause menu and the settings panel.</summary>
    public const int MENU = 30;

    /// <summary>The cover that asks for the device to be held upright: over the game and its menus.</summary>
    public const int COVER = 90;

    /// <summary>The fader that covers the view while a level is built: over everything.</summary>
    public const int FADER = 100;
}
