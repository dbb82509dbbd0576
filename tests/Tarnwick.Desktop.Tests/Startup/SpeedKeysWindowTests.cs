/*
 * Runs the game with --dev on a virtual display, sends it key presses and reads the result back
 * from its log file. The speed carries over from one press to the next, so the order of the
 * presses table matters: up to 1.2 and 1.4, then back down to 1.0. Each press must be logged
 * before the next is sent, and the game must then end by itself with exit code 0.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>The development speed keys in the real window, pressed through xdotool.</summary>
[Collection(nameof(DrivenWindows))]
public sealed class SpeedKeysWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-speed-" + Guid.NewGuid().ToString("N"));

    public SpeedKeysWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void Under_dev_plus_and_minus_on_either_keyboard_part_change_the_game_speed()
    {
        using var display = VirtualDisplay.Acquire(out var noDisplay);
        Skip.If(display == null, $"No display for the window: {noDisplay}.");
        Skip.If(!XdoTool.Installed, XdoTool.Missing);
        var name = display!.Name;
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tarnwick.log");
        // The frame count ends the run without anyone closing the window, so the presses have to
        // fit within it.
        using var game = DesktopProcess.Start(new[] { "--dev", "--frames", "480", "--data-dir", data }, name);
        // Seeing this line also proves the log exists, which WaitForCount relies on when it opens
        // the file.
        Assert.True(DesktopProcess.WaitForLine(log, "Window 540x960", game, Timeout), "the window never opened\n" + game.Stderr);
        XdoTool.Settle(name, XdoTool.WaitForWindow(name, Timeout), log, game, Timeout);

        // "+" is shift and "=" on the main keys.
        (string[] keys, string speed)[] presses =
        {
            (new[] { "KP_Add" }, "Game speed 1.2x."),
            (new[] { "shift", "equal" }, "Game speed 1.4x."),
            (new[] { "KP_Subtract" }, "Game speed 1.2x."),
            (new[] { "minus" }, "Game speed 1.0x."),
        };
        var seen = 0;
        foreach (var (keys, speed) in presses)
        {
            XdoTool.Hold(name, keys);
            seen++;
            // "1.2x" is due after the first and the third press. At the third, seen is 3 and
            // CountOf gives 2, so the line left by the first press cannot pass for the new one.
            Assert.True(WaitForCount(log, speed, CountOf(presses, speed, seen), game), $"{string.Join("+", keys)} did not give \"{speed}\"\n" + game.Stderr);
        }

        var run = game.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
    }

    // How often the line is owed after the first <paramref name="upTo"/> presses.
    private static int CountOf((string[] keys, string speed)[] presses, string speed, int upTo)
    {
        var n = 0;
        for (var i = 0; i < upTo; i++)
        {
            if (presses[i].speed == speed) n++;
        }

        return n;
    }

    /// <summary>
    /// Rereads the whole log about every 50 ms until the text has ended at least count lines; gives
    /// false after 10 s or once the game has exited.
    /// </summary>
    private static bool WaitForCount(string file, string text, int count, DesktopProcess.Running running)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(10) && !running.HasExited)
        {
            var lines = 0;
            // The game may still have the log open for writing, so the sharing flags must allow
            // that.
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var reader = new StreamReader(stream))
            {
                while (reader.ReadLine() is { } line)
                {
                    if (line.EndsWith(text, StringComparison.Ordinal)) lines++;
                }
            }

            if (lines >= count) return true;
            Thread.Sleep(50);
        }

        return false;
    }
}
