using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>
/// Where start-up time goes: milestones from process start (as the OS saw it) to the first
/// presented frame, each with the part of it the main thread spent compiling code, written to
/// the log as one line under --dev.
/// </summary>
internal sealed class StartupLog
{
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly StringBuilder _line = new();
    private long _last;
    private double _lastJit;

    public StartupLog()
    {
        _last = _origin;
    }

    /// <summary>Records a step as the time since the previous one (thread-safe for the main thread only).</summary>
    public void Step(string name)
    {
        var now = Stopwatch.GetTimestamp();
        _line.Append(CultureInfo.InvariantCulture, $", {name} {Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds:F0} (jit {JitMs() - _lastJit:F0})");
        _lastJit = JitMs();
        _last = now;
    }

    /// <summary>
    /// The JIT's share so far, on every thread: methods compiled and the time spent compiling
    /// them, which is what start-up mostly pays beyond the window.
    /// </summary>
    public void AddJit() =>
        _line.Append(CultureInfo.InvariantCulture,
            $", jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}");

    // Compiling on this thread, which start-up waits for; the background threads compile their own.
    private static double JitMs() => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    /// <summary>A step measured elsewhere (a background task), added as it stands.</summary>
    public void Add(string name, double ms) => _line.Append(CultureInfo.InvariantCulture, $", {name} {ms:F0}");

    /// <summary>A step measured elsewhere, with its parts in brackets after it.</summary>
    public void Add(string name, double ms, IReadOnlyList<(string Step, double Ms)> parts)
    {
        Add(name, ms);
        if (parts.Count == 0) return;
        _line.Append(" (");
        for (var i = 0; i < parts.Count; i++) _line.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : string.Empty)}{parts[i].Step} {parts[i].Ms:F0}");
        _line.Append(')');
    }

    /// <summary>
    /// The whole line. The runtime's share (process start to this log's birth) is worked out only
    /// now: asking the OS for the process's start time costs milliseconds start-up need not pay.
    /// </summary>
    public string Finish()
    {
        var sinceOrigin = Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
        var runtimeMs = 0.0;
        try
        {
            using var self = Process.GetCurrentProcess();
            runtimeMs = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds - sinceOrigin);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            runtimeMs = 0;
        }

        _line.Insert(0, string.Create(CultureInfo.InvariantCulture, $"Start-up of Tarnwick {AppVersion.Text} (ms): runtime {runtimeMs:F0}"));
        return _line.Append(CultureInfo.InvariantCulture, $"; total {runtimeMs + sinceOrigin:F0}").ToString();
    }
}
