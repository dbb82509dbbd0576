/*
 * Tests the small UI widgets: a button's press cycle, two integer labels and a rectangle's screen
 * mapping. BuildButton makes an animated button that logs its events in a Pressable; the button
 * tests feed pointer input through the world and compare that log in order. They step past the
 * release animation before the last check, because the outcome of a press is only settled after
 * it. The label tests call Set directly and need no stepping.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

public class WidgetTests
{
    private sealed class Pressable
    {
        public UI_Button Button = null!;
        public RectTransform Rect = null!;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Pressing scales the button from 1 to 0.9 and letting go scales it back, each over release
    /// seconds. A test picks release to place its steps inside or beyond that time.
    /// </summary>
    private static Pressable BuildButton(float release = 0.1f)
    {
        var canvas = HudKit.Canvas();
        var pressable = new Pressable();
        SceneObject.Build("Button", root =>
        {
            var rect = RectTransform.Of(root);
            rect.SizeDelta = new Vector2(300f, 300f);
            root.AddComponent<Image>();
            var button = root.AddComponent<UI_Button>();
            var response = root.AddComponent<UI_ButtonTransformScaleAnimationResponse>();
            response._percentage = root.AddComponent<PercentageAnimation>();
            response._setter = root.AddComponent<PercentageBasedTransformScaleSetter>();
            response._setter._transform = root.Transform;
            response._curveDuration = new DurationCurve(release, HudKit.Linear);
            response._downSettings = new Vector3FromTo(Vector3.One, new Vector3(0.9f));
            response._upSettings = new Vector3FromTo(new Vector3(0.9f), Vector3.One);
            button._animation = response;
            pressable.Button = button;
            pressable.Rect = rect;
        }, canvas.Transform);
        pressable.Button.OnDown.Add(() => pressable.Events.Add("down"));
        pressable.Button.OnUp.Add(() => pressable.Events.Add("up"));
        pressable.Button.OnPressed.Add(() => pressable.Events.Add("pressed"));
        return pressable;
    }

    /// <summary>
    /// OnDown fires at once, but OnUp and OnPressed wait for the 0.1 s release animation, so the
    /// log still reads only down right after Release.
    /// </summary>
    [Fact]
    public void A_press_released_inside_is_reported_after_the_release_animation()
    {
        using var world = new TestWorld();
        var b = BuildButton(release: 0.1f);
        world.Step();
        var centre = b.Rect.ScreenPosition;

        world.Press(centre);
        Assert.Equal(new[] { "down" }, b.Events);
        world.StepSeconds(0.2f);
        Assert.Equal(0.9f, b.Button.Transform.LocalScale.X, 4);

        world.Release();
        Assert.Equal(new[] { "down" }, b.Events);
        world.StepSeconds(0.2f);
        Assert.Equal(new[] { "down", "up", "pressed" }, b.Events);
        Assert.Equal(1f, b.Button.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Leaving drops the press for good: neither up nor pressed is logged, though the pointer is
    /// back at the centre when released.
    /// </summary>
    [Fact]
    public void Leaving_the_button_cancels_the_press_even_when_coming_back()
    {
        using var world = new TestWorld();
        var b = BuildButton();
        world.Step();
        var centre = b.Rect.ScreenPosition;

        world.Press(centre);
        world.Drag(centre + new Vector2(2000f, 0f));
        world.Drag(centre);
        world.Release();
        world.StepSeconds(0.3f);

        Assert.Equal(new[] { "down" }, b.Events);
    }

    /// <summary>
    /// The second press comes 0.1 s into a 0.5 s release animation, so the first never reports up
    /// or pressed. The second is still held at the end, so it adds only its down.
    /// </summary>
    [Fact]
    public void A_new_press_before_the_release_animation_ends_cancels_the_earlier_press()
    {
        using var world = new TestWorld();
        var b = BuildButton(release: 0.5f);
        world.Step();
        var centre = b.Rect.ScreenPosition;

        world.Press(centre);
        world.Release();
        world.StepSeconds(0.1f);
        world.Press(centre);
        world.StepSeconds(1f);

        Assert.Equal(new[] { "down", "down" }, b.Events);
    }

    /// <summary>
    /// The prefix goes before the number, and the total flag adds the maximum after a slash.
    /// Max-only overrides both, so x with 5 and 9 shows just 9.
    /// </summary>
    [Theory]
    [InlineData("", false, false, 5, 9, "5")]
    [InlineData("x", false, false, 5, 9, "x5")]
    [InlineData("", true, false, 5, 9, "5/9")]
    [InlineData("x", true, true, 5, 9, "9")]
    public void The_default_label_formats_by_its_flags(string extra, bool total, bool maxOnly, int number, int max, string shown)
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Label");
        var label = HudKit.Label(obj, extra, total);
        label._showMaxOnly = maxOnly;

        label.Set(number, max);

        Assert.Equal(shown, HudKit.TextOf(label));
    }

    /// <summary>
    /// A maximum of 0 must give an empty bar rather than a division result, and 12 of 10 stops at a
    /// full bar. The text keeps the raw numbers in both cases.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0f, "5/0")]
    [InlineData(12, 10, 1f, "12/10")]
    [InlineData(3, 12, 0.25f, "3/12")]
    public void The_slider_label_fills_by_the_ratio(int number, int max, float fill, string shown)
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Slider");
        var label = obj.AddComponent<UI_SliderIntLabel>();
        label._image = obj.AddComponent<Image>();
        label._text = obj.AddComponent<Text>();

        label.Set(number, max);

        Assert.Equal(fill, label._image.FillAmount, 5);
        Assert.Equal(shown, label._text.Value);
    }

    [Fact]
    public void The_world_rect_of_a_screen_widget_is_in_screen_pixels()
    {
        using var world = new TestWorld();
        var canvas = HudKit.Canvas();
        var rect = HudKit.Rect("Box", canvas.Transform, new Vector2(200f, 100f));
        world.Step();

        var r = rect.GetWorldRect();
        var screen = rect.ScreenRect;

        Assert.Equal(screen.X, r.X, 3);
        Assert.Equal(screen.Y, r.Y, 3);
        Assert.Equal(screen.Width, r.Width, 3);
        Assert.Equal(screen.Height, r.Height, 3);
    }
}
