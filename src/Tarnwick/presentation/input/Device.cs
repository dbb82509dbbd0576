/*
 * Chooses touch or mouse input on the first read of Pointer and returns that same device
 * afterwards, until the callback registered with ProcessReset clears it and the next read chooses
 * again.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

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

        // Logged once per choice, since Choose runs only while the field is null.
        Debugger.Logger<DebugLogger>().Log(message, null);
        return device;
    }
}
