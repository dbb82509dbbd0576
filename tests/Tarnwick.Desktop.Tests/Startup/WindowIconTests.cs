/*
 * Starts the game on an X display, reads the icon property of its window through a second X
 * connection, and compares it pixel by pixel with what AppIcon paints. X11Icon.WaitFor polls until
 * a window with the right title has an icon, the game exits or the time runs out. The game is
 * killed as soon as the polling ends, and the assertions then work on the copied values alone. The
 * test is skipped off Linux, without a display or without libX11.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Tests;

/// <summary>The open window shows the game's own icon, read back from the X server.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_open_window_carries_the_painted_game_icon()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the icon is read back from an X server");
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        // Long enough to be read while it is open; it is ended once it has been.
        var psi = DesktopProcess.StartInfo(new[] { "--frames", "3600", "--data-dir", Path.Combine(_dir, "data") });
        // The test starts the process itself from StartInfo rather than through
        // DesktopProcess.Start, so it has to set the display here.
        psi.Environment["DISPLAY"] = display!.Name;
        using var game = Process.Start(psi)!;
        // StartInfo redirects both streams. They are read and discarded, because a child that
        // fills an unread pipe would block before it showed its window.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        long[]? icon;
        try
        {
            icon = X11Icon.WaitFor(display.Name, DesktopHost.Title, game, TimeSpan.FromSeconds(40));
        }
        finally
        {
            // This also runs when WaitFor throws, as it does for a skip, so a game meant to last
            // 3600 frames does not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.True(icon != null, "the window showed no icon (_NET_WM_ICON) before it closed");
        // The property is a flat array of width, height and then the pixels. The length check
        // shows that exactly one icon is stored, and it keeps the index 2 + p in range in the loop
        // below.
        Assert.Equal(WindowIcon.Size, icon![0]);
        Assert.Equal(WindowIcon.Size, icon[1]);
        Assert.Equal(2 + WindowIcon.Size * WindowIcon.Size, icon.Length);

        // The X property holds ARGB a pixel, rows top first: the painter's RGBA, reordered.
        var rgba = AppIcon.Paint(WindowIcon.Size);
        var wrong = 0;
        for (var p = 0; p < WindowIcon.Size * WindowIcon.Size; p++)
        {
            // Painted bytes 11 22 33 FF (hex, RGBA) become FF112233. The cast to uint before the
            // shift by 24 keeps a high alpha from turning the value negative when it widens to
            // long.
            var expected = (long)((uint)rgba[p * 4 + 3] << 24 | (uint)rgba[p * 4] << 16 | (uint)rgba[p * 4 + 1] << 8 | rgba[p * 4 + 2]);
            // Each 32-bit pixel sits in a 64-bit C long whose upper half may be sign-extended, so
            // FF112233 can arrive as FFFFFFFFFF112233. The mask compares the low 32 bits only.
            if ((icon[2 + p] & 0xFFFFFFFF) != expected) wrong++;
        }

        Assert.True(wrong == 0, $"{wrong} of the icon's pixels differ from the painted icon");
    }

    /// <summary>Just enough Xlib to find a top-level window by name and read its icon property.</summary>
    private static class X11Icon
    {
        private const string Lib = "libX11.so.6";
        /// <summary>
        /// Passed as the required type when the property is read. Xlib hands back no data for a
        /// property stored under a different type.
        /// </summary>
        private const ulong XaCardinal = 6;

        public static long[]? WaitFor(string displayName, string title, Process owner, TimeSpan timeout)
        {
            IntPtr display;
            try
            {
                // The native library is loaded at the first call into it, so this is where a
                // missing libX11 shows itself and can be turned into a skip.
                display = XOpenDisplay(displayName);
            }
            catch (DllNotFoundException)
            {
                throw new SkipException("libX11 is not installed");
            }

            if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to the X server {displayName}");
            try
            {
                // With false the atom is created if no client has used the name yet, so it is
                // valid even when polling starts before the game has set its icon.
                var atom = XInternAtom(display, "_NET_WM_ICON", false);
                var until = DateTime.UtcNow + timeout;
                while (DateTime.UtcNow < until && !owner.HasExited)
                {
                    // The window list is fetched afresh on each pass because the window may not
                    // exist yet. A window that has its title but not its icon is simply tried
                    // again 100 ms later.
                    foreach (var window in TopLevel(display))
                    {
                        if (Name(display, window) != title) continue;
                        if (Property(display, window, atom) is { } icon) return icon;
                    }

                    Thread.Sleep(100);
                }

                return null;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        /// <summary>
        /// Lists the direct children of the root window only, without descending further. A failed
        /// query gives an empty list, which the caller treats as nothing found yet.
        /// </summary>
        private static List<ulong> TopLevel(IntPtr display)
        {
            var found = new List<ulong>();
            if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return found;
            // Window ids are C unsigned longs, 8 bytes each on 64-bit Linux, hence the stride of
            // 8.
            for (var i = 0; i < count; i++) found.Add((ulong)Marshal.ReadInt64(children, i * 8));
            if (children != IntPtr.Zero) XFree(children);
            return found;
        }

        private static string? Name(IntPtr display, ulong window)
        {
            if (XFetchName(display, window, out var name) == 0 || name == IntPtr.Zero) return null;
            // The text is copied into a managed string before Xlib's buffer is freed; the other
            // order would read released memory.
            var text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            return text;
        }

        /// <summary>
        /// Returns the property's values, or null when they are absent or unusable. The read starts
        /// at offset 0 and asks for at most 1 &lt;&lt; 20 units of 32 bits, which is 4 MiB; a 512
        /// by 512 icon would need 262,146 units.
        /// </summary>
        private static long[]? Property(IntPtr display, ulong window, ulong atom)
        {
            // Format 32 comes back as C longs, 8 bytes each on a 64-bit client.
            if (XGetWindowProperty(display, window, atom, 0, 1 << 20, false, XaCardinal, out _, out var format, out var items, out _, out var data) != 0) return null;
            try
            {
                // The call also succeeds for a window without the property, and then reports
                // format 0 and no data. Fewer than two items could not even hold the width and
                // height.
                if (data == IntPtr.Zero || format != 32 || items < 2) return null;
                var values = new long[items];
                Marshal.Copy(data, values, 0, values.Length);
                return values;
            }
            finally
            {
                if (data != IntPtr.Zero) XFree(data);
            }
        }

        /// <summary>
        /// These signatures use ulong and long for C's unsigned long and long, which matches 64-bit
        /// Linux. The bool parameters marshal as 4-byte integers, the size of Xlib's Bool.
        /// </summary>
        [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
        [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport(Lib)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
        [DllImport(Lib)] private static extern int XFree(IntPtr data);

        [DllImport(Lib)]
        private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
            out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    }
}
