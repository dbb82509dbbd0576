using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The window on a display scaled twice: drawn at every pixel it has, the pointer where it points.</summary>
public sealed class HighDpiWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-dpi-" + Guid.NewGuid().ToString("N"));

    public HighDpiWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void On_a_display_scaled_twice_the_window_shows_what_a_window_of_twice_the_pixels_shows()
    {
        using var scaled = VirtualDisplay.AcquireLarge(192, out var whyNot);
        Skip.If(scaled == null, $"No scaled display: {whyNot}.");
        using var plain = VirtualDisplay.AcquireLarge(null, out whyNot);
        Skip.If(plain == null, $"No display: {whyNot}.");

        // The same frames of the same game: the default 540×960 on the scaled display, 1080×1920
        // asked for on the plain one.
        var onScaled = Shot(scaled!, "scaled", out var scaledLog);
        var onPlain = Shot(plain!, "plain", out _, "--width", "1080", "--height", "1920");
        Assert.Contains("Window 540x960 (1080x1920 pixels)", scaledLog);

        Assert.Equal((1080, 1920), (onScaled.Width, onScaled.Height));
        Assert.Equal((onPlain.Width, onPlain.Height), (onScaled.Width, onScaled.Height));
        // Each channel of every fourth pixel; an overlay drawn at the display's scale or a picture
        // stretched from half the pixels differs by tens.
        double sum = 0;
        var n = 0;
        for (var y = 0; y < onPlain.Height; y += 4)
        {
            for (var x = 0; x < onPlain.Width; x += 4)
            {
                uint a = onPlain.Pixel(x, y), b = onScaled.Pixel(x, y);
                for (var shift = 8; shift < 32; shift += 8) sum += Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF));
                n += 3;
            }
        }

        Assert.True(sum / n < 1.0, $"the scaled window's picture differs from the plain one's by {sum / n:0.00} a channel on average");
    }

    [SkippableFact]
    public void On_a_display_scaled_twice_the_sound_button_answers_where_it_is_drawn_after_a_resize()
    {
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): nothing can resize the window or press its button.");
        using var display = VirtualDisplay.AcquireLarge(192, out var whyNot);
        Skip.If(display == null, $"No scaled display: {whyNot}.");

        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tarnwick.log");
        // The log says when the loading screen gives way to the game, whose button is pressed.
        using var game = DesktopProcess.Start(new[] { "--frames", "300", "--data-dir", data }, display!.Name);
        Assert.True(DesktopProcess.WaitForLine(log, "Loaded behind the loading screen", game, Timeout), "the game did not come up\n" + game.Stderr);

        // Wider than portrait: the playfield keeps the whole height, 1080 of the 1200 pixels across
        // and 60 of bar either side. A resize is where raylib's own screen size and pointer scale
        // part ways.
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "search", "--name", "Tarnwick", "windowsize", "%1", "1200", "1920"));
        Thread.Sleep(500);
        // The sound button, at (490, 180) of a 540×960 playfield: twice that, 60 pixels in.
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "search", "--name", "Tarnwick", "mousemove", "--window", "%1", "1040", "360", "mousedown", "1"));
        Thread.Sleep(150);
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "mouseup", "1"));

        var run = game.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        using var quiet = new PlatformLog(null, dev: false) { EchoToStderr = false };
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), quiet);
        Assert.True(store.GetInt("Volume_Muted", 0) == 1, "the press at the sound button did not reach it");
    }

    private PngImage Shot(VirtualDisplay display, string name, out string log, params string[] extra)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var data = Path.Combine(_dir, name);
        var args = new List<string> { "--frames", "20", "--seed", "3", "--screenshot", shot, "--data-dir", data };
        args.AddRange(extra);
        var run = DesktopProcess.Run(args, Timeout, display.Name);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"{name}: exit code {run.ExitCode}\n{run.Stderr}");
        log = File.ReadAllText(Path.Combine(data, "tarnwick.log"));
        return PngImage.Read(shot);
    }
}
