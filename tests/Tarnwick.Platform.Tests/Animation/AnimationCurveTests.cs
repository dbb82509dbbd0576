/*
 * Pins down what AnimationCurve.Evaluate returns for the factory curves, explicit and smooth
 * tangents, wrap modes, degenerate input and reordered keys, and that it does not allocate. Each
 * test builds its own curve, so no state is shared and no engine host is needed. Slopes are
 * estimated from two samples lying close together, hence the loose tolerance of one decimal there.
 * The wrap tests use the line from (0, 0) to (2, 2), on which the value equals the time that t was
 * mapped to.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-3f, 0f)] // clamped before
    [InlineData(7f, 10f)] // clamped after
    public void Linear_curve_is_a_straight_line_held_outside(float t, float expected)
    {
        // No wrap mode is set, so the rows outside 0 to 1 also fix clamping as the default on both
        // sides.
        var c = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_flat_at_both_ends_and_symmetric()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        // With flat ends the curve is 3u² - 2u³ for u = t / 2. So t = 0.2 gives 0.028 where the
        // straight line has 0.1, and t = 1.8 gives 0.972 where it has 0.9.
        Assert.Equal(0.5f, c.Evaluate(1f), 5);
        // Slow start and slow finish: below the straight line early, above it late.
        Assert.True(c.Evaluate(0.2f) < 0.1f);
        Assert.True(c.Evaluate(1.8f) > 0.9f);
        Assert.Equal(1f - c.Evaluate(0.5f), c.Evaluate(1.5f), 5);
        // Zero slope at the start.
        Assert.True(c.Evaluate(0.001f) < 1e-5f);
    }

    [Fact]
    public void Tangents_set_the_slope_at_a_key()
    {
        // The arguments are time, value, in tangent and out tangent; between the keys only the 3
        // leaving the first and the -2 entering the second count. At t = 0.5 they give 0.5 + 0.125
        // × 3 + 0.125 × 2 = 1.125.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, -2f, 0f));
        const float h = 1e-3f;
        Assert.Equal(3f, (c.Evaluate(h) - c.Evaluate(0f)) / h, 1);
        Assert.Equal(-2f, (c.Evaluate(1f) - c.Evaluate(1f - h)) / h, 1);
        // Overshoot from the steep start is real Hermite behaviour, not a lerp.
        Assert.True(c.Evaluate(0.5f) > 0.5f);
    }

    [Fact]
    public void Infinite_tangent_makes_a_step_and_constant_holds()
    {
        // Compared exactly below: the step must be handled as its own case, because putting an
        // infinite slope into the Hermite sum would not give a finite value.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var k = AnimationCurve.Constant(0f, 3f, 0.7f);
        Assert.Equal(0.7f, k.Evaluate(-1f));
        Assert.Equal(0.7f, k.Evaluate(1.3f));
        Assert.Equal(0.7f, k.Evaluate(99f));
    }

    [Fact]
    public void Degenerate_curves_do_not_throw()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-10f));
        // NaN compares false with both ends of the range, so clamping by comparison alone would
        // let it through.
        Assert.Equal(0f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        // Keys are passed in reverse to show that the constructor sorts them. AddKey then returns
        // the index where the new key landed.
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        var i = c.AddKey(0.5f, 20f);
        Assert.Equal(1, i);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, c.Keys.Select(k => k.Time));
        Assert.Equal(20f, c.Evaluate(0.5f));
        Assert.Equal(1f, c.EndTime);

        // The array handed out is a copy: changing it does not change the curve.
        var keys = c.Keys;
        keys[0].Value = 99f;
        Assert.Equal(0f, c.Evaluate(0f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 4.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)] // second lap runs back: 2 - 0.5
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)] // third lap forwards again
    public void Post_wrap_modes(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // The curve spans 2, so Loop maps 4.25 to 4.25 - 2 × 2 = 0.25, while PingPong runs each
        // second lap backwards.
        c.PostWrap = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.5f)]
    public void Pre_wrap_modes(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // Before the first key Loop counts back from the end, -0.5 + 2 = 1.5, and PingPong mirrors
        // at 0, giving 0.5.
        c.PreWrap = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_tangents_pass_through_every_key_without_kinks()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f), new Keyframe(3f, -1f)).SetSmoothTangents();
        Assert.Equal(1f, c.Evaluate(1f), 5);
        // Key 2 lies on a descent from 1 to -1: its slope is -1 on both sides.
        const float h = 1e-3f;
        // Takes one sample from each side of the key, so the segments before and after it both
        // enter the slope.
        Assert.Equal(-1f, (c.Evaluate(2f + h) - c.Evaluate(2f - h)) / (2 * h), 1);
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)) { PostWrap = WrapMode.PingPong };
        // Called once before the baseline so that first-call costs are not counted.
        c.Evaluate(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        // Times from 0 to 9.99 cover ten laps of a curve that is 1 long, so forward and backward
        // laps are both measured.
        for (var i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
