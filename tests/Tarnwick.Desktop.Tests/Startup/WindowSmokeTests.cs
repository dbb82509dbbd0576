/*
 * Runs the desktop executable from start to exit and judges it by what it leaves behind: exit
 * code, printed text, log, screenshot and preference store. The window tests first acquire a
 * display, and are skipped without one, then give the process its own data folder under a
 * temporary directory that Dispose removes. The screenshot is decoded by PngImage and checked by
 * colour statistics rather than against a stored picture. The argument and help tests need no
 * display.
 */
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The real executable in a real (virtual) window.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-desk-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created before any run because the screenshot path lies directly in this folder.
    /// </summary>
    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void Thirty_frames_render_a_real_portrait_picture_and_exit_cleanly()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");
        var run = DesktopProcess.Run(new[] { "--frames", "30", "--screenshot", shot, "--data-dir", data }, Timeout, display!.Name);

        Assert.False(run.TimedOut, $"no exit within {Timeout.TotalSeconds} s\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preference store was not opened in --data-dir");
        Assert.True(File.Exists(Path.Combine(data, "tarnwick.log")), "no log in --data-dir");
        // The log says what draws the window; under Xvfb that is Mesa's rasteriser, fed in shares.
        var log = File.ReadAllText(Path.Combine(data, "tarnwick.log"));
        Assert.Matches(@"Window 540x960, renderer \S", log);
        // The share is checked only when the log names llvmpipe, so the test also passes on a
        // machine whose display uses another renderer.
        if (log.Contains("renderer llvmpipe", StringComparison.Ordinal)) Assert.Contains($"(software: flushed every {RasterFlush.Share} triangles)", log);

        var png = PngImage.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);

        // Sampling every third pixel both ways gives 180 x 320 = 57,600 samples, enough to tell a
        // drawn scene from a blank or nearly flat window.
        var colours = new HashSet<uint>();
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3) colours.Add(png.Pixel(x, y));
        }

        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: not a real picture");

        // The middle shows the scene, not the backdrop in the corners.
        var centre = Average(png, 270, 480, 60);
        var corner = Average(png, 30, 30, 25);
        Assert.True(Distance(centre, corner) > 30, $"centre {centre} looks like the corner {corner}");
    }

    [SkippableFact]
    public void A_finished_run_ends_with_its_progress_stored_and_its_output_written()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        // Autoplay earns and spends: the store is written in play, then the process ends at once.
        var data = Path.Combine(_dir, "ending");
        var run = DesktopProcess.Run(new[] { "--frames", "600", "--autoplay", "--stats", "--data-dir", data }, Timeout, display!.Name);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        // The trailing space is part of the check: without it, frames=6000 would match too.
        Assert.Contains("frames=600 ", run.Stdout);

        // Closed before the end: its write-ahead log was folded into the file and removed.
        var prefs = Path.Combine(data, "prefs.db");
        // This has to come before the store is opened below, since opening the database here could
        // create or remove a -wal file and hide what the game left.
        Assert.False(File.Exists(prefs + "-wal"), "the store was not closed before the process ended");
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };
        using var store = new SqlitePreferenceStore(prefs, log);
        Assert.True(store.HasKey("Resource-gold"), "no progress stored");
        // The key's presence is not enough: the amount must also have moved away from 300, which
        // shows that play changed it.
        Assert.NotEqual(300, store.GetInt("Resource-gold", 300));
        Assert.Contains("Window 540x960", File.ReadAllText(Path.Combine(data, "tarnwick.log")));
    }

    /// <summary>
    /// The cases cover an unknown option, a missing value, a value that is not a number and a
    /// number out of range. Both ways of writing a value, joined by = or left out at the end, are
    /// tried.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--frames", "option '--frames' needs a value")]
    [InlineData("--frames=abc", "needs a whole number")]
    [InlineData("--width=10", "from 64 to 8192")]
    public void Bad_arguments_exit_with_2_and_say_what_is_wrong(string arg, string message)
    {
        var run = DesktopProcess.Run(new[] { arg }, Timeout);
        // A run that times out reports exit code -1, so checking this first separates a hang from
        // a wrong exit code.
        Assert.False(run.TimedOut);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        Assert.Contains("--help", run.Stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DesktopProcess.Run(new[] { "--help" }, Timeout);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--data-dir", "--dev", "--seed", "--width", "--height", "--autoplay" })
        {
            Assert.Contains(option, run.Stdout);
        }
    }

    /// <summary>
    /// Averages each colour channel over a square that includes both edges, so half = 25 covers 51
    /// x 51 = 2,601 pixels. The square must lie inside the picture, as nothing is clipped here.
    /// Pixels are packed as RGBA from the top byte down, and alpha is left out.
    /// </summary>
    private static (double r, double g, double b) Average(PngImage png, int cx, int cy, int half)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
        {
            for (var x = cx - half; x <= cx + half; x++)
            {
                var p = png.Pixel(x, y);
                r += p >> 24;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Straight-line distance in RGB space, from 0 to about 442. Greys of 100 and 80 differ by 20
    /// in each channel, giving the root of 1,200, about 34.6, which just passes the limit of 30
    /// used above.
    /// </summary>
    private static double Distance((double r, double g, double b) a, (double r, double g, double b) b) =>
        Math.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
