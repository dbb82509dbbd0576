using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Input for tests and benchmarks: a held state that the script edits between frames. Keys and
/// buttons stay down until released. A finger reports Began on the first frame it is sampled,
/// Moved or Stationary after that, Ended (or Canceled) on the frame after it lifts, and then it
/// is gone; a finger that lands and lifts between two samples still reports Began, then Ended.
/// Mouse presses are counted between samples, so a click inside one frame is seen.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _buttons = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _pad = new bool[InputSnapshot.GamepadButtonCount];
    private readonly int[] _presses = new int[InputSnapshot.MouseButtonCount];
    private readonly List<Finger> _fingers = new(4);
    private Vector2 _scroll;

    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public Vector2 MousePosition { get; private set; }
    public Vector2 Stick { get; private set; }
    public bool GamepadConnected { get; set; }

    public void Press(KeyCode key) => SetKey(key, true);
    public void Release(KeyCode key) => SetKey(key, false);

    private void SetKey(KeyCode key, bool down)
    {
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)key >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(key), $"No key code {(int)key}.");
        _keys[(int)key] = down;
    }

    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>Holds or lets go of a pad button; the pad reads as connected while <see cref="GamepadConnected"/> is set.</summary>
    public void PadButton(GamepadButton button, bool down) => _pad[(int)button] = down;
    public void MouseDown(int button = 0) => SetButton(button, true);
    public void MouseUp(int button = 0) => SetButton(button, false);

    /// <summary>A press and a release before the next sample, as a touchpad tap or a synthetic click gives.</summary>
    public void Click(int button = 0)
    {
        MouseDown(button);
        MouseUp(button);
    }

    private void SetButton(int button, bool down)
    {
        if ((uint)button >= (uint)_buttons.Length) throw new ArgumentOutOfRangeException(nameof(button), $"Mouse buttons are 0 to {_buttons.Length - 1}.");
        if (down && !_buttons[button]) _presses[button]++;
        _buttons[button] = down;
    }

    /// <summary>Deflects the left stick (and connects the gamepad).</summary>
    public void SetStick(Vector2 value)
    {
        // The value is kept as given, with no clamping. If `GamepadConnected` is later set to
        // false, the stick is remembered here but sampled as zero.
        Stick = value;
        GamepadConnected = true;
    }

    /// <summary>Scroll reported once, in the next frame.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    public void TouchBegin(int finger, Vector2 position)
    {
        // A lifted finger stays listed until a sample has reported its end, so its id cannot be
        // reused before then.
        if (IndexOf(finger) >= 0) throw new InvalidOperationException($"Finger {finger} is already down; end it and step a frame first.");
        _fingers.Add(new Finger { Id = finger, Position = position, Reported = position, Stage = Stage.Landing });
    }

    public void TouchMove(int finger, Vector2 position)
    {
        var i = Require(finger);
        var f = _fingers[i];
        f.Position = position;
        // `Finger` is a struct, so `f` is a copy and the change is lost unless it is stored back.
        _fingers[i] = f;
    }

    public void TouchEnd(int finger) => Lift(finger, Stage.Lifting);
    public void TouchCancel(int finger) => Lift(finger, Stage.Cancelling);

    private void Lift(int finger, Stage stage)
    {
        var i = Require(finger);
        var f = _fingers[i];
        // Once an end is due, later lifts are ignored. A finger still landing can be lifted again,
        // and the last call decides between Ended and Canceled.
        if (f.Stage is Stage.Lifting or Stage.Cancelling) return;
        // A finger never sampled still owes its Began frame.
        f.LiftAfterLanding = f.Stage == Stage.Landing ? stage : Stage.None;
        // A landing finger keeps its stage so that Began goes out first. `TouchBegin` then
        // `TouchEnd` before any sample gives Began in the first sample and Ended in the second.
        if (f.Stage != Stage.Landing) f.Stage = stage;
        _fingers[i] = f;
    }

    /// <summary>Mouse button 0 on the desktop, finger 0 on a handheld (which also moves the mouse, as phones report it).</summary>
    public void PointerDown(Vector2 position)
    {
        MoveMouse(position);
        if (DeviceType == DeviceType.Handheld) TouchBegin(0, position);
        else MouseDown(0);
    }

    public void PointerDrag(Vector2 position)
    {
        MoveMouse(position);
        if (DeviceType == DeviceType.Handheld) TouchMove(0, position);
    }

    public void PointerUp()
    {
        // The device type is read again here, so changing it between down and up releases the
        // other kind of pointer; `TouchEnd` throws if finger 0 is not down.
        if (DeviceType == DeviceType.Handheld) TouchEnd(0);
        else MouseUp(0);
    }

    public void Sample(InputSnapshot into)
    {
        into.DeviceType = DeviceType;
        into.MousePosition = MousePosition;
        Array.Copy(_keys, into.Keys, _keys.Length);
        Array.Copy(_buttons, into.MouseButtons, _buttons.Length);
        Array.Copy(_presses, into.MousePresses, _presses.Length);
        Array.Clear(_presses);
        into.GamepadConnected = GamepadConnected;
        into.GamepadLeftStick = GamepadConnected ? Stick : Vector2.Zero;
        if (GamepadConnected) Array.Copy(_pad, into.GamepadButtons, _pad.Length);
        into.ScrollDelta = _scroll;
        _scroll = Vector2.Zero;

        var write = 0;
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            TouchPhase phase;
            var gone = false;
            switch (f.Stage)
            {
                case Stage.Landing:
                    phase = TouchPhase.Began;
                    f.Stage = f.LiftAfterLanding == Stage.None ? Stage.Down : f.LiftAfterLanding;
                    break;
                case Stage.Lifting:
                    phase = TouchPhase.Ended;
                    gone = true;
                    break;
                case Stage.Cancelling:
                    phase = TouchPhase.Canceled;
                    gone = true;
                    break;
                default:
                    phase = f.Position == f.Reported ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
            }

            into.Touches.Add(new Touch
            {
                FingerId = f.Id,
                Position = f.Position,
                DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Reported,
                Phase = phase,
            });
            f.Reported = f.Position;
            if (!gone) _fingers[write++] = f;
        }

        _fingers.RemoveRange(write, _fingers.Count - write);
    }

    private int IndexOf(int finger)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == finger) return i;
        }

        return -1;
    }

    private int Require(int finger)
    {
        var i = IndexOf(finger);
        if (i < 0) throw new InvalidOperationException($"Finger {finger} is not down.");
        return i;
    }

    /// <summary>
    /// `None` is used only in `LiftAfterLanding`, where it means no lift is waiting.
    /// </summary>
    private enum Stage { None, Landing, Down, Lifting, Cancelling }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        /// <summary>
        /// Position at the last sample, or at landing before the first one; deltas are measured
        /// from it.
        /// </summary>
        public Vector2 Reported;
        public Stage Stage;
        public Stage LiftAfterLanding;
    }
}
