using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Keeps the C heap's large blocks in the process. The software renderer allocates and frees
/// megabytes of vertex memory on every draw; glibc serves blocks that size with a fresh mapping
/// and unmaps them on free, so each frame paid for thousands of page faults and the cross-core
/// flushes an unmap costs with the renderer's threads running. Kept in the heap, a steady frame
/// reuses the same pages.
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // The largest block glibc will take from the heap rather than map on its own (its ceiling on
    // 64-bit), and how much free memory the heap may hold before it gives any back.
    private const int LargestHeapBlock = 32 * 1024 * 1024;
    private const int KeptFree = 256 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    /// <summary>True when the C library took both settings (glibc on Linux); elsewhere a no-op.</summary>
    public static bool KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThreshold, LargestHeapBlock) == 1 & Mallopt(TrimThreshold, KeptFree) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator policy stands.
            return false;
        }
    }
}
