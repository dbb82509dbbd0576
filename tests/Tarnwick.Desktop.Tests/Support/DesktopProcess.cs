using System.Diagnostics;
using System.Text;

namespace Tarnwick.Desktop.Tests;

/// <summary>Runs the built desktop executable, giving it a display (Xvfb) when the machine has none.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    /// <summary>
    /// Names an executable to run instead of this build's Tarnwick.Desktop.dll: a player build,
    /// started directly, so the window tests can check what a player would get.
    /// </summary>
    public const string ExecutableVariable = "TARNWICK_WINDOW_EXE";

    /// <summary>The executable <see cref="ExecutableVariable"/> names, or null to run this build.</summary>
    public static string? Foreign
    {
        get
        {
            var exe = Environment.GetEnvironmentVariable(ExecutableVariable);
            if (string.IsNullOrEmpty(exe)) return null;
            var full = Path.GetFullPath(exe);
            return File.Exists(full) ? full : throw new FileNotFoundException($"{ExecutableVariable} names {full}, which does not exist.");
        }
    }

    /// <summary>Why a test that needs this build itself (not what a player gets) is skipped, or null when it runs.</summary>
    public static string? OnlyThisBuild(string needs) =>
        Foreign is { } exe ? $"{ExecutableVariable} runs {exe}; this check needs {needs}" : null;

    /// <summary>
    /// How to start the window with <paramref name="args"/>: the foreign executable itself, or
    /// `dotnet Tarnwick.Desktop.dll` of this build.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ProcessStartInfo psi;
        if (Foreign is { } exe)
        {
            psi = new ProcessStartInfo(exe);
        }
        else
        {
            var dll = FindExecutable() ?? throw new FileNotFoundException("Tarnwick.Desktop.dll (with its runtimeconfig) was not found next to the tests or in the build output.");
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(dll);
        }

        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = Path.GetTempPath();
        return psi;
    }

    /// <summary>Tarnwick.Desktop.dll of this build, with its runtime config beside it, or null.</summary>
    public static string? FindExecutable()
    {
        // Referenced as a project, the executable is copied next to the tests; failing that, look in
        // its own output folder for the same configuration: either bin/<Config>/<tfm> in the source
        // tree, or <artifacts>/bin/Tarnwick.Desktop/<config> beside this project's output.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var candidates = new List<string> { here.FullName };
        if (here.Parent?.Parent is { } grand) candidates.Add(Path.Combine(grand.FullName, "Tarnwick.Desktop", here.Name));
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Tarnwick.slnx"))) continue;
            if (here.Parent != null) candidates.Add(Path.Combine(d.FullName, "src", "Tarnwick.Desktop", "bin", here.Parent.Name, here.Name));
            break;
        }

        foreach (var dir in candidates)
        {
            var dll = Path.Combine(dir, "Tarnwick.Desktop.dll");
            if (File.Exists(dll) && File.Exists(Path.Combine(dir, "Tarnwick.Desktop.runtimeconfig.json"))) return dll;
        }

        return null;
    }

    /// <summary>Runs the executable; <paramref name="environment"/> sets variables, a null value removes one.</summary>
    public static Result Run(IReadOnlyList<string> args, TimeSpan timeout, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var running = Start(args, display, environment);
        return running.Finish(timeout);
    }

    /// <summary>Starts the executable without waiting for it, for a test that acts while it runs.</summary>
    public static Running Start(IReadOnlyList<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = StartInfo(args);
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        return new Running(psi);
    }

    /// <summary>A started executable and what it has printed so far.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();

        public Running(ProcessStartInfo psi)
        {
            _process = new Process { StartInfo = psi };
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        public string Stderr
        {
            get { lock (_stderr) return _stderr.ToString(); }
        }

        /// <summary>Waits for the exit (killing it after <paramref name="timeout"/>) and gives what it printed.</summary>
        public Result Finish(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                Kill();
                return new Result(-1, Text(_stdout), Text(_stderr), true);
            }

            _process.WaitForExit(); // drains the output readers
            return new Result(_process.ExitCode, Text(_stdout), Text(_stderr), false);
        }

        /// <summary>Ends it at once, as a crash would: no clean-up of its own runs.</summary>
        public void Kill()
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }

        private static string Text(StringBuilder b)
        {
            lock (b) return b.ToString();
        }
    }

    /// <summary>Waits until the file holds a line containing <paramref name="text"/> (true), or the process ends or time runs out (false).</summary>
    public static bool WaitForLine(string file, string text, Running running, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout && !running.HasExited)
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            catch (IOException)
            {
                // Not written yet.
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }

        return null;
    }

    /// <summary>Runs xdotool on <paramref name="display"/>; its exit code, or -1 when it hangs.</summary>
    public static int Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        if (p.WaitForExit(10_000)) return p.ExitCode;
        p.Kill();
        return -1;
    }
}

/// <summary>
/// A display for the window: the machine's own when DISPLAY is set, else an Xvfb server started
/// here on a free display number and stopped on dispose.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    /// <summary>A display to use, or null with the reason why there is none.</summary>
    public static VirtualDisplay? Acquire(out string? whyNot)
    {
        whyNot = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "no DISPLAY and not on Linux";
            return null;
        }

        return StartServer("1280x1024x24", noReset: false, out whyNot);
    }

    /// <summary>
    /// A large server of its own (2560×2400), whose desktop asks for a scale of
    /// <paramref name="dpi"/>/96 when given (the X resource Xft.dpi, which the window's toolkit
    /// reads as the display's content scale), or null with the reason. It never resets, so the
    /// resource stays set between clients.
    /// </summary>
    public static VirtualDisplay? AcquireLarge(int? dpi, out string? whyNot)
    {
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "a display of its own is made with Xvfb, on Linux";
            return null;
        }

        var xprop = DesktopProcess.FindOnPath("xprop");
        if (dpi != null && xprop == null)
        {
            whyNot = "xprop is not installed (apt-get install x11-utils): the display's scale cannot be set";
            return null;
        }

        var display = StartServer("2560x2400x24", noReset: true, out whyNot);
        if (display == null || dpi == null) return display;
        var psi = new ProcessStartInfo(xprop!) { UseShellExecute = false };
        foreach (var a in new[] { "-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{dpi}\n" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var set = Process.Start(psi)!;
        if (set.WaitForExit(10_000) && set.ExitCode == 0) return display;
        display.Dispose();
        whyNot = "xprop could not set the display's scale";
        return null;
    }

    private static VirtualDisplay? StartServer(string screen, bool noReset, out string? whyNot)
    {
        whyNot = null;
        var xvfb = DesktopProcess.FindOnPath("Xvfb");
        if (xvfb == null)
        {
            whyNot = "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }

        // Xvfb picks a free display itself and tells its number on stdout: tests that start
        // servers side by side can never end up sharing one (and losing it when the other ends).
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            if (noReset) psi.ArgumentList.Add("-noreset");
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var n) && !server.HasExited
                && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return new VirtualDisplay($":{n}", server);
            }

            if (!server.HasExited) server.Kill();
            server.Dispose();
        }

        whyNot = "Xvfb could not be started on any display number";
        return null;
    }

    public void Dispose()
    {
        if (_server == null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }
}
