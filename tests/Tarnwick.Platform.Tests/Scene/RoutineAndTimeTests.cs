/*
 * Tests when routines resume, what makes them stop, and how frame time is turned into fixed steps.
 * Routines are started on small behaviours and write to lists, so the contents of a list after a
 * given number of steps show when the body moved on. Time is fed in by hand through the host,
 * which makes waits and step counts exact. The last class covers a routine started from inside an
 * update, where resuming too early in the same frame is the risk.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

public sealed class RoutineAndTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    private Runner NewRunner() => new SceneObject("r").AddComponent<Runner>();

    /// <summary>
    /// Gives three entries across two yields: "0" on starting, "1" after one frame and "2" after
    /// the next.
    /// </summary>
    private static IEnumerator Frames(List<string> log)
    {
        log.Add("0");
        yield return null;
        log.Add("1");
        yield return null;
        log.Add("2");
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_once_a_frame()
    {
        var r = NewRunner();
        var routine = r.StartRoutine(Frames(r.Log));
        Assert.Equal(new[] { "0" }, r.Log);
        _host.Step();
        Assert.Equal(new[] { "0", "1" }, r.Log);
        _host.Step();
        Assert.Equal(new[] { "0", "1", "2" }, r.Log);
        // The second step runs the body past its last yield to its end, so the routine is finished
        // in that same frame.
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Yields whatever it is handed, so one body serves for timed waits and for waiting on another
    /// routine.
    /// </summary>
    private static IEnumerator Wait(List<string> log, object wait)
    {
        yield return wait;
        log.Add("done");
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_but_real_time_waits_do_not()
    {
        var r = NewRunner();
        var game = new List<string>();
        var real = new List<string>();
        r.StartRoutine(Wait(game, new WaitForSeconds(0.5f)));
        r.StartRoutine(Wait(real, new WaitForSecondsRealtime(0.5f)));
        _host.Engine.Time.TimeScale = 0f;
        // A full second of real time passes, twice the wait, while game time gains nothing.
        _host.StepSeconds(1f);
        Assert.Empty(game);
        Assert.Single(real);
        _host.Engine.Time.TimeScale = 1f;
        // Game time has reached 0.45 s, short of the 0.5 s wait; the next 0.1 s brings it to 0.55
        // s.
        _host.StepSeconds(0.45f);
        Assert.Empty(game);
        _host.StepSeconds(0.1f);
        Assert.Single(game);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine()
    {
        var r = NewRunner();
        var inner = r.StartRoutine(Frames(r.Log));
        var outer = new List<string>();
        r.StartRoutine(Wait(outer, inner));
        // Inner has written "0" on starting and "1" in this step, so it still has a frame to go
        // and outer must hold.
        _host.Step();
        Assert.Empty(outer);
        _host.StepFrames(2);
        Assert.Single(outer);

        var nested = new List<string>();
        r.StartRoutine(Outer(nested));
        _host.StepFrames(3);
        Assert.Equal(new[] { "0", "1", "2", "after" }, nested);
    }

    private static IEnumerator Outer(List<string> log)
    {
        // A bare enumerator is yielded here, not a started routine; it is run to its end before
        // "after" is written.
        yield return Frames(log);
        log.Add("after");
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_stop_with_their_component(string how)
    {
        var r = NewRunner();
        var routine = r.StartRoutine(Wait(r.Log, new WaitForSeconds(0.1f)));
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": r.SceneObject.SetActive(false); break;
            // Destruction waits for the end of the frame, but that comes well before the 0.1 s
            // wait is over.
            default: SceneObject.Destroy(r.SceneObject); break;
        }

        // Half a second outlasts the 0.1 s wait, so an empty log means the routine was stopped and
        // not merely still waiting.
        _host.StepSeconds(0.5f);
        Assert.False(routine.IsRunning);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Starting_on_an_inactive_behaviour_is_refused()
    {
        var r = NewRunner();
        r.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Frames(r.Log)));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside the fixed update, where the current delta is the fixed interval and not
            // the length of the frame.
            SeenDelta = Engine.Time.CurrentDeltaTime;
        }
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_the_fixed_interval()
    {
        var c = new SceneObject("f").AddComponent<FixedCounter>();
        _host.StepFrames(10, 0.05f); // 0.5 s of game time
        // 0.5 s of game time at 0.02 s a step gives 25 steps, though only 10 frames ran.
        Assert.Equal(25, c.Steps);
        Assert.Equal(0.02f, c.SeenDelta);

        _host.Engine.Time.TimeScale = 0.5f;
        c.Steps = 0;
        _host.StepFrames(10, 0.04f); // 0.2 s of game time
        // 10 frames of 0.04 s at half speed make 0.2 s of game time, hence 10 steps of 0.02 s.
        Assert.Equal(10, c.Steps);
        // This is the scaled frame time, 0.04 × 0.5; it merely happens to equal the fixed
        // interval.
        Assert.Equal(0.02f, _host.Engine.Time.DeltaTime, 5);
        Assert.Equal(0.04f, _host.Engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_stall_is_capped_so_physics_does_not_run_away()
    {
        var c = new SceneObject("f").AddComponent<FixedCounter>();
        _host.Step(5f);
        Assert.Equal(GameTime.DefaultMaximumDeltaTime, _host.Engine.Time.UnscaledDeltaTime, 5);
        // The 5 s frame would need 250 fixed steps uncapped. Five steps account for 0.1 s of it,
        // and the rest is dropped.
        Assert.Equal(5, c.Steps);
    }
}

public sealed class RoutineStartedInUpdateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Starter : Behaviour
    {
        public readonly List<long> Resumed = new();
        public bool Go;

        protected internal override void Update()
        {
            if (!Go) return;
            // Cleared first, so one request starts one routine.
            Go = false;
            StartRoutine(Body());
        }

        private System.Collections.IEnumerator Body()
        {
            yield return null;
            Resumed.Add(Engine.Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_update_resumes_in_the_next_frame()
    {
        var s = new SceneObject("s").AddComponent<Starter>();
        _host.Step();
        s.Go = true;
        // Update starts the routine, which runs to its yield at once. The yield must last beyond
        // this frame, even though the frame is still in progress.
        _host.Step();
        var started = _host.Engine.Time.FrameCount;
        Assert.Empty(s.Resumed);
        _host.Step();
        Assert.Equal(new[] { started + 1 }, s.Resumed);
    }
}
