/*
 * Tests how InputState turns a backend's readings into per-frame input. Most tests queue events on
 * a ScriptedInput, advance the headless host with Step, and then query the engine's input; events
 * queued after a Step show only after the next one. Two tests drive an InputState directly with
 * BeginFrame, to use a backend of their own or to measure sampling by itself. Between them they
 * cover press and release edges, axes, touch phases, pointer emulation, scrolling and bad queries.
 */
using System.Numerics;

namespace Tarnwick.Platform.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    /// <summary>
    /// The host samples this same object, so a test changes the input here and the next Step picks
    /// it up. xUnit builds a new instance of the class for each test, so no key or finger carries
    /// over.
    /// </summary>
    private readonly ScriptedInput _script = new();
    private readonly HeadlessHost _host;

    public InputStateTests()
    {
        _host = new HeadlessHost(new EngineOptions { Input = _script, RethrowCallbackExceptions = true });
        _host.Engine.Log.EchoToStderr = false;
    }

    private InputState Input => _host.Engine.Input;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_and_buttons_report_down_held_and_up_on_the_right_frames()
    {
        var seen = new List<string>();
        // One line per frame: down/held/up for key A, the same for mouse button 1, then
        // any-down/any-held. The frame of the release reads False/False/True, so up and held are
        // never true together here.
        void Note() => seen.Add($"{Input.GetKeyDown(KeyCode.A)}/{Input.GetKey(KeyCode.A)}/{Input.GetKeyUp(KeyCode.A)} " +
                                $"{Input.GetMouseButtonDown(1)}/{Input.GetMouseButton(1)}/{Input.GetMouseButtonUp(1)} " +
                                $"{Input.AnyKeyDown}/{Input.AnyKey}");

        _host.Step();
        Note();
        _script.Press(KeyCode.A);
        _script.MouseDown(1);
        _host.Step();
        Note();
        _host.Step();
        Note();
        _script.Release(KeyCode.A);
        _script.MouseUp(1);
        _host.Step();
        Note();
        _host.Step();
        Note();

        Assert.Equal(new[]
        {
            "False/False/False False/False/False False/False",
            "True/True/False True/True/False True/True",
            "False/True/False False/True/False False/True",
            "False/False/True False/False/True False/False",
            "False/False/False False/False/False False/False",
        }, seen);
    }

    [Fact]
    public void Every_query_in_a_frame_sees_the_state_sampled_at_its_start()
    {
        var pressed = new List<bool>();
        var first = new SceneObject("first").AddComponent<Hook>();
        var second = new SceneObject("second").AddComponent<Hook>();
        // Step 1 samples before the press, so all three reads are false although the key goes down
        // during the update. Step 2 samples it and all three are true. Both lists hold whichever
        // hook runs first.
        first.OnUpdate = () =>
        {
            pressed.Add(Input.GetKeyDown(KeyCode.Space));
            _script.Press(KeyCode.Space); // mid-frame change
            pressed.Add(Input.GetKey(KeyCode.Space));
        };
        second.OnUpdate = () => pressed.Add(Input.GetKey(KeyCode.Space));

        _host.Step();
        Assert.Equal(new[] { false, false, false }, pressed);
        pressed.Clear();
        _host.Step();
        Assert.Equal(new[] { true, true, true }, pressed);
    }

    /// <summary>
    /// Each axis is its positive side minus its negative side, and an arrow counts the same as its
    /// letter. With W, DownArrow and RightArrow the vertical is 1 - 1 = 0 and the horizontal is 1.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("RightArrow", 1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("LeftArrow,RightArrow", 0f, 0f)]
    [InlineData("LeftArrow,D", 0f, 0f)]
    [InlineData("UpArrow", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("W,DownArrow,RightArrow", 1f, 0f)]
    public void Key_axes_are_raw_differences(string keys, float horizontal, float vertical)
    {
        // Without RemoveEmptyEntries the empty case would yield one empty name, and Enum.Parse
        // would throw on it.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) _script.Press(Enum.Parse<KeyCode>(k));
        _host.Step();
        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// The dead zone tests the length of the stick vector, not each component: (0.15, 0.1) is about
    /// 0.18 long and reads zero, while (0.1, -0.5) is about 0.51 long and keeps its small x. After
    /// that each axis takes the stronger of stick and keys by magnitude. With (0.6, 0.8) and
    /// DownArrow, x stays 0.6 because no key opposes it, and y becomes -1 because 1 beats 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, null, 0.5f, 0f)]
    [InlineData(0.15f, 0.1f, null, 0f, 0f)] // inside the dead zone
    [InlineData(0.1f, -0.5f, null, 0.1f, -0.5f)] // outside it as a whole: both components count
    [InlineData(0.5f, 0f, "RightArrow", 1f, 0f)] // the keys say more
    [InlineData(-0.7f, 0f, "RightArrow", 1f, 0f)]
    [InlineData(0.6f, 0.8f, "DownArrow", 0.6f, -1f)]
    [InlineData(3f, 0f, null, 1f, 0f)] // a wild reading is clamped
    public void StickWinsOnlyOutsideTheDeadZoneAndWhenStronger(float x, float y, string? key, float horizontal, float vertical)
    {
        _script.SetStick(new Vector2(x, y));
        if (key != null) _script.Press(Enum.Parse<KeyCode>(key));
        _host.Step();
        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"), 5);
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"), 5);
    }

    [Fact]
    public void Disconnected_stick_is_ignored()
    {
        // The stick is well outside the dead zone, so only the connection flag can make the axis
        // read zero.
        _script.SetStick(new Vector2(0.9f, 0.9f));
        _script.GamepadConnected = false;
        _host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_warns_once()
    {
        _script.Press(KeyCode.RightArrow);
        _host.Step();
        var before = _host.Engine.Log.WarningCount;
        Assert.Equal(0f, Input.GetAxisRaw("horizontal"));
        Assert.Equal(0f, Input.GetAxisRaw("horizontal"));
        Assert.Equal(0f, Input.GetAxisRaw("Jump"));
        // Two warnings from three queries: the repeated "horizontal" adds one and "Jump" adds the
        // other. Axis names are case-sensitive, which is why the lower-case name reads 0 with
        // RightArrow held.
        Assert.Equal(before + 2, _host.Engine.Log.WarningCount);
    }

    [Fact]
    public void Out_of_range_queries_read_false_and_missing_touches_throw()
    {
        _script.MouseDown();
        _host.Step();
        Assert.False(Input.GetMouseButton(7));
        Assert.False(Input.GetMouseButton(-1));
        Assert.False(Input.GetKey((KeyCode)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_ended_then_vanish()
    {
        _script.DeviceType = DeviceType.Handheld;
        _script.TouchBegin(3, new Vector2(10, 20));
        var log = new List<string>();
        // Steps once and records the touches in index order; a frame without touches adds an empty
        // string.
        void Frame()
        {
            _host.Step();
            var parts = new List<string>();
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}d{t.DeltaPosition.X},{t.DeltaPosition.Y}");
            }

            log.Add(string.Join(" ", parts));
        }

        Frame();
        Frame();
        _script.TouchMove(3, new Vector2(15, 18));
        _script.TouchBegin(4, new Vector2(100, 100));
        Frame();
        _script.TouchEnd(3);
        Frame();
        _script.TouchCancel(4);
        Frame();
        Frame();

        // Delta is the change since the previous frame: (15, 18) - (10, 20) = (5, -2). An ended or
        // cancelled finger is still listed for one frame at its last position, then dropped. When
        // finger 3 goes, finger 4 moves from index 1 to index 0, so a finger must be followed by
        // its FingerId and not by its index.
        Assert.Equal(new[]
        {
            "3:Began@10,20d0,0",
            "3:Stationary@10,20d0,0",
            "3:Moved@15,18d5,-2 4:Began@100,100d0,0",
            "3:Ended@15,18d0,0 4:Stationary@100,100d0,0",
            "4:Canceled@100,100d0,0",
            "",
        }, log);
        Assert.Equal(DeviceType.Handheld, Input.DeviceType);
    }

    /// <summary>
    /// Both events arrive before one sample, yet a frame can show only one phase per finger. Began
    /// comes first and Ended is held over to the next frame, so code that waits for Began doesn't
    /// miss a quick tap.
    /// </summary>
    [Fact]
    public void A_finger_that_lands_and_lifts_between_frames_still_reports_began()
    {
        _script.DeviceType = DeviceType.Handheld;
        _script.TouchBegin(0, new Vector2(5, 5));
        _script.TouchEnd(0);
        _host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_click_inside_one_frame_is_held_for_that_frame_and_let_go_in_the_next()
    {
        var seen = new List<string>();
        void Note() => seen.Add($"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)} {Input.AnyKeyDown}");

        _host.Step();
        _script.Click();
        _host.Step();
        Note();
        _host.Step();
        Note();
        _host.Step();
        Note();

        // A click while the button is already held (its release came first) is no new press.
        _script.MouseDown();
        _host.Step();
        _script.MouseUp();
        _script.MouseDown();
        _host.Step();
        Note();

        // The last entry is the release and press within one frame: the button was held before and
        // is held after, so neither edge is reported.
        Assert.Equal(new[] { "True/True/False True", "False/False/True False", "False/False/False False", "False/True/False False" }, seen);
    }

    /// <summary>A backend that reports a finger for the first time as it lifts, as an event queue drained once a frame can.</summary>
    private sealed class LiftOnly : IInputBackend
    {
        /// <summary>
        /// Set to report the lift once; Sample clears it, so later samples contain no touch.
        /// </summary>
        public bool Lift;

        public void Sample(InputSnapshot into)
        {
            into.DeviceType = DeviceType.Handheld;
            if (!Lift) return;
            Lift = false;
            into.Touches.Add(new Touch { FingerId = 3, Position = new Vector2(7, 9), Phase = TouchPhase.Ended });
        }
    }

    [Fact]
    public void A_finger_first_reported_as_it_lifts_lands_in_that_frame_and_lifts_in_the_next()
    {
        var backend = new LiftOnly();
        var input = new InputState(backend);
        input.BeginFrame();
        backend.Lift = true;
        input.BeginFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(7, 9), input.GetTouch(0).Position);
        // The backend reports nothing in this frame. The Ended phase comes from what InputState
        // kept of the frame before.
        input.BeginFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// The same helper calls become mouse button 0 on a desktop and a touch on a handheld.
    /// MousePosition follows the pointer on both, but the button edges stay false on a handheld.
    /// </summary>
    [Theory]
    [InlineData(DeviceType.Desktop)]
    [InlineData(DeviceType.Handheld)]
    public void Pointer_helpers_drive_the_devices_pointer(DeviceType device)
    {
        _script.DeviceType = device;
        var handheld = device == DeviceType.Handheld;
        _script.PointerDown(new Vector2(30, 40));
        _host.Step();
        Assert.Equal(new Vector2(30, 40), Input.MousePosition);
        Assert.Equal(!handheld, Input.GetMouseButtonDown(0));
        Assert.Equal(handheld ? 1 : 0, Input.TouchCount);
        if (handheld) Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        _script.PointerDrag(new Vector2(50, 40));
        _host.Step();
        Assert.Equal(new Vector2(50, 40), Input.MousePosition);
        Assert.Equal(!handheld, Input.GetMouseButton(0));
        if (handheld) Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);

        _script.PointerUp();
        _host.Step();
        Assert.Equal(!handheld, Input.GetMouseButtonUp(0));
        if (handheld) Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Script_mistakes_are_reported()
    {
        // Finger 1 is now down, so a second begin for it is refused, as is moving finger 2, which
        // never began.
        _script.TouchBegin(1, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => _script.TouchBegin(1, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => _script.TouchMove(2, Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => _script.MouseDown(3));
    }

    [Fact]
    public void Sampling_and_querying_allocate_nothing()
    {
        // A separate InputState on the same script keeps the rest of the engine's frame out of the
        // measurement.
        var input = new InputState(_script);
        _script.DeviceType = DeviceType.Handheld;
        _script.TouchBegin(0, Vector2.Zero);
        _script.Press(KeyCode.W);
        _script.SetStick(new Vector2(0.5f, 0.5f));
        // Frames run before the first reading, so one-time allocations of the early frames aren't
        // counted.
        for (var i = 0; i < 3; i++) input.BeginFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 100; i++)
        {
            _script.TouchMove(0, new Vector2(i, i));
            input.BeginFrame();
            sum += input.GetAxisRaw("Horizontal") + input.GetAxisRaw("Vertical") + input.GetTouch(0).Position.X;
            if (input.GetKeyDown(KeyCode.W) || input.AnyKeyDown) sum++;
        }

        // The counter covers the current thread alone, so work on other threads can't disturb it.
        // The assertion on the sum shows that the queries returned real values.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0f);
    }

    /// <summary>
    /// Lets a test supply the body of Update as a delegate, so that its queries run inside the
    /// engine's frame.
    /// </summary>
    private sealed class Hook : Behaviour
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// Scroll is an amount for one frame, not a state: the second Step has no new event and reads
    /// zero, unlike a held key.
    /// </summary>
    [Fact]
    public void Scroll_is_reported_for_one_frame()
    {
        _script.Scroll(new Vector2(0, 2));
        _host.Step();
        Assert.Equal(new Vector2(0, 2), Input.ScrollDelta);
        _host.Step();
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
    }
}
