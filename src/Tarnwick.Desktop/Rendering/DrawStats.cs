namespace Tarnwick.Desktop;

/// <summary>
/// What the window asked of the GPU in a frame: the unit of cost on a software renderer. Every
/// drawer reports its calls here; the host closes the frame, and the debug overlay and --stats
/// read the last one.
/// </summary>
internal static class DrawStats
{
    private static int s_calls;
    private static int s_triangles;
    private static int s_switches;

    public static int LastDrawCalls { get; private set; }
    public static int LastTriangles { get; private set; }
    public static int LastTextureSwitches { get; private set; }

    /// <summary>One draw call (a mesh, an instanced batch, a flushed quad batch) of so many triangles.</summary>
    public static void Call(int triangles)
    {
        s_calls++;
        s_triangles += triangles;
    }

    /// <summary>A texture bound in place of another.</summary>
    public static void TextureSwitch() => s_switches++;

    /// <summary>Called once when a frame is presented.</summary>
    public static void EndFrame()
    {
        LastDrawCalls = s_calls;
        LastTriangles = s_triangles;
        LastTextureSwitches = s_switches;
        s_calls = s_triangles = s_switches = 0;
    }
}
