using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tarnwick.Desktop.Tests;

/// <summary>The pause menu and the level report in the real window, driven by xdotool like a player.</summary>
public sealed class ShellWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-shell-" + Guid.NewGuid().ToString("N"));

    public ShellWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // A level whose portal land costs a few coins, so the bot reaches the report within seconds.
    private const string QuickLevel = """
    {
      "theme": "meadow",
      "lands": [
        { "cell": [1, 0], "start": true },
        { "cell": [1, 1], "price": { "resource": "gold", "amount": 10 }, "portal": true }
      ]
    }
    """;

    private static readonly (int R, int G, int B) Ribbon = (0x7b, 0x4d, 0xff);

    private static (int R, int G, int B) Colour(PngImage png, int x, int y)
    {
        var p = png.Pixel(x, y);
        return ((int)(p >> 24), (int)((p >> 16) & 0xff), (int)((p >> 8) & 0xff));
    }

    private static void AssertNear((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) + Math.Abs(want.G - got.G) + Math.Abs(want.B - got.B) < 40, $"{what}: {got} is not near {want}");

    [SkippableFact]
    public void Escape_shows_the_pause_menu_and_game_time_stands_still_behind_it()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): nothing can press Escape.");

        var shot = Path.Combine(_dir, "pause.png");
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tarnwick.log");
        using var running = DesktopProcess.Start(new[] { "--frames", "1500", "--screenshot", shot, "--data-dir", data }, display!.Name);
        Assert.True(DesktopProcess.WaitForLine(log, "Window 540x960", running, TimeSpan.FromSeconds(60)), "the window did not come up\n" + running.Stderr);
        var window = WindowId(display.Name);
        // Past the loading and the first level's build, into play.
        Thread.Sleep(2500);

        // Pause, wait a second of real time, resume, then pause again for the picture.
        Key(display.Name, window, "Escape");
        Assert.True(DesktopProcess.WaitForLine(log, "Paused at", running, TimeSpan.FromSeconds(20)), "Escape did not pause\n" + running.Stderr);
        Thread.Sleep(1000);
        Key(display.Name, window, "Escape");
        Assert.True(DesktopProcess.WaitForLine(log, "Resumed at", running, TimeSpan.FromSeconds(20)), "Escape did not resume\n" + running.Stderr);
        Thread.Sleep(500);
        Key(display.Name, window, "Escape");
        var run = running.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");

        var text = ReadShared(log);
        var paused = Regex.Matches(text, @"(Paused|Resumed) at ([0-9.]+) s of game time").Select(m => (m.Groups[1].Value, double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.True(paused.Count == 3, "expected pause, resume, pause in the log:\n" + text);
        // A second of real time went by behind the menu, and no game time.
        Assert.Equal(paused[0].Item2, paused[1].Item2);
        Assert.True(paused[2].Item2 > paused[1].Item2, "time did not run again after the resume");

        // The run ended paused: the picture is the menu.
        var png = PngImage.Read(shot);
        // Points on each plate clear of its caption.
        AssertNear(Ribbon, Colour(png, 100, 302), "the menu's ribbon");
        AssertNear((0x37, 0xb5, 0x5f), Colour(png, 135, 417), "the resume button");
        AssertNear((0xe2, 0x57, 0x4c), Colour(png, 135, 617), "the quit button");
    }

    [SkippableFact]
    public void The_report_panel_appears_after_the_portal_with_the_level_completed()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var level = Path.Combine(_dir, "quick.json");
        File.WriteAllText(level, QuickLevel);
        var data = Path.Combine(_dir, "report");
        var log = Path.Combine(data, "tarnwick.log");
        // A counted run keeps a fixed clock: the bot reaches the portal at the same frame each time,
        // and the report waits there for the bot's press.
        var shot = Path.Combine(_dir, "report.png");
        var run = DesktopProcess.Run(new[] { "--frames", ReportFrame.ToString(), "--autoplay", "--level", level, "--screenshot", shot, "--data-dir", data }, Timeout, display!.Name);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("Level 1 complete: the report shows.", ReadShared(log));

        var png = PngImage.Read(shot);
        AssertNear(Ribbon, Colour(png, 100, 232), "the report's ribbon");
        AssertNear((0x1a, 0x1f, 0x33), Colour(png, 100, 550), "the report's card");
        // The continue button, green, low on the card (left of its word, which may be fitted).
        AssertNear((0x37, 0xb5, 0x5f), Colour(png, 135, 712), "the continue button");
    }

    // Frames into a counted run at which the quick level's report shows.
    private const int ReportFrame = 100;

    private static string WindowId(string display)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            var id = Xdotool(display, "search", "--name", "Tarnwick").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(id)) return id;
            Thread.Sleep(100);
        }

        throw new Xunit.Sdk.XunitException("the window was not found");
    }

    private static void Key(string display, string window, string key)
    {
        // Focus and real key events: without a window manager there is no activating, and the
        // window takes no events sent to it directly.
        Xdotool(display, "windowfocus", "--sync", window);
        Xdotool(display, "key", key);
    }

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }

    private static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
