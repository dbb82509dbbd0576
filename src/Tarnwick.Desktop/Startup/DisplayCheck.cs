using System.Net.Sockets;

namespace Tarnwick.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's window start crashes the process outright when
/// there is no display, so on Linux the display's socket is tried first and a missing or dead one
/// is reported in words instead.
/// </summary>
/// <remarks>
/// The socket that answered is held until the window is open (<see cref="LetGo"/>): an X server
/// left with no client resets itself, and Xvfb (which CI and the bench run under) then keeps the
/// window's own connection waiting about 20 ms while it reloads.
/// </remarks>
internal static class DisplayCheck
{
    private static int s_held = -1;
    public const string XvfbHint = "To run without a screen, start it under Xvfb: xvfb-run -a Tarnwick.Desktop [options]  (Debian: apt-get install xvfb)";

    /// <summary>Null when a display answers (or the platform is not one we check); else what is wrong.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, hold: true)
            : null;

    /// <summary>Closes the connection the check held, once the window has its own (or could not open).</summary>
    public static void LetGo()
    {
        if (s_held < 0) return;
        close(s_held);
        s_held = -1;
    }

    internal static string? Problem(Func<string, string?> environment, bool hold = false)
    {
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
        if (!string.IsNullOrEmpty(x) && XAnswers(x, hold)) return null;
        if (!string.IsNullOrEmpty(wayland) && WaylandAnswers(wayland, environment("XDG_RUNTIME_DIR"))) return null;
        return string.IsNullOrEmpty(x)
            ? $"no display: the Wayland display '{wayland}' does not answer"
            : $"no display: the X display '{x}' does not answer";
    }

    /// <summary>Tries the X server of a DISPLAY value such as ":0", ":1.0", "unix:2" or "host:0".</summary>
    internal static bool XAnswers(string display, bool hold = false)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out var number) || number < 0) return false;
        // A path before the colon names the server's socket itself.
        if (host.StartsWith('/')) return UnixAnswers(host, hold);
        if (host is "" or "unix")
        {
            // The socket file first; servers on Linux also listen on the abstract name.
            var socket = $"/tmp/.X11-unix/X{number}";
            return UnixAnswers(socket, hold) || UnixAnswers("\0" + socket, hold);
        }

        return TcpAnswers(host, 6000 + number);
    }

    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, name);
        return path != null && UnixAnswers(path);
    }

    private static bool UnixAnswers(string path, bool hold = false)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return false;
        // On Linux the C library is asked directly: the socket classes take longer to load than
        // the whole check, and this runs before anything else of start-up can.
        return OperatingSystem.IsLinux() ? LinuxUnixConnect(path, hold) : SocketConnect(path);
    }

    // A method of its own, so the socket classes are loaded only where they are used.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool SocketConnect(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private const int AF_UNIX = 1;
    private const int SOCK_STREAM = 1;
    private const int SOCK_CLOEXEC = 0x80000;
    private const int SunPathLength = 108;

    /// <summary>connect(2) on a Unix socket path (a leading NUL names an abstract socket); a socket that answered is kept when <paramref name="hold"/>.</summary>
    private static unsafe bool LinuxUnixConnect(string path, bool hold)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        var isAbstract = bytes.Length > 0 && bytes[0] == 0;
        // A path names itself with its closing NUL; an abstract name is exactly its bytes.
        if (bytes.Length + (isAbstract ? 0 : 1) > SunPathLength) return false;
        try
        {
            var fd = socket(AF_UNIX, SOCK_STREAM | SOCK_CLOEXEC, 0);
            if (fd < 0) return false;
            try
            {
                var address = stackalloc byte[2 + SunPathLength];
                new Span<byte>(address, 2 + SunPathLength).Clear();
                *(ushort*)address = AF_UNIX;
                bytes.CopyTo(new Span<byte>(address + 2, SunPathLength));
                var length = (uint)(2 + bytes.Length + (isAbstract ? 0 : 1));
                if (connect(fd, address, length) != 0) return false;
                if (hold)
                {
                    LetGo();
                    s_held = fd;
                    fd = -1;
                }

                return true;
            }
            finally
            {
                if (fd >= 0) close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int socket(int domain, int type, int protocol);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern unsafe int connect(int fd, byte* address, uint length);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int close(int fd);

    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
