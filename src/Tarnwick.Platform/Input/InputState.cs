using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The frame's input. The backend is sampled once at the start of each frame, so every query in
/// the frame sees the same state however often it is asked. Two snapshots are swapped, never
/// reallocated. A press that comes and goes between two samples is not lost: a click is held for
/// the frame it is seen in and let go in the next, for the mouse and for fingers alike.
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Stick deflections up to this length count as rest.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly IInputBackend _backend;
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private bool _anyKey;
    private bool _anyKeyDown;
    private bool _backendFailed;
    private HashSet<string>? _unknownAxes;
    // Fingers that landed and lifted between two samples: shown as landing, then lifting here.
    private readonly List<Touch> _owedEnds = new(4);

    internal InputState(IInputBackend backend) => _backend = backend ?? new NullInputBackend();

    public DeviceType DeviceType => _current.DeviceType;
    public int TouchCount => _current.Touches.Count;

    /// <summary>Pixels from the bottom-left of the playfield.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 ScrollDelta => _current.ScrollDelta;
    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>The left stick (x right, y up, −1 to 1); zero with no gamepad connected.</summary>
    public Vector2 GamepadLeftStick => _current.GamepadConnected ? _current.GamepadLeftStick : Vector2.Zero;

    /// <summary>A key or mouse button is held.</summary>
    public bool AnyKey => _anyKey;

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        try
        {
            _backend.Sample(_current);
        }
        catch (Exception ex)
        {
            // A broken backend reads as "nothing pressed" rather than stopping the game.
            _current.Clear();
            if (!_backendFailed)
            {
                _backendFailed = true;
                Engine.CurrentOrNull?.Log.Warning($"Input backend {_backend.GetType().Name} failed to sample; input reads as idle: {ex.Message}");
            }
        }

        HoldQuickClicks();
        HoldQuickTaps();

        _anyKey = false;
        _anyKeyDown = false;
        Scan(_current.Keys, _previous.Keys, 1);
        Scan(_current.MouseButtons, _previous.MouseButtons, 0);
    }

    // A button pressed and let go between samples reads up both times: hold it for this frame,
    // and the next sample, which sees it up, lets it go.
    private void HoldQuickClicks()
    {
        var buttons = _current.MouseButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i] && !_previous.MouseButtons[i] && _current.MousePresses[i] > 0) buttons[i] = true;
        }
    }

    // A finger whose first report is its lift lands now and lifts in the next frame.
    private void HoldQuickTaps()
    {
        var touches = _current.Touches;
        for (var i = 0; i < _owedEnds.Count; i++)
        {
            if (IndexOfFinger(touches, _owedEnds[i].FingerId) < 0) touches.Add(_owedEnds[i]);
        }

        _owedEnds.Clear();
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) || IndexOfFinger(_previous.Touches, t.FingerId) >= 0) continue;
            _owedEnds.Add(t);
            t.Phase = TouchPhase.Began;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }
    }

    private static int IndexOfFinger(List<Touch> touches, int finger)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == finger) return i;
        }

        return -1;
    }

    private void Scan(bool[] now, bool[] before, int from)
    {
        for (var i = from; i < now.Length; i++)
        {
            if (!now[i]) continue;
            _anyKey = true;
            if (!before[i]) _anyKeyDown = true;
        }
    }

    /// <summary>The touch at <paramref name="index"/> in landing order; check <see cref="TouchCount"/> first.</summary>
    public Touch GetTouch(int index)
    {
        var touches = _current.Touches;
        if ((uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for but {touches.Count} touches are down.");
        }

        return touches[index];
    }

    public bool GetMouseButton(int button) => Read(_current.MouseButtons, button);
    public bool GetMouseButtonDown(int button) => Read(_current.MouseButtons, button) && !Read(_previous.MouseButtons, button);
    public bool GetMouseButtonUp(int button) => !Read(_current.MouseButtons, button) && Read(_previous.MouseButtons, button);

    public bool GetKey(KeyCode key) => Read(_current.Keys, (int)key);
    public bool GetKeyDown(KeyCode key) => Read(_current.Keys, (int)key) && !Read(_previous.Keys, (int)key);
    public bool GetKeyUp(KeyCode key) => !Read(_current.Keys, (int)key) && Read(_previous.Keys, (int)key);

    /// <summary>A pad button is held (false without a connected pad).</summary>
    public bool GetGamepadButton(GamepadButton button) => _current.GamepadConnected && Read(_current.GamepadButtons, (int)button);

    /// <summary>A pad button went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) =>
        GetGamepadButton(button) && !(_previous.GamepadConnected && Read(_previous.GamepadButtons, (int)button));

    /// <summary>The pad's left stick this frame (zero without a connected pad).</summary>
    public Vector2 GamepadStick => _current.GamepadConnected ? _current.GamepadLeftStick : Vector2.Zero;

    private static bool Read(bool[] values, int index) => (uint)index < (uint)values.Length && values[index];

    /// <summary>
    /// "Horizontal" (right minus left, arrows or D/A) or "Vertical" (up minus down, arrows or W/S),
    /// unsmoothed: −1, 0 or 1 from keys. A connected stick outside the dead zone wins when it is
    /// deflected further than the keys say. Other names read 0.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        float keys;
        float stick;
        if (string.Equals(axis, HorizontalAxis, StringComparison.Ordinal))
        {
            keys = Pressed(KeyCode.RightArrow, KeyCode.D) - Pressed(KeyCode.LeftArrow, KeyCode.A);
            stick = _current.GamepadLeftStick.X;
        }
        else if (string.Equals(axis, VerticalAxis, StringComparison.Ordinal))
        {
            keys = Pressed(KeyCode.UpArrow, KeyCode.W) - Pressed(KeyCode.DownArrow, KeyCode.S);
            stick = _current.GamepadLeftStick.Y;
        }
        else
        {
            WarnUnknownAxis(axis);
            return 0f;
        }

        if (_current.GamepadConnected && _current.GamepadLeftStick.Length() > StickDeadZone && MathF.Abs(stick) > MathF.Abs(keys))
        {
            return Math.Clamp(stick, -1f, 1f);
        }

        return keys;
    }

    private float Pressed(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private void WarnUnknownAxis(string? axis)
    {
        var name = axis ?? "(null)";
        _unknownAxes ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_unknownAxes.Add(name)) return;
        Engine.CurrentOrNull?.Log.Warning($"Input axis '{name}' is not known (only \"{HorizontalAxis}\" and \"{VerticalAxis}\"); it reads 0.");
    }
}
