using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Ends the process as soon as everything that keeps data is closed (the store, the log, the glyph
/// cache). What would still follow (closing the window and the sound device, the runtime's and the
/// native libraries' own shutdown: exit handlers, unloading, freeing memory) is what the system
/// does anyway when the process ends, and together it cost about twenty milliseconds of every exit.
/// </summary>
internal static class ProcessEnd
{
    [DllImport("libc", EntryPoint = "fflush")]
    private static extern int FlushAll(IntPtr stream);

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);

    /// <summary>Ends the process with <paramref name="code"/>; returns only where it cannot (then the caller returns as usual).</summary>
    public static void Now(int code)
    {
        // An EventPipe trace is written out at the runtime's shutdown.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DOTNET_EnableEventPipe") == "1") return;
        try
        {
            // The runtime's console writers flush every write; what native code printed through the
            // C library's buffers is flushed here.
            FlushAll(IntPtr.Zero);
            ExitNow(code);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: the usual shutdown.
        }
    }
}
