/*
 * Checks what the check scene shows the player: the price tag over the pad, the HUD panel with its
 * state text, dial and nearness bar, and the sparks. The constructor fixes a 540 by 960 screen,
 * loads the scene and runs one frame. The tests then read the widgets through CheckHud, the second
 * one after walking the body onto the pad with scripted keys.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The check scene's price tag, HUD and sparks, played headless.</summary>
public sealed class CheckSceneUiTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly HeadlessHost _host;

    public CheckSceneUiTests()
    {
        _host = new HeadlessHost(new EngineOptions { Input = _input, RethrowCallbackExceptions = true });
        // Set before loading, because the expected panel position and the tag's screen bounds are
        // worked out from 540 by 960.
        _host.Engine.Screen.Width = 540;
        _host.Engine.Screen.Height = 960;
        CheckScene.Load(_host.Engine);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private CheckHud Hud => _host.Engine.Scene.FindObjectOfType<CheckHud>()!;
    private Text Tag => Hud.TagAmount!;
    private ParticleSystem Sparks => Hud.Sparks!;

    [Fact]
    public void A_tag_hangs_over_the_pad_in_view_and_a_hud_panel_sits_at_the_top_left()
    {
        var tag = Tag.Canvas!;
        Assert.Equal(RenderMode.WorldSpace, tag.RenderMode);
        Assert.True(Vector3.Distance(CheckScene.PadCentre + CheckScene.TagOffset, tag.Transform.Position) < 1e-4f);
        var cam = _host.Engine.Rendering.MainCamera!;
        Span<Vector3> corners = stackalloc Vector3[4];
        tag.RectTransform.GetWorldCorners(corners);
        var frame = WidgetFrame.World(corners, cam, 960, tag.RectTransform.CanvasRect.Size);
        Assert.True(frame.TryAxes(out var topLeft, out var across, out var down), "the tag does not face the camera");
        // Across is the tag's top edge in pixels, so the left corner may go no further than the
        // screen width less that: a tag 100 wide must start at 440 or before.
        Assert.InRange(topLeft.X, 0f, 540f - across.X); // all of it on screen
        Assert.InRange(topLeft.Y, 0f, 960f - down.Y);
        Assert.Equal("25", Tag.Value);

        var hud = Hud.State!.Canvas!;
        Assert.Equal(RenderMode.ScreenSpace, hud.RenderMode);
        var panel = _host.Engine.Scene.FindByName("Panel")!.GetComponent<Image>()!.RectTransform.ScreenRect;
        // The HUD scales by width alone: with a reference width of 1080 the scale would be 0.5,
        // and an offset of 20 would land at 10 pixels.
        var scale = 540f / CheckScene.HudReference.X;
        Assert.Equal(CheckScene.PanelAt.X * scale, panel.XMin, 3);
        // ScreenRect counts Y upwards from the bottom while PanelAt.Y counts down from the top,
        // hence the subtraction from 960.
        Assert.Equal(960f - CheckScene.PanelAt.Y * scale, panel.YMax, 3);
        Assert.Equal(CheckHud.FreeText, Hud.State.Value);
        Assert.Equal(0f, Hud.Paid!.FillAmount);
    }

    [Fact]
    public void Standing_on_the_pad_pays_the_tag_off_puffs_sparks_and_fills_the_hud()
    {
        var farNearness = Hud.Nearness!.FillAmount;
        Assert.InRange(farNearness, 0.1f, 0.9f);
        _host.StepSeconds(0.5f);
        var idle = Sparks.ParticleCount;
        Assert.True(idle > 0, "no sparks while the pad is free");

        // Onto the pad: 3 right and 3 ahead.
        _input.Press(KeyCode.D);
        _input.Press(KeyCode.W);
        int before;
        do
        {
            // Counted afresh before each step, so when the loop ends it holds the number from just
            // before the frame that occupied the pad. The puff must show in that same frame.
            before = Sparks.ParticleCount;
            _host.Step();
        }
        while (!Hud.Pad!.Occupied);

        Assert.True(Sparks.ParticleCount >= before + 25, $"no puff: {before} then {Sparks.ParticleCount}");
        _input.Release(KeyCode.D);
        _input.Release(KeyCode.W);

        _host.StepSeconds(1f);
        Assert.Equal(CheckHud.OnText, Hud.State!.Value);
        // One second on the pad pays off between 8 and 12.
        Assert.InRange(Hud.Owed, CheckHud.Price - 12, CheckHud.Price - 8);
        Assert.Equal(Hud.Owed.ToString(System.Globalization.CultureInfo.InvariantCulture), Tag.Value);
        // The dial shows the paid share: 15 owed of 25 is 1 − 0.6 = 0.4. Owed moves in whole
        // units, each worth 0.04 at that price, so the tolerance covers one unit of difference.
        Assert.True(MathF.Abs(1f - Hud.Owed / (float)CheckHud.Price - Hud.Paid!.FillAmount) < 0.05f, $"dial at {Hud.Paid.FillAmount}, owed {Hud.Owed}");
        Assert.True(Hud.Nearness.FillAmount > farNearness, "the nearness bar did not grow");

        // This makes 3.5 seconds on the pad. At 8 a second or faster that pays at least 28, so a
        // much higher price would need a longer wait.
        _host.StepSeconds(2.5f);
        Assert.Equal("0", Tag.Value);
        Assert.Equal(CheckHud.PaidText, Hud.State.Value);
        Assert.Equal(1f, Hud.Paid.FillAmount);
    }
}
