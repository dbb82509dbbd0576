using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The open window's drawing: the letterboxed playfield, the 3D pass, the canvases, the overlay and
/// the screenshot. Built beside the window's opening (none of it touches the GPU before
/// <see cref="Adopt"/>), and closes the window when disposed.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly R.Color BarColor = new(10, 12, 16, 255);

    private readonly DesktopOptions _options;
    private readonly PlatformLog _log;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly TextDrawer _text = new();
    private readonly CanvasDrawer _canvases;
    private readonly DebugView _debug = new();
    private readonly Screenshot _screenshot = new();
    private Playfield _playfield;
    private bool _windowOpen;
    private Task<string?>? _keepingFaces;
    private int _lastFps = -1;
    private string _fpsLabel = "";

    public GameWindow(DesktopOptions options, PlatformLog log)
    {
        _options = options;
        _log = log;
        _scene = new SceneRenderer(log, _textures);
        _canvases = new CanvasDrawer(_text, _textures);
        _debug.Visible = options.DebugView;
    }

    /// <summary>A caption drawn at the top of the playfield (the check scene's instructions), or null.</summary>
    public string? Caption { get; set; }

    /// <summary>The frame being drawn is kept for the screenshot.</summary>
    public bool CaptureThisFrame { get; set; }

    /// <summary>The frame being drawn is recorded for the bench's bare program.</summary>
    public bool DumpThisFrame { get; set; }

    private SceneDump? _dump;

    /// <summary>With --stats: the frame times, which also take each frame's draw counts.</summary>
    public FrameStats? Stats { get; set; }

    public CanvasDrawer Canvases => _canvases;

    /// <summary>The open window becomes this one's: the shaders, the font, the first playfield.</summary>
    public void Adopt(StartupLog startup)
    {
        _windowOpen = true;
        _scene.Load();
        startup.Step("shaders");
        var faces = FaceLoader.Take();
        _text.Load(_log, faces, _canvases.Atlas);
        // Faces rasterised afresh are kept for the next start, off the main thread; the exit waits for it.
        if (faces.ToKeep is { } keep) _keepingFaces = Task.Run(() => FaceCache.Write(keep.File, keep.Contents));
        _canvases.Prepare();
        startup.Step("font");
        var flush = _scene.Flush;
        var (screenW, screenH) = (R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        var pixels = screenW != WindowPixels.Width || screenH != WindowPixels.Height ? $" ({WindowPixels.Width}x{WindowPixels.Height} pixels)" : string.Empty;
        _log.Info($"Window {screenW}x{screenH}{pixels}, renderer {(flush.Renderer.Length > 0 ? flush.Renderer : "unknown")}"
            + $"{(flush.Active ? $" (software: flushed every {RasterFlush.Share} triangles)" : string.Empty)}, font {_text.FontPath ?? "built-in"}{(faces.FromCache ? " (glyphs kept from the last start)" : string.Empty)}, bold {_text.BoldFontPath ?? "drawn twice"}.");
        _playfield = Playfield.Fit(WindowPixels.Width, WindowPixels.Height);
    }

    /// <summary>Compiles the software rasteriser's shader variants, which the first frame would.</summary>
    public void WarmUp() => _scene.WarmUp();

    /// <summary>
    /// Fits the playfield to the window as it is now and tells the engine and the pointer. All in
    /// framebuffer pixels: on a scaled display the playfield has every pixel the window has, so it
    /// is drawn sharp, and the pointer lands where it points.
    /// </summary>
    public void Fit(Engine engine, RaylibInput input)
    {
        _playfield = Playfield.Fit(WindowPixels.Width, WindowPixels.Height);
        engine.Screen.Width = _playfield.Width;
        engine.Screen.Height = _playfield.Height;
        input.Playfield = _playfield;
    }

    /// <summary>Draws the engine's frame and presents it (on the engine's before-end-of-frame hook).</summary>
    public void Draw(Engine engine)
    {
        var world = engine.Rendering;
        var camera = world.MainCamera;
        var w = _playfield.Width;
        var h = _playfield.Height;

        // Straight to the screen: the playfield is a viewport (and a scissor, so clearing it leaves
        // the bars alone) with its own 2D projection, exactly as a render texture of its size had.
        R.Raylib.BeginDrawing();
        var (windowW, windowH) = (WindowPixels.Width, WindowPixels.Height);
        var bars = w != windowW || h != windowH;
        if (bars) R.Raylib.ClearBackground(BarColor);
        var gl = _playfield.GlViewport(windowH);
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
        if (bars)
        {
            R.Rlgl.EnableScissorTest();
            R.Rlgl.Scissor(gl.X, gl.Y, gl.Width, gl.Height);
        }

        SetOrtho(w, h);
        var background = ToRaylib(camera?.BackgroundColor ?? new Platform.Color(0.08f, 0.09f, 0.11f));
        R.Raylib.ClearBackground(background);
        if (DumpThisFrame)
        {
            DumpThisFrame = false;
            _dump = new SceneDump { Background = (uint)(background.R | background.G << 8 | background.B << 16 | background.A << 24) };
            _scene.Dump = _dump;
        }

        if (camera != null) _scene.Draw(world, camera, w, h, engine.Particles);
        if (_options.Engine.Dev && R.Raylib.IsKeyPressed(DebugView.ToggleKey)) _debug.Visible = !_debug.Visible;
        // The game adds its shapes only while the view is shown.
        engine.Debug.Enabled = _debug.Visible;
        if (_debug.Visible && camera != null) _debug.DrawWorld(engine.Physics, engine.Debug, camera, w, h);

        // World canvases (price tags, signs, health bars) at their projected places, then the HUD.
        // The captured frame also lists where each text went, for the screenshot's overlap check.
        if (CaptureThisFrame) _canvases.Texts = new List<DrawnText>();
        _canvases.Draw(engine.Ui, camera, h);
        DrawOverlay(camera == null);
        if (_debug.Visible) _debug.DrawFigures(_text, _playfield, engine.Debug, camera);
        R.Rlgl.DrawRenderBatchActive();
        _textures.EndFrame();

        if (CaptureThisFrame)
        {
            CaptureThisFrame = false;
            _screenshot.Capture(_playfield);
        }

        // Back to the whole window for raylib's own next frame.
        if (bars) R.Rlgl.DisableScissorTest();
        R.Rlgl.Viewport(0, 0, windowW, windowH);
        SetOrtho(R.Raylib.GetScreenWidth(), R.Raylib.GetScreenHeight());
        R.Raylib.EndDrawing();
        DrawStats.EndFrame();
        Stats?.AddDraws(DrawStats.LastDrawCalls, DrawStats.LastTextureSwitches);
    }

    /// <summary>Writes the captured frame; false (named in the log) when it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_screenshot.Save(path, _log)) return false;
        if (_canvases.Texts is { } texts) DrawnTexts.Write(path + ".texts.tsv", texts, _log);
        return true;
    }

    /// <summary>Writes the recorded frame's draws; false (named in the log) when there is none or it could not.</summary>
    public bool SaveSceneDump(string path)
    {
        if (_dump == null)
        {
            _log.Warning($"No frame was recorded for the scene dump '{path}'.");
            return false;
        }

        try
        {
            using var file = File.Create(path);
            _dump.Write(file);
            _log.Info($"Scene dump saved to {path} ({_dump.MeshCount} meshes, {_dump.RunCount} runs, {_dump.ParticleCount} particles).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The scene dump '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    private static void SetOrtho(int width, int height)
    {
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.LoadIdentity();
        R.Rlgl.Ortho(0, width, height, 0, 0, 1);
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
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

        if (_options.Engine.Dev)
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

    private static R.Color ToRaylib(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new R.Color(r, g, b, a);
    }

    /// <summary>Waits for the glyph cache to be written (long done by the end of the first frame), while the log is open.</summary>
    public void FinishKeepingFaces()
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
        _screenshot.Dispose();
        AudioDevice.Close();
        R.Raylib.CloseWindow();
        _windowOpen = false;
    }
}
