/*
 * Exercises the static helpers that place, order, cut and colour what canvases, text and particles
 * draw, comparing their results with worked-out numbers. Scene objects are created without being
 * handed the host, yet turn up in its scene and its canvas list, so the host must exist before a
 * test builds anything. The usual path is to build a small scene with the helper methods, gather
 * or walk its canvases, and turn their corners into a frame whose points are target pixels with y
 * down. Widgets met on a walk are captured by small visitor structs. Image, fill, text and pixel
 * tests skip the camera and feed sizes or bytes straight in.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The drawing math of canvases and particles, checked without a window.</summary>
public sealed class CanvasDrawingTests : IDisposable
{
    private const int W = 540;
    private const int H = 960;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own host, and
    /// no canvas left by one test can appear in another's list. The field initializer runs before
    /// the constructor body that configures it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public CanvasDrawingTests()
    {
        _host.Engine.Log.EchoToStderr = false;
        // The screen must have the same size as the W and H handed to the projection and frame
        // calls, or the pixels compared would belong to two different targets.
        _host.Engine.Screen.Width = W;
        _host.Engine.Screen.Height = H;
    }

    public void Dispose() => _host.Dispose();

    private static Platform.Camera Camera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("cam") { Tag = RenderWorld.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Platform.Camera>();
    }

    /// <summary>
    /// Rotation is nullable because a default argument must be a constant, which
    /// Quaternion.Identity is not; null therefore means unrotated. An unrotated canvas faces a
    /// camera that is itself unrotated and stands on its negative z side.
    /// </summary>
    private static Canvas WorldCanvas(string name, Vector3 position, Vector2 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = obj.AddComponent<Canvas>();
        c.RenderMode = RenderMode.WorldSpace;
        c.WorldScale = 0.01f;
        c.RectTransform.SizeDelta = size;
        return c;
    }

    /// <summary>
    /// Takes the two steps from a widget to pixels: its corners in world space, then their
    /// projection through the camera. H is needed to turn y down, and the canvas size gives the
    /// frame its own units.
    /// </summary>
    private static WidgetFrame FrameOf(RectTransform rt, Platform.Camera cam)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return WidgetFrame.World(corners, cam, H, rt.CanvasRect.Size);
    }

    // ---- where widgets land ----

    [Fact]
    public void A_world_tag_lands_where_the_camera_projects_it_with_y_turned_down()
    {
        var cam = Camera(new Vector3(0f, 6f, -8f), new Vector3(35f, 0f, 0f));
        // The tag shares the camera's 35° pitch, so it squarely faces it. The sign checks on the
        // axes further down depend on that.
        var tag = WorldCanvas("tag", new Vector3(1.5f, 1f, 4f), new Vector2(200f, 100f), MathUtil.FromEuler(35f, 0f, 0f));
        var frame = FrameOf(tag.RectTransform, cam);

        Span<Vector3> corners = stackalloc Vector3[4];
        tag.RectTransform.GetWorldCorners(corners);
        (float u, float v, Vector3 world)[] points =
        {
            (0f, 0f, corners[0]), (0f, 1f, corners[1]), (1f, 1f, corners[2]), (1f, 0f, corners[3]),
            (0.5f, 0.5f, tag.Transform.Position),
            (0.25f, 0.75f, corners[0] + (corners[3] - corners[0]) * 0.25f + (corners[1] - corners[0]) * 0.75f),
        };
        // The corners come as bottom left, top left, top right, bottom right, so 3 minus 0 runs
        // along u and 1 minus 0 along v. The point at (0.25, 0.75) lies off both the centre and
        // the edges, so swapped or mirrored axes would show there too.
        foreach (var (u, v, world) in points)
        {
            Assert.True(frame.TryPoint(u, v, out var px));
            var gl = GlSpace.ProjectToPixels(cam, world, W, H); // where the 3D pass draws that point, y up
            // The 3D pass counts y from the bottom and the frame from the top, hence H - gl.Y. The
            // 0.05 px margin only absorbs float rounding between the two routes.
            Assert.True(Vector2.Distance(px, new Vector2(gl.X, H - gl.Y)) < 0.05f, $"({u}, {v}) at {px}, 3D pass at {gl}");
        }

        // Facing the camera: the top is higher on screen (smaller y down) and the right to the right.
        Assert.True(frame.TryAxes(out var topLeft, out var across, out var down));
        Assert.True(across.X > 0f && down.Y > 0f, $"across {across}, down {down}");
        Assert.True(frame.TryPoint(0f, 0f, out var bottomLeft) && bottomLeft.Y > topLeft.Y);
    }

    [Fact]
    public void Tags_behind_the_camera_or_turned_away_are_not_drawn()
    {
        var cam = Camera(Vector3.Zero, Vector3.Zero);
        var behind = WorldCanvas("behind", new Vector3(0f, 0f, -5f), new Vector2(100f, 100f));
        var away = WorldCanvas("away", new Vector3(0f, 0f, 5f), new Vector2(100f, 100f), MathUtil.FromEuler(0f, 180f, 0f));
        var ahead = WorldCanvas("ahead", new Vector3(0f, 0f, 5f), new Vector2(100f, 100f));

        // Two different refusals: a point behind the camera cannot be projected, so TryPoint
        // fails, while a canvas seen from its back is refused by TryAxes.
        Assert.False(FrameOf(behind.RectTransform, cam).TryPoint(0.5f, 0.5f, out _));
        Assert.False(FrameOf(away.RectTransform, cam).TryAxes(out _, out _, out _));
        Assert.True(FrameOf(ahead.RectTransform, cam).TryAxes(out _, out _, out _));

        // One slot for two results makes the gather replace the array, which is why it is passed
        // by ref.
        var items = new WorldCanvasItem[1];
        var n = UiGeometry.GatherWorldCanvases(_host.Engine.Ui.Canvases, cam, ref items);
        // The canvas turned away is still gathered, since gathering goes by depth alone here; a
        // caller must also heed TryAxes before drawing. The two listed share depth 5 and so keep
        // the order in which they were enabled.
        Assert.Equal(new[] { "away", "ahead" }, Names(items, n)); // the one behind is left out whole
    }

    [Fact]
    public void A_screen_rectangle_is_turned_into_top_down_target_pixels()
    {
        // The input rectangle has y up: its top edge is 20 + 50 = 70 from the bottom, so 960 - 70
        // = 890 from the top, and its bottom edge lands at 960 - 20 = 940.
        var frame = WidgetFrame.Screen(new Rect(10f, 20f, 100f, 50f), H);
        Assert.True(frame.TryPoint(0f, 1f, out var topLeft));
        Assert.True(frame.TryPoint(1f, 0f, out var bottomRight));
        Assert.Equal(new Vector2(10f, H - 70f), topLeft);
        Assert.Equal(new Vector2(110f, H - 20f), bottomRight);
        Assert.Equal(new Vector2(100f, 50f), frame.Size);
    }

    // ---- what draws, in which order ----

    [Fact]
    public void World_canvases_draw_far_to_near_then_screen_canvases_by_sort_order()
    {
        var cam = Camera(Vector3.Zero, Vector3.Zero);
        // The camera looks along z, so depth is z alone. The sideways offsets matter: "mid twin"
        // at (2, 0, 10) is about 10.2 away in a straight line against 10 for "mid", so sorting by
        // distance would put the twin first and fail.
        WorldCanvas("mid", new Vector3(0f, 0f, 10f), new Vector2(100f, 100f));
        WorldCanvas("far", new Vector3(3f, 0f, 20f), new Vector2(100f, 100f));
        WorldCanvas("near", new Vector3(-1f, 0f, 4f), new Vector2(100f, 100f));
        WorldCanvas("mid twin", new Vector3(2f, 0f, 10f), new Vector2(100f, 100f)); // same depth: enabled later, drawn later
        // At depth 30 this would head the list if disabled canvases were gathered, so a slip
        // cannot go unnoticed.
        var off = WorldCanvas("off", new Vector3(0f, 0f, 30f), new Vector2(100f, 100f));
        off.Enabled = false;
        var inner = WorldCanvas("inner", new Vector3(0f, 0f, 40f), new Vector2(10f, 10f));
        inner.Transform.SetParent(_host.Engine.Scene.FindByName("far")!.Transform); // part of "far", not a canvas of its own

        // Created first but expected last, which shows that the sort order outranks creation
        // order. The other two share the default order and stay as created.
        var hudTop = new SceneObject("hud top").AddComponent<Canvas>();
        hudTop.SortOrder = 5;
        new SceneObject("hud").AddComponent<Canvas>();
        new SceneObject("hud later").AddComponent<Canvas>();

        var items = new WorldCanvasItem[2]; // grows as needed
        var n = UiGeometry.GatherWorldCanvases(_host.Engine.Ui.Canvases, cam, ref items);
        Assert.Equal(new[] { "far", "mid", "mid twin", "near" }, Names(items, n));

        var screen = new List<string>();
        // Nothing is sorted in this loop: the canvas list itself must already run in drawing
        // order, and the filter merely drops the world canvases.
        foreach (var c in _host.Engine.Ui.Canvases)
        {
            if (UiGeometry.IsDrawnScreenCanvas(c)) screen.Add(c.Name);
        }

        Assert.Equal(new[] { "hud", "hud later", "hud top" }, screen);
    }

    [Fact]
    public void A_canvas_draws_parents_before_children_skipping_what_is_off_and_fading_by_groups()
    {
        var holder = new SceneObject("holder");
        holder.AddComponent<CanvasGroup>().Alpha = 0.5f; // above the canvas: still counts
        var canvasObj = new SceneObject("canvas", holder.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        // Its own colour fades only itself: the panel gets 0.5 × 0.8 = 0.4, while its child
        // "title" gets the group's 0.5. A group, by contrast, multiplies down the tree, so "faded"
        // and the image inside it both get 0.5 × 0.5 = 0.25.
        var panel = Add<Image>(canvasObj, "panel", new Color(1f, 1f, 1f, 0.8f));
        Add<Text>(panel.SceneObject, "title");
        var faded = Add<Image>(panel.SceneObject, "faded");
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Add<Image>(faded.SceneObject, "in faded");
        var hidden = Add<Image>(canvasObj, "hidden");
        Add<Image>(hidden.SceneObject, "in hidden");
        // Switching off the object removes its whole branch from the walk, unlike disabling just
        // the widget as done next.
        hidden.SceneObject.SetActive(false);
        var disabled = Add<Image>(canvasObj, "disabled");
        disabled.Enabled = false;
        Add<Image>(disabled.SceneObject, "under disabled"); // a switched-off widget does not hide its children
        // A group at alpha 0 cuts off its branch too: neither "gone" nor its child is visited,
        // rather than being visited with alpha 0.
        var gone = Add<Image>(canvasObj, "gone");
        gone.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Add<Image>(gone.SceneObject, "in gone");
        Add<Image>(canvasObj, "last");

        var recorder = new Recorder(new List<(string, float)>());
        UiGeometry.Walk(canvas, ref recorder);
        Assert.Equal(new (string, float)[]
        {
            ("panel", 0.4f), ("title", 0.5f), ("faded", 0.25f), ("in faded", 0.25f), ("under disabled", 0.5f), ("last", 0.5f),
        }, recorder.Seen.Select(s => (s.Item1, MathF.Round(s.Item2, 4))).ToArray());
    }

    [Fact]
    public void Walking_and_ordering_canvases_allocates_nothing()
    {
        var cam = Camera(Vector3.Zero, Vector3.Zero);
        var items = new WorldCanvasItem[8];
        for (var i = 0; i < 4; i++)
        {
            // Each tag carries two widgets, so one pass over the four canvases makes 8 visits.
            var c = WorldCanvas("tag " + i, new Vector3(i, 0f, 5f + i), new Vector2(100f, 50f));
            Add<Image>(c.SceneObject, "plate");
            Add<Text>(c.SceneObject, "amount").Value = "25";
        }

        var visitor = new Counter();
        // Called only directly and never turned into a delegate, so C# keeps the captured locals
        // in a struct and the helper adds no heap allocation of its own to the measurement.
        void Once()
        {
            var n = UiGeometry.GatherWorldCanvases(_host.Engine.Ui.Canvases, cam, ref items);
            // Reserved once outside the loop, because stackalloc memory is released only when the
            // method returns.
            Span<Vector3> corners = stackalloc Vector3[4];
            for (var i = 0; i < n; i++)
            {
                UiGeometry.Walk(items[i].Canvas, ref visitor);
                items[i].Canvas.RectTransform.GetWorldCorners(corners);
                WidgetFrame.World(corners, cam, H, items[i].Canvas.RectTransform.CanvasRect.Size).TryAxes(out _, out _, out _);
            }
        }

        // The first pass runs unmeasured so that one-time costs are paid before the counter is
        // read. It still counts as visits: 101 passes × 8 = 808.
        Once();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 100; k++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101 * 8, visitor.Count);
    }

    // ---- images ----

    public static TheoryData<ImageType, FillMethod, float, bool, float[]?> ImageCases => new()
    {
        // type, method, amount, keep aspect of a 2:1 picture in a 100×100 box → area x, y, w, h, then uv x, y, w, h
        { ImageType.Simple, FillMethod.Horizontal, 0.3f, false, new[] { 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f } },
        { ImageType.Filled, FillMethod.Horizontal, 0.25f, false, new[] { 0f, 0f, 0.25f, 1f, 0f, 0f, 0.25f, 1f } },
        { ImageType.Filled, FillMethod.Vertical, 0.5f, false, new[] { 0f, 0f, 1f, 0.5f, 0f, 0f, 1f, 0.5f } },
        { ImageType.Simple, FillMethod.Horizontal, 1f, true, new[] { 0f, 0.25f, 1f, 0.5f, 0f, 0f, 1f, 1f } },
        { ImageType.Filled, FillMethod.Horizontal, 0.5f, true, new[] { 0f, 0.25f, 0.5f, 0.5f, 0f, 0f, 0.5f, 1f } },
        { ImageType.Filled, FillMethod.Vertical, 0.5f, true, new[] { 0f, 0.25f, 1f, 0.25f, 0f, 0f, 1f, 0.5f } },
        { ImageType.Filled, FillMethod.Radial360, 0.3f, true, new[] { 0f, 0.25f, 1f, 0.5f, 0f, 0f, 1f, 1f } },
        { ImageType.Filled, FillMethod.Horizontal, 0f, false, null },
    };

    /// <summary>
    /// A 2:1 picture kept in shape in the 100×100 box becomes 100×50, centred: y 0.25, height 0.5.
    /// A vertical fill of 0.5 then halves that to 0.25 and shows the lower half of the picture, so
    /// uv height is 0.5. Simple ignores the amount, and Radial360 keeps the full rectangle, leaving
    /// the angle to RadialFan. A null expectation means nothing is to be drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImageCases))]
    public void An_image_covers_its_fitted_and_filled_part_and_shows_the_matching_part_of_its_picture(
        ImageType type, FillMethod method, float amount, bool keepAspect, float[]? expected)
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.Sprite = new Platform.Texture("wide", 64, 32);
        image.Type = type;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.PreserveAspect = keepAspect;

        var shows = UiGeometry.ImageParts(image, new Vector2(100f, 100f), out var area, out var uv);
        Assert.Equal(expected != null, shows);
        if (expected == null) return;
        var got = new[] { area.X, area.Y, area.Width, area.Height, uv.X, uv.Y, uv.Width, uv.Height };
        for (var i = 0; i < got.Length; i++) Assert.True(MathF.Abs(got[i] - expected[i]) < 1e-5f, $"[{i}] {got[i]} != {expected[i]}");
    }

    /// <summary>
    /// The count is the centre, the top middle, each corner passed, and the end point. At 0.125 the
    /// end is the top right corner itself, giving 3; at 0.8, or 288°, three corners are passed
    /// before the end on the left edge, giving 6; a full turn passes all four and returns to the
    /// top, giving 7.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 3)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(0.8f, 6)]
    [InlineData(1f, 7)]
    public void A_radial_fill_is_a_clockwise_fan_from_the_top_over_its_share_of_the_square(float amount, int points)
    {
        Span<Vector2> fan = stackalloc Vector2[UiGeometry.RadialFanMax];
        var n = UiGeometry.RadialFan(amount, fan);
        Assert.Equal(points, n);
        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
        Assert.Equal(new Vector2(0.5f, 1f), fan[1]);

        // Shoelace area over the fan's outline: negative means clockwise (v up).
        var area = 0f;
        // The index wraps so that the edge from the last point back to the centre is included;
        // without it the outline would not be closed.
        for (var i = 0; i < n; i++)
        {
            var a = fan[i];
            var b = fan[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        area *= 0.5f;
        Assert.True(area < 0f, "not clockwise");
        // At multiples of 45° the square's share is exact; between them it follows the edge.
        var last = fan[n - 1] - new Vector2(0.5f, 0.5f);
        // With x given before y, Atan2 measures clockwise from straight up, as the fan does: a
        // point due right gives a quarter turn.
        var angle = MathF.Atan2(last.X, last.Y);
        // Atan2 gives negative angles on the left half, and about 0 for a full turn; one added
        // turn brings both into the range of the expected angle. For 0.8 it changes -72° to 288°.
        if (angle < 1e-4f) angle += MathF.Tau;
        Assert.True(MathF.Abs(angle - amount * MathF.Tau) < 1e-4f, $"ends at {angle} rad");
        // At 0.3 the fan ends 18° past the right middle and covers 0.25 + 0.125 × tan 18° ≈ 0.291
        // rather than 0.3, so area is compared only at whole eighths.
        if (amount * 8f % 1f == 0f) Assert.True(MathF.Abs(-area - amount) < 1e-5f, $"covers {-area}");
        foreach (var p in fan[..n])
        {
            Assert.InRange(p.X, -1e-6f, 1f + 1e-6f);
            Assert.InRange(p.Y, -1e-6f, 1f + 1e-6f);
        }

        // An empty fill yields no points at all, not a fan of zero width.
        Assert.Equal(0, UiGeometry.RadialFan(0f, fan));
    }

    /// <summary>
    /// Border units are picture pixels: on the screen they are multiplied by the scale and divided
    /// by the rectangle, in uv just divided by the picture. For the pill, x is 8 × 2 / 400 = 0.04
    /// and u is 8 / 32 = 0.25. In the narrow case the corners want 16 + 16 = 32 units but have 20,
    /// so each gets 10 and they meet at 0.5, while u stays at 0.25.
    /// </summary>
    public static TheoryData<float[], float, float, float, float[], float[], float[], float[]> SliceCases => new()
    {
        // border l, b, r, t; scale; rect w, h → cut lines x, y (fractions of the rect) and u, v (of a 32×16 picture)
        // A wide pill: corners 8×2 = 16 units wide at any width, the middle stretches.
        { new[] { 8f, 4f, 8f, 4f }, 2f, 400f, 40f, new[] { 0f, 0.04f, 0.96f, 1f }, new[] { 0f, 0.2f, 0.8f, 1f }, new[] { 0f, 0.25f, 0.75f, 1f }, new[] { 0f, 0.25f, 0.75f, 1f } },
        // Uneven borders keep their own sides.
        { new[] { 4f, 2f, 12f, 6f }, 1f, 100f, 50f, new[] { 0f, 0.04f, 0.88f, 1f }, new[] { 0f, 0.04f, 0.88f, 1f }, new[] { 0f, 0.125f, 0.625f, 1f }, new[] { 0f, 0.125f, 0.625f, 1f } },
        // Too narrow for both corners: they shrink together and meet in the middle.
        { new[] { 8f, 4f, 8f, 4f }, 2f, 20f, 40f, new[] { 0f, 0.5f, 0.5f, 1f }, new[] { 0f, 0.2f, 0.8f, 1f }, new[] { 0f, 0.25f, 0.75f, 1f }, new[] { 0f, 0.25f, 0.75f, 1f } },
        // Borders past the picture are capped at it; negative and NaN ones read as 0; a bad scale as 1.
        { new[] { 40f, -3f, 0f, float.NaN }, 0f, 64f, 16f, new[] { 0f, 0.5f, 1f, 1f }, new[] { 0f, 0f, 1f, 1f }, new[] { 0f, 1f, 1f, 1f }, new[] { 0f, 0f, 1f, 1f } },
    };

    [Theory]
    [MemberData(nameof(SliceCases))]
    public void A_sliced_image_keeps_its_corners_and_stretches_edges_and_middle(
        float[] border, float scale, float w, float h, float[] xs, float[] ys, float[] us, float[] vs)
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.Sprite = new Platform.Texture("plate", 32, 16);
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(border[0], border[1], border[2], border[3]);
        image.BorderScale = scale;

        Span<Rect> areas = stackalloc Rect[UiGeometry.SlicedMax];
        Span<Rect> uvs = stackalloc Rect[UiGeometry.SlicedMax];
        var n = UiGeometry.SlicedParts(image, new Vector2(w, h), areas, uvs);

        // Expected pieces: every non-empty cell of the grid, bottom row first, left to right.
        var k = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Only the screen area decides whether a piece exists. In the capped case the
                // right-hand piece has zero width in u yet is still expected, because it covers
                // half the rectangle.
                if (!(xs[col + 1] > xs[col]) || !(ys[row + 1] > ys[row])) continue;
                // The buffers hold more slots than may be filled, so reading past n would compare
                // against an unused slot instead of reporting a missing piece.
                Assert.True(k < n, $"piece {row},{col} missing; got {n}");
                Near(new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]), areas[k], $"area {row},{col}");
                Near(new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), uvs[k], $"uv {row},{col}");
                k++;
            }
        }

        // The loop proves that the expected pieces are there and in order; this also rules out
        // surplus ones.
        Assert.Equal(k, n);
        // The pieces tile the rectangle exactly: no gaps, no overlaps.
        var covered = 0f;
        for (var i = 0; i < n; i++) covered += areas[i].Width * areas[i].Height;
        Assert.Equal(1f, covered, 4);
    }

    [Fact]
    public void A_sliced_image_draws_nothing_without_a_picture_or_room()
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(4f);
        Span<Rect> areas = stackalloc Rect[UiGeometry.SlicedMax];
        Span<Rect> uvs = stackalloc Rect[UiGeometry.SlicedMax];
        Assert.Equal(0, UiGeometry.SlicedParts(image, new Vector2(100f, 100f), areas, uvs));
        image.Sprite = new Platform.Texture("plate", 16, 16);
        Assert.Equal(0, UiGeometry.SlicedParts(image, new Vector2(0f, 100f), areas, uvs));
        // With both a picture and room, 4-pixel borders leave all nine cells non-empty, which
        // shows that the zeros above came from the missing picture and the zero width.
        Assert.Equal(9, UiGeometry.SlicedParts(image, new Vector2(100f, 100f), areas, uvs));
    }

    private static void Near(Rect want, Rect got, string what)
    {
        var ok = MathF.Abs(want.X - got.X) < 1e-5f && MathF.Abs(want.Y - got.Y) < 1e-5f
            && MathF.Abs(want.Width - got.Width) < 1e-5f && MathF.Abs(want.Height - got.Height) < 1e-5f;
        Assert.True(ok, $"{what}: want ({want.X}, {want.Y}, {want.Width}, {want.Height}), got ({got.X}, {got.Y}, {got.Width}, {got.Height})");
    }

    // ---- text ----

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 1, 0f, 2f)]
    [InlineData(TextAlign.UpperRight, 0, 1, 150f, 2f)]
    [InlineData(TextAlign.MiddleCenter, 0, 1, 75f, 40f)]
    [InlineData(TextAlign.MiddleLeft, 1, 2, 0f, 52f)]
    [InlineData(TextAlign.LowerCenter, 0, 1, 75f, 78f)]
    [InlineData(TextAlign.LowerRight, 0, 2, 150f, 54f)]
    public void Lines_of_text_sit_in_their_box_as_aligned(TextAlign align, int line, int lines, float x, float y)
    {
        // A 200×100 box, 20 px letters on 24 px lines, a 50 px wide line.
        var at = UiGeometry.LineOffset(new Vector2(200f, 100f), align, 50f, line, lines, 20f);
        // Spare width is 200 - 50 = 150, used fully at the right and halved in the centre. Each 24
        // px line leaves 2 px above its 20 px letters, so a single middle line starts at (100 -
        // 24) / 2 + 2 = 40, and the second of two at (100 - 48) / 2 + 24 + 2 = 52.
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void Shadows_stand_out_from_the_text_they_are_under()
    {
        Assert.True(UiGeometry.ShadowFor(Color.White, 1f).R < 0.1f);
        Assert.True(UiGeometry.ShadowFor(Color.FromHex("#3a2a20"), 1f).R > 0.9f);
        // The second argument scales the shadow's alpha in proportion, so a shadow fades together
        // with its text.
        Assert.Equal(0.5f * UiGeometry.ShadowFor(Color.White, 1f).A, UiGeometry.ShadowFor(Color.White, 0.5f).A, 5);
    }

    [Fact]
    public void The_bold_face_is_found_beside_the_regular_one()
    {
        var dir = Directory.CreateTempSubdirectory("tarnwick-fonts-").FullName;
        try
        {
            // One zero byte is no font, so the lookup has to work from file names alone. Two
            // patterns are covered: "-Bold" added to a plain name, and "-Regular" replaced by
            // "-Bold".
            foreach (var f in new[] { "Plain.ttf", "Plain-Bold.ttf", "Named-Regular.ttf", "Named-Bold.ttf", "Lonely.ttf" }) File.WriteAllBytes(Path.Combine(dir, f), new byte[] { 0 });
            Assert.Equal(Path.Combine(dir, "Plain-Bold.ttf"), TextDrawer.BoldSibling(Path.Combine(dir, "Plain.ttf")));
            Assert.Equal(Path.Combine(dir, "Named-Bold.ttf"), TextDrawer.BoldSibling(Path.Combine(dir, "Named-Regular.ttf")));
            Assert.Null(TextDrawer.BoldSibling(Path.Combine(dir, "Lonely.ttf")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // ---- particles and textures ----

    [Theory]
    [InlineData(false, 10f, 0.1f, 5f)]
    [InlineData(false, 40f, 0.05f, 0.5f)]
    [InlineData(true, 10f, 0.1f, 5f)]
    public void A_particle_never_spans_more_than_its_share_of_the_view(bool ortho, float depth, float share, float size)
    {
        var cam = Camera(Vector3.Zero, Vector3.Zero);
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        var drawn = ParticleDrawer.ClampSize(size, cam, depth, share);
        Assert.True(drawn <= size);

        // Projects both ends of the clamped height through the camera, so the check does not lean
        // on the formula inside ClampSize. With a share of 0.1 the limit is 96 px.
        var top = cam.WorldToScreenPoint(new Vector3(0f, drawn * 0.5f, depth));
        var bottom = cam.WorldToScreenPoint(new Vector3(0f, -drawn * 0.5f, depth));
        var pixels = top.Y - bottom.Y;
        var limit = share * H;
        Assert.True(pixels <= limit + 0.01f, $"{pixels} px tall, limit {limit}");
        // Staying under the limit is not enough, as a result that is far too small would do so
        // too: a reduced size must meet the limit, and any other must come back unchanged.
        if (drawn < size) Assert.Equal(limit, pixels, 2); // clamped exactly to the limit
        else Assert.Equal(size, drawn);
    }

    [Fact]
    public void Clear_pixels_take_their_visible_neighbours_colour_and_stay_clear()
    {
        // 3×2: a red and a blue pixel at the left, clear elsewhere.
        byte[] rgba =
        {
            255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0,
        };
        // Pixel (x, y) starts at byte (y × 3 + x) × 4. Both middle pixels touch red and blue, one
        // of them diagonally, so each takes (255 + 0) / 2 = 127 in red and blue. The right column
        // stays black: colour just filled in does not spread further.
        TexturePixels.BleedIntoClear(rgba, 3, 2);
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, rgba[4..8]);   // beside both
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, rgba[16..20]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, rgba[8..12]);      // no visible neighbour
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[0..4]);   // visible pixels untouched
    }

    [Theory]
    [InlineData(TextureFilter.Point, false)]   // a point-filtered clear pixel stays black
    [InlineData(TextureFilter.Bilinear, true)] // a bilinear one takes its visible neighbours' mean
    public void A_texture_becomes_rgba_bytes_row_by_row_for_the_gpu(TextureFilter filter, bool bleeds)
    {
        // 2×2, row 0 first: red, clear / half-grey, green (half clear). The buffer is longer than the
        // picture, as the texture cache's reused scratch is: its tail is left alone.
        var texture = new Texture("Pixels", 2, 2) { Filter = filter };
        texture.SetPixel(0, 0, new Color(1f, 0f, 0f));
        texture.SetPixel(1, 0, new Color(0f, 0f, 0f, 0f));
        texture.SetPixel(0, 1, new Color(0.5f, 0.5f, 0.5f));
        texture.SetPixel(1, 1, new Color(0f, 1f, 0f, 0.5f));
        // Four pixels take 16 bytes; the last 4 are a guard whose value 9 must survive the fill.
        var rgba = new byte[20];
        Array.Fill(rgba, (byte)9);
        TexturePixels.Fill(texture, rgba);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[0..4]);
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, rgba[8..12]);
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, rgba[12..16]);
        Assert.Equal(0, rgba[7]);                 // clear stays clear either way
        // The clear pixel touches red, grey and green, so its mean is (383 / 3, 383 / 3, 128 / 3)
        // = (127, 127, 42) in whole numbers. The half-clear green counts in full, not weighted by
        // its alpha.
        Assert.Equal(bleeds ? new byte[] { (255 + 128) / 3, (128 + 255) / 3, 128 / 3 } : new byte[] { 0, 0, 0 }, rgba[4..7]);
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, rgba[16..20]);
    }

    // ---- helpers ----

    private static T Add<T>(SceneObject parent, string name, Color? color = null) where T : Widget, new()
    {
        var w = new SceneObject(name, parent.Transform).AddComponent<T>();
        // Without a colour the widget keeps its own default, which the alpha expectations of the
        // walk rely on.
        if (color is { } c) w.Color = c;
        return w;
    }

    /// <summary>
    /// Only the first n slots belong to the latest gather; the array may be longer, so its length
    /// must not be used as the count.
    /// </summary>
    private static string[] Names(WorldCanvasItem[] items, int n)
    {
        var names = new string[n];
        for (var i = 0; i < n; i++) names[i] = items[i].Canvas.Name;
        return names;
    }

    /// <summary>
    /// Can be readonly because Visit changes the list it refers to, not the struct itself.
    /// </summary>
    private readonly struct Recorder : IWidgetVisitor
    {
        public Recorder(List<(string, float)> seen) => Seen = seen;

        public List<(string, float)> Seen { get; }

        public void Visit(Widget widget, float alpha) => Seen.Add((widget.Name, alpha));
    }

    /// <summary>
    /// The count lives in the struct, so it must be handed over by ref; a copy would take the
    /// visits with it. Being a struct, it also needs no heap object during the allocation test.
    /// </summary>
    private struct Counter : IWidgetVisitor
    {
        public int Count;

        public void Visit(Widget widget, float alpha) => Count++;
    }
}
