using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Holds each engine's pointer device, chosen by its device type the first time it is read.</summary>
public abstract class Device
{
    private static readonly EngineLocal<IPointerDevice> s_pointers = new(Choose);

    public static IPointerDevice Pointer => s_pointers.Current;

    private static IPointerDevice Choose(Engine engine)
    {
        IPointerDevice device;
        string message;
        if (engine.Input.DeviceType == DeviceType.Handheld)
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
