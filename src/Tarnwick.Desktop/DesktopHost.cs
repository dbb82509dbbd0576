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
    private R.RenderTexture2D _target;
    private Playfield _playfield;
    private bool _windowOpen;
    private int _lastFps = -1;
    private string _fpsLabel = "";

    private DesktopHost(DesktopOptions options, PlatformLog log)
    {
        _options = options;
        _log = log;
        _scene = new SceneRenderer(log, _textures);
        _canvases = new CanvasDrawer(_text, _textures);
    }

    /// <summary>A caption drawn at the top of the playfield (the check scene's instructions), or null.</summary>
    public string? Caption { get; set; }

    public static int Run(DesktopOptions options)
    {
        // Before the data folder, the log or the store are touched: a run that cannot show
        // anything leaves nothing behind.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Tarnwick: cannot open the window: {noDisplay}.");
            Console.Error.WriteLine(DisplayCheck.XvfbHint);
            return 1;
        }

        PlatformLog? log = null;
        IPreferenceStore? store = null;
        Engine? engine = null;
        DesktopHost? host = null;
        try
        {
            var dataDir = DataFolder.Resolve(options.DataDir);
            // A level file played on its own keeps its progress apart from the player's game.
            if (options.LevelFile != null && options.DataDir == null) dataDir = DataFolder.ForLevelFile(dataDir, options.LevelFile);
            log = new PlatformLog(DataFolder.LogPath(dataDir), options.Dev);
            store = new SqlitePreferenceStore(DataFolder.PrefsPath(dataDir), log);

            host = new DesktopHost(options, log);
            if (!host.OpenWindow())
            {
                log.Error("Could not open a window (is there a display? Under a server, run with xvfb-run -a).");
                return 1;
            }

            // A fixed step per frame when counting frames, so a screenshot run is the same run each time.
            IClock clock = options.Frames != null ? new ManualClock() : new RealClock();
            var input = new RaylibInput { Playfield = host._playfield };
            engine = new Engine(new EngineOptions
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
            host.UpdatePlayfield(engine, input);
            // Opens the sound device when there is one; without it the game runs silent.
            RaylibAudio.Attach(engine);

            // The game, unless the engine check scene is asked for.
            if (options.CheckScene)
            {
                CheckScene.Load(engine);
                host.Caption = CheckScene.Caption;
            }
            else
            {
                TarnwickGame.Boot(engine);
            }

            // Update, then render, then end of frame. Rendering hangs on the engine's before-end-of-frame
            // hook, subscribed last so the widget layout (and anything else hooked there) runs first.
            var live = engine;
            engine.BeforeEndOfFrame += () => host.RenderFrame(live);
            // --stats times each whole pass of the loop (update, render, swap) into a buffer sized
            // from the frame count; the game clock still steps 1/60 s, so the run is the usual one.
            var stats = options.Stats && options.Frames is { } counted ? new FrameStats(counted) : null;
            var frames = 0;
            stats?.Start();
            while (options.Frames == null || frames < options.Frames)
            {
                if (R.Raylib.WindowShouldClose()) break;
                host.UpdatePlayfield(engine, input);
                (clock as ManualClock)?.Advance(1.0 / TargetFps);
                engine.Frame();
                frames++;
                stats?.Mark();
            }

            if (stats != null) Console.Out.WriteLine(stats.Line());
            if (stats != null) Console.Out.WriteLine(host._canvases.Line());

            if (options.ScreenshotPath != null && !host.SaveScreenshot(options.ScreenshotPath)) return 1;
            return 0;
        }
        catch (Exception ex)
        {
            if (log != null) log.Error($"Unhandled exception, exiting: {ex}");
            else Console.Error.WriteLine($"Tarnwick: unhandled exception, exiting: {ex}");
            return 1;
        }
        finally
        {
            // The engine owns the store and the log once it exists; it goes first so the audio
            // stream closes while the device is still open, then the window and device close.
            if (engine != null)
            {
                engine.Dispose();
            }
            else
            {
                store?.Dispose();
                log?.Dispose();
            }

            host?.Dispose();
        }
    }

    private bool OpenWindow()
    {
        R.Raylib.SetTraceLogLevel(_options.Dev ? R.TraceLogLevel.Warning : R.TraceLogLevel.Error);
        // Measuring frames needs them unpaced: no vsync and no frame cap.
        var paced = !_options.Stats;
        R.Raylib.SetConfigFlags(paced ? R.ConfigFlags.ResizableWindow | R.ConfigFlags.VSyncHint : R.ConfigFlags.ResizableWindow);
        R.Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!R.Raylib.IsWindowReady()) return false;
        _windowOpen = true;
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
        _text.Load(_log);
        if (_options.Dev) _log.Info($"Window {R.Raylib.GetScreenWidth()}x{R.Raylib.GetScreenHeight()}, font {_text.FontPath ?? "built-in"}, bold {_text.BoldFontPath ?? "drawn twice"}.");
        _playfield = Playfield.Fit(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        return true;
    }

    private void UpdatePlayfield(Engine engine, RaylibInput input)
    {
        _playfield = Playfield.Fit(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        if (_target.Id == 0 || _target.Texture.Width != _playfield.Width || _target.Texture.Height != _playfield.Height)
        {
            if (_target.Id != 0) R.Raylib.UnloadRenderTexture(_target);
            _target = R.Raylib.LoadRenderTexture(_playfield.Width, _playfield.Height);
            R.Raylib.SetTextureFilter(_target.Texture, R.TextureFilter.Bilinear);
        }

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

        R.Raylib.BeginTextureMode(_target);
        R.Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? new Platform.Color(0.08f, 0.09f, 0.11f)));
        if (camera != null) _scene.Draw(world, camera, w, h, engine.Particles);

        // World canvases (price tags, signs, health bars) at their projected places, then the HUD.
        _canvases.Draw(engine.Ui, camera, h);
        DrawOverlay(camera == null);
        R.Raylib.EndTextureMode();
        _textures.EndFrame();

        R.Raylib.BeginDrawing();
        R.Raylib.ClearBackground(BarColor);
        R.Raylib.DrawTexturePro(_target.Texture,
            new R.Rectangle(0, 0, w, -h),
            new R.Rectangle(_playfield.X, _playfield.Y, w, h),
            Vector2.Zero, 0f, R.Color.White);
        R.Raylib.EndDrawing();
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

        var image = R.Raylib.LoadImageFromTexture(_target.Texture);
        R.Raylib.ImageFlipVertical(ref image);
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

    public void Dispose()
    {
        if (!_windowOpen) return;
        _scene.Dispose();
        _textures.Dispose();
        _canvases.Dispose();
        _text.Dispose();
        if (_target.Id != 0) R.Raylib.UnloadRenderTexture(_target);
        AudioDevice.Close();
        R.Raylib.CloseWindow();
        _windowOpen = false;
    }
}
