/*
 * Checks how the game reacts on Linux when no display answers, and how DisplayCheck decides that
 * one does. Two tests start the real program through DesktopProcess with a chosen environment and
 * judge it by exit code, output and the files it leaves. The others call DisplayCheck.Problem in
 * this process with a lookup over a dictionary, so the machine's own variables play no part; null
 * means the display answered, otherwise the text names what failed. The socket tests play the
 * server themselves with a listening Unix socket.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>Without a display the window says so and how to get one, and leaves no store behind.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the directory; the DirectoryNotFoundException that follows is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableTheory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "the X display ':987' does not answer")]
    public void The_window_exits_1_with_the_xvfb_hint_before_touching_the_store(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for Linux");
        // Only the ":987" case depends on that display being absent; the null case goes on
        // regardless.
        Skip.If(display != null && File.Exists("/tmp/.X11-unix/X987"), "display :987 exists on this machine");
        var data = Path.Combine(_dir, "data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var run = DesktopProcess.Run(new[] { "--frames", "5", "--data-dir", data }, Timeout, environment: env);

        Assert.False(run.TimedOut, run.Stderr);
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("cannot open the window", run.Stderr);
        Assert.Contains(reason, run.Stderr);
        Assert.Contains("xvfb-run -a", run.Stderr);
        // The directory name is new for each test instance, so either file could only have come
        // from this run.
        Assert.False(File.Exists(Path.Combine(data, "prefs.db")), "the preference store was opened");
        Assert.False(File.Exists(Path.Combine(data, "tarnwick.log")), "the log was opened");
    }

    [Fact]
    public void Help_works_without_a_display()
    {
        var run = DesktopProcess.Run(new[] { "--help" }, Timeout, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--data-dir", run.Stdout);
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("not-a-display", null, "the X display 'not-a-display' does not answer")]
    [InlineData(":x", null, "does not answer")]
    [InlineData(null, "wayland-nowhere", "the Wayland display 'wayland-nowhere' does not answer")]
    public void A_missing_or_dead_display_is_named(string? x, string? wayland, string expected)
    {
        // This directory is never created, so "wayland-nowhere" can have no socket in it.
        var runtime = Path.Combine(_dir, "runtime");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime };
        var problem = DisplayCheck.Problem(name => env.GetValueOrDefault(name));
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listening_socket_answers_and_stops_answering_once_closed(bool abstractName)
    {
        // An X server's abstract name for a display number no server uses, or a Wayland socket file.
        Directory.CreateDirectory(_dir);
        // Gives 20000 to 49999, a wide range so that runs side by side seldom pick the same
        // number.
        var number = 20000 + Random.Shared.Next(30000);
        // The leading NUL puts the name in Linux's abstract namespace, where no file is made; the
        // Wayland name is a real path under _dir.
        var name = abstractName ? $"\0/tmp/.X11-unix/X{number}" : Path.Combine(_dir, "wayland-check");
        var listener = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(name));
        listener.Listen(4);
        var env = abstractName
            ? new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" }
            : new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-check", ["XDG_RUNTIME_DIR"] = _dir };
        Assert.Null(DisplayCheck.Problem(n => env.GetValueOrDefault(n)));
        listener.Dispose();
        // Same lookup, same name: only closing the listener can have changed the answer.
        Assert.Contains("does not answer", DisplayCheck.Problem(n => env.GetValueOrDefault(n)));
    }

    [SkippableFact]
    public void The_check_holds_the_server_until_let_go()
    {
        // An X server left without clients resets, and keeps the window's connection waiting.
        Skip.IfNot(OperatingSystem.IsLinux(), "The held connection is the Linux check's.");
        var number = 20000 + Random.Shared.Next(30000);
        using var listener = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        listener.Listen(4);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" };
        try
        {
            // The connection waits in the listen backlog, so Accept can follow on the same thread
            // without blocking.
            Assert.Null(DisplayCheck.Problem(n => env.GetValueOrDefault(n), hold: true));
            using var server = listener.Accept();
            server.ReceiveTimeout = 5000;
            var buffer = new byte[1];
            // Still connected: nothing to read yet, and no end of stream.
            Assert.False(server.Poll(200_000, System.Net.Sockets.SelectMode.SelectRead));
            DisplayCheck.LetGo();
            // Poll counts in microseconds, so this waits up to 5 s. It also turns true when data
            // arrives, so the zero-byte Receive is what proves the connection was closed.
            Assert.True(server.Poll(5_000_000, System.Net.Sockets.SelectMode.SelectRead));
            Assert.Equal(0, server.Receive(buffer));
        }
        finally
        {
            // Frees the held connection when an assertion above throws. On the passing path it is
            // the second call, so LetGo must accept having nothing left to hold.
            DisplayCheck.LetGo();
        }
    }
}
