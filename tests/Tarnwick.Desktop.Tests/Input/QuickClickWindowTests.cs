using System.Runtime.InteropServices;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>A click whose press and release come between two frames of the real window.</summary>
public sealed class QuickClickWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-click-" + Guid.NewGuid().ToString("N"));

    public QuickClickWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_click_inside_one_frame_toggles_the_sound_button()
    {
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): nothing can click the window.");
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libXi.so.6", out _), "Clicks between frames are counted through libXi, on Linux.");
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display: {whyNot}.");

        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "tarnwick.log");
        // A development run says when the loading screen gives way to the game, whose button is clicked.
        using var game = DesktopProcess.Start(new[] { "--frames", "600", "--dev", "--data-dir", data }, display!.Name);
        Assert.True(DesktopProcess.WaitForLine(log, "Loaded behind the loading screen", game, Timeout), "the game did not come up\n" + game.Stderr);
        Assert.Contains("Clicks between frames are counted", File.ReadAllText(log));

        // xdotool's click sends the press and the release at once: both land between two frames.
        // Counted only while the window has the focus and the pointer: give it both, and the
        // window a few frames to hear of them, however busy the machine is.
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "search", "--name", "Tarnwick", "mousemove", "--window", "%1", "490", "180"));
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "search", "--name", "Tarnwick", "windowfocus", "%1"));
        Thread.Sleep(800);
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "click", "1"));

        var run = game.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        using var quiet = new PlatformLog(null, dev: false) { EchoToStderr = false };
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), quiet);
        Assert.True(store.GetInt("Volume_Muted", 0) == 1, "the quick click on the sound button did not reach it");
    }
}
