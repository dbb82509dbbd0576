using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The desktop's and the pad's way round the shell. Escape closes what is open, innermost first
/// (the settings panel, then a window such as the blacksmith's or the shop), and otherwise opens or
/// closes the pause menu; Start opens or closes the pause menu; B closes what is open. While a menu
/// shows, the arrows, the d-pad or the stick move its focus, Return, Space or A press it.
/// </summary>
public sealed class ShellKeys : Behaviour
{
    internal UI_ButtonPause? _pause;
    internal UI_ButtonUnpause? _resume;
    internal UI_Settings? _settings;

    /// <summary>The menus in the order they stack, innermost first: the first one shown takes the keys.</summary>
    internal UI_MenuFocus[] _menus = Array.Empty<UI_MenuFocus>();

    // The stick steps the focus once per push: it must come back to rest before the next step.
    private const float STICK_STEP = 0.6f;
    private const float STICK_REST = 0.3f;
    private bool _stickHeld;

    protected override void Update()
    {
        var input = Engine.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape)) Escape();
        else if (input.GetGamepadButtonDown(GamepadButton.Start)) PauseOrResume();
        else if (input.GetGamepadButtonDown(GamepadButton.B)) Back();
        Navigate(input);
    }

    /// <summary>Escape: the innermost open thing closes, or the pause menu opens.</summary>
    public void Escape()
    {
        if (Back()) return;
        _pause?.OnClick();
    }

    /// <summary>Start: the pause menu opens, or everything of it closes and play goes on.</summary>
    public void PauseOrResume()
    {
        if (UI_ButtonPause.Paused(_pause))
        {
            _settings?.Close();
            _resume?.OnClick();
            return;
        }

        CloseWindow();
        _pause?.OnClick();
    }

    /// <summary>B: closes the innermost open thing; false when nothing was open.</summary>
    public bool Back()
    {
        if (_settings != null && _settings.IsOpen)
        {
            _settings.Close();
            return true;
        }

        if (CloseWindow()) return true;
        if (UI_ButtonPause.Paused(_pause))
        {
            _resume?.OnClick();
            return true;
        }

        return false;
    }

    // The last registered window that shows, so the one opened last goes first.
    private static bool CloseWindow()
    {
        var windows = SceneServices.Get<WindowsManager>()?.Windows;
        if (windows == null) return false;
        for (var i = windows.Count - 1; i >= 0; i--)
        {
            var window = windows[i];
            if (window is Component { IsAlive: false } || !window.IsOpen) continue;
            window.Close();
            return true;
        }

        return false;
    }

    private void Navigate(InputState input)
    {
        var menu = ShownMenu();
        var stick = input.GamepadStick;
        var pushed = 0;
        var side = 0;
        if (!_stickHeld && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) > STICK_STEP)
        {
            _stickHeld = true;
            if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) pushed = stick.Y > 0f ? -1 : 1;
            else side = stick.X > 0f ? 1 : -1;
        }
        else if (stick.Length() < STICK_REST)
        {
            _stickHeld = false;
        }

        if (menu == null) return;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) pushed = -1;
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) pushed = 1;
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) side = -1;
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) side = 1;
        if (pushed != 0) menu.Move(pushed);
        if (side != 0) menu.Side(side);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetGamepadButtonDown(GamepadButton.A)) menu.Confirm();
    }

    private UI_MenuFocus? ShownMenu()
    {
        foreach (var menu in _menus)
        {
            if (menu != null && menu.Shown) return menu;
        }

        return null;
    }
}
