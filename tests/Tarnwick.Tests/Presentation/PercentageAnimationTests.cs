/*
 * Checks an animation that turns elapsed time into a percentage, and the setters that apply a
 * percentage to transforms, colours and objects. Start prepares a component and runs one frame;
 * Animate then takes its first step at once, and further steps come from stepping the world. A
 * frame is a quarter of the usual duration, so the values recorded in Run can be written down
 * exactly. The setter tests need no clock: they give a percentage directly and compare the result
 * with the expected blend. The tolerant comparisons at the end serve both groups.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Presentation;

public class PercentageAnimationTests
{
    // 1/16 s frames against a 1/4 s duration: every step is exactly a quarter.
    private const float Frame = 0.0625f;
    private const float Quarter = 0.25f;

    // The identity far past 1, so the listeners see the raw percentage, overshoot included.
    private static readonly AnimationCurve Identity = AnimationCurve.Linear(-10f, -10f, 10f, 10f);

    /// <summary>
    /// Collects what one animation reports: the published values in order and the number of
    /// completions. Start fills in Animation before handing the object out.
    /// </summary>
    private sealed class Run
    {
        public readonly List<float> Values = new();
        public int Completed;
        public PercentageAnimation Animation = null!;
    }

    private static Run Start(TestWorld world, bool loop = false, DeltaTime? delta = null, float duration = Quarter)
    {
        var run = new Run();
        var animation = world.Add<PercentageAnimation>("Anim");
        animation._loop = loop;
        // With no clock given, the component keeps the one it has by default.
        if (delta != null) animation._deltaTime = delta;
        animation.OnPercentageUpdated.Add(run.Values.Add);
        // The callback counts instead of setting a flag, so a completion raised twice would show.
        animation.Initialize(new DurationCurve(duration, Identity), () => run.Completed++);
        run.Animation = animation;
        // One frame first so the clock holds a frame's duration when Animate takes its first step.
        world.Step(Frame);
        return run;
    }

    /// <summary>
    /// The run ends only when a frame finds the percentage already past 1. Reaching exactly 1 is
    /// not enough, so 1.25 is still published and completion comes on the frame after.
    /// </summary>
    [Fact]
    public void A_one_shot_run_updates_from_the_first_frame_past_one_and_completes_a_frame_later()
    {
        using var world = new TestWorld();
        var run = Start(world);

        // The first step happens inside the call: 0.0625 / 0.25 = 0.25.
        run.Animation.Animate();
        AssertValues(new[] { 0.25f }, run.Values);
        Assert.True(run.Animation.Playing);

        world.StepFrames(4, Frame);
        AssertValues(new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f }, run.Values);
        Assert.Equal(0, run.Completed);
        Assert.True(run.Animation.Playing);

        // This frame raises the completion and publishes nothing, so the count stays at five.
        world.Step(Frame);
        Assert.Equal(1, run.Completed);
        Assert.False(run.Animation.Playing);
        Assert.Equal(5, run.Values.Count);

        // More frames must bring neither a second completion nor further values.
        world.StepFrames(5, Frame);
        Assert.Equal(1, run.Completed);
        Assert.Equal(5, run.Values.Count);
    }

    [Fact]
    public void A_looping_run_turns_at_both_ends_and_never_completes()
    {
        using var world = new TestWorld();
        var run = Start(world, loop: true);

        run.Animation.Animate();
        // One value from Animate and nine from the frames. The ends 1 and 0 appear once each and
        // the direction then turns, so there is no overshoot as in a one-shot run.
        world.StepFrames(9, Frame);

        AssertValues(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f }, run.Values);
        // A full swing up and down takes eight frames, so forty are five more swings, plenty for a
        // stray completion to show.
        world.StepFrames(40, Frame);
        Assert.Equal(0, run.Completed);
        Assert.True(run.Animation.Playing);
    }

    [Fact]
    public void Pausing_freezes_the_percentage_and_resuming_continues_from_it()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Animate();
        world.Step(Frame);

        run.Animation.Pause();
        world.StepFrames(10, Frame);
        // Exact equality works here because quarters have exact binary forms; the recorded values
        // pass through the curve and need a tolerance.
        Assert.Equal(0.5f, run.Animation.Percentage);
        AssertValues(new[] { 0.25f, 0.5f }, run.Values);

        run.Animation.Resume();
        // Three values remain after 0.5. Completion is checked after one more frame, so the test
        // does not depend on the exact frame in which it comes.
        world.StepFrames(4, Frame);
        AssertValues(new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f }, run.Values);
        world.Step(Frame);
        Assert.Equal(1, run.Completed);
    }

    [Fact]
    public void An_animation_started_while_paused_stands_still_until_resumed()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Pause();

        run.Animation.Animate();
        world.StepFrames(3, Frame);

        // Being paused holds back even the step that Animate would otherwise take at once.
        Assert.Empty(run.Values);
        Assert.Equal(0f, run.Animation.Percentage);
        // Playing tells that a run is under way, not that it is moving, so a paused run counts as
        // playing.
        Assert.True(run.Animation.Playing);
    }

    /// <summary>
    /// Stop leaves the percentage where it was, 0.5 after two steps, and drops the completion
    /// callback's turn for that run.
    /// </summary>
    [Fact]
    public void Stopping_keeps_the_percentage_and_never_completes()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Animate();
        world.Step(Frame);

        run.Animation.Stop();
        world.StepFrames(10, Frame);

        Assert.False(run.Animation.Playing);
        Assert.Equal(0, run.Completed);
        Assert.Equal(0.5f, run.Animation.Percentage);
        Assert.Equal(2, run.Values.Count);
    }

    [Fact]
    public void Animating_again_mid_run_restarts_from_zero_without_completing_the_first_run()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Animate();
        world.StepFrames(2, Frame);

        // Restarts at 0.75: the next value is 0.25 again, published by this call before any frame
        // runs.
        run.Animation.Animate();
        world.StepFrames(5, Frame);

        AssertValues(new[] { 0.25f, 0.5f, 0.75f, 0.25f, 0.5f, 0.75f, 1f, 1.25f }, run.Values);
        // The single completion belongs to the second run; the first was replaced before it got
        // past 1.
        Assert.Equal(1, run.Completed);
    }

    [Fact]
    public void The_run_uses_the_duration_it_started_with()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Animate();

        // Changes duration and callback in mid-run. With 100 s a frame would add 0.000625, so
        // values that still climb by quarters show that the run kept its first duration.
        run.Animation.Initialize(new DurationCurve(100f, Identity), null);
        world.StepFrames(5, Frame);

        AssertValues(new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f }, run.Values);
        // The new completion callback (none) replaced the old one before the run ended.
        Assert.Equal(0, run.Completed);
        Assert.False(run.Animation.Playing);
    }

    [Fact]
    public void A_zero_duration_completes_one_frame_after_animate_with_finite_values()
    {
        using var world = new TestWorld();
        var run = Start(world, duration: 0f);

        run.Animation.Animate();
        // The whole run fits in the first step, yet the completion still waits for the next frame,
        // as in a run of normal length.
        Assert.Single(run.Values);
        Assert.True(float.IsFinite(run.Values[0]));
        // Past 1 is what lets the next frame end the run; the finite check before it rules out a
        // division by the zero duration reaching the listeners.
        Assert.True(run.Values[0] > 1f);
        Assert.Equal(0, run.Completed);

        world.Step(Frame);
        Assert.Equal(1, run.Completed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_time_stopped_only_the_unscaled_clock_advances(bool scaled, bool advances)
    {
        using var world = new TestWorld();
        var run = Start(world, delta: scaled ? new DefaultDeltaTime() : new UnscaledDeltaTime());
        // Start already ran a frame at normal speed. The extra frame after stopping time clears
        // that frame length from the scaled clock, or Animate would still step by a quarter.
        world.Time.TimeScale = 0f;
        world.Step(Frame);

        run.Animation.Animate();
        world.StepFrames(2, Frame);

        // Without progress the run goes on publishing: three zeros, one from Animate and two from
        // the frames.
        if (advances) AssertValues(new[] { 0.25f, 0.5f, 0.75f }, run.Values);
        else AssertValues(new[] { 0f, 0f, 0f }, run.Values);
        Assert.Equal(advances ? 0.75f : 0f, run.Animation.Percentage);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_run_without_completion()
    {
        using var world = new TestWorld();
        var run = Start(world);
        run.Animation.Animate();

        run.Animation.SceneObject.SetActive(false);
        // Five frames would finish an undisturbed run, so after six a missing completion means the
        // run was dropped and not merely delayed.
        world.StepFrames(6, Frame);

        Assert.False(run.Animation.Playing);
        Assert.Equal(0, run.Completed);
    }

    /// <summary>
    /// Stands in for a real setter and keeps the percentages it is given, repeats included.
    /// </summary>
    private sealed class CountingSetter : PercentageSetter
    {
        public readonly List<float> Seen = new();
        public override void Set(float percentage) => Seen.Add(percentage);
    }

    [Fact]
    public void A_composite_feeds_its_setters_in_order_once_per_initialize()
    {
        using var world = new TestWorld();
        var order = new List<string>();
        var animation = world.Add<PercentageAnimation>("Anim");
        var first = animation.SceneObject.AddComponent<CountingSetter>();
        var second = animation.SceneObject.AddComponent<CountingSetter>();
        var composite = animation.SceneObject.AddComponent<PercentageBasedAnimation>();
        composite._percentageAnimation = animation;
        composite._setters = new PercentageSetter[] { first, second };
        var settings = new DurationCurve(Quarter, Identity);
        world.Step(Frame);

        // Initialize hooks the composite up to the animation, so it must come before Animate for
        // the setters to receive the first step.
        composite.Initialize(settings, null);
        composite.Animate();
        AssertValues(new[] { 0.25f }, first.Seen);
        AssertValues(new[] { 0.25f }, second.Seen);

        composite.Initialize(settings, null);
        composite.Animate();
        // A second Initialize adds a second feed, so an update now reaches a setter twice: one
        // value from the first run and two from the second make three.
        AssertValues(new[] { 0.25f, 0.25f, 0.25f }, first.Seen);

        // Stopping the composite has to reach the animation that it drives.
        composite.Stop();
        Assert.False(animation.Playing);
    }

    /// <summary>
    /// The axes differ in size, and Y falls while X and Z rise, so swapped axes or a wrong sign
    /// would show. Halfway lies (3, 0, 8).
    /// </summary>
    private static readonly Vector3 From = new(1f, 2f, 3f);
    private static readonly Vector3 To = new(5f, -2f, 13f);

    /// <summary>
    /// Percentages below 0 and above 1 must land on the end points themselves, because the
    /// animation may overshoot.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    public void Vector_setters_clamp_and_interpolate(float percentage, float expected)
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Target");
        var parent = new SceneObject("Parent");
        // The shifted parent keeps local and world positions 100 apart on X, so writing to the
        // wrong one cannot pass.
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        obj.Transform.SetParent(parent.Transform, false);
        var fromTo = new Vector3FromTo(From, To);
        var want = From + (To - From) * expected;

        var local = obj.AddComponent<PercentageBasedTransformPositionSetter>();
        local._transform = obj.Transform;
        local.Initialize(fromTo);
        local.Set(percentage);
        AssertClose(want, obj.Transform.LocalPosition);

        // Same end points, now read as world positions: at 0.5 the world X is 3, which leaves the
        // local X at -97.
        var world_ = obj.AddComponent<PercentageBasedTransformPositionSetter>();
        world_._transform = obj.Transform;
        world_._world = true;
        world_.Initialize(fromTo);
        world_.Set(percentage);
        AssertClose(want, obj.Transform.Position);

        var scale = obj.AddComponent<PercentageBasedTransformScaleSetter>();
        scale._transform = obj.Transform;
        scale.Initialize(fromTo);
        scale.Set(percentage);
        AssertClose(want, obj.Transform.LocalScale);
        // Puts the scale back to one whatever end points were given.
        scale.Set1();
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Euler_angles_are_interpolated_as_plain_numbers_without_wrapping()
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Target");
        var setter = obj.AddComponent<PercentageBasedTransformEulerAnglesSetter>();
        setter._transform = obj.Transform;
        // The short way from 10 to 350 would be through 0; the plain way passes 180.
        setter.Initialize(new Vector3FromTo(new Vector3(0f, 10f, 0f), new Vector3(0f, 350f, 0f)));

        // Plain interpolation gives 10 + 0.5 * 340 = 180 degrees.
        setter.Set(0.5f);

        // Comparing directions avoids reading angles back. Half a turn faces -Z, while the short
        // way round would end at 0 degrees and face +Z.
        var forward = obj.Transform.Forward;
        AssertClose(new Vector3(0f, 0f, -1f), forward);
    }

    [Fact]
    public void The_position_setter_also_takes_explicit_end_points_and_plain_positions()
    {
        using var world = new TestWorld();
        var obj = new SceneObject("Target");
        var setter = obj.AddComponent<PercentageBasedTransformPositionSetter>();
        setter._transform = obj.Transform;

        // End points passed with the call replace those from Initialize, which this test never
        // calls: a quarter of the way to 8 is 2.
        setter.Set(0.25f, Vector3.Zero, new Vector3(8f, 0f, 0f));
        AssertClose(new Vector3(2f, 0f, 0f), obj.Transform.LocalPosition);
        // This overload takes a finished position and interpolates nothing.
        setter.Set(new Vector3(7f, 7f, 7f));
        AssertClose(new Vector3(7f, 7f, 7f), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    public void Colour_setters_clamp_and_leave_shared_materials_alone(float percentage, float expected)
    {
        using var world = new TestWorld();
        var fromTo = new ColorFromTo(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0.2f, 1f));
        // The start colour is zero in all four channels, so the result is the end colour times the
        // clamped percentage: 0.25 gives (0.25, 0.125, 0.05, 0.25).
        var want = new Color(expected, 0.5f * expected, 0.2f * expected, expected);

        var image = world.Add<Image>("Image");
        var imageSetter = image.SceneObject.AddComponent<PercentageBasedImageColorSetter>();
        imageSetter._image = image;
        imageSetter.Initialize(fromTo);
        imageSetter.Set(percentage);
        AssertClose(want, image.Color);

        // One material on two renderers: a setter that wrote to the material itself would recolour
        // both and change the grey checked at the end.
        var shared = new Material("Shared") { Color = Color.Gray };
        var a = world.Add<MeshRenderer>("A");
        var b = world.Add<MeshRenderer>("B");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var single = a.SceneObject.AddComponent<PercentageBasedRendererMaterialColorSetter>();
        single._renderer = a;
        single.Initialize(fromTo);
        single.Set(percentage);
        // The composite covers both renderers, so A is written twice with the same colour and B
        // through the composite alone.
        var composite = b.SceneObject.AddComponent<PercentageBasedCompositeRendererMaterialColorSetter>();
        composite._renderers = new Renderer[] { a, b };
        composite.Initialize(fromTo);
        composite.Set(percentage);

        // The colour is expected in the renderer's own property block, which overrides the
        // material for that renderer without making a copy of it.
        var block = new MaterialPropertyBlock();
        foreach (var renderer in new Renderer[] { a, b })
        {
            renderer.GetPropertyBlock(block);
            Assert.True(block.TryGetColor("_BaseColor", out var colour));
            AssertClose(want, colour);
            Assert.Same(shared, renderer.SharedMaterial);
        }

        Assert.Equal(Color.Gray, shared.Color);
    }

    [Fact]
    public void Activators_switch_their_objects()
    {
        using var world = new TestWorld();
        var one = new SceneObject("One");
        var two = new SceneObject("Two");
        var multiple = world.Add<MultipleObjectActivator>();
        multiple._objects = new[] { one, two };
        var single = world.Add<SingleObjectActivator>();
        single._object = one;

        // Both start out active, so the first step is to switch them off; the later checks then
        // show which activator reached which object.
        multiple.Deactivate();
        Assert.False(one.ActiveSelf || two.ActiveSelf);
        // Touches One alone; Two has to stay off until the multiple activator runs again.
        single.Activate();
        Assert.True(one.ActiveSelf);
        Assert.False(two.ActiveSelf);
        // One is already active at this point, so the call also covers an object that needs no
        // change.
        multiple.Activate();
        Assert.True(two.ActiveSelf);
        single.Deactivate();
        Assert.False(one.ActiveSelf);
    }

    // Curves are evaluated as splines: their values are close to, not bit-equal with, the percentage.
    private static void AssertValues(float[] expected, IReadOnlyList<float> actual)
    {
        // The count is compared first, so the loop cannot run past the recorded values, and the
        // message lists them to show where a run went astray.
        Assert.True(expected.Length == actual.Count, $"expected {expected.Length} values, got {actual.Count}: {string.Join(", ", actual)}");
        for (var i = 0; i < expected.Length; i++)
        {
            // Asking for a difference below the limit also fails on NaN, since comparisons with
            // NaN are false.
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4f, $"value {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Limits the distance as a whole, so small errors on several axes add up.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static void AssertClose(Color expected, Color actual)
    {
        // Alpha is compared like the colour channels, because the colour tests fade it along with
        // them.
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f &&
            MathF.Abs(expected.B - actual.B) < 1e-5f && MathF.Abs(expected.A - actual.A) < 1e-5f,
            $"expected {expected}, got {actual}");
    }
}
