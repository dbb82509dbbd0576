/*
 * Starts the real game on a virtual display, moves the input focus to the root window and back,
 * and reads the game's log to see that it noticed both. Each step waits for its log line before
 * the next one, so the two focus changes cannot run together. The test is skipped without a
 * display, xdotool or xwininfo.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>The real window told that it lost the focus and got it back, with xdotool.</summary>
[Collection(nameof(DrivenWindows))]
public sealed class FocusWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-focus-" + Guid.NewGuid().ToString("N"));

    public FocusWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void An_open_ended_run_tells_the_game_when_the_focus_goes_and_comes_back()
    {
        using var display = VirtualDisplay.Acquire(out var noDisplay);
        Skip.If(display == null, $"No display for the window: {noDisplay}.");
        Skip.If(!XdoTool.Installed, XdoTool.Missing);
        Skip.If(DesktopProcess.FindOnPath("xwininfo") == null, "xwininfo is not installed (apt-get install x11-utils): the focus cannot be given to the root window.");
        var name = display!.Name;
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tarnwick.log");
        // Not a counted run: those play on whatever has the focus.
        using var game = DesktopProcess.Start(new[] { "--dev", "--data-dir", data }, name);
        Assert.True(DesktopProcess.WaitForLine(log, "Window 540x960", game, Timeout), "the window never opened\n" + game.Stderr);
        var window = XdoTool.WaitForWindow(name, Timeout);
        // The window must be settled before the focus is moved, so that the loss seen next comes
        // from this test's own step.
        XdoTool.Settle(name, window, log, game, Timeout);

        // The root window always exists, so it can take the focus without a second program being
        // started.
        XdoTool.Run(name, "windowfocus", RootWindow(name));
        Assert.True(DesktopProcess.WaitForLine(log, "The window lost the focus.", game, Timeout), "the focus went and the game was not told\n" + game.Stderr);
        XdoTool.Run(name, "windowfocus", window);
        Assert.True(DesktopProcess.WaitForLine(log, "The window has the focus again.", game, Timeout), "the focus came back and the game was not told\n" + game.Stderr);
        // The run has no end of its own; disposing the process ends it.
    }

    /// <summary>
    /// Asks xwininfo for the root window and cuts the id out of its text: from "Window id: 0x1e3
    /// (the root window)" it returns "0x1e3".
    /// </summary>
    private static string RootWindow(string display)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xwininfo") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-root");
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading to the end comes before waiting; the other way round, a full pipe could leave
        // both processes waiting for each other.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        var at = text.IndexOf("Window id:", StringComparison.Ordinal);
        Assert.True(at >= 0, "xwininfo named no root window");
        return text[(at + "Window id:".Length)..].Trim().Split(' ')[0];
    }
}
