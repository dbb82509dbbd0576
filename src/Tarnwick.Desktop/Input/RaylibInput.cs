using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and first gamepad into the engine's snapshot. The mouse is
/// reported in playfield pixels (framebuffer pixels, <see cref="WindowPixels"/>) from the bottom-left. A desktop reports no touches: raylib turns
/// the mouse into a pretend finger, and the game would then see both. Presses that come and go
/// between two frames are counted where the desktop tells of them (<see cref="XRawClicks"/>).
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly (KeyCode code, R.KeyboardKey key)[] Map = BuildMap();

    /// <summary>Where the playfield sits in the window; the host keeps it current.</summary>
    public Playfield Playfield { get; set; } = new(0, 0, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    /// <summary>Whether the last sample had anything from the player: a key or button held, the pointer moved, a wheel or stick turned.</summary>
    public bool Touched { get; private set; }

    private XRawClicks? _clicks;

    /// <summary>
    /// Starts counting presses between frames, once the window is up, and says in the log whether
    /// it could. Without it a press and release inside one frame is lost, as raylib reads the
    /// buttons' state once a frame.
    /// </summary>
    public void WatchClicks(PlatformLog log)
    {
        _clicks?.Dispose();
        _clicks = XRawClicks.Open();
        if (_clicks.Available) log.Info("Clicks between frames are counted (XInput2 raw button events).");
        else log.Info($"Clicks between frames are not counted ({_clicks.WhyNot}): a click inside one frame is lost.");
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    public void Sample(InputSnapshot into)
    {
        into.DeviceType = DeviceType.Desktop;
        var pointer = Playfield.FromWindow(WindowPixels.Pointer());
        var moved = pointer != _lastPointer;
        _lastPointer = pointer;
        into.MousePosition = pointer;
        into.MouseButtons[0] = R.Raylib.IsMouseButtonDown(R.MouseButton.Left);
        into.MouseButtons[1] = R.Raylib.IsMouseButtonDown(R.MouseButton.Right);
        into.MouseButtons[2] = R.Raylib.IsMouseButtonDown(R.MouseButton.Middle);
        into.ScrollDelta = R.Raylib.GetMouseWheelMoveV();
        // Presses elsewhere on the desktop are drained too, and dropped.
        _clicks?.Drain(into.MousePresses, R.Raylib.IsWindowFocused() && R.Raylib.IsCursorOnScreen());

        var keys = into.Keys;
        for (var i = 0; i < Map.Length; i++)
        {
            if (R.Raylib.IsKeyDown(Map[i].key)) keys[(int)Map[i].code] = true;
        }

        // A tap that went down and up between two frames is held for this one: raylib's queue of
        // presses keeps it when the key's state no longer does.
        for (var pressed = R.Raylib.GetKeyPressed(); pressed != 0; pressed = R.Raylib.GetKeyPressed())
        {
            for (var i = 0; i < Map.Length; i++)
            {
                if ((int)Map[i].key == pressed) keys[(int)Map[i].code] = true;
            }
        }

        // Alt with Enter toggles fullscreen; the game does not see that Enter.
        if (Fullscreen.AltHeld()) keys[(int)KeyCode.Return] = false;

        // "+" has no key of its own on most layouts: it is shift and "=".
        if (keys[(int)KeyCode.Equals] && (keys[(int)KeyCode.LeftShift] || keys[(int)KeyCode.RightShift])) keys[(int)KeyCode.Plus] = true;

        if (R.Raylib.IsGamepadAvailable(0))
        {
            into.GamepadConnected = true;
            // raylib's stick Y grows downwards; ours grows up.
            into.GamepadLeftStick = new Vector2(
                R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.LeftX),
                -R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.LeftY));
            var pad = into.GamepadButtons;
            for (var i = 0; i < PadMap.Length; i++)
            {
                if (R.Raylib.IsGamepadButtonDown(0, PadMap[i].button)) pad[(int)PadMap[i].code] = true;
            }
        }

        Touched = moved || into.ScrollDelta != Vector2.Zero || into.GamepadLeftStick.LengthSquared() > StickRest * StickRest || AnyHeld(into);
    }

    // raylib names the face buttons by where they sit: "right face down" is A.
    private static readonly (R.GamepadButton button, GamepadButton code)[] PadMap =
    {
        (R.GamepadButton.RightFaceDown, GamepadButton.A),
        (R.GamepadButton.RightFaceRight, GamepadButton.B),
        (R.GamepadButton.RightFaceLeft, GamepadButton.X),
        (R.GamepadButton.RightFaceUp, GamepadButton.Y),
        (R.GamepadButton.MiddleRight, GamepadButton.Start),
        (R.GamepadButton.MiddleLeft, GamepadButton.Back),
        (R.GamepadButton.LeftFaceUp, GamepadButton.DpadUp),
        (R.GamepadButton.LeftFaceDown, GamepadButton.DpadDown),
        (R.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft),
        (R.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
    };

    // A stick at rest still reads a little off centre.
    private const float StickRest = 0.2f;

    private Vector2 _lastPointer = new(float.NaN);

    private static bool AnyHeld(InputSnapshot input)
    {
        for (var i = 0; i < input.MouseButtons.Length; i++)
        {
            if (input.MouseButtons[i]) return true;
        }

        var pad = input.GamepadButtons;
        for (var i = 0; i < pad.Length; i++)
        {
            if (pad[i]) return true;
        }

        var keys = input.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i]) return true;
        }

        return false;
    }

    /// <summary>The raylib key behind a game key, or Null when it has none.</summary>
    internal static R.KeyboardKey KeyFor(KeyCode code)
    {
        for (var i = 0; i < Map.Length; i++)
        {
            if (Map[i].code == code) return Map[i].key;
        }

        return R.KeyboardKey.Null;
    }

    private static (KeyCode, R.KeyboardKey)[] BuildMap()
    {
        var list = new List<(KeyCode, R.KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, R.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, R.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, R.KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, R.KeyboardKey.Space));
        list.Add((KeyCode.Return, R.KeyboardKey.Enter));
        list.Add((KeyCode.Return, R.KeyboardKey.KpEnter));
        list.Add((KeyCode.Escape, R.KeyboardKey.Escape));
        list.Add((KeyCode.Tab, R.KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, R.KeyboardKey.Backspace));
        list.Add((KeyCode.LeftArrow, R.KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, R.KeyboardKey.Right));
        list.Add((KeyCode.UpArrow, R.KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, R.KeyboardKey.Down));
        list.Add((KeyCode.LeftShift, R.KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, R.KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, R.KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, R.KeyboardKey.RightControl));
        list.Add((KeyCode.Minus, R.KeyboardKey.Minus));
        list.Add((KeyCode.Equals, R.KeyboardKey.Equal));
        list.Add((KeyCode.KeypadPlus, R.KeyboardKey.KpAdd));
        list.Add((KeyCode.KeypadMinus, R.KeyboardKey.KpSubtract));
        return list.ToArray();
    }
}
