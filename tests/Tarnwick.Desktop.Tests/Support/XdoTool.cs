using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Window tests that drive the window through xdotool take turns with each other (each on a
/// display of its own), beside the other window tests, so they add one window to the machine's load.
/// </summary>
[CollectionDefinition(nameof(DrivenWindows))]
public sealed class DrivenWindows;

/// <summary>Drives the window through xdotool on a given display.</summary>
internal static class XdoTool
{
    public static bool Installed => DesktopProcess.FindOnPath("xdotool") != null;

    public const string Missing = "xdotool is not installed (apt-get install xdotool): nothing can press the keys.";

    /// <summary>Runs xdotool with <paramref name="args"/> and gives what it printed.</summary>
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output.Result;
    }

    /// <summary>The game's window once it shows; the test fails after <paramref name="timeout"/>.</summary>
    public static string WaitForWindow(string display, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            var found = Run(display, "search", "--name", "Tarnwick").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0];
            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException("the window was not found");
    }

    /// <summary>
    /// Keys held together long enough for a frame to see them go down (a bare tap can fall between
    /// two frames), let go in the opposite order.
    /// </summary>
    public static void Hold(string display, params string[] keys)
    {
        foreach (var key in keys) Run(display, "keydown", key);
        Thread.Sleep(150);
        for (var i = keys.Length - 1; i >= 0; i--) Run(display, "keyup", keys[i]);
    }

    /// <summary>
    /// Waits until the game scene is up behind the loading screen (its language line is in the
    /// log) and a moment more, since keys sent while the game still starts would be read in one go,
    /// down and up together; then puts the pointer over the window, so its keys go there.
    /// </summary>
    public static void Settle(string display, string window, string log, DesktopProcess.Running game, TimeSpan timeout)
    {
        Assert.True(DesktopProcess.WaitForLine(log, "Device Region : ", game, timeout), "the game scene never came up\n" + game.Stderr);
        Thread.Sleep(1500);
        Run(display, "mousemove", "--window", window, "270", "700");
    }
}
