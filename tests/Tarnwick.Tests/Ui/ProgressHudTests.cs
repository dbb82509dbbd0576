/*
 * Checks the HUD pieces that follow progress and input: the experience texts and gauge, the
 * level-up banner, the screen fader, the joystick, the touch hint, the cursor and the experience
 * target. Each test opens a TestWorld first, builds its widgets inside it, and then moves time or
 * input through that world, so durations are simulated. The Build helpers fill the widgets'
 * underscore fields inside the SceneObject.Build callback and hand the references out through
 * captured locals. Timed checks sample on either side of a deadline, so changing a duration in a
 * helper means recomputing the steps in the tests that use it.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

public class ProgressHudTests
{
    /// <summary>
    /// Called with no levels it supplies 10, 20, 30 in place of an empty table, so the experience
    /// has thresholds either way.
    /// </summary>
    private static Experience NewExperience(params int[] levels) => new(null, levels.Length == 0 ? new[] { 10, 20, 30 } : levels, 10);

    /// <summary>
    /// Each entry is the cost of leaving one level, and progress restarts from the surplus. With
    /// 10, 20, 30 a total of 15 pays 10 to reach level 2 and leaves 5 of the next 20.
    /// </summary>
    [Fact]
    public void The_level_and_the_gauge_follow_the_experience()
    {
        using var world = new TestWorld();
        var experience = NewExperience(10, 20, 30);
        UI_Level? level = null;
        UI_CurrentRequiredExperience? gauge = null;
        // The first texts are read straight after Build without a step, so both widgets must draw
        // their starting state from the fields set in this callback.
        SceneObject.Build("Hud", root =>
        {
            level = root.AddComponent<UI_Level>();
            level._text = new SceneObject("Level", root.Transform).AddComponent<Text>();
            level._experience = experience;
            gauge = root.AddComponent<UI_CurrentRequiredExperience>();
            gauge._text = new SceneObject("Gauge", root.Transform).AddComponent<Text>();
            gauge._image = gauge._text.SceneObject.AddComponent<Image>();
            gauge._experience = experience;
        });
        Assert.Equal("1", level!._text!.Value);
        Assert.Equal("0/10", gauge!._text!.Value);

        experience.Increase(3);
        Assert.Equal("3/10", gauge._text.Value);
        // Fill is progress divided by the current cost, 3 / 10, compared to five decimals because
        // it is a float.
        Assert.Equal(0.3f, gauge._image!.FillAmount, 5);

        // 3 + 12 = 15 crosses the first threshold, so the gauge changes both its numerator and its
        // denominator: 5/20, a fill of 0.25.
        experience.Increase(12);
        Assert.Equal("2", level._text.Value);
        Assert.Equal("5/20", gauge._text.Value);
        Assert.Equal(0.25f, gauge._image.FillAmount, 5);

        // Disabled, they no longer listen.
        level.Enabled = false;
        // Level 2 lacks 15 more at this point, so a gain of 100 does raise the level; the
        // unchanged text therefore proves the label stopped listening.
        experience.Increase(100);
        Assert.Equal("2", level._text.Value);
    }

    /// <summary>
    /// Carries the pieces a banner test inspects. The fields start as null! and are filled by
    /// BuildBanner before it returns.
    /// </summary>
    private sealed class Banner
    {
        public UI_LevelUp LevelUp = null!;
        public SceneObject Visuals = null!;
        public Text Text = null!;
        public ParticleSystem Particles = null!;
    }

    /// <summary>
    /// Builds a complete banner and connects it to the experience. The visuals are a child of the
    /// object that carries UI_LevelUp, so hiding them leaves the component itself active.
    /// </summary>
    private static Banner BuildBanner(Experience experience, float slide = 0.5f)
    {
        var banner = new Banner();
        SceneObject.Build("LevelUp", root =>
        {
            var levelUp = root.AddComponent<UI_LevelUp>();
            banner.Visuals = new SceneObject("Banner", root.Transform);
            banner.Text = banner.Visuals.AddComponent<Text>();
            banner.Particles = root.AddComponent<ParticleSystem>();
            levelUp._visuals = banner.Visuals;
            levelUp._text = banner.Text;
            levelUp._particles = banner.Particles;
            levelUp._percentage = root.AddComponent<PercentageAnimation>();
            levelUp._setter = root.AddComponent<PercentageBasedTransformPositionSetter>();
            levelUp._setter._transform = banner.Visuals.Transform;
            levelUp._wait = root.AddComponent<WaitTime>();
            levelUp._durationCurve = new DurationCurve(slide, HudKit.Linear);
            // The slide starts 500 units to the left and ends at zero, which lets a test tell
            // "just started" (X below -400) from "arrived" (X at 0).
            levelUp._fromTo = new Vector3FromTo(new Vector3(-500f, 0f, 0f), Vector3.Zero);
            banner.LevelUp = levelUp;
        });
        // Runs after Build has returned, when all the references set in the callback are in place.
        banner.LevelUp.Initialize(experience);
        return banner;
    }

    /// <summary>
    /// The stay is the 0.5 s slide plus a pause of about 2.4 s, so the banner should leave about
    /// 2.9 s after the level-up.
    /// </summary>
    [Fact]
    public void A_level_up_slides_the_banner_in_and_hides_it_after_the_slide_and_a_pause()
    {
        using var world = new TestWorld();
        var experience = NewExperience(10, 20, 30);
        var banner = BuildBanner(experience, slide: 0.5f);
        Assert.False(banner.Visuals.ActiveSelf);

        experience.Increase(10);
        Assert.True(banner.Visuals.ActiveSelf);
        Assert.Equal("2", banner.Text.Value);
        Assert.True(banner.Particles.IsPlaying);
        // No time has passed yet, so this shows that the level-up itself puts the banner at the
        // start of its path.
        Assert.True(banner.Visuals.Transform.LocalPosition.X < -400f);

        world.StepSeconds(0.6f);
        Assert.Equal(0f, banner.Visuals.Transform.LocalPosition.X, 3);
        // 0.6 + 2.2 = 2.8 s, just before the hide is due; the next 0.3 s takes the total to 3.1 s,
        // just past it.
        world.StepSeconds(2.2f);
        Assert.True(banner.Visuals.ActiveSelf);
        world.StepSeconds(0.3f);
        Assert.False(banner.Visuals.ActiveSelf);
    }

    /// <summary>
    /// Levels cost 1 each, so a gain of 3 passes three thresholds in one call. Listeners must hear
    /// 2, 3 and 4 in that order, and the banner keeps the number it was given last.
    /// </summary>
    [Fact]
    public void Several_level_ups_from_one_gain_each_fire_and_the_last_number_stays()
    {
        using var world = new TestWorld();
        var experience = NewExperience(1, 1, 1, 1);
        var banner = BuildBanner(experience);
        var levels = new List<int>();
        experience.OnLevelUpdated.Add(levels.Add);

        experience.Increase(3);

        Assert.Equal(new[] { 2, 3, 4 }, levels);
        Assert.Equal("4", banner.Text.Value);
    }

    /// <summary>
    /// The first level-up comes at 0 s and the second at 2 s, while the banner rests. The second
    /// must replace the pending hide, not run beside it.
    /// </summary>
    [Fact]
    public void A_new_level_up_during_the_pause_restarts_the_slide_and_the_whole_stay()
    {
        using var world = new TestWorld();
        var experience = NewExperience(10, 20, 30);
        var banner = BuildBanner(experience, slide: 0.5f);
        experience.Increase(10);
        world.StepSeconds(2f);

        // Level 2 costs exactly 20, so meeting a threshold without any surplus is enough to reach
        // level 3.
        experience.Increase(20);
        Assert.Equal("3", banner.Text.Value);
        Assert.True(banner.Visuals.Transform.LocalPosition.X < -400f);

        // The earlier hide (due 2.9 s after the first level-up) must not cut the new stay short.
        world.StepSeconds(1.5f);
        Assert.True(banner.Visuals.ActiveSelf);
        // 3 s after the second level-up, past its own 2.9 s stay.
        world.StepSeconds(1.5f);
        Assert.False(banner.Visuals.ActiveSelf);
    }

    /// <summary>
    /// Puts the image and the fader on one object, with a linear curve, so alpha after t seconds is
    /// close to t / duration when fading in and to 1 - t / duration when fading out.
    /// </summary>
    private static UI_Fader BuildFader(out Image image, float duration = 0.5f)
    {
        // C# does not let a lambda capture an out parameter, so the callback writes to this local
        // and the parameter is assigned after Build.
        Image? screen = null;
        UI_Fader? fader = null;
        SceneObject.Build("Fader", root =>
        {
            screen = root.AddComponent<Image>();
            fader = root.AddComponent<UI_Fader>();
            fader._percentage = root.AddComponent<PercentageAnimation>();
            fader._setter = root.AddComponent<PercentageBasedImageColorSetter>();
            fader._setter._image = screen;
            // The two fades mirror each other in alpha over the same black: fading in covers the
            // screen, fading out uncovers it.
            fader._fadeIn = new ColorFromTo(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 1f));
            fader._fadeOut = new ColorFromTo(new Color(0f, 0f, 0f, 1f), new Color(0f, 0f, 0f, 0f));
            fader._durationCurve = new DurationCurve(duration, HudKit.Linear);
        });
        image = screen!;
        return fader!;
    }

    [Fact]
    public void The_fader_covers_at_once_and_uncovers_with_a_callback()
    {
        using var world = new TestWorld();
        var fader = BuildFader(out var image);
        // Building the fader is enough to make it available as a scene service; no separate
        // registration happens here.
        Assert.Same(fader, SceneServices.Get<UI_Fader>());

        fader.FadeInInstantly();
        Assert.Equal(1f, image.Color.A);

        var uncovered = 0;
        fader.FadeOut(() => uncovered++);
        world.StepSeconds(0.25f);
        // Half of the 0.5 s fade gives an alpha near 0.5; the wide range leaves room for frame
        // rounding.
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        Assert.Equal(0, uncovered);
        // 0.25 + 0.35 = 0.6 s is past the end, where alpha must be exactly 0 and the callback must
        // have run once.
        world.StepSeconds(0.35f);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(1, uncovered);

        // Covering without a callback simply covers.
        fader.FadeIn(null);
        world.StepSeconds(0.6f);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(1, uncovered);
    }

    /// <summary>
    /// At 0.4 s of 0.5 s alpha is near 0.8. The second call drops it back to the start at once and
    /// discards the first callback along with its fade.
    /// </summary>
    [Fact]
    public void Fading_in_again_restarts_from_the_beginning_and_only_the_last_callback_runs()
    {
        using var world = new TestWorld();
        var fader = BuildFader(out var image);
        var calls = new List<string>();

        fader.FadeIn(() => calls.Add("first"));
        world.StepSeconds(0.4f);
        Assert.True(image.Color.A > 0.7f);

        fader.FadeIn(() => calls.Add("second"));
        Assert.True(image.Color.A < 0.1f);
        // The first fade would have ended 0.1 s into this step, so an empty list here shows its
        // callback was dropped, while the second still has 0.1 s to go.
        world.StepSeconds(0.4f);
        Assert.Empty(calls);
        world.StepSeconds(0.2f);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(1f, image.Color.A);
    }

    /// <summary>
    /// The instant cover comes 0.2 s into a 0.5 s fade out. The following second would let a
    /// surviving fade finish, which would clear the image and run the callback.
    /// </summary>
    [Fact]
    public void Covering_at_once_stops_a_running_fade()
    {
        using var world = new TestWorld();
        var fader = BuildFader(out var image);
        var uncovered = 0;
        fader.FadeOut(() => uncovered++);
        world.StepSeconds(0.2f);

        fader.FadeInInstantly();
        world.StepSeconds(1f);

        Assert.Equal(1f, image.Color.A);
        Assert.Equal(0, uncovered);
    }

    [Fact]
    public void A_fader_that_cannot_animate_still_reaches_its_end_and_calls_back()
    {
        using var world = new TestWorld();
        var fader = BuildFader(out var image);
        // With its animation component disabled, the fade cannot advance. FadeIn must then jump to
        // the final colour and call back before it returns, as no step follows; otherwise code
        // waiting on the callback would hang.
        fader._percentage!.Enabled = false;
        var calls = 0;

        fader.FadeIn(() => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(1f, image.Color.A);
    }

    /// <summary>
    /// The knob is a child of the base, so it travels with the base as well as moving within it.
    /// The whole joystick sits below the canvas, which it also receives as a reference.
    /// </summary>
    private static UI_Joystick BuildJoystick(out RectTransform main, out RectTransform knob)
    {
        var canvas = HudKit.Canvas();
        RectTransform? mainRect = null;
        RectTransform? knobRect = null;
        UI_Joystick? joystick = null;
        SceneObject.Build("Joystick", root =>
        {
            joystick = root.AddComponent<UI_Joystick>();
            RectTransform.Of(root).Stretch();
            mainRect = HudKit.Rect("Base", root.Transform, new Vector2(200f, 200f));
            knobRect = HudKit.Rect("Knob", mainRect.Transform, new Vector2(80f, 80f));
            joystick._main = mainRect;
            joystick._middle = knobRect.Transform;
            joystick._canvas = canvas;
        }, canvas.Transform);
        main = mainRect!;
        knob = knobRect!;
        return joystick!;
    }

    [Fact]
    public void The_joystick_appears_at_the_touch_and_keeps_its_knob_within_the_rim()
    {
        using var world = new TestWorld();
        var joystick = BuildJoystick(out var main, out var knob);
        world.Step();
        // Half the base's width as measured on screen, the same space the touch positions use; the
        // rim checks below are scaled by it.
        var reach = main.ScreenRect.Width / 2f;
        Assert.True(reach > 0f);

        joystick.Tapped(new Vector3(200f, 300f, 0f));
        Assert.True(joystick.Shown);
        AssertNear(new Vector2(200f, 300f), main.ScreenPosition);
        AssertNear(new Vector2(200f, 300f), knob.ScreenPosition);

        // Half the reach is inside the rim, so the knob sits exactly under the finger.
        joystick.Holding(new Vector3(200f + reach / 2f, 300f, 0f));
        AssertNear(new Vector2(200f + reach / 2f, 300f), knob.ScreenPosition);

        // Far off along a diagonal: the knob sits on the rim, pointing at the finger.
        joystick.Holding(new Vector3(200f + 300f, 300f + 400f, 0f));
        // The offset (300, 400) has length 500 and direction (0.6, 0.8). Clamping keeps that
        // direction and shortens the length to the reach, while the base stays at the first touch.
        AssertNear(new Vector2(200f + reach * 0.6f, 300f + reach * 0.8f), knob.ScreenPosition);
        AssertNear(new Vector2(200f, 300f), main.ScreenPosition);

        joystick.Released();
        Assert.False(joystick.Shown);
        Assert.False(knob.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The joystick methods are not called here: the hero reads the simulated pointer during a step
    /// and has to find and drive the joystick by itself.
    /// </summary>
    [Fact]
    public void The_hero_drives_the_joystick_from_the_pointer()
    {
        using var world = new TestWorld();
        var joystick = BuildJoystick(out var main, out _);
        Tarnwick.Tests.Economy.HeroBody.Create(Vector3.Zero);
        world.Step();

        world.Press(new Vector2(120f, 150f));
        world.Step(0.02f);
        Assert.True(joystick.Shown);
        AssertNear(new Vector2(120f, 150f), main.ScreenPosition);

        world.Release();
        world.Step(0.02f);
        Assert.False(joystick.Shown);
    }

    /// <summary>
    /// The hint goes as soon as the press arrives, and the frames after the release check that it
    /// is not brought back once the pointer is up.
    /// </summary>
    [Fact]
    public void The_touch_hint_goes_at_the_first_touch_and_stays_gone()
    {
        using var world = new TestWorld();
        var hint = world.Add<UI_JoystickTutorial>();
        hint._visuals = new SceneObject("Hint");
        world.Step();
        Assert.True(hint._visuals.ActiveSelf);

        world.Press(new Vector2(10f, 10f));
        Assert.False(hint._visuals.ActiveSelf);
        world.Release();
        world.StepFrames(3);
        Assert.False(hint._visuals.ActiveSelf);
    }

    /// <summary>
    /// A resting stick may report a little drift. (0.1, -0.1) has a length of about 0.14 and must
    /// be ignored, while (0.7, 0.2), about 0.73, counts as a push.
    /// </summary>
    [Fact]
    public void The_touch_hint_goes_at_the_first_push_of_a_gamepad_stick_and_not_while_it_rests()
    {
        using var world = new TestWorld();
        var hint = world.Add<UI_JoystickTutorial>();
        hint._visuals = new SceneObject("Hint");
        world.Input.SetStick(new Vector2(0.1f, -0.1f));
        world.StepFrames(3);
        Assert.True(hint._visuals.ActiveSelf);

        world.Input.SetStick(new Vector2(0.7f, 0.2f));
        world.Step();
        Assert.False(hint._visuals.ActiveSelf);
    }

    /// <summary>
    /// The two lines are children of the visuals and exclude each other by device type. Hiding the
    /// parent on the first press removes whichever one was showing.
    /// </summary>
    [Theory]
    [InlineData(DeviceType.Handheld, true)]
    [InlineData(DeviceType.Desktop, false)]
    public void The_hint_shows_the_keyboard_line_off_touch_screens_only(DeviceType device, bool handheld)
    {
        using var world = new TestWorld();
        world.Input.DeviceType = device;
        var visuals = new SceneObject("Hint");
        var touch = new SceneObject("Touch", visuals.Transform);
        var desktop = new SceneObject("Desktop", visuals.Transform);
        var hint = world.Add<UI_JoystickTutorial>();
        hint._visuals = visuals;
        hint._touch = touch;
        hint._desktop = desktop;
        world.Step();

        Assert.True(visuals.ActiveSelf);
        Assert.Equal(handheld, touch.ActiveSelf);
        Assert.Equal(!handheld, desktop.ActiveSelf);

        world.Press(new Vector2(10f, 10f));
        Assert.False(visuals.ActiveInHierarchy);
    }

    /// <summary>
    /// The same press, drag and release run for both device types; on a desktop the finger must
    /// stay hidden throughout.
    /// </summary>
    [Theory]
    [InlineData(DeviceType.Handheld, true)]
    [InlineData(DeviceType.Desktop, false)]
    public void The_cursor_follows_touches_on_handheld_devices_only(DeviceType device, bool shows)
    {
        using var world = new TestWorld();
        world.Input.DeviceType = device;
        var canvas = HudKit.Canvas();
        UI_Cursor? cursor = null;
        SceneObject.Build("Cursor", root =>
        {
            cursor = root.AddComponent<UI_Cursor>();
            cursor._visuals = HudKit.Rect("Finger", root.Transform, new Vector2(40f, 40f)).SceneObject;
            cursor._canvas = canvas;
        }, canvas.Transform);
        var finger = cursor!._visuals!.GetComponent<RectTransform>()!;
        Assert.False(finger.SceneObject.ActiveSelf);

        world.Press(new Vector2(100f, 200f));
        Assert.Equal(shows, finger.SceneObject.ActiveSelf);
        world.Drag(new Vector2(150f, 260f));
        // The position matters only while the finger is visible, so the desktop case skips it.
        if (shows) AssertNear(new Vector2(150f, 260f), finger.ScreenPosition);

        world.Release();
        Assert.False(finger.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The lookup is by type, and Target must hand back the very rectangle that was assigned, not
    /// another one at the same place.
    /// </summary>
    [Fact]
    public void The_experience_target_is_the_service_the_hero_finds()
    {
        using var world = new TestWorld();
        var target = world.Add<UI_ExperienceTarget>("Target");
        target._target = RectTransform.Of(target.SceneObject);

        Assert.Same(target, SceneServices.Get<UI_ExperienceTarget>());
        Assert.Same(target._target, target.Target);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.01, since screen positions pass through float
    /// transforms and rarely match bit for bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
