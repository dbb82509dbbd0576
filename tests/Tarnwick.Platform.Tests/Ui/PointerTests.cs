/*
 * Checks which UI object a pointer hits and which enter, down, drag, up and exit events follow.
 * The hit tests call Raycast directly on a set of overlapping canvases; the event tests script
 * mouse or touch input, step a frame so that it is routed, and compare the events collected in
 * order. Scripted input is seen by the UI only when a frame runs, so the number and place of the
 * steps belong to what is tested. Small handler components at the end stand in where the shared
 * recorder will not do: one notes the hovered object, one throws, one only counts.
 */
using System.Numerics;

namespace Tarnwick.Platform.Tests.Ui;

public sealed class PointerTests : IDisposable
{
    private readonly UiWorld _world = new(); // 1080x1920: one canvas unit per pixel
    /// <summary>
    /// Recorders append "object.event" lines here, so its order is the order of delivery across
    /// frames.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Canvas "b" (sort 5) is enabled first, then "a" and "c" (sort 0). In "a": back (0..500) with a
    /// child (50..150), then a later sibling front (0..300), a ghost that the pointer passes
    /// through, and a panel whose group lets the pointer through.
    /// </summary>
    private void BuildLayers()
    {
        var b = _world.Canvas("b", 5);
        _world.Image("b-img", b, 400, 400, 200, 200);
        var a = _world.Canvas("a");
        var back = _world.Image("a-back", a, 0, 0, 500, 500);
        _world.Image("a-child", back, 50, 50, 100, 100);
        _world.Image("a-front", a, 0, 0, 300, 300);
        // The last and largest image in "a", so it would win nearly everywhere if a non-target
        // could be hit.
        _world.Image("ghost", a, 0, 0, 1000, 1000).RaycastTarget = false;
        var see = _world.Image("see-through", a, 0, 600, 100, 100);
        see.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var c = _world.Canvas("c");
        _world.Image("c-img", c, 200, 200, 50, 50);
        // A raycast target far larger than the screen, but on a world canvas. The probe at (800,
        // 800) expects null, which shows that world canvases take no part in the screen hit test.
        var world = _world.Canvas("world");
        world.RenderMode = RenderMode.WorldSpace;
        world.RectTransform.SizeDelta = new Vector2(5000, 5000);
        var label = new SceneObject("label", world.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        label.RaycastTarget = true;
    }

    [Theory]
    [InlineData(100f, 100f, "a-front")] // later sibling over the earlier one and its child
    [InlineData(100f, 400f, "a-back")]
    [InlineData(450f, 450f, "b-img")] // higher sort order wins though enabled first
    [InlineData(220f, 220f, "c-img")] // same sort order: the canvas enabled later
    [InlineData(50f, 650f, null)] // its group lets the pointer through
    [InlineData(800f, 800f, null)] // only a non-target and a world canvas there
    public void TopMostRaycastTargetIsHit(float x, float y, string? expected)
    {
        BuildLayers();
        // No frame is stepped after the layers are built, so the hit test cannot depend on one.
        // With nothing hit the name is null, which matches the null rows.
        Assert.Equal(expected, _world.Ui.Raycast(new Vector2(x, y))?.Name);
    }

    /// <summary>
    /// Changes one thing at a time and asks again without stepping a frame, so a hit order cached
    /// until the next frame would fail here.
    /// </summary>
    [Fact]
    public void Hit_order_follows_changes_to_sort_order_activity_and_sibling_order()
    {
        BuildLayers();
        var p = new Vector2(450, 450);
        var b = _world.Host.Engine.Scene.FindByName("b")!.GetComponent<Canvas>()!;
        // Below the 0 of "a", so at (450, 450) the 0..500 square of a-back now covers b-img.
        b.SortOrder = -1;
        Assert.Equal("a-back", _world.Ui.Raycast(p)?.Name);

        var front = _world.Host.Engine.Scene.FindByName("a-front")!;
        var child = _world.Host.Engine.Scene.FindByName("a-child")!;
        Assert.Equal("a-front", _world.Ui.Raycast(new Vector2(100, 100))?.Name);
        front.SetActive(false);
        Assert.Equal("a-child", _world.Ui.Raycast(new Vector2(100, 100))?.Name);
        front.SetActive(true);
        // Active again, but now the earliest sibling, so a-back and its child lie over it.
        front.Transform.SetAsFirstSibling();
        Assert.Equal("a-child", _world.Ui.Raycast(new Vector2(100, 100))?.Name);
        // Disables only the image and leaves its object active; the hit falls to the parent a-back
        // and not to a-front, which is now beneath it.
        child.GetComponent<Image>()!.Enabled = false;
        Assert.Equal("a-back", _world.Ui.Raycast(new Vector2(100, 100))?.Name);
    }

    /// <summary>A button (0..400) with a label image inside it (100..200) and a bare image beside it.</summary>
    private Recorder BuildButton()
    {
        // Only the button gets a recorder. The label has no handler, so events that land on it
        // must climb to the button to be logged.
        var canvas = _world.Canvas();
        var button = _world.Image("button", canvas, 0, 0, 400, 400);
        _world.Image("label", button, 100, 100, 100, 100);
        _world.Image("elsewhere", canvas, 600, 0, 200, 200);
        return UiWorld.Record(button, _log);
    }

    private void Frame() => _world.Host.Step();

    /// <summary>
    /// The press ties the pointer to the button: leaving it gives an exit, but the drag and the
    /// release still go to the button while the pointer is over another image. Moving onto the
    /// label gives no event because the label is a child.
    /// </summary>
    [Fact]
    public void Mouse_hover_press_drag_and_release_outside()
    {
        BuildButton();
        var s = _world.Script;
        s.MoveMouse(new Vector2(1000, 1500));
        Frame();
        s.MoveMouse(new Vector2(50, 50));
        Frame();
        s.MoveMouse(new Vector2(150, 150)); // onto the label: still inside the button
        Frame();
        s.MouseDown();
        Frame();
        s.MoveMouse(new Vector2(160, 160));
        Frame();
        Frame(); // held still: no drag
        // This one step yields two events, the exit first and then the drag.
        s.MoveMouse(new Vector2(700, 100));
        Frame();
        s.MouseUp();
        Frame();

        Assert.Equal(new[] { "button.enter", "button.down", "button.drag", "button.exit", "button.drag", "button.up" }, _log);
    }

    /// <summary>
    /// A finger has no position before it lands or after it lifts, so enter and down share the
    /// landing frame and the lift adds an exit after the up. The mouse, by contrast, goes on
    /// hovering after its button is released.
    /// </summary>
    [Fact]
    public void Touch_enters_on_landing_and_exits_on_lifting()
    {
        BuildButton();
        var s = _world.Script;
        s.DeviceType = DeviceType.Handheld;
        s.MoveMouse(new Vector2(50, 50)); // a handheld ignores the mouse
        Frame();
        Assert.Empty(_log);

        s.TouchBegin(0, new Vector2(150, 150));
        Frame();
        s.TouchMove(0, new Vector2(700, 100));
        Frame();
        s.TouchMove(0, new Vector2(50, 50));
        Frame();
        s.TouchEnd(0);
        Frame();
        // One more frame with no input, so anything delivered late or twice would show in the
        // list.
        Frame();

        Assert.Equal(new[]
        {
            "button.enter", "button.down",
            "button.exit", "button.drag",
            "button.enter", "button.drag",
            "button.up", "button.exit",
        }, _log);
    }

    [Fact]
    public void A_press_that_begins_elsewhere_is_not_delivered_on_release()
    {
        BuildButton();
        var s = _world.Script;
        // Lands on the image beside the button, which has no handler. The button is then entered,
        // but it gets neither drag nor up because it never got the down.
        s.PointerDown(new Vector2(700, 100));
        Frame();
        s.PointerDrag(new Vector2(50, 50));
        Frame();
        s.PointerUp();
        Frame();
        Assert.Equal(new[] { "button.enter" }, _log);
        Assert.Null(_world.Ui.PressedObject);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_with_a_handler_and_tell_what_is_under_the_pointer()
    {
        var canvas = _world.Canvas();
        var panel = new SceneObject("panel", canvas.Transform);
        UiWorld.Box(panel, 0, 0, 1080, 1920);
        // The handler sits two levels above the icon, so the press has to climb from icon through
        // the nested canvas to panel, while the event still names icon as hovered.
        var probe = panel.AddComponent<PressProbe>();
        var inner = new SceneObject("inner", panel.Transform).AddComponent<Canvas>(); // a nested canvas is a plain rectangle
        inner.RectTransform.Stretch();
        _world.Image("icon", inner, 10, 10, 50, 50);

        _world.Script.PointerDown(new Vector2(30, 30));
        Frame();
        // Drag and release fall into the same frame. At (500, 500) the point is inside the panel's
        // rectangle, but the panel draws nothing that can be hit, so nothing is hovered and IsOver
        // is false; the up reaches the panel only because it took the press.
        _world.Script.PointerDrag(new Vector2(500, 500));
        _world.Script.PointerUp();
        Frame();

        Assert.Equal(new[] { "down icon over-panel:True", "up  over-panel:False" }, probe.Seen);
    }

    [Fact]
    public void Pointer_over_widget_is_answered_for_the_frames_pointer()
    {
        BuildButton();
        var text = new SceneObject("text", _world.Host.Engine.Scene.FindByName("canvas")!.Transform).AddComponent<Text>();
        UiWorld.Box(text.SceneObject, 900, 900, 100, 100);
        var s = _world.Script;
        var ui = _world.Ui;

        s.MoveMouse(new Vector2(150, 150));
        Frame();
        Assert.True(ui.IsPointerOverWidget());
        // With a mouse, the id -1 gets the same answer as a call without an id.
        Assert.True(ui.IsPointerOverWidget(-1));
        s.MoveMouse(new Vector2(950, 950)); // a label is not a target
        Frame();
        Assert.False(ui.IsPointerOverWidget());

        s.DeviceType = DeviceType.Handheld;
        s.MoveMouse(new Vector2(150, 150));
        Frame();
        Assert.False(ui.IsPointerOverWidget()); // no finger down
        // The finger has id 7 and not 0, so the call without an id must find whichever finger is
        // down, while asking for id 0 must say no.
        s.TouchBegin(7, new Vector2(650, 50));
        Frame();
        Assert.True(ui.IsPointerOverWidget());
        Assert.True(ui.IsPointerOverWidget(7));
        Assert.False(ui.IsPointerOverWidget(0));
        // Between the button, which ends at 400, and the other image, which starts at 600.
        s.TouchMove(7, new Vector2(500, 500));
        Frame();
        Assert.False(ui.IsPointerOverWidget());
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_run()
    {
        // A world of its own, because the shared one is not built with rethrow off, and here
        // exceptions have to be counted and not end the test.
        using var world = new UiWorld(rethrow: false);
        var canvas = world.Canvas();
        var button = world.Image("button", canvas, 0, 0, 100, 100);
        // Added to the same object as the recorder, and before it, so both handlers get the same
        // events.
        button.SceneObject.AddComponent<Thrower>();
        UiWorld.Record(button, _log);
        world.Script.PointerDown(new Vector2(10, 10));
        world.Host.Step();
        Assert.Equal(new[] { "button.enter", "button.down" }, _log);
        // Enter and down each threw once.
        Assert.Equal(2, world.Host.Engine.CallbackExceptionCount);
    }

    [Fact]
    public void Steady_pointer_routing_allocates_nothing()
    {
        var canvas = _world.Canvas();
        // These fill y 0 to 40, while the pointer stays at y 150: they are candidates to search
        // through but are never hit.
        for (var i = 0; i < 20; i++) _world.Image("img" + i, canvas, i * 40, 0, 40, 40);
        var counter = _world.Image("counted", canvas, 0, 100, 100, 100).SceneObject.AddComponent<Counter>();
        var layout = new SceneObject("layout", canvas.Transform).AddComponent<VerticalLayout>();
        for (var i = 0; i < 5; i++) RectTransform.Of(new SceneObject("row" + i, layout.Transform));
        var engine = _world.Host.Engine;
        var s = _world.Script;

        // Four frames make a cycle: press inside, move out, release inside, move out. The parts of
        // a frame are called directly in place of Host.Step, so the byte count covers only input,
        // routing and layout.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (i % 4 == 0) s.MouseDown();
                if (i % 4 == 2) s.MouseUp();
                s.MoveMouse(i % 2 == 0 ? new Vector2(50, 150) : new Vector2(500, 150));
                engine.Input.BeginFrame();
                engine.Ui.Tick();
                _ = engine.Ui.IsPointerOverWidget();
                engine.Ui.Layout();
            }
        }

        // Two full cycles pay the first-use costs and leave the mouse button up and the pointer
        // outside, which is where the measured run starts.
        Run(8);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a run that allocates nothing because nothing was delivered. Enters and
        // exits alone come to 104 + 104 = 208 over the 208 frames.
        Assert.True(counter.Count > 200);
    }

    private sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// A null name formats as empty text, which is why the expected line for an up over nothing
        /// has two spaces.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.Hovered?.Name} over-panel:{e.IsOver(SceneObject)}");
        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.Hovered?.Name} over-panel:{e.IsOver(SceneObject)}");
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler, IPointerEnterHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("down");
        public void OnPointerEnter(PointerEventData e) => throw new InvalidOperationException("enter");
    }

    /// <summary>
    /// Counts and does not record text, because building strings or growing a list would spoil the
    /// zero-byte measurement.
    /// </summary>
    private sealed class Counter : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Count;
        public void OnPointerDown(PointerEventData e) => Count++;
        public void OnPointerUp(PointerEventData e) => Count++;
        public void OnPointerEnter(PointerEventData e) => Count++;
        public void OnPointerExit(PointerEventData e) => Count++;
    }
}
