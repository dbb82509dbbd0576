using System.Diagnostics;
using System.Text;

namespace Tarnwick.Desktop.Tests;

/// <summary>Runs the built desktop executable, giving it a display (Xvfb) when the machine has none.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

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
        var dll = FindExecutable() ?? throw new FileNotFoundException("Tarnwick.Desktop.dll (with its runtimeconfig) was not found next to the tests or in the build output.");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return new Result(-1, stdout.ToString(), stderr.ToString(), true);
        }

        p.WaitForExit(); // drains the output readers
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString(), false);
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
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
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
