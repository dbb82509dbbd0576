using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The end of a run, however far the start-up got: what keeps data (the store, the log, the glyph
/// cache) is closed first, then the process ends there or the window and the sound device close.
/// </summary>
internal static class Shutdown
{
    /// <param name="endsProcess">The caller ends the process after the run: once everything that
    /// keeps data is closed, the process ends here and leaves closing the window and the sound
    /// device to the system (which tearing them down only delayed). Where it cannot, the window
    /// closes and this returns as usual.</param>
    public static void Close(WindowStartup start, int code, bool endsProcess)
    {
        var launch = start.Launch;
        Launch.WaitQuietly(start.Launching);
        var log = launch.Log;
        var engine = start.Engine;
        // A boot still under way is waited for, so what it made is closed too.
        if (launch.Booting != null)
        {
            try
            {
                engine = launch.JoinBoot();
            }
            catch (Exception ex)
            {
                log?.Error($"The game could not be built: {ex.Message}");
            }
        }

        DisplayCheck.LetGo();
        // An engine from a boot that failed half-way still owns the store and the log.
        engine ??= launch.Booted;
        var window = start.Window;
        window?.FinishKeepingFaces();

        // The engine owns the store and the log once it exists; it goes first so the audio stream
        // closes while the device is still open, then the window and device close.
        if (engine != null) engine.Dispose();
        else CloseWithoutEngine(launch, log);
        launch.Input?.Dispose();
        // Only once the store is closed may another start take the saves.
        start.Lock?.Dispose();

        if (endsProcess) ProcessEnd.Now(code);
        if (window != null) window.Dispose();
        // A window whose drawing objects could not be built still closes.
        else if (start.WindowShown) R.Raylib.CloseWindow();
    }

    // A store still opening when something failed is closed once it is open.
    private static void CloseWithoutEngine(Launch launch, PlatformLog? log)
    {
        IPreferenceStore? store = null;
        if (launch.Opening != null)
        {
            try
            {
                store = launch.Opening.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                log?.Error($"The preference store could not be opened: {ex.Message}");
            }
        }

        store?.Dispose();
        log?.Dispose();
    }
}
