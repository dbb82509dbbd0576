using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The window's run: start-up (<see cref="WindowStartup"/>), the frame loop, shutdown
/// (<see cref="Shutdown"/>).
/// </summary>
internal static class DesktopHost
{
    public const string Title = "Tarnwick";
    public const int TargetFps = 60;

    /// <param name="endsProcess">The caller ends the process after the run (see <see cref="Shutdown.Close"/>).</param>
    public static int Run(DesktopOptions options, bool endsProcess = false)
    {
        var start = new WindowStartup(options);
        if (!start.BeforeTheWindow()) return 1;
        var code = 1;
        try
        {
            code = start.Open() ? Loop(options, start) : 1;
        }
        catch (Exception ex)
        {
            start.Crashed(ex);
            code = 1;
        }
        finally
        {
            Shutdown.Close(start, code, endsProcess);
        }

        return code;
    }

    // Update, draw, end of frame, until the window closes or the frames asked for are done.
    private static int Loop(DesktopOptions options, WindowStartup start)
    {
        var engine = start.Engine!;
        var window = start.Window!;
        var input = start.Launch.Input!;
        var clock = start.Launch.Clock as ManualClock;
        var frames = 0;
        // Counted runs (--frames) keep their pace: they are tests, screenshots and measurements.
        var idle = options.Frames == null ? new IdlePacing(TargetFps) : null;
        window.Stats?.Start();
        while ((options.Frames == null || frames < options.Frames) && !R.Raylib.WindowShouldClose())
        {
            if (Fullscreen.Asked()) ToggleFullscreen(engine);
            window.Fit(engine, input);
            // Counted runs are tests, pictures and measurements: whatever else has the focus
            // (another window of a shared display), they play on and repeat exactly.
            if (options.Frames == null) Focus(engine);
            clock?.Advance(1.0 / TargetFps);
            window.CaptureThisFrame = options.ScreenshotPath != null && frames + 1 == options.Frames;
            window.DumpThisFrame = options.SceneDumpPath != null && frames + 1 == options.Frames;
            // Update, then draw (on the engine's before-end-of-frame hook), then end of frame.
            engine.Frame();
            frames++;
            if (idle != null) Pace(idle, engine, input, options.Autoplay);
            window.Stats?.Mark();
            if (frames == 1) start.AfterFirstFrame();
        }

        if (window.Stats is { } stats)
        {
            Console.Out.WriteLine(stats.Line());
            Console.Out.WriteLine(window.Canvases.Line());
        }

        if (options.SceneDumpPath != null && !window.SaveSceneDump(options.SceneDumpPath)) return 1;
        return options.ScreenshotPath != null && !window.SaveScreenshot(options.ScreenshotPath) ? 1 : 0;
    }

    // The window takes its new size at the next events; the playfield is fitted to it from then on.
    private static void ToggleFullscreen(Engine engine)
    {
        Fullscreen.Toggle();
        engine.Log.Info(Fullscreen.IsOn ? "Fullscreen (F11 or Alt+Enter goes back to the window)." : "Back to the window.");
    }

    // The game stops its time while the window is away; the change is logged under --dev.
    private static void Focus(Engine engine)
    {
        var focused = R.Raylib.IsWindowFocused();
        if (focused == engine.Screen.Focused) return;
        engine.Screen.Focused = focused;
        if (engine.Dev) engine.Log.Info(focused ? "The window has the focus again." : "The window lost the focus.");
    }

    // Decided after the frame, for the next one: raylib waits out the target rate at the end of drawing.
    private static void Pace(IdlePacing idle, Engine engine, RaylibInput input, bool autoplay)
    {
        var away = IdlePacing.ShouldIdle(R.Raylib.IsWindowHidden(), R.Raylib.IsWindowMinimized(), R.Raylib.IsWindowFocused(),
            engine.Time.TimeScale <= 0f, input.Touched, autoplay);
        var fps = idle.Update(away, engine.Time);
        if (fps != 0) R.Raylib.SetTargetFPS(fps);
    }
}
