/*
 * Checks atlas packing, screen projection and canvas culling without a window. The packing tests
 * drive an AtlasPacker directly and need nothing from the engine. The projection and culling tests
 * build cameras and world-space canvases through the Camera and Tag helpers, inside the headless
 * host that the constructor sets to a W by H screen. No engine is handed to those objects, yet the
 * canvases turn up in the host's list, so the host has to exist before a helper is called. xUnit
 * makes a new instance for each test case, so no scene carries over.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>Packing the canvases' atlas, the per-frame projection and skipping canvases off the screen.</summary>
public sealed class UiAtlasTests : IDisposable
{
    private const int W = 540;
    private const int H = 960;
    private readonly HeadlessHost _host = new();

    public UiAtlasTests()
    {
        _host.Engine.Log.EchoToStderr = false;
        // The size is fixed before a test makes a camera, because the projected points and the
        // reported Width and Height depend on it.
        _host.Engine.Screen.Width = W;
        _host.Engine.Screen.Height = H;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Packed_items_never_overlap_borders_included_and_keep_their_place_when_the_page_grows()
    {
        // The page starts at 64 on purpose: the 100, 90 and 200 pixel items cannot fit there, so
        // packing them has to grow it.
        var packer = new AtlasPacker(64, UiAtlas.Border);
        var sizes = new (int w, int h)[] { (48, 48), (20, 10), (30, 30), (60, 12), (5, 5), (100, 40), (12, 90), (64, 64), (1, 1), (200, 3) };
        var placed = new List<(int x, int y, int w, int h)>();
        var grows = 0;
        foreach (var (w, h) in sizes)
        {
            var before = placed.ToArray();
            Assert.True(packer.TryPlace(w, h, out var x, out var y, out var grew), $"{w}x{h}");
            if (grew) grows++;
            // The position returned is that of the item itself, so its border must also fit on
            // each side, between 0 and the page size as it stands after any growth.
            Assert.True(x >= UiAtlas.Border && y >= UiAtlas.Border && x + w + UiAtlas.Border <= packer.Size && y + h + UiAtlas.Border <= packer.Size,
                $"{w}x{h} at {x},{y} leaves the {packer.Size} page");
            foreach (var p in before)
            {
                // Two items are apart when their bordered boxes are clear of each other on at
                // least one axis. Both borders count: with a border of 1, an item at x 1 that is
                // 48 wide ends at 50 with its border, so a neighbour to its right starts at 51 or
                // later. Earlier positions are kept as first returned, so a later item is tested
                // against places given out before the page grew.
                var apart = x + w + UiAtlas.Border <= p.x - UiAtlas.Border || p.x + p.w + UiAtlas.Border <= x - UiAtlas.Border
                    || y + h + UiAtlas.Border <= p.y - UiAtlas.Border || p.y + p.h + UiAtlas.Border <= y - UiAtlas.Border;
                Assert.True(apart, $"{w}x{h} at {x},{y} overlaps {p}");
            }

            placed.Add((x, y, w, h));
        }

        Assert.True(grows >= 2, $"the page grew {grows} times to {packer.Size}");
        Assert.True(packer.Size <= 512);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(AtlasPacker.MaxSize, 8)] // too wide once its border is added
    public void Items_that_cannot_fit_are_refused_and_leave_the_page_as_it_was(int w, int h)
    {
        var packer = new AtlasPacker(128, UiAtlas.Border);
        // A refusal must leave no trace. The page is still 128, and the next item gets the very
        // first corner without growth, which fails if the refused item had reserved space or
        // enlarged the page.
        Assert.False(packer.TryPlace(w, h, out _, out _, out _));
        Assert.Equal(128, packer.Size);
        Assert.True(packer.TryPlace(10, 10, out var x, out var y, out var grew));
        Assert.Equal((UiAtlas.Border, UiAtlas.Border, false), (x, y, grew));
    }

    [Fact]
    public void A_full_largest_page_refuses_more()
    {
        // With no border, an item of MaxSize fills the page exactly, so even a single pixel has
        // neither room left nor a larger page to grow into.
        var packer = new AtlasPacker(AtlasPacker.MaxSize, 0);
        Assert.True(packer.TryPlace(AtlasPacker.MaxSize, AtlasPacker.MaxSize, out _, out _, out _));
        Assert.False(packer.TryPlace(1, 1, out _, out _, out _));
    }

    private static Platform.Camera Camera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var obj = new SceneObject("cam") { Tag = RenderWorld.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Platform.Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 50f;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_projection_matches_the_camera_exactly(bool ortho)
    {
        var cam = Camera(new Vector3(1f, 9f, -7f), new Vector3(48f, 12f, 3f), ortho);
        var projection = new ScreenProjection(cam);
        // The points are spread in depth and to both sides. The fourth is only about 0.9 units
        // from the camera, where a slip in the near-depth handling would show. The comparison is
        // exact, with no tolerance, so both paths must round alike.
        var points = new[] { Vector3.Zero, new Vector3(3f, 1f, 4f), new Vector3(-6f, 0.5f, 12f), new Vector3(0.1f, 9f, -6.9f), new Vector3(20f, -3f, 40f) };
        foreach (var p in points) Assert.Equal(cam.WorldToScreenPoint(p), projection.WorldToScreenPoint(p));
        Assert.Equal((W, H, cam.NearClip), (projection.Width, projection.Height, projection.NearClip));
    }

    private Canvas Tag(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var c = obj.AddComponent<Canvas>();
        c.RenderMode = RenderMode.WorldSpace;
        c.WorldScale = 0.01f;
        // At a world scale of 0.01 the 100 by 40 canvas measures 1 by 0.4 world units, so its
        // edges lie 0.5 and 0.2 from its centre.
        c.RectTransform.SizeDelta = new Vector2(100f, 40f);
        return c;
    }

    [Fact]
    public void Canvases_wholly_beside_the_screen_are_skipped_and_ones_at_its_edge_kept()
    {
        var cam = Camera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // At 10 units the view is about 6.7 wide by 9.3 tall.
        Tag("middle", Vector3.Zero);
        Tag("far left", new Vector3(-30f, 0f, 0f));
        Tag("far above", new Vector3(0f, 30f, 0f));
        Tag("far right", new Vector3(30f, 0f, 0f));
        Tag("below", new Vector3(0f, -30f, 0f));
        Tag("over the right edge", new Vector3(3.6f, 0f, 0f)); // its left half shows
        // Half the view's height here is 10 × tan 25°, about 4.66, and the tag's lower edge is at
        // 4.8 − 0.2 = 4.6. Its centre is off the screen but its rim is not, so a test on centres
        // alone would drop it.
        Tag("just past the top", new Vector3(0f, 4.8f, 0f)); // its rim may still reach in
        Tag("behind", new Vector3(0f, 0f, -20f));

        var items = new WorldCanvasItem[4];
        var n = UiGeometry.GatherWorldCanvases(_host.Engine.Ui.Canvases, cam, ref items);
        var names = new List<string>();
        // Only the first n entries are results of this call. They are sorted before comparing, so
        // the gathering order is not part of what is checked.
        for (var i = 0; i < n; i++) names.Add(items[i].Canvas.Name);
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "just past the top", "middle", "over the right edge" }, names);
    }

    [Fact]
    public void A_canvas_crossing_the_camera_plane_is_kept_for_its_widgets_to_decide()
    {
        var cam = Camera(Vector3.Zero, Vector3.Zero);
        var wide = Tag("crossing", new Vector3(0f, 0f, 1f));
        wide.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f); // edge on, from behind the camera to ahead of it
        // The canvas is now 10 units long and turned along the view axis, so it runs from about z
        // −4 to z 6 with the camera at 0. Two corners lie behind the camera, where a projected
        // position says nothing reliable about being off the screen, so the canvas must not be
        // rejected on its corners.
        wide.RectTransform.SizeDelta = new Vector2(1000f, 40f);
        Span<Vector3> corners = stackalloc Vector3[4];
        wide.RectTransform.GetWorldCorners(corners);
        Assert.False(UiGeometry.OffScreen(corners, new ScreenProjection(cam)));
    }
}
