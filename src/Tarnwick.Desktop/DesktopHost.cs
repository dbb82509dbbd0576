using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The window: boots an engine with the real clock, the SQLite store and raylib input, builds the
/// game (or the engine check scene), then runs the frame (update → render → end of frame) until
/// the window closes or the frame count is reached.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const string Title = "Tarnwick";
    public const int TargetFps = 60;

    private static readonly R.Color BarColor = new(10, 12, 16, 255);

    private readonly DesktopOptions _options;
    private readonly PlatformLog _log;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly TextDrawer _text = new();
    private readonly CanvasDrawer _canvases;
    private readonly DebugView _debug = new();
    private FrameStats? _stats;
    private Playfield _playfield;
    // The frame a screenshot is taken of is read back from the screen before it is presented.
    private bool _captureNext;
    private R.Image _captured;
    private bool _windowOpen;
    private Task<string?>? _keepingFaces;
    private int _lastFps = -1;
    private string _fpsLabel = "";

    private DesktopHost(DesktopOptions options, PlatformLog log)
    {
        _options = options;
        _log = log;
        _scene = new SceneRenderer(log, _textures);
        _canvases = new CanvasDrawer(_text, _textures);
        _debug.Visible = options.DebugView;
    }

    /// <summary>A caption drawn at the top of the playfield (the check scene's instructions), or null.</summary>
    public string? Caption { get; set; }

    /// <param name="endsProcess">The caller ends the process after the run: once everything that
    /// keeps data is closed, the process ends there and leaves closing the window and the sound
    /// device to the system (which tearing them down only delayed). Where it cannot, the run
    /// closes them and returns as usual.</param>
    public static int Run(DesktopOptions options, bool endsProcess = false)
    {
        var startup = new StartupLog();
        // First the JSON mappings the boot reads its content with (the boot waits for them; the
        // first mapping costs tens of milliseconds), then the rest beside the opening window.
        TarnwickGame.PrepareJson();
        // The font faces are rasterised on another core once those are made (or read back from
        // the data folder, where the last start kept them); that writes nothing, so it may start
        // before the display is known. The sounds take longer than the whole start and are not
        // needed for the first picture: they are made once it is up (a voice waits silently for
        // its clip), so they do not slow the window's opening.
        FaceLoader.Start(DataFolder.PathOf(options.DataDir) is { } folder ? Path.Combine(folder, FaceCache.FileName) : null, after: JsonPreparation.Wait);
        // The log's standard error stream takes milliseconds to make the first time.
        StartupThread.Run("Standard error", () => Console.Error);
        var clipWatch = new System.Diagnostics.Stopwatch();
        Task? clips = null;

        // Before the data folder, the log or the store are touched: a run that cannot show
        // anything leaves nothing behind.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Tarnwick: cannot open the window: {noDisplay}.");
            Console.Error.WriteLine(DisplayCheck.XvfbHint);
            return 1;
        }

        startup.Step("display");

        // The data folder, the log, the store, the boot and the window's drawing objects are set
        // going by a thread of their own, so the main thread opens the window at once.
        var launch = new Launch();
        Task<Launch>? launching = null;
        Engine? engine = null;
        DesktopHost? host = null;
        var windowShown = false;
        var code = 1;
        try
        {
            launching = StartupThread.Run("Start-up", () => Begin(options, launch));
            windowShown = OpenRaylibWindow(options, startup);
            DisplayCheck.LetGo();
            launching.GetAwaiter().GetResult();
            var log = launch.Log!;
            var store = launch.Store!;
            var input = launch.Input!;
            var clock = launch.Clock!;
            host = launch.HostMade!.GetAwaiter().GetResult();
            if (windowShown) host.AdoptWindow(startup);
            if (windowShown)
            {
                // While the boot may still be running: the first frame would compile these.
                host._scene.WarmUp();
                startup.Step("shader variants");
            }
            engine = JoinBoot(launch);
            engine.MakeCurrent();
            startup.Add("data folder and log (beside the window)", launch.FolderAndLogMs);
            startup.Add("store (beside the window)", launch.StoreWatch.Elapsed.TotalMilliseconds);
            startup.Add("boot (beside the window)", launch.BootWatch.Elapsed.TotalMilliseconds, launch.BootSteps);
            startup.Add("of it waiting for the store", store.Waited.TotalMilliseconds);
            startup.Step("boot wait");
            if (!windowShown)
            {
                log.Error("Could not open a window (is there a display? Under a server, run with xvfb-run -a).");
                return code = 1;
            }

            if (options.CheckScene) host.Caption = CheckScene.Caption;
            host.UpdatePlayfield(engine, input);

            // Update, then render, then end of frame. Rendering hangs on the engine's before-end-of-frame
            // hook, subscribed last so the widget layout (and anything else hooked there) runs first.
            var live = engine;
            engine.BeforeEndOfFrame += () => host.RenderFrame(live);
            // --stats times each whole pass of the loop (update, render, swap) into a buffer sized
            // from the frame count; the game clock still steps 1/60 s, so the run is the usual one.
            var stats = options.Stats && options.Frames is { } counted ? new FrameStats(counted) : null;
            host._stats = stats;
            var frames = 0;
            stats?.Start();
            while (options.Frames == null || frames < options.Frames)
            {
                if (R.Raylib.WindowShouldClose()) break;
                host.UpdatePlayfield(engine, input);
                (clock as ManualClock)?.Advance(1.0 / TargetFps);
                host._captureNext = options.ScreenshotPath != null && frames + 1 == options.Frames;
                engine.Frame();
                frames++;
                stats?.Mark();
                if (frames == 1)
                {
                    startup.Step("first frame");
                    host.FinishKeepingFaces();
                    // The sounds and their device come once the first picture is up; until then
                    // the mix keeps time silently. A run of one frame never needs them.
                    if (options.Frames is not 1)
                    {
                        clipWatch.Start();
                        clips = engine.Audio.Clips.StartMaking().ContinueWith(_ => clipWatch.Stop(), TaskScheduler.Default);
                        // Opens the sound device when there is one; without it the game runs silent.
                        RaylibAudio.Attach(engine);
                        startup.Step("audio");
                    }

                    if (clips != null) startup.Add(clips.IsCompleted ? "clips (made after it)" : "clips begun after it, still being made at", clipWatch.Elapsed.TotalMilliseconds);
                    startup.AddJit();
                    if (options.Dev) log.Info(startup.Finish());
                }
            }

            if (stats != null) Console.Out.WriteLine(stats.Line());
            if (stats != null) Console.Out.WriteLine(host._canvases.Line());

            if (options.ScreenshotPath != null && !host.SaveScreenshot(options.ScreenshotPath)) return code = 1;
            return code = 0;
        }
        catch (Exception ex)
        {
            // What the start-up thread made so far is what the clean-up below closes.
            WaitQuietly(launching);
            if (launch.Log != null) launch.Log.Error($"Unhandled exception, exiting: {ex}");
            else Console.Error.WriteLine($"Tarnwick: unhandled exception, exiting: {ex}");
            return code = 1;
        }
        finally
        {
            WaitQuietly(launching);
            var log = launch.Log;
            var opening = launch.Opening;
            // A boot still under way is waited for, so what it made is closed too.
            if (launch.Booting != null)
            {
                try
                {
                    engine = JoinBoot(launch);
                }
                catch (Exception ex)
                {
                    log?.Error($"The game could not be built: {ex.Message}");
                }
            }

            DisplayCheck.LetGo();
            // An engine from a boot that failed half-way still owns the store and the log.
            engine ??= launch.Booted;
            host?.FinishKeepingFaces();

            // The engine owns the store and the log once it exists; it goes first so the audio
            // stream closes while the device is still open, then the window and device close.
            if (engine != null)
            {
                engine.Dispose();
            }
            else
            {
                // A store still opening when something failed is closed once it is open.
                IPreferenceStore? store = null;
                if (opening != null)
                {
                    try
                    {
                        store = opening.GetAwaiter().GetResult();
                    }
                    catch (Exception ex)
                    {
                        log?.Error($"The preference store could not be opened: {ex.Message}");
                    }
                }

                store?.Dispose();
                log?.Dispose();
            }

            if (endsProcess) ProcessEnd.Now(code);
            if (host != null) host.Dispose();
            // A window whose drawing objects could not be built still closes.
            else if (windowShown) R.Raylib.CloseWindow();
        }
    }

    // Waits for the boot; the engine it made (if any) is returned or, on failure, left in booted.
    private static Engine JoinBoot(Launch launch)
    {
        var task = launch.Booting!;
        launch.Booting = null;
        task.GetAwaiter().GetResult();
        var engine = launch.Booted!;
        launch.Booted = null;
        return engine;
    }

    // Waits for the start-up thread, whose failure the main thread has already seen or will see through what it left unset.
    private static void WaitQuietly(Task? task)
    {
        try
        {
            task?.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Reported where the main thread joined it, or shown by what is missing.
        }
    }

    /// <summary>
    /// What the start-up thread sets going, filled in as it goes: a failure part-way leaves what was
    /// made for the main thread's clean-up.
    /// </summary>
    private sealed class Launch
    {
        public PlatformLog? Log;
        public Task<IPreferenceStore>? Opening;
        public OpeningPreferenceStore? Store;
        public RaylibInput? Input;
        public IClock? Clock;
        public Task? Booting;
        public Engine? Booted;
        public Task<DesktopHost>? HostMade;
        public double FolderAndLogMs;
        public readonly System.Diagnostics.Stopwatch StoreWatch = new();
        public readonly System.Diagnostics.Stopwatch BootWatch = new();
        public readonly List<(string, double)> BootSteps = new();
    }

    // On the start-up thread: the data folder and the log, then the store's opening, the boot and
    // the window's drawing objects, each on a thread of its own.
    private static Launch Begin(DesktopOptions options, Launch launch)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var dataDir = DataFolder.Resolve(options.DataDir);
        // A level file played on its own keeps its progress apart from the player's game.
        if (options.LevelFile != null && options.DataDir == null) dataDir = DataFolder.ForLevelFile(dataDir, options.LevelFile);
        var log = launch.Log = new PlatformLog(DataFolder.LogPath(dataDir), options.Dev);
        launch.FolderAndLogMs = watch.Elapsed.TotalMilliseconds;

        // The store opens (and checks its file) on a thread of its own while the window comes
        // up; the boot does not wait for it until the game first reads its progress. Nothing
        // here waits for the thread pool to start.
        var prefsPath = DataFolder.PrefsPath(dataDir);
        var storeWatch = launch.StoreWatch;
        launch.Opening = StartupThread.Run<IPreferenceStore>("Preference store", () =>
        {
            storeWatch.Start();
            try
            {
                return new SqlitePreferenceStore(prefsPath, log);
            }
            finally
            {
                storeWatch.Stop();
            }
        });
        var store = launch.Store = new OpeningPreferenceStore(launch.Opening);

        // The game is built on another thread while the window comes up: it needs the store,
        // not the window. Nothing of it runs until the boot is joined.
        IClock clock = launch.Clock = options.Frames != null ? new ManualClock() : new RealClock();
        var input = launch.Input = new RaylibInput { Playfield = Playfield.Fit(options.Width, options.Height) };
        var bootWatch = launch.BootWatch;
        var bootSteps = launch.BootSteps;
        launch.Booting = Task.Factory.StartNew(() =>
        {
            bootWatch.Start();
            // Handed over at once: from here the engine owns the store and the log, and
            // whoever joins the boot disposes it, whether or not the boot went through.
            var built = launch.Booted = new Engine(new EngineOptions
            {
                Clock = clock,
                Store = store,
                // With --autoplay the game plays itself through synthesised pointer input instead.
                Input = options.Autoplay ? new AutoplayInput() : input,
                Seed = options.Seed,
                Dev = options.Dev,
                DataDirectory = dataDir,
                Log = log,
                LevelFile = options.LevelFile,
                Language = options.Language,
            });
            // The clips are made after the first picture; a voice on one waits silently for it.
            built.Audio.WaitForClips = false;
            built.Audio.Clips.MakeLater();
            built.Debug.Enabled = options.DebugView;
            bootSteps.Add(("engine", bootWatch.Elapsed.TotalMilliseconds));
            built.Screen.Width = input.Playfield.Width;
            built.Screen.Height = input.Playfield.Height;
            // The game, unless the engine check scene is asked for.
            if (options.CheckScene) CheckScene.Load(built);
            else bootSteps.AddRange(TarnwickGame.Boot(built).Steps);
            bootWatch.Stop();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The window's drawing objects are built beside its opening too: their classes take a
        // while to load the first time, and none of them touches the GPU before the window is up.
        launch.HostMade = StartupThread.Run("Window objects", () => new DesktopHost(options, log));
        return launch;
    }

    private static bool OpenRaylibWindow(DesktopOptions options, StartupLog startup)
    {
        R.Raylib.SetTraceLogLevel(options.Dev ? R.TraceLogLevel.Warning : R.TraceLogLevel.Error);
        // Measuring frames needs them unpaced: no vsync and no frame cap.
        R.Raylib.SetConfigFlags(!options.Stats ? R.ConfigFlags.ResizableWindow | R.ConfigFlags.VSyncHint : R.ConfigFlags.ResizableWindow);
        R.Raylib.InitWindow(options.Width, options.Height, Title);
        if (!R.Raylib.IsWindowReady()) return false;
        WindowIcon.Apply();
        startup.Step("window");
        return true;
    }

    // The open window becomes this host's: its pacing, the shaders, the font.
    private void AdoptWindow(StartupLog startup)
    {
        _windowOpen = true;
        var paced = !_options.Stats;
        if (!paced)
        {
            // Leaving the hint out keeps the driver's default swap interval, which may be 1; setting
            // and clearing the state is how raylib sets the interval to 0.
            R.Raylib.SetWindowState(R.ConfigFlags.VSyncHint);
            R.Raylib.ClearWindowState(R.ConfigFlags.VSyncHint);
        }

        R.Raylib.SetWindowMinSize(DesktopOptions.MinSize, DesktopOptions.MinSize);
        R.Raylib.SetTargetFPS(paced ? TargetFps : 0);
        // Escape belongs to the game, not to closing the window.
        R.Raylib.SetExitKey(R.KeyboardKey.Null);
        _scene.Load();
        startup.Step("shaders");
        var faces = FaceLoader.Take();
        _text.Load(_log, faces, _canvases.Atlas);
        // Faces rasterised afresh are kept for the next start, off the main thread; the exit waits for it.
        if (faces.ToKeep is { } keep) _keepingFaces = Task.Run(() => FaceCache.Write(keep.File, keep.Contents));
        _canvases.Prepare();
        startup.Step("font");
        var flush = _scene.Flush;
        _log.Info($"Window {R.Raylib.GetScreenWidth()}x{R.Raylib.GetScreenHeight()}, renderer {(flush.Renderer.Length > 0 ? flush.Renderer : "unknown")}"
            + $"{(flush.Active ? $" (software: flushed every {RasterFlush.Share} triangles)" : string.Empty)}, font {_text.FontPath ?? "built-in"}{(faces.FromCache ? " (glyphs kept from the last start)" : string.Empty)}, bold {_text.BoldFontPath ?? "drawn twice"}.");
        _playfield = Playfield.Fit(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
    }

    private void UpdatePlayfield(Engine engine, RaylibInput input)
    {
        _playfield = Playfield.Fit(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        engine.Screen.Width = _playfield.Width;
        engine.Screen.Height = _playfield.Height;
        input.Playfield = _playfield;
    }

    private void RenderFrame(Engine engine)
    {
        var world = engine.Rendering;
        var camera = world.MainCamera;
        var w = _playfield.Width;
        var h = _playfield.Height;

        // Straight to the screen: the playfield is a viewport (and a scissor, so clearing it leaves
        // the bars alone) with its own 2D projection, exactly as a render texture of its size had.
        R.Raylib.BeginDrawing();
        var bars = w != R.Raylib.GetScreenWidth() || h != R.Raylib.GetScreenHeight();
        if (bars) R.Raylib.ClearBackground(BarColor);
        var gl = _playfield.GlViewport(R.Raylib.GetRenderHeight());
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
        if (bars)
        {
            R.Rlgl.EnableScissorTest();
            R.Rlgl.Scissor(gl.X, gl.Y, gl.Width, gl.Height);
        }

        SetOrtho(w, h);
        R.Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? new Platform.Color(0.08f, 0.09f, 0.11f)));
        if (camera != null) _scene.Draw(world, camera, w, h, engine.Particles);
        if (_options.Dev && R.Raylib.IsKeyPressed(DebugView.ToggleKey)) _debug.Visible = !_debug.Visible;
        // The game adds its shapes only while the view is shown.
        engine.Debug.Enabled = _debug.Visible;
        if (_debug.Visible && camera != null) _debug.DrawWorld(engine.Physics, engine.Debug, camera, w, h);

        // World canvases (price tags, signs, health bars) at their projected places, then the HUD.
        _canvases.Draw(engine.Ui, camera, h);
        DrawOverlay(camera == null);
        if (_debug.Visible) _debug.DrawFigures(_text, _playfield, engine.Debug, camera);
        R.Rlgl.DrawRenderBatchActive();
        _textures.EndFrame();

        if (_captureNext)
        {
            _captureNext = false;
            CaptureScreen();
        }

        // Back to the whole window for raylib's own next frame.
        if (bars) R.Rlgl.DisableScissorTest();
        R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
        SetOrtho(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        R.Raylib.EndDrawing();
        DrawStats.EndFrame();
        _stats?.AddDraws(DrawStats.LastDrawCalls, DrawStats.LastTextureSwitches);
    }

    private static void SetOrtho(int width, int height)
    {
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.LoadIdentity();
        R.Rlgl.Ortho(0, width, height, 0, 0, 1);
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
    }

    /// <summary>Keeps the playfield's pixels of the frame being drawn (the back buffer, before the swap).</summary>
    private void CaptureScreen()
    {
        if (_captured.Width > 0) R.Raylib.UnloadImage(_captured);
        _captured = R.Raylib.LoadImageFromScreen();
        // The read is in window pixels; a high-DPI window has more of them than the screen has points.
        var sx = _captured.Width / (float)Math.Max(1, R.Raylib.GetScreenWidth());
        var sy = _captured.Height / (float)Math.Max(1, R.Raylib.GetScreenHeight());
        R.Raylib.ImageCrop(ref _captured, new R.Rectangle(_playfield.X * sx, _playfield.Y * sy, _playfield.Width * sx, _playfield.Height * sy));
    }

    private void DrawOverlay(bool noCamera)
    {
        var scale = _playfield.Height / (float)DesktopOptions.DefaultHeight;
        if (Caption != null)
        {
            var size = 22f * scale;
            var m = _text.Measure(Caption, size);
            _text.DrawOutlined(Caption, new Vector2((_playfield.Width - m.X) * 0.5f, 18f * scale), size, R.Color.White);
        }

        if (noCamera)
        {
            const string msg = "No camera in the scene";
            var m = _text.Measure(msg, 28f * scale);
            _text.Draw(msg, new Vector2((_playfield.Width - m.X) * 0.5f, (_playfield.Height - m.Y) * 0.5f), 28f * scale, R.Color.White);
        }

        if (_options.Dev)
        {
            var fps = R.Raylib.GetFPS();
            if (fps != _lastFps)
            {
                _lastFps = fps;
                _fpsLabel = $"FPS {fps}";
            }

            _text.DrawOutlined(_fpsLabel, new Vector2(8f, _playfield.Height - 30f * scale), 20f * scale, new R.Color(255, 240, 120, 255));
        }
    }

    private unsafe bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot create the folder for screenshot '{path}': {ex.Message}");
            return false;
        }

        if (_captured.Width <= 0)
        {
            _log.Error($"Could not write screenshot '{path}': no frame was captured.");
            return false;
        }

        var image = _captured;
        _captured = default;
        // PNG without alpha: the playfield is opaque, and viewers should not show a checkerboard.
        R.Raylib.ImageFormat(ref image, R.PixelFormat.UncompressedR8G8B8);
        // raylib picks the format from the extension, so write a .png and rename if need be.
        var pngPath = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".tmp.png";
        var ok = R.Raylib.ExportImage(image, pngPath);
        R.Raylib.UnloadImage(image);
        try
        {
            if (ok && pngPath != path) File.Move(pngPath, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ok = false;
        }

        if (!ok || !File.Exists(path))
        {
            _log.Error($"Could not write screenshot '{path}'.");
            return false;
        }

        _log.Info($"Screenshot saved to {path} ({_playfield.Width}x{_playfield.Height}).");
        return true;
    }

    private static R.Color ToRaylib(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new R.Color(r, g, b, a);
    }

    // Waits for the glyph cache to be written (long done by the end of the first frame), while the log is open.
    private void FinishKeepingFaces()
    {
        if (_keepingFaces == null) return;
        if (_keepingFaces.GetAwaiter().GetResult() is { } problem) _log.Warning($"The glyph cache could not be written: {problem}");
        _keepingFaces = null;
    }

    public void Dispose()
    {
        if (!_windowOpen) return;
        _scene.Dispose();
        _textures.Dispose();
        _canvases.Dispose();
        _text.Dispose();
        if (_captured.Width > 0) R.Raylib.UnloadImage(_captured);
        _captured = default;
        AudioDevice.Close();
        R.Raylib.CloseWindow();
        _windowOpen = false;
    }
}
