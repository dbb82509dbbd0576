using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// CPU time the whole process has used (every thread, user and system), for --stats: on a busy
/// machine a frame's wall time swings with the neighbours, the work it took does not.
/// </summary>
internal static unsafe class ProcessCpu
{
    private const int Self = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;

        // The rest of struct rusage: fourteen counters this does not read.
        public long M0, M1, M2, M3, M4, M5, M6, M7, M8, M9, M10, M11, M12, M13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, Usage* usage);

    /// <summary>Microseconds of CPU so far, or -1 where the C library cannot tell.</summary>
    public static long Microseconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            Usage u;
            if (GetUsage(Self, &u) != 0) return -1;
            return (u.UserSeconds + u.SystemSeconds) * 1_000_000 + u.UserMicros + u.SystemMicros;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
