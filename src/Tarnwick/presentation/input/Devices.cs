using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The one pointer the game plays with: a finger on handhelds, the primary mouse button elsewhere.</summary>
public interface IPointerDevice
{
    /// <summary>Went down in this frame.</summary>
    bool Tapped { get; }

    /// <summary>Down and held in this frame.</summary>
    bool Holding { get; }

    /// <summary>Went up (or was cancelled) in this frame.</summary>
    bool Released { get; }

    /// <summary>Screen pixels, origin at the bottom-left.</summary>
    Vector2 Position { get; }
}

/// <summary>Holds the run's pointer device, chosen by device type the first time it is read.</summary>
public abstract class Device
{
    private static IPointerDevice? _pointer;

    static Device() => ProcessReset.Register(static () => _pointer = null);

    public static IPointerDevice Pointer => _pointer ??= Choose();

    private static IPointerDevice Choose()
    {
        IPointerDevice device;
        string message;
        if (Engine.Current.Input.DeviceType == DeviceType.Handheld)
        {
            device = new TouchPointerDevice();
            message = "Pointer Device - Touch.";
        }
        else
        {
            device = new MousePointerDevice();
            message = "Pointer Device - Mouse.";
        }

        Debugger.Logger<DebugLogger>().Log(message, null);
        return device;
    }
}

/// <summary>Reads the first touch only; further fingers are ignored.</summary>
public sealed class TouchPointerDevice : IPointerDevice
{
    public const int TOUCH_INDEX = 0;

    public bool Tapped => Phase(out var phase) && phase == TouchPhase.Began;

    public bool Holding => Phase(out var phase) && (phase == TouchPhase.Stationary || phase == TouchPhase.Moved);

    public bool Released => Phase(out var phase) && (phase == TouchPhase.Ended || phase == TouchPhase.Canceled);

    public Vector2 Position
    {
        get
        {
            var input = Engine.Current.Input;
            return input.TouchCount <= 0 ? Vector2.Zero : input.GetTouch(TOUCH_INDEX).Position;
        }
    }

    private static bool Phase(out TouchPhase phase)
    {
        var input = Engine.Current.Input;
        if (input.TouchCount <= TOUCH_INDEX)
        {
            phase = default;
            return false;
        }

        phase = input.GetTouch(TOUCH_INDEX).Phase;
        return true;
    }
}

/// <summary>Reads the primary mouse button and the mouse position.</summary>
public sealed class MousePointerDevice : IPointerDevice
{
    /// <summary>The primary mouse button's key code; the platform reads it as mouse button 0.</summary>
    public const int Key = 323;

    private const int BUTTON = 0;

    public bool Tapped => Engine.Current.Input.GetMouseButtonDown(BUTTON);

    public bool Holding => Engine.Current.Input.GetMouseButton(BUTTON);

    public bool Released => Engine.Current.Input.GetMouseButtonUp(BUTTON);

    public Vector2 Position => Engine.Current.Input.MousePosition;
}
