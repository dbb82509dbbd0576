/*
 * Checks the reusable widgets: image and icon labels that grow and shrink, the counting number
 * label, the settings switches, the fitting of models to a panel, and button sounds. The two label
 * helpers build a canvas, a holder, a template and some starting items; the tests then set amounts
 * and compare how many items exist with how many are lit. Time-based checks step the TestWorld
 * that each test opens first. Several tests step once after building and before acting, so that
 * the widgets have run a frame.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

public class WidgetKitTests
{
    private static readonly Texture Dark = new("dark", 2, 2);
    private static readonly Texture Bright = new("bright", 2, 2);

    /// <summary>
    /// The starting pictures are placed in the holder before the label exists. The label is given
    /// the holder and no list, so it has to discover them there.
    /// </summary>
    private static UI_ImageLabel ImageLabel(int starting, bool extra, int lowest = 3)
    {
        var canvas = HudKit.Canvas();
        var holder = HudKit.Rect("Holder", canvas.Transform, new Vector2(400f, 100f));
        for (var i = 0; i < starting; i++) new SceneObject("Start " + i, holder.Transform).AddComponent<Image>();
        var template = SceneObject.CreateTemplate("Picture", root => root.AddComponent<Image>());
        UI_ImageLabel label = null!;
        SceneObject.Build("Label", root =>
        {
            label = root.AddComponent<UI_ImageLabel>();
            label._holder = holder;
            label._template = template.GetComponent<Image>();
            label._disabled = Dark;
            label._enabled = Bright;
            label._extra = extra;
            label._lowest = lowest;
        }, canvas.Transform);
        return label;
    }

    /// <summary>
    /// Counts the images that show the bright picture, which is how these tests tell a lit image
    /// from a dark one.
    /// </summary>
    private static int Lit(UI_ImageLabel label) => label.Images.Count(i => i.Sprite == Bright);

    /// <summary>
    /// The count is the size of the amount rounded up, with the sign ignored: 2.5 gives 3 and -2.2
    /// also gives 3. The last case shows that the lowest count of 3 does not force extra images
    /// into being, as 0.5 makes just one.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 3)]
    [InlineData(0, 3.5f, 4)]
    [InlineData(1, 4f, 4)]
    [InlineData(2, -2.2f, 3)]
    [InlineData(0, 0.5f, 1)]
    public void An_image_label_that_grows_makes_as_many_images_as_it_lights(int starting, float amount, int images)
    {
        using var world = new TestWorld();
        var label = ImageLabel(starting, extra: true);
        world.Step();

        label.SetLabel(amount);

        Assert.Equal(images, label.Images.Count);
        Assert.Equal(images, Lit(label));
        Assert.All(label.Images, i => Assert.True(i.IsAlive));
    }

    /// <summary>
    /// Starts with six images and a lowest count of 3. Asking for 9 lights the six without adding
    /// any, as growth is switched off.
    /// </summary>
    [Fact]
    public void An_image_label_that_may_not_grow_lights_only_the_images_it_has_and_shrinks_from_the_front()
    {
        using var world = new TestWorld();
        var label = ImageLabel(6, extra: false);
        world.Step();
        var starting = label.Images.ToArray();

        label.SetLabel(9f);
        Assert.Equal(6, label.Images.Count);
        Assert.Equal(6, Lit(label));

        // 3.5 rounds up to 4, which is above the lowest count, so two of the six images are
        // destroyed.
        label.SetLabel(3.5f);
        world.Step();
        Assert.Equal(4, label.Images.Count);
        Assert.Equal(4, Lit(label));
        // The front two went; the last four stay.
        Assert.Equal(starting[2..], label.Images);
        Assert.True(starting[0].SceneObject.IsDestroyed && starting[1].SceneObject.IsDestroyed);

        // At or under the lowest count nothing more goes: the extra ones are dark.
        label.SetLabel(1f);
        world.Step();
        Assert.Equal(4, label.Images.Count);
        Assert.Equal(1, Lit(label));
    }

    /// <summary>
    /// Records the amounts the base class asks to be drawn, so a test can follow a count without
    /// any text component.
    /// </summary>
    private sealed class Counted : UI_NumberLabel
    {
        public readonly List<float> Shown = new();

        protected override void UpdateLabel(float amount) => Shown.Add(amount);
    }

    /// <summary>
    /// A linear count from 0 to 10 in 1 s, stepped in frames of 0.05 s, each worth 0.5 on the
    /// label.
    /// </summary>
    [Fact]
    public void A_number_label_counts_along_its_curve_in_game_time_and_completes_after_the_end()
    {
        using var world = new TestWorld();
        var label = world.Add<Counted>("Count");
        var told = new List<float>();
        label.OnUpdated.Add(told.Add);
        var done = 0;
        world.Step();

        label.AnimateLabel(0f, 10f, 1f, HudKit.Linear, () => done++);
        world.StepSeconds(0.5f, 0.05f);
        // Half time should show 5; the range allows about one frame either way.
        Assert.InRange(label.Shown[^1], 4.4f, 5.6f);
        Assert.Equal(0, done);

        // Held time holds the count.
        TimeScaleOwner.Hold(TimeStop.Settings);
        var held = label.Shown[^1];
        // A full second passes while time is held. Had it counted, the label would have reached
        // its end here.
        world.StepSeconds(1f, 0.05f);
        Assert.Equal(held, label.Shown[^1]);
        TimeScaleOwner.Release(TimeStop.Settings);

        // 0.5 + 0.7 = 1.2 s of running time, past the end, so the label must stand at exactly 10
        // and have completed once.
        world.StepSeconds(0.7f, 0.05f);
        Assert.Equal(10f, label.Shown[^1]);
        Assert.Equal(1, done);
        // OnUpdated has to report the same amounts as were drawn, in the same order.
        Assert.Equal(label.Shown, told);
    }

    /// <summary>
    /// A zero duration also has to work without a curve. The end value appears inside the call, but
    /// completion waits a frame, so the callback does not run before AnimateLabel has returned.
    /// </summary>
    [Fact]
    public void A_count_of_no_length_shows_its_end_and_completes_on_the_next_frame_and_a_new_count_replaces_a_running_one()
    {
        using var world = new TestWorld();
        var label = world.Add<Counted>("Count");
        var first = 0;
        var second = 0;
        world.Step();

        label.AnimateLabel(0f, 8f, 2f, HudKit.Linear, () => first++);
        world.Step();
        label.AnimateLabel(3f, 7f, 0f, null, () => second++);
        Assert.Equal(7f, label.Shown[^1]);
        Assert.Equal(0, second);
        world.Step();
        Assert.Equal(1, second);
        // Longer than the 2 s of the replaced count, so its callback would have run by now if it
        // were still alive.
        world.StepSeconds(3f);
        Assert.Equal(0, first);
        Assert.False(label.Counting);
    }

    /// <summary>
    /// Unlike the image label, this one receives its starting icons as an array. The closing step
    /// lets it run a frame before the caller uses it.
    /// </summary>
    private static UI_IconIntLabel IconLabel(TestWorld world, int starting, int min, int max)
    {
        var canvas = HudKit.Canvas();
        var holder = HudKit.Rect("Icons", canvas.Transform, new Vector2(300f, 80f));
        // Used for the template and for the starting icons alike, so pooled and original icons
        // behave the same.
        UI_ObjectDisableEnableIcon Icon(SceneObject root)
        {
            var on = new SceneObject("On", root.Transform);
            var off = new SceneObject("Off", root.Transform);
            var icon = root.AddComponent<UI_ObjectDisableEnableIcon>();
            icon._activated = on;
            icon._deactivated = off;
            return icon;
        }

        var template = SceneObject.CreateTemplate("Icon", root => Icon(root));
        var icons = new UI_Icon[starting];
        for (var i = 0; i < starting; i++)
        {
            var obj = new SceneObject("Start " + i, holder.Transform);
            icons[i] = Icon(obj);
        }

        UI_IconIntLabel label = null!;
        SceneObject.Build("Label", root =>
        {
            label = root.AddComponent<UI_IconIntLabel>();
            label._holder = holder;
            label._template = template.GetComponent<UI_Icon>();
            label._starting = icons;
            label._min = min;
            label._max = max;
        }, canvas.Transform);
        world.Step();
        return label;
    }

    /// <summary>
    /// The cast holds because IconLabel builds its icons with this one type; another icon type in
    /// that helper would make it throw.
    /// </summary>
    private static bool[] LitIcons(UI_IconIntLabel label) => label.Icons.Select(i => ((UI_ObjectDisableEnableIcon)i).Lit).ToArray();

    /// <summary>
    /// With minimum and maximum both equal to the three starting icons there is no room to add or
    /// remove, so 5 and 0 change the lighting alone. The second argument, 99 in one call, has no
    /// effect on how many are lit.
    /// </summary>
    [Fact]
    public void An_icon_label_between_its_bounds_keeps_its_icons_and_lights_the_first_ones()
    {
        using var world = new TestWorld();
        var label = IconLabel(world, 3, min: 3, max: 3);
        var icons = label.Icons.ToArray();

        label.Set(2, 99);
        Assert.Equal(new[] { true, true, false }, LitIcons(label));
        label.Set(5, 0);
        label.Set(0, 0);
        Assert.Equal(icons, label.Icons);
        Assert.Equal(new[] { false, false, false }, LitIcons(label));
    }

    /// <summary>
    /// Growth happens while the amount is under the maximum of 6 and shrinking while it is over the
    /// minimum of 1, so both bounds are exclusive.
    /// </summary>
    [Fact]
    public void An_icon_label_grows_from_the_pool_under_its_maximum_and_gives_back_from_the_front_over_its_minimum()
    {
        using var world = new TestWorld();
        var label = IconLabel(world, 2, min: 1, max: 6);
        var starting = label.Icons.ToArray();

        label.Set(5, 0);
        Assert.Equal(5, label.Icons.Count);
        Assert.All(LitIcons(label), Assert.True);
        // At the maximum nothing is added.
        label.Set(6, 0);
        Assert.Equal(5, label.Icons.Count);

        // Three of the five icons are given back from the front: the two starting ones and the
        // first that was added. The two that remain are both lit.
        label.Set(2, 0);
        Assert.Equal(2, label.Icons.Count);
        Assert.DoesNotContain(starting[0], label.Icons);
        Assert.DoesNotContain(starting[1], label.Icons);
        Assert.Equal(new[] { true, true }, LitIcons(label));
    }

    /// <summary>
    /// Both settings are set first because they are static and would otherwise carry over whatever
    /// value they had. The volume switch is inverted: the store holds "muted" while the switch
    /// shows "sound on".
    /// </summary>
    [Fact]
    public void The_sound_and_vibration_switches_show_and_write_their_stored_settings()
    {
        using var world = new TestWorld();
        Haptics.Enabled = false;
        Volume.Muted = true;
        (Toggle Control, UI_Toggle Widget) Switch<T>() where T : UI_ToggleResponse, new()
        {
            // Locals filled inside the Build callback and returned as a pair, so a test can flip
            // the control while the widget links it to its setting.
            Toggle control = null!;
            UI_Toggle widget = null!;
            SceneObject.Build(typeof(T).Name, root =>
            {
                control = root.AddComponent<Toggle>();
                var response = root.AddComponent<T>();
                response._toggle = control;
                widget = root.AddComponent<UI_Toggle>();
                widget._toggleResponse = response;
            });
            return (control, widget);
        }

        var vibration = Switch<UI_VibrationToggleResponse>();
        var sound = Switch<UI_VolumeToggleResponse>();
        world.Step();
        Assert.False(vibration.Control.IsOn);
        Assert.False(sound.Control.IsOn);

        vibration.Control.IsOn = true;
        sound.Control.IsOn = true;
        Assert.True(Haptics.Enabled);
        // The fallback of -1 differs from both stored values, so a setting that was not written
        // would fail here and in the volume check below.
        Assert.Equal(1, world.Store.GetInt(Haptics.KEY, -1));
        Assert.False(Volume.Muted);
        Assert.Equal(0, world.Store.GetInt(Volume.KEY, -1));

        // Changed elsewhere, the switch follows at the next frame.
        Volume.Muted = true;
        world.Step();
        Assert.False(sound.Control.IsOn);
    }

    /// <summary>
    /// The scale is the share times the panel's height, 0.9 * 400 = 360 and 0.5 * 100 = 50. The
    /// panel's width of 200 plays no part.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 400f, 360f)]
    [InlineData(0.5f, 100f, 50f)]
    public void A_fitted_model_takes_its_share_of_the_panel_height_and_stands_before_it(float share, float height, float scale)
    {
        using var world = new TestWorld();
        var canvas = HudKit.Canvas();
        var panel = HudKit.Rect("Panel", canvas.Transform, new Vector2(200f, height));
        var model = new SceneObject("Model", panel.Transform);
        var mesh = model.AddComponent<UI_Mesh>();
        mesh._parentRect = panel;
        mesh._percentageFromCorners = share;
        var other = new SceneObject("Other", panel.Transform).AddComponent<SetScaleToUI>();
        other._rectTransform = panel;
        other._percentageFromCorners = share;
        world.Step();

        // Both components must give the same result: a uniform scale, a drop of half that scale
        // (-180 for 360) and the common depth in front of the panel.
        foreach (var t in new[] { model.Transform, other.Transform })
        {
            Assert.Equal(new Vector3(scale), t.LocalScale);
            Assert.Equal(new Vector3(0f, -0.5f * scale, UI_FitToRect.DEPTH), t.LocalPosition);
        }
    }

    /// <summary>
    /// The handlers are called directly with null event data, so the sound responses may not depend
    /// on the pointer's details.
    /// </summary>
    [Fact]
    public void A_button_sound_plays_on_its_press_and_its_release()
    {
        using var world = new TestWorld();
        var clip = new AudioClip("test-click", 8000, new float[800]);
        var sound = SoundKit.OneShot("Test Click", clip, 0.5f);
        var button = world.Add<UI_Button>("Button");
        var down = button.SceneObject.AddComponent<UI_ButtonDownVolumeResponse>();
        down._audio = sound;
        var up = button.SceneObject.AddComponent<UI_ButtonUpVolumeResponse>();
        up._audio = sound;
        world.Step();
        // Press and release share one sound template and therefore one pool. No step separates the
        // two calls, so the first sound is still out when the second is taken and the count goes
        // from 1 to 2.
        var pool = ObjectPools.Get(sound);

        button.OnPointerDown(null!);
        Assert.Equal(1, pool.UnavailableCount);
        button.OnPointerUp(null!);
        Assert.Equal(2, pool.UnavailableCount);
    }
}
