/*
 * Pins down how WaitTime delays behave and how the time scale acts on them. Most tests open a
 * TestWorld, add a WaitTime, begin a delay with a callback and step the world just short of and
 * then past the due time, counting the calls. The last three look at the clocks, TimeScaler and
 * TimeScaleOwner without a timer, reading the result from the world's own time scale. Step lengths
 * leave a margin around each due time, so no check hangs on the exact frame.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

public class TimerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_zero_or_less_calls_back_during_the_call(float wait)
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var calls = 0;

        timer.Begin(wait, () => calls++);

        // The count is read without stepping the world, so the callback must have run inside Begin
        // itself.
        Assert.Equal(1, calls);
        Assert.False(timer.Pending);
    }

    [Fact]
    public void A_delay_fires_once_after_its_game_time()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var calls = 0;
        timer.Begin(0.5f, () => calls++);

        world.StepSeconds(0.45f);
        Assert.Equal(0, calls);
        // Total 0.55 s, just past the 0.5 s delay; the further second shows that it does not
        // repeat.
        world.StepSeconds(0.1f);
        Assert.Equal(1, calls);
        world.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.False(timer.Pending);
    }

    [Fact]
    public void Delays_begun_again_while_pending_from_their_own_callback_or_after_firing_allocate_nothing_and_keep_their_timing()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var fired = 0;
        Action count = () => fired++;
        // Declared before it is assigned because the lambda passes itself to Begin, and it is the
        // same delegate each time, so beginning again needs no new one.
        Action again = null!;
        again = () =>
        {
            fired++;
            if (fired < 4) timer.Begin(0.2f, again);
        };

        // Warm: one delay run to the end and one replaced while pending.
        timer.Begin(0.1f, count);
        world.StepSeconds(0.2f);
        timer.Begin(0.5f, count);
        timer.Begin(0.5f, count);
        world.StepSeconds(0.6f);
        // Three delays were begun but only two callbacks ran, since the third Begin replaced the
        // second while it was pending.
        Assert.Equal(2, fired);

        fired = 0;
        long used = 0;
        for (var i = 0; i < 5; i++)
        {
            // A blow every 0.3 s on a 0.5 s delay: it never fires until the blows stop.
            var before = GC.GetAllocatedBytesForCurrentThread();
            timer.Begin(0.5f, count);
            // Only the Begin call is measured; whatever stepping the world allocates stays out of
            // the sum.
            used += GC.GetAllocatedBytesForCurrentThread() - before;
            world.StepSeconds(0.3f);
        }

        Assert.Equal(0, fired);
        Assert.True(timer.Pending);
        // The last Begin was 0.3 s ago, so this brings its delay to 0.55 s and it fires at last.
        world.StepSeconds(0.25f);
        Assert.Equal(1, fired);
        Assert.False(timer.Pending);
        Assert.True(used == 0, $"{used} bytes");

        // Begun again from inside its callback: each fires once, a delay apart.
        fired = 0;
        timer.Begin(0.2f, again);
        world.StepSeconds(0.25f);
        Assert.Equal(1, fired);
        world.StepSeconds(0.2f);
        Assert.Equal(2, fired);
        // The third and fourth calls fall due at about 0.6 and 0.8 s, inside this step that ends
        // at 0.95 s. The fourth finds fired at 4 and begins nothing, which leaves the timer idle.
        world.StepSeconds(0.5f);
        Assert.Equal(4, fired);
        Assert.False(timer.Pending);
    }

    [Fact]
    public void A_second_positive_wait_replaces_the_first()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var fired = new List<string>();
        timer.Begin(0.2f, () => fired.Add("first"));
        timer.Begin(0.5f, () => fired.Add("second"));

        // Past the first delay's 0.2 s but short of the second's 0.5 s: silence here shows the
        // first was dropped, not merely postponed.
        world.StepSeconds(0.3f);
        Assert.Empty(fired);
        world.StepSeconds(0.3f);
        Assert.Equal(new[] { "second" }, fired);
    }

    [Fact]
    public void An_immediate_wait_leaves_the_pending_delay_alone()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var fired = new List<string>();
        timer.Begin(0.2f, () => fired.Add("pending"));

        // A zero wait runs its callback at once without taking the pending slot, so "now" is
        // recorded before "pending" and the 0.2 s delay still fires.
        timer.Begin(0f, () => fired.Add("now"));
        world.StepSeconds(0.3f);

        Assert.Equal(new[] { "now", "pending" }, fired);
    }

    [Fact]
    public void Stopping_or_deactivating_cancels_the_delay_for_good()
    {
        using var world = new TestWorld();
        var stopped = world.Add<WaitTime>("stopped");
        var hidden = world.Add<WaitTime>("hidden");
        var calls = 0;
        stopped.Begin(0.1f, () => calls++);
        hidden.Begin(0.1f, () => calls++);

        stopped.Stop();
        hidden.SceneObject.SetActive(false);
        Assert.False(hidden.Pending);
        world.StepSeconds(0.05f);
        // Active again at 0.05 s, before the 0.1 s delay would have been due, so a delay that had
        // only been suspended would fire in the next half second.
        hidden.SceneObject.SetActive(true);
        world.StepSeconds(0.5f);

        Assert.Equal(0, calls);
        stopped.Stop(); // nothing pending: nothing happens
    }

    [Fact]
    public void A_callback_may_begin_the_next_delay()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var ticks = 0;
        void Tick()
        {
            ticks++;
            timer.Begin(0.1f, Tick);
        }

        timer.Begin(0.1f, Tick);
        // Ticks come about every 0.1 s, so five fit into 0.55 s and the sixth, begun by the fifth,
        // is still pending.
        world.StepSeconds(0.55f);

        Assert.Equal(5, ticks);
        Assert.True(timer.Pending);
    }

    [Fact]
    public void Beginning_on_an_inactive_object_does_nothing_but_warn()
    {
        // The refused Begin must leave exactly one warning in this world, and its callback is
        // dropped rather than run later.
        using var world = new TestWorld(dev: true);
        var timer = world.Add<WaitTime>(active: false);
        var calls = 0;

        timer.Begin(0.1f, () => calls++);
        world.StepSeconds(0.5f);

        Assert.Equal(0, calls);
        Assert.Single(world.Warnings());
    }

    [Fact]
    public void At_time_scale_zero_a_delay_never_fires_while_unscaled_time_runs_on()
    {
        using var world = new TestWorld();
        var timer = world.Add<WaitTime>();
        var calls = 0;
        timer.Begin(0.1f, () => calls++);
        var scaled = new DefaultDeltaTime();
        var unscaled = new UnscaledDeltaTime();

        TimeScaler.Pause();
        // Two unscaled seconds, twenty times the delay, pass without moving the timer.
        world.StepSeconds(2f);

        Assert.Equal(0, calls);
        Assert.Equal(0f, scaled.Get());
        Assert.Equal(HeadlessHost.DefaultFrameSeconds, unscaled.Get(), 5);

        TimeScaler.Resume();
        // The delay was kept through the pause and needs its full 0.1 s of scaled time from here.
        world.StepSeconds(0.15f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_clocks_report_scaled_fixed_and_real_frame_time()
    {
        using var world = new TestWorld();
        world.Time.TimeScale = 0.5f;
        // A 0.04 s frame at half speed gives 0.02 s scaled, while the unscaled clock still reads
        // 0.04 s.
        world.Step(0.04f);

        Assert.Equal(0.02f, new DefaultDeltaTime().Get(), 5);
        Assert.Equal(0.04f, new UnscaledDeltaTime().Get(), 5);
        Assert.Equal(0.02f, new FixedDeltaTime().Get(), 5);
    }

    [Fact]
    public void Increases_and_decreases_compound_and_stop_at_zero()
    {
        using var world = new TestWorld();
        TimeScaler.Increase(0.2f);
        TimeScaler.Increase(0.2f);
        // The steps add up rather than multiply: 1 + 0.2 + 0.2 is 1.4, not 1.44.
        Assert.Equal(1.4f, world.Time.TimeScale, 5);

        TimeScaler.Pause();
        // From zero, taking off 0.2 would go negative; the scale is held at 0 instead.
        TimeScaler.Decrease(0.2f);
        Assert.Equal(0f, world.Time.TimeScale);

        // Resume goes to the normal scale and does not bring back the 1.4 from before the pause.
        TimeScaler.Resume();
        Assert.Equal(TimeScaler.NORMAL_TIME, world.Time.TimeScale);
    }

    [Fact]
    public void Reasons_to_stop_combine_and_the_running_scale_returns_when_the_last_one_goes()
    {
        using var world = new TestWorld();
        TimeScaler.Increase(0.4f);
        TimeScaleOwner.Hold(TimeStop.PauseMenu);
        TimeScaleOwner.Hold(TimeStop.FocusLost);
        // Holding the same reason twice counts once: the single Release below is enough to clear
        // PauseMenu, leaving only FocusLost.
        TimeScaleOwner.Hold(TimeStop.PauseMenu);
        Assert.Equal(0f, world.Time.TimeScale);

        // The speed keys change the running scale but cannot start time under a held reason.
        TimeScaler.Increase(0.2f);
        Assert.Equal(0f, world.Time.TimeScale);

        TimeScaleOwner.Release(TimeStop.PauseMenu);
        Assert.True(TimeScaleOwner.Stopped);
        Assert.Equal(0f, world.Time.TimeScale);

        TimeScaleOwner.Release(TimeStop.FocusLost);
        Assert.False(TimeScaleOwner.Stopped);
        // The increase made while stopped was remembered: 1 + 0.4 + 0.2 = 1.6 takes effect once
        // the last reason is released.
        Assert.Equal(1.6f, world.Time.TimeScale, 5);
    }
}
