/*
 * Drives one run of the game through fullscreen and back with real key presses and a real click.
 * Each step waits for its effect, in the game's log or in the window's size, before the next is
 * sent, since input sent too early would be lost. The click is proved last, by the mute setting
 * read from the preference store after the game has exited. The test needs both a display and
 * xdotool, and is skipped without either.
 */
using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>F11 and Alt+Enter in the real window, driven by xdotool.</summary>
[Collection(nameof(DrivenWindows))]
public sealed class FullscreenWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-fullscreen-" + Guid.NewGuid().ToString("N"));

    public FullscreenWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void F11_fills_the_monitor_with_the_picture_letterboxed_a_click_lands_on_its_button_and_Alt_Enter_brings_the_window_back()
    {
        using var display = VirtualDisplay.Acquire(out var noDisplay);
        Skip.If(display == null, $"No display for the window: {noDisplay}.");
        Skip.If(!XdoTool.Installed, XdoTool.Missing);
        var name = display!.Name;
        // The answer is the width and height separated by a space, such as "1920 1080".
        var monitor = XdoTool.Run(name, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (mw, mh) = (int.Parse(monitor[0]), int.Parse(monitor[1]));

        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "back.png");
        var log = Path.Combine(data, "tarnwick.log");
        // The key presses and the click below must all fit into these 600 frames, because the game
        // ends by itself after them.
        using var game = DesktopProcess.Start(new[] { "--frames", "600", "--screenshot", shot, "--data-dir", data }, name);
        Assert.True(DesktopProcess.WaitForLine(log, "Window 540x960", game, Timeout), "the window never opened\n" + game.Stderr);
        var window = XdoTool.WaitForWindow(name, Timeout);
        XdoTool.Settle(name, window, log, game, Timeout);
        XdoTool.Hold(name, "F11");
        Assert.True(DesktopProcess.WaitForLine(log, "Fullscreen (", game, Timeout), "F11 did nothing\n" + game.Stderr);
        // The log line comes from the game, the size from the display server; the click is only
        // worked out once both agree that the window has grown.
        Assert.True(WaitForSize(name, window, mw, mh), $"the window did not grow to the monitor's {mw}x{mh}");

        // The sound button sits at (490, 180) of the 540×960 window; on the monitor it is where the
        // letterboxed picture puts it. A click there must reach it, or the pointer is mapped wrong.
        var pf = Playfield.Fit(mw, mh);
        // The picture is 960 units high, so its height in pixels gives the scale. Where it fills a
        // height of 1080, the scale is 1.125 and the button lies about 551 pixels right of the
        // picture's left edge and 202 below its top.
        var scale = pf.Height / 960f;
        var (x, y) = ((int)MathF.Round(pf.X + 490 * scale), (int)MathF.Round(pf.Y + 180 * scale));
        XdoTool.Run(name, "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        // Holds the button down across several frames, so that press and release do not fall into
        // the same one.
        Thread.Sleep(150);
        XdoTool.Run(name, "mouseup", "1");
        Thread.Sleep(200);

        XdoTool.Hold(name, "alt", "Return");
        Assert.True(DesktopProcess.WaitForLine(log, "Back to the window.", game, Timeout), "Alt+Enter did not bring the window back\n" + game.Stderr);

        var run = game.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        var png = PngImage.Read(shot);
        // A picture of the monitor's size here would mean that the window did not really shrink
        // back.
        Assert.Equal((540, 960), (png.Width, png.Height));
        using var quiet = new PlatformLog(null, dev: false) { EchoToStderr = false };
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), quiet);
        // The default of -1 keeps a setting that was never written apart from one saved as 0; only
        // a saved 1 passes.
        Assert.True(store.GetInt("Volume_Muted", -1) == 1, "the click in fullscreen missed the sound button");
    }

    /// <summary>
    /// Asks for the window's size about every 100 ms for up to 10 seconds. It returns false instead
    /// of asserting, so that the caller can name the size it wanted.
    /// </summary>
    private static bool WaitForSize(string display, string window, int width, int height)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (XdoTool.Run(display, "getwindowgeometry", window).Contains($"Geometry: {width}x{height}", StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }

        return false;
    }
}
