using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Mouse presses between two frames, on Linux under X11. Raylib reads the buttons' state once a
/// frame, so a press and release inside one frame (a touchpad tap, a synthetic click) never shows
/// there. This opens a second connection to the X server, asks it for the raw button events of
/// the master pointers (they come to the root window whoever has the pointer), and counts the
/// presses each frame. Where there is no X server, no XInput2 or no libXi, it stays off and
/// <see cref="Available"/> says so; the caller then reads the state alone, as before.
/// </summary>
internal sealed unsafe class XRawClicks : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;

    private XRawClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public bool Available => _display != 0;

    /// <summary>Why it is off, or null when it is on.</summary>
    public string? WhyNot { get; private init; }

    /// <summary>A connection counting raw presses, or one that is off with the reason.</summary>
    public static XRawClicks Open()
    {
        if (!OperatingSystem.IsLinux()) return Off("not Linux");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Off("no X display (DISPLAY is not set)");
        if (!NativeLibrary.TryLoad(LibX11, out _)) return Off("libX11 is not installed");
        if (!NativeLibrary.TryLoad(LibXi, out _)) return Off("libXi is not installed");
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return Off("the X display could not be opened");
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) opcode = -1;
            }

            if (opcode < 0)
            {
                XCloseDisplay(display);
                return Off("the X server has no XInput extension");
            }

            int major = 2, minor = 0;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return Off("the X server has no XInput2");
            }

            // Three bytes of mask reach bits 15 and 16: raw press and raw release.
            var bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new XRawClicks(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Off(ex.Message);
        }
    }

    private static XRawClicks Off(string why) => new(0, 0) { WhyNot = why };

    /// <summary>
    /// Reads every event waiting and adds the presses of left, right and middle into
    /// <paramref name="presses"/> (raylib's order), when <paramref name="count"/> is true; else
    /// they are dropped, so presses on other windows never reach the game.
    /// </summary>
    public void Drain(int[] presses, bool count)
    {
        if (_display == 0) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (count && cookie->EvType == XiRawButtonPress)
            {
                var slot = ButtonSlot(((XIRawEvent*)cookie->Data)->Detail);
                if (slot >= 0 && slot < presses.Length) presses[slot]++;
            }

            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>X's buttons are 1 left, 2 middle, 3 right (4 and up are the wheel); ours are left, right, middle.</summary>
    internal static int ButtonSlot(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XEvent is a union 24 longs long.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, XEvent* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(LibX11)] private static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
