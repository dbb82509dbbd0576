using System.Numerics;

namespace Tarnwick.Platform;

public enum DeviceType { Desktop, Handheld }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in one frame. Positions are pixels from the bottom-left.</summary>
public struct Touch
{
    public int FingerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 DeltaPosition { get; set; }
    public TouchPhase Phase { get; set; }

    public override readonly string ToString() => $"Touch {FingerId} {Phase} at {Position}";
}

/// <summary>Keys the game and its debug bindings can ask about. Values are dense from 0 so they index arrays.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl,
    Plus, Minus, Equals, KeypadPlus, KeypadMinus,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The pad's buttons the menus read, named by where they sit (A the lower face button).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>
/// Everything a backend reports for one frame. The input state clears it before each
/// <see cref="IInputBackend.Sample"/>, so a backend only sets what is pressed.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Number of <see cref="KeyCode"/> values; the length of <see cref="Keys"/>.</summary>
    public static int KeyCount { get; } = Enum.GetValues<KeyCode>().Length;

    public const int MouseButtonCount = 3;

    public DeviceType DeviceType { get; set; }

    /// <summary>Pixels from the bottom-left of the playfield.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Left, right, middle.</summary>
    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];

    /// <summary>
    /// Presses of each button since the last sample, for backends that see events between frames.
    /// A click whose press and release both fall between two samples leaves the button up, and
    /// only this count tells of it.
    /// </summary>
    public int[] MousePresses { get; } = new int[MouseButtonCount];

    /// <summary>Indexed by (int)KeyCode.</summary>
    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>Fingers in the order they landed; index 0 is the first finger.</summary>
    public List<Touch> Touches { get; } = new(4);

    public Vector2 GamepadLeftStick { get; set; }
    public bool GamepadConnected { get; set; }

    public static int GamepadButtonCount { get; } = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Indexed by (int)GamepadButton; read only while a pad is connected.</summary>
    public bool[] GamepadButtons { get; } = new bool[GamepadButtonCount];
    public Vector2 ScrollDelta { get; set; }

    public void Clear()
    {
        DeviceType = DeviceType.Desktop;
        MousePosition = Vector2.Zero;
        Array.Clear(MouseButtons);
        Array.Clear(MousePresses);
        Array.Clear(Keys);
        Touches.Clear();
        GamepadLeftStick = Vector2.Zero;
        GamepadConnected = false;
        Array.Clear(GamepadButtons);
        ScrollDelta = Vector2.Zero;
    }
}

/// <summary>Where input comes from: the window, a script in tests, or nothing.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with this frame's input.</summary>
    void Sample(InputSnapshot into);
}

/// <summary>Nothing pressed, ever: the desktop device with the mouse at the origin.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Sample(InputSnapshot into)
    {
    }
}
