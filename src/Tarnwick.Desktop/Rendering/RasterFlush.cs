using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Hands finished triangles to a software rasteriser's threads in the middle of a frame. Such a
/// renderer sets up and bins every triangle on the calling thread and starts its raster threads
/// only when the frame is flushed: they sat idle through the 3D pass, and the main thread then
/// waited for them at the swap. Flushed every few tens of thousands of triangles, they rasterise
/// the first part of a crowd while the rest is still being sent. On a GPU it does nothing: the
/// driver schedules its own work, and an extra flush there only costs.
/// </summary>
internal sealed unsafe class RasterFlush
{
    /// <summary>
    /// Triangles between flushes. Each flush starts a new binning scene, which loads and stores the
    /// tiles it touches, so a much smaller share costs more than it wins (measured on the stress
    /// level: 4 000 lost, 16 000 to 48 000 about alike).
    /// </summary>
    public const int Share = 24_000;

    private const int GlRenderer = 0x1F01;

    private readonly Action? _flush;
    private int _since;

    internal RasterFlush(Action? flush, string renderer)
    {
        _flush = flush;
        Renderer = renderer;
    }

    /// <summary>Whether flushes are sent (a software renderer was found).</summary>
    public bool Active => _flush != null;

    /// <summary>The GL renderer's name, or empty when it could not be asked.</summary>
    public string Renderer { get; }

    /// <summary>Flushes made so far (for the tests and the stats).</summary>
    public int Flushes { get; private set; }

    /// <summary>One that never flushes.</summary>
    public static RasterFlush None { get; } = new(null, string.Empty);

    /// <summary>Asks the current GL context what renders it; call with the window open.</summary>
    public static RasterFlush ForCurrentContext()
    {
        if (!NativeLibrary.TryLoad(GlLibrary, out var gl)) return None;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString) || !NativeLibrary.TryGetExport(gl, "glFlush", out var flush)) return None;
        var name = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
        var renderer = name == null ? string.Empty : Marshal.PtrToStringUTF8((nint)name) ?? string.Empty;
        return new RasterFlush(IsSoftware(renderer) ? () => ((delegate* unmanaged<void>)flush)() : null, renderer);
    }

    /// <summary>Mesa's rasterisers and the other common CPU ones name themselves so.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>The largest number of instances of a mesh to draw in one call between flushes.</summary>
    public int InstancesPerCall(int trianglesPerInstance) =>
        _flush == null ? int.MaxValue : Math.Max(1, Share / Math.Max(1, trianglesPerInstance));

    /// <summary>Counts triangles just sent and flushes once a share has gathered.</summary>
    public void Sent(int triangles)
    {
        if (_flush == null) return;
        _since += triangles;
        if (_since >= Share) Now();
    }

    /// <summary>Flushes what was sent since the last one, if anything.</summary>
    public void Now()
    {
        if (_flush == null || _since == 0) return;
        _flush.Invoke();
        _since = 0;
        Flushes++;
    }

    private static string GlLibrary =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
