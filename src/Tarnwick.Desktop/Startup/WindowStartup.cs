using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The window's start-up: the work that needs no window set going first, the display checked, then
/// the window opened on the main thread while the start-up thread makes the rest
/// (<see cref="Launch"/>); and what waits for the first picture (the sounds, the start-up line).
/// </summary>
internal sealed class WindowStartup
{
    private readonly DesktopOptions _options;
    private readonly StartupLog _steps = new();
    private readonly System.Diagnostics.Stopwatch _clipWatch = new();
    private Task? _clips;

    public WindowStartup(DesktopOptions options) => _options = options;

    /// <summary>What the start-up thread made so far; the shutdown closes it.</summary>
    public Launch Launch { get; } = new();

    /// <summary>The start-up thread itself, once started.</summary>
    public Task? Launching { get; private set; }

    /// <summary>The run's folders, once the display is known to be there.</summary>
    public WindowFolders? Folders { get; private set; }

    /// <summary>This run's hold on its data folder; the shutdown lets go of it last.</summary>
    public DataLock? Lock { get; private set; }

    public bool WindowShown { get; private set; }
    public GameWindow? Window { get; private set; }
    public Engine? Engine { get; private set; }

    /// <summary>
    /// Sets going what needs no window, then checks the display and takes the data folder. False
    /// when there is no display, said on stderr before the data folder, the log or the store are
    /// touched (a run that cannot show anything leaves nothing behind), or when another game holds
    /// the data folder.
    /// </summary>
    public bool BeforeTheWindow()
    {
        // First the JSON mappings the boot reads its content with (the boot waits for them; the
        // first mapping costs tens of milliseconds), then the rest beside the opening window.
        TarnwickGame.PrepareJson();
        // The font faces are rasterised on another core once those are made (or read back from
        // the cache folder, where the last start kept them); that writes nothing, so it may start
        // before the display is known.
        FaceLoader.Start(WindowFolders.GlyphCacheOf(_options), after: JsonPreparation.Wait);
        // The log's standard error stream takes milliseconds to make the first time.
        StartupThread.Run("Standard error", () => Console.Error);

        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Tarnwick: cannot open the window: {noDisplay}.");
            Console.Error.WriteLine(DisplayCheck.XvfbHint);
            return false;
        }

