using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Keeps Xlib from reading its compose table. The window opens an X input method for text input,
/// and Xlib's local one parses the locale's whole compose file (thousands of lines, a character at
/// a time) on the main thread: about a sixth of a bare window's opening. The game reads keys and
/// pointers, never composed text, so pointing the table at an empty file loses nothing. A table
/// the player chose (XCOMPOSEFILE already set) is left alone.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    /// <summary>
    /// True when the variable was set for this process. Must run before any other thread of ours
    /// starts: glibc's environment is not safe to change while another thread reads it.
    /// </summary>
    public static unsafe bool SkipLoading()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return false;
        try
        {
            // The runtime keeps its own copy of the environment; Xlib reads the C library's.
            fixed (byte* name = "XCOMPOSEFILE\0"u8)
            fixed (byte* value = "/dev/null\0"u8)
                return SetEnv(name, value, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
