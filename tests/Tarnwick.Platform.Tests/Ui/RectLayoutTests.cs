/*
 * Checks the arithmetic that turns anchors, pivots, sizes and scales into rectangles on the
 * canvas, on the screen and in the world. A test builds a canvas in a UiWorld of a chosen pixel
 * size, sets the properties of one or two rectangles and reads the computed results straight away,
 * with no frame stepped. Screen canvases are scaled to a 1080x1920 reference, so a 540x960 world
 * has a scale of 0.5 and canvas units are twice as many as pixels. The expected numbers follow
 * from that by hand.
 */
using System.Numerics;

namespace Tarnwick.Platform.Tests.Ui;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares with a tolerance of 0.001 because ratios such as 1920 / 0.5625 have no exact float
    /// value.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    // A corner badge (anchored top-right, 20 units in) and a bar stretched over the lower half,
    // 20 units in from each side; the screen canvas scales by the smaller ratio to 1080x1920.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)] // tall phone: the extra room is vertical
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920f)] // wide window: the extra room is horizontal
    public void AnchorsAndPivotsFollowTheScreen(int w, int h, float scale, float canvasW, float canvasH)
    {
        using var world = new UiWorld(w, h);
        var canvas = world.Canvas();
        // The scale is the smaller of w / 1080 and h / 1920, and the canvas is the screen divided
        // by it. For 1920x1080 that is min(1.78, 0.5625) = 0.5625, so the canvas is 1920 / 0.5625
        // = 3413.33 wide and 1920 high.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);

        var badge = RectTransform.Of(new SceneObject("badge", canvas.Transform));
        // With anchor and pivot both at the top right, the position is the gap from that corner:
        // the right edge is at canvasW - 20 and the left one, 200 units on, at canvasW - 220.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(200, 100);
        badge.AnchoredPosition = new Vector2(-20, -20);

        var bar = RectTransform.Of(new SceneObject("bar", canvas.Transform));
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0.5f);
        // Between separated anchors the size is added to the anchor span, so -40 makes the bar 40
        // narrower than the canvas, shared equally by both sides through the centred pivot.
        bar.SizeDelta = new Vector2(-40, 0);

        Near(new Rect(canvasW - 220, canvasH - 120, 200, 100), badge.CanvasRect);
        Near(new Rect((canvasW - 220) * scale, (canvasH - 120) * scale, 200 * scale, 100 * scale), badge.ScreenRect);
        Near(new Rect(20, 0, canvasW - 40, canvasH / 2), bar.CanvasRect);
        // Rect is measured from the pivot, so a centred pivot puts the origin at minus half the
        // size: half of canvasH / 2 is canvasH / 4.
        Near(new Rect(-(canvasW - 40) / 2, -canvasH / 4, canvasW - 40, canvasH / 2), bar.Rect);
        Near(new Rect(0, 0, canvasW, canvasH), canvas.RectTransform.CanvasRect);
    }

    [Fact]
    public void Scale_of_a_parent_scales_its_children_around_its_pivot()
    {
        using var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var panel = RectTransform.Of(new SceneObject("panel", canvas.Transform));
        panel.SizeDelta = new Vector2(400, 400); // centred in the 1080x1920 canvas
        // Doubled around its centre the panel measures 800x800, so it starts at (1080 - 800) / 2 =
        // 140 and (1920 - 800) / 2 = 560.
        panel.LocalScale = new Vector3(2, 2, 1);
        // A plain grouping object without a rectangle sits in between and is skipped.
        var group = new SceneObject("group", panel.Transform);
        var child = UiWorld.Box(new SceneObject("child", group.Transform), 0, 0, 100, 100);

        Near(new Rect(140, 560, 800, 800), panel.CanvasRect);
        // The child sits in the panel's corner and takes on its scale, 100 becoming 200. On screen
        // the canvas scale of 0.5 brings it back to 100, while its own Rect stays unscaled.
        Near(new Rect(140, 560, 200, 200), child.CanvasRect);
        Near(new Rect(70, 280, 100, 100), child.ScreenRect);
        Near(new Rect(0, 0, 100, 100), child.Rect);
        // The screen position is the centre of the rectangle: 70 + 50 and 280 + 50.
        Assert.Equal(new Vector2(120, 330), child.ScreenPosition);
    }

    [Fact]
    public void Placing_at_a_screen_pixel_moves_the_centre_there_through_the_local_position()
    {
        using var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var panel = RectTransform.Of(new SceneObject("panel", canvas.Transform));
        // The panel scale of 2 and the canvas scale of 0.5 cancel out, so one knob unit is one
        // pixel.
        panel.LocalScale = new Vector3(2, 2, 1);
        var knob = RectTransform.Of(new SceneObject("knob", panel.Transform));
        knob.Pivot = new Vector2(0, 1); // the centre, not the pivot, lands on the point
        // The depth of -7 must survive the placement, which may change only x and y.
        knob.Transform.LocalPosition = new Vector3(3, 4, -7);

        knob.ScreenPosition = new Vector2(100, 200);

        Assert.Equal(100f, knob.ScreenPosition.X, 3);
        Assert.Equal(200f, knob.ScreenPosition.Y, 3);
        Assert.Equal(-7f, knob.Transform.LocalPosition.Z);
        Assert.Equal(new Vector2(knob.Transform.LocalPosition.X, knob.Transform.LocalPosition.Y), knob.AnchoredPosition);
        Assert.True(knob.ScreenToLocal(new Vector2(100, 200), out var local));
        Assert.Equal(50f, local.X, 3); // the centre of a 100x100 rect pivoted top-left
        Assert.Equal(-50f, local.Y, 3);
        Assert.Equal(100f, knob.LocalToScreen(local).X, 3);
    }

    [Fact]
    public void Offsets_describe_corners_against_the_anchors()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var label = RectTransform.Of(new SceneObject("label", canvas.Transform));
        label.AnchorMin = new Vector2(0.25f, 0f);
        label.AnchorMax = new Vector2(0.75f, 0.5f);
        label.Pivot = new Vector2(0f, 0f);
        label.AnchoredPosition = new Vector2(10, 20);
        label.SizeDelta = new Vector2(30, 40);
        // With the pivot at the lower left, the lower offset equals the position, and the upper
        // one adds the size: 10 + 30 and 20 + 40.
        Assert.Equal(new Vector2(10, 20), label.OffsetMin);
        Assert.Equal(new Vector2(40, 60), label.OffsetMax);

        // Setting both offsets to zero rewrites position and size so that the edges land on the
        // anchors: x from 0.25 * 1080 = 270, 540 wide and 960 high.
        label.OffsetMin = Vector2.Zero;
        label.OffsetMax = Vector2.Zero;
        Near(new Rect(270, 0, 540, 960), label.CanvasRect);
    }

    [Fact]
    public void World_canvas_corners_follow_the_canvas_transform()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        // 200x100 units at 0.01 make a 2x1 rectangle centred on (1, 2, 3), so x runs from 0 to 2
        // and y from 1.5 to 2.5. Corners come in the order bottom left, top left, top right,
        // bottom right.
        canvas.WorldScale = 0.01f;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        canvas.Transform.Position = new Vector3(1, 2, 3);
        var fill = RectTransform.Of(new SceneObject("fill", canvas.Transform));
        fill.Stretch();

        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        AssertNear(new Vector3(0, 1.5f, 3), corners[0]);
        AssertNear(new Vector3(0, 2.5f, 3), corners[1]);
        AssertNear(new Vector3(2, 2.5f, 3), corners[2]);
        AssertNear(new Vector3(2, 1.5f, 3), corners[3]);
        Assert.False(fill.IsScreenSpace);
        // A world canvas has no fixed pixel mapping here, so the conversion reports failure
        // through its return value.
        Assert.False(fill.ScreenToLocal(Vector2.Zero, out _));

        // Half a turn about the vertical axis mirrors x around 1, so corners 0 and 2 swap sides
        // while their heights stay; z stays 3 because the rectangle is flat.
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        fill.GetWorldCorners(corners);
        AssertNear(new Vector3(2, 1.5f, 3), corners[0]);
        AssertNear(new Vector3(0, 2.5f, 3), corners[2]);
    }

    [Fact]
    public void Screen_canvas_corners_are_pixels()
    {
        using var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var box = UiWorld.Box(new SceneObject("box", canvas.Transform), 100, 200, 300, 400);
        // A stack span is accepted as well as the array used for the world canvas. At a scale of
        // 0.5 the box from (100, 200) to (400, 600) becomes (50, 100) to (200, 300) in pixels,
        // with z at 0.
        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        Assert.Equal(new Vector3(50, 100, 0), corners[0]);
        Assert.Equal(new Vector3(200, 300, 0), corners[2]);
    }

    /// <summary>
    /// Allows for rounding, since a rotation by the float value of pi is not an exact half turn.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
