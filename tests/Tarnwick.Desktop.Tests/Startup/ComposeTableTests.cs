using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Tests;

public class ComposeTableTests
{
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr NativeGetEnv(string name);

    [SkippableFact]
    public void Xlib_sees_an_empty_table_unless_the_player_named_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Xlib's compose table is a Linux matter.");
        var before = Marshal.PtrToStringUTF8(NativeGetEnv(ComposeTable.Variable));
        var set = ComposeTable.SkipLoading();
        var after = Marshal.PtrToStringUTF8(NativeGetEnv(ComposeTable.Variable));
        if (Environment.GetEnvironmentVariable(ComposeTable.Variable) is { } chosen)
        {
            // Named when the process started: kept as it was.
            Assert.False(set);
            Assert.Equal(chosen, after);
            return;
        }

        // The C library's environment (what Xlib reads), not only the runtime's copy.
        Assert.True(set || before == "/dev/null");
        Assert.Equal("/dev/null", after);
        Assert.True(File.Exists(after));
    }
}
