using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The check scene in the real window: its HUD and price tag show up where the layout puts them.</summary>
public sealed class CanvasWindowTests : IDisposable
{
    private const int Frames = 30;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-canvas-" + Guid.NewGuid().ToString("N"));

    public CanvasWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_hud_draws_at_the_top_left_and_the_tag_over_the_pad_facing_the_right_way()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var shot = Path.Combine(_dir, "check.png");
        var run = DesktopProcess.Run(new[] { "--check-scene", "--frames", Frames.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") }, Timeout, display!.Name);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        var png = PngImage.Read(shot);

        // The nearness bar, in HUD units (top-down) at half scale: filled green on the left, empty dark on the right.
        const float scale = 0.5f;
        var bar = (CheckScene.PanelAt + CheckScene.BarAt) * scale;
        var barSize = CheckScene.BarSize * scale;
        var midY = (int)(bar.Y + barSize.Y * 0.5f);
        AssertLooks(png, (int)(bar.X + 12f), midY, "bar fill", c => c.g > 180 && c.g > c.r + 60 && c.g > c.b + 60);
        AssertLooks(png, (int)(bar.X + barSize.X - 10f), midY, "empty bar", c => c.r < 90 && c.g < 90 && c.b < 90);

        // The same scene headless gives where the tag is; its plate is dark on the right and the coin gold on the left.
        using var host = new HeadlessHost();
        host.Engine.Log.EchoToStderr = false;
        host.Engine.Screen.Width = png.Width;
        host.Engine.Screen.Height = png.Height;
        CheckScene.Load(host.Engine);
        host.StepFrames(Frames);
        var cam = host.Engine.Rendering.MainCamera!;
        var tag = host.Engine.Scene.FindByName("Price Tag")!.GetComponent<Canvas>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        tag.RectTransform.GetWorldCorners(corners);
        var frame = WidgetFrame.World(corners, cam, png.Height, tag.RectTransform.CanvasRect.Size);
        Assert.True(frame.TryPoint(0.93f, 0.5f, out var plate));
        Assert.True(frame.TryPoint(0.13f, 0.5f, out var coin));
        AssertLooks(png, (int)plate.X, (int)plate.Y, "tag plate", c => c.r < 90 && c.g < 90 && c.b < 90);
        AssertLooks(png, (int)coin.X, (int)coin.Y, "tag coin", c => c.r > 200 && c.g > 150 && c.b < 120);
    }

    private static void AssertLooks(PngImage png, int x, int y, string what, Func<(int r, int g, int b), bool> ok)
    {
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        var p = png.Pixel(x, y);
        var c = ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));
        Assert.True(ok(c), $"{what} at ({x}, {y}) is {c}");
    }
}
