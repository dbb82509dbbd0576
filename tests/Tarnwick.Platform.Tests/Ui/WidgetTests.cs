/*
 * Exercises the UI widgets: image fill and aspect, text and number labels, font metrics, vertical
 * layout, toggle, slider and canvas groups. Layout and pointer tests build objects under a canvas
 * of the UiWorld, set properties or script pointer events, then call Host.Step so that a frame
 * handles them before the assertions. Text tests need no canvas and work on a bare SceneObject.
 * Several of those compare the thread's allocated bytes before and after a call, so whatever may
 * allocate has to run before the first reading or after the second.
 */
using System.Numerics;

namespace Tarnwick.Platform.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world and Dispose ends it.
    /// </summary>
    private readonly UiWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_and_drives_the_linear_fill(float set, float expected)
    {
        var image = _world.Image("bar", _world.Canvas(), 0, 0, 200, 50);
        image.Type = ImageType.Filled;
        // NaN fails every ordered comparison and would pass through a plain clamp unchanged, so it
        // has its own case: it must end as 0.
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);

        var full = new Rect(10, 20, 200, 50);
        // Until FillMethod is set the fill runs along the width: 0.3 keeps x at 10 and cuts 200 to
        // 60. The vertical fill keeps y at 20 and cuts 50 to 15.
        Assert.Equal(new Rect(10, 20, 200 * expected, 50), image.FilledPart(full));
        image.FillMethod = FillMethod.Vertical;
        Assert.Equal(new Rect(10, 20, 200, 50 * expected), image.FilledPart(full));
        image.Type = ImageType.Simple;
        // A simple image ignores the fill amount, even though it is still set from before.
        Assert.Equal(full, image.FilledPart(full));
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        var image = _world.Image("icon", _world.Canvas(), 0, 0, 100, 100);
        image.Sprite = new Texture("wide", 4, 2);
        // Without PreserveAspect the 2:1 picture is stretched over the whole rectangle.
        Assert.Equal(new Rect(0, 0, 100, 40), image.PictureRect(new Rect(0, 0, 100, 40)));
        image.PreserveAspect = true;
        // Width is the limit here: 100 wide gives 50 high, and the spare 50 is split evenly, so y
        // starts at 25.
        Assert.Equal(new Rect(0, 25, 100, 50), image.PictureRect(new Rect(0, 0, 100, 100)));
        // Height is the limit here: 20 high gives 40 wide, and the spare 60 leaves 30 on each
        // side.
        Assert.Equal(new Rect(30, 0, 40, 20), image.PictureRect(new Rect(0, 0, 100, 20)));
    }

    [Fact]
    public void Set_number_formats_only_when_the_number_changes()
    {
        var text = new SceneObject("label").AddComponent<Text>();
        text.SetNumber(1234);
        var first = text.Value;
        Assert.Equal("1234", first);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) text.SetNumber(1234);
        // The difference is worked out before Assert.Equal runs, so what the assertion itself
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, text.Value);

        text.SetNumber(-5);
        Assert.Equal("-5", text.Value);
        text.Value = "gold";
        text.SetNumber(-5); // the text was replaced, so the number is shown again
        Assert.Equal("-5", text.Value);
        text.Value = null!;
        Assert.Equal(string.Empty, text.Value);
    }

    [Theory]
    [InlineData("", 12345, "12345")]
    [InlineData("", int.MaxValue, "2147483647")]
    [InlineData("", int.MinValue, "-2147483648")]
    [InlineData("+", 25, "+25")]
    [InlineData("+", 123456, "+123456")]
    [InlineData("x ", -7, "x -7")]
    public void Numbers_past_the_shared_strings_and_prefixed_ones_are_drawn_without_a_string(string prefix, int number, string shown)
    {
        var text = new SceneObject("label").AddComponent<Text>();
        // The label's buffer is made once, with its first such number; after that a number that
        // keeps changing (a balance rising, a gain adding up) makes nothing.
        text.SetNumber(prefix, 10001);
        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetNumber(prefix, number);
        // The size is read inside the measured span, so measuring the label must not build a
        // string either.
        var size = text.PreferredSize;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // ToString makes a string, so the contents are compared after the allocation check.
        Assert.Equal(shown, text.Chars.ToString());
        Assert.Equal(FontMetrics.Measure(shown, text.FontSize), size);
        Assert.Equal(shown, text.Value);

        // Read as a string, then replaced and set again: the number is shown afresh.
        text.Value = "gold";
        Assert.Equal("gold", text.Chars.ToString());
        // The number and prefix equal the last ones set, so a check against those alone would
        // wrongly leave "gold" on the label.
        text.SetNumber(prefix, number);
        Assert.Equal(shown, text.Value);
        // Setting a number without a prefix must also drop the earlier one: after "+25" the label
        // reads "42", not "+42".
        text.SetNumber(42);
        Assert.Equal("42", text.Chars.ToString());
    }

    [Theory]
    [InlineData(3, 50, "3/50")]
    [InlineData(12345, 100000, "12345/100000")]
    [InlineData(int.MinValue, int.MaxValue, "-2147483648/2147483647")]
    public void A_gauge_shows_number_over_max_without_a_string(int number, int max, string shown)
    {
        var text = new SceneObject("gauge").AddComponent<Text>();
        // The first gauge is written before the count starts; the test asks that a later change of
        // both numbers allocates nothing.
        text.SetFraction(1, 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetFraction(number, max);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, text.Chars.ToString());
        Assert.Equal(shown, text.Value);

        // A number shown before the gauge is shown again after it, not taken as unchanged.
        text.SetNumber(7);
        text.SetFraction(7, 9);
        text.SetNumber(7);
        Assert.Equal("7", text.Chars.ToString());
    }

    [Theory]
    [InlineData("", 3, " s", "3 s")]
    [InlineData("+", 25, " gold", "+25 gold")]
    [InlineData("", 7, "", "7")]
    public void A_number_with_words_after_it_is_drawn_without_a_string(string prefix, int number, string suffix, string shown)
    {
        var text = new SceneObject("countdown").AddComponent<Text>();
        text.SetNumber(prefix, 10001, suffix);
        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetNumber(prefix, number, suffix);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, text.Chars.ToString());

        // The same number with other words after it is written again.
        text.SetNumber(prefix, number, " left");
        Assert.Equal(prefix + number + " left", text.Chars.ToString());
        // Leaving the suffix out counts as a change too: "+25 left" must become "+25" although
        // prefix and number are the same.
        text.SetNumber(prefix, number);
        Assert.Equal(prefix + number, text.Chars.ToString());
    }

    [Fact]
    public void Font_metrics_estimate_the_widest_line()
    {
        var m = FontMetrics.Measure("ab\nabcd", 10f);
        // The longer line sets the width: 4 characters at 0.55 of size 10 give 22. Two lines at
        // 1.2 of the size give 24.
        Assert.Equal(22f, m.X, 4);
        Assert.Equal(24f, m.Y, 4);
        Assert.Equal(24f, FontMetrics.MeasureWidth("abcd", 10f, bold: true), 4);
        Assert.Equal(Vector2.Zero, FontMetrics.Measure(null, 10f));
        // At size 40 the text would be 88 wide, four times the box, so the size drops to 10. The
        // next case already fits and keeps its 12 rather than growing to fill the box.
        Assert.Equal(10f, FontMetrics.FitSize("abcd", 40f, new Vector2(22f, 100f)), 3); // bound by width
        Assert.Equal(12f, FontMetrics.FitSize("ab", 12f, new Vector2(1000f, 1000f)));

        var text = new SceneObject("t").AddComponent<Text>();
        text.Value = "xyz";
        text.FontSize = 20f;
        Assert.Equal(33f, text.PreferredSize.X, 4);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_from_the_top()
    {
        var canvas = _world.Canvas();
        var layout = new SceneObject("column", canvas.Transform).AddComponent<VerticalLayout>();
        var rt = RectTransform.Of(layout.SceneObject);
        rt.SizeDelta = new Vector2(400, 1000); // centred: top-left corner at (340, 1460)
        // The order is left, right, top, bottom, as the expected rectangles show: x starts at 340
        // + 20, the first row's top is 1460 - 30, and the inner width is 400 - 20 - 10.
        layout.Padding = new Padding(20, 10, 30, 0);
        layout.Spacing = 5;
        layout.ChildAlignment = LayoutAlign.UpperLeft;

        RectTransform Row(string name, float w, float h)
        {
            var r = RectTransform.Of(new SceneObject(name, layout.Transform));
            r.SizeDelta = new Vector2(w, h);
            return r;
        }

        var a = Row("a", 50, 100);
        var hidden = Row("hidden", 60, 70);
        var b = Row("b", 100, 80);
        b.Pivot = new Vector2(0.5f, 0.5f);
        hidden.SceneObject.SetActive(false);
        _world.Host.Step();

        // Y grows upwards, so a row's y is its top less its height: 1430 - 100 = 1330. The next
        // row starts 5 lower, at 1325, and ends at 1245.
        Assert.Equal(new Rect(360, 1330, 50, 100), a.CanvasRect);
        Assert.Equal(new Rect(360, 1245, 100, 80), b.CanvasRect);
        // 100 + 5 + 80: the inactive row adds neither its height nor a gap, and the padding is
        // left out.
        Assert.Equal(185f, layout.ContentHeight);

        hidden.SceneObject.SetActive(true);
        hidden.LocalScale = new Vector3(0.5f, 0.5f, 1f); // popping in: shrinks around its centre, the others stay
        layout.ChildAlignment = LayoutAlign.UpperCenter; // inner width 370
        _world.Host.Step();
        Assert.Equal(new Rect(520, 1330, 50, 100), a.CanvasRect);
        // The row's slot keeps its unscaled 60 x 70, from (515, 1255), with its centre at (545,
        // 1290). Half the size round that centre gives 30 x 35 at (530, 1272.5), while b is still
        // placed below the full 70.
        Assert.Equal(new Rect(530, 1272.5f, 30, 35), hidden.CanvasRect);
        Assert.Equal(new Rect(495, 1170, 100, 80), b.CanvasRect);

        layout.ControlChildSize = true;
        layout.ChildAlignment = LayoutAlign.LowerRight;
        // Rebuild lays the rows out at once, with no frame step in between.
        layout.Rebuild();
        // Rows now take the inner width of 370 but keep their heights. Lower alignment rests b on
        // the bottom edge at 460, with the other two stacked above it.
        Assert.Equal(new Rect(360, 460 + 80 + 5 + 70 + 5, 370, 100), a.CanvasRect);
        Assert.Equal(new Rect(360, 460, 370, 80), b.CanvasRect);
    }

    [Fact]
    public void Toggle_flips_on_a_click_that_ends_over_it()
    {
        var canvas = _world.Canvas();
        var toggle = _world.Image("toggle", canvas, 0, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var check = new SceneObject("check", toggle.Transform);
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        var s = _world.Script;

        s.PointerDown(new Vector2(50, 50));
        _world.Host.Step();
        Assert.False(toggle.IsOn); // not until the release
        s.PointerUp();
        _world.Host.Step();
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);

        s.PointerDown(new Vector2(50, 50));
        _world.Host.Step();
        // The press began on the toggle, but the pointer leaves its 100 x 100 area before the
        // release, so no click is made.
        s.PointerDrag(new Vector2(500, 500));
        s.PointerUp();
        _world.Host.Step();
        Assert.True(toggle.IsOn); // released elsewhere

        // The group sits on the toggle's own object and must block a full press and release there.
        toggle.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        s.PointerDown(new Vector2(50, 50));
        _world.Host.Step();
        s.PointerUp();
        _world.Host.Step();
        Assert.True(toggle.IsOn);

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.ActiveSelf);
        // The one accepted click is the one entry: the cancelled press, the blocked press and the
        // silent set raise no event.
        Assert.Equal(new[] { true }, changes);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_width()
    {
        var canvas = _world.Canvas();
        var slider = _world.Image("slider", canvas, 100, 100, 400, 50).SceneObject.AddComponent<Slider>();
        slider.Min = 10;
        slider.Max = 20;
        var fill = RectTransform.Of(new SceneObject("fill", slider.Transform));
        slider.Fill = fill;
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        var s = _world.Script;

        s.PointerDown(new Vector2(400, 120));
        _world.Host.Step();
        // The slider spans x 100 to 500, so 400 is 300 / 400 = 0.75 of the way, and 10 + 0.75 * 10
        // = 17.5. The fill's right anchor takes the same 0.75.
        Assert.Equal(17.5f, slider.Value, 4);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
        // The drag ends well past the right edge at 500; the slider still follows it and holds at
        // Max.
        s.PointerDrag(new Vector2(900, 120));
        _world.Host.Step();
        Assert.Equal(20f, slider.Value);
        s.PointerUp();
        _world.Host.Step();

        slider.Value = -3;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(0f, slider.NormalizedValue);
        // Listeners get the clamped value, 10 rather than -3, and a value set from code is
        // reported like a dragged one. The release adds no entry.
        Assert.Equal(new[] { 17.5f, 20f, 10f }, values);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_while_enabled()
    {
        var canvas = _world.Canvas();
        var outer = canvas.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var image = _world.Image("img", canvas, 0, 0, 10, 10);
        image.Color = new Color(1, 1, 1, 0.8f);
        var inner = image.SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = 7f; // clamped to 1
        // 0.5 from the canvas, 1 from the image's own group and 0.8 from its colour multiply to
        // 0.4.
        Assert.Equal(0.4f, image.EffectiveAlpha, 5);
        inner.Alpha = 0.5f;
        outer.Enabled = false;
        // A disabled group counts as 1, so this is 0.5 * 0.8; with the outer group still counted
        // it would be 0.2.
        Assert.Equal(0.4f, image.EffectiveAlpha, 5);
    }
}