        _steps.Step("display");
        if (!TakeTheDataFolder()) return false;
        _steps.Step("data folder lock");
        return true;
    }

    // Before the store opens (on the start-up thread) and before the window: a second game on
    // the same saves would have both commit, and whichever ended last would win.
    private bool TakeTheDataFolder()
    {
        var folders = Folders = WindowFolders.Resolve(_options);
        Lock = DataLock.Take(folders.Data, out var held, out var problem);
        if (held)
        {
            // The running game's log takes the line too; nothing else is touched.
            using var log = new PlatformLog(folders.LogPath, _options.Engine.Dev);
            log.Error($"Tarnwick is already running with the data folder {folders.Data}; close it first, or start this one with another --data-dir.");
            return false;
        }

        if (problem != null) folders.Note(true, $"The data folder {folders.Data} could not be locked ({problem}); a second copy of the game started on it would not be stopped.");
        return true;
    }

    /// <summary>
    /// Opens the window while the start-up thread makes the data folder, the log, the store, the
    /// boot and the drawing objects; then joins them. False (in the log) when no window opened.
    /// </summary>
    public bool Open()
    {
        Launching = Launch.Begin(_options, Folders!, Launch);
        WindowShown = OpenWindow();
        DisplayCheck.LetGo();
        Launching.GetAwaiter().GetResult();
        var window = Window = Launch.WindowMade!.GetAwaiter().GetResult();
        if (WindowShown)
        {
            SetUpWindow();
            window.Adopt(_steps);
            // While the boot may still be running: the first frame would compile these.
            window.WarmUp();
            _steps.Step("shader variants");
        }

        var engine = Engine = Launch.JoinBoot();
        engine.MakeCurrent();
        _steps.Add("data folder and log (beside the window)", Launch.FolderAndLogMs);
        _steps.Add("store (beside the window)", Launch.StoreWatch.Elapsed.TotalMilliseconds);
        _steps.Add("boot (beside the window)", Launch.BootWatch.Elapsed.TotalMilliseconds, Launch.BootSteps);
        _steps.Add("of it waiting for the store", Launch.Store!.Waited.TotalMilliseconds);
        _steps.Step("boot wait");
        if (!WindowShown)
        {
            Launch.Log!.Error("Could not open a window (is there a display? Under a server, run with xvfb-run -a).");
            return false;
        }

        if (_options.CheckScene) window.Caption = CheckScene.Caption;
        Launch.Input!.WatchClicks(Launch.Log!);
        window.Fit(engine, Launch.Input!);
        // Drawing hangs on the engine's before-end-of-frame hook, subscribed last so the widget
        // layout (and anything else hooked there) runs first.
        engine.BeforeEndOfFrame += () => window.Draw(engine);
        // --stats times each whole pass of the loop (update, draw, swap) into a buffer sized from
        // the frame count; the game clock still steps 1/60 s, so the run is the usual one.
        if (_options.Stats && _options.Frames is { } counted) window.Stats = new FrameStats(counted);
        return true;
    }

    /// <summary>Once the first picture is up: the sounds and their device, and the start-up line under --dev.</summary>
    public void AfterFirstFrame()
    {
        _steps.Step("first frame");
        Window!.FinishKeepingFaces();
        // Until the sounds come the mix keeps time silently. A run of one frame never needs them.
        if (_options.Frames is not 1)
        {
            _clipWatch.Start();
            _clips = Engine!.Audio.Clips.StartMaking().ContinueWith(_ => _clipWatch.Stop(), TaskScheduler.Default);
            // Opens the sound device when there is one; without it the game runs silent.
            Launch.Audio!.Start(Launch.Log!);
            _steps.Step("audio");
        }

        if (_clips != null) _steps.Add(_clips.IsCompleted ? "clips (made after it)" : "clips begun after it, still being made at", _clipWatch.Elapsed.TotalMilliseconds);
        _steps.AddJit();
        if (_options.Engine.Dev) Launch.Log!.Info(_steps.Finish());
    }

    /// <summary>Reports what brought the run down, in the log when there is one.</summary>
    public void Crashed(Exception ex)
    {
        // What the start-up thread made so far is what the shutdown closes.
        Launch.WaitQuietly(Launching);
        if (Launch.Log != null) Launch.Log.Error($"Unhandled exception, exiting: {ex}");
        else Console.Error.WriteLine($"Tarnwick: unhandled exception, exiting: {ex}");
    }

    private bool OpenWindow()
    {
        R.Raylib.SetTraceLogLevel(_options.Engine.Dev ? R.TraceLogLevel.Warning : R.TraceLogLevel.Error);
        // A scaled display gets a window of its scale in pixels, drawn at every pixel (WindowPixels).
        // Measuring frames needs them unpaced: no vsync and no frame cap.
        var flags = R.ConfigFlags.ResizableWindow | R.ConfigFlags.HighDpiWindow;
        R.Raylib.SetConfigFlags(WindowPacing.For(_options.Stats).Vsync ? flags | R.ConfigFlags.VSyncHint : flags);
        R.Raylib.InitWindow(_options.Width, _options.Height, DesktopHost.Title);
        if (!R.Raylib.IsWindowReady()) return false;
        // The window's icon is set here, once the window exists and before its first frame.
        WindowIcon.Apply();
        _steps.Step("window");
        return true;
    }

    // The window's pacing, its smallest size and its keys.
    private void SetUpWindow()
    {
        var pacing = WindowPacing.For(_options.Stats);
        if (!pacing.Vsync)
        {
            // Leaving the hint out keeps the driver's default swap interval, which may be 1; setting
            // and clearing the state is how raylib sets the interval to 0.
            R.Raylib.SetWindowState(R.ConfigFlags.VSyncHint);
            R.Raylib.ClearWindowState(R.ConfigFlags.VSyncHint);
        }

        R.Raylib.SetWindowMinSize(DesktopOptions.MinSize, DesktopOptions.MinSize);
        WindowPixels.UseRawPointer();
        R.Raylib.SetTargetFPS(pacing.TargetFps);
        // Escape belongs to the game, not to closing the window.
        R.Raylib.SetExitKey(R.KeyboardKey.Null);
    }
}
