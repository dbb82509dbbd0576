using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>A finished or stopped routine run again in the same object, once in the runner's list.</summary>
public sealed class RoutineRestartTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
    }

    /// <summary>Counts its steps and takes two frames; Reset rewinds it.</summary>
    private sealed class TwoFrames : IEnumerator
    {
        private int _step;
        public int Steps;
        public object? Current => null;
        public bool MoveNext()
        {
            Steps++;
            return ++_step <= 2;
        }

        public void Reset() => _step = 0;
    }

    private static IEnumerator WaitFor(Func<Routine> other, List<string> log)
    {
        yield return null;
        yield return other();
        log.Add("resumed");
    }

    private static IEnumerator Plain()
    {
        yield return null;
    }

    [Fact]
    public void A_finished_routine_runs_again_in_the_same_object_and_a_stopped_one_once_from_its_place_in_the_list()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var body = new TwoFrames();
        var routine = runner.StartRoutine(body);
        var routines = _host.Engine.Routines.Count;
        // Stopped but still in the runner's list until its next pass: it runs again from there,
        // stepped once a frame and listed once.
        runner.StopRoutine(routine);
        Assert.True(runner.TryRestartRoutine(routine));
        Assert.Equal(routines, _host.Engine.Routines.Count);
        Assert.Equal(2, body.Steps);
        _host.Step();
        Assert.Equal(3, body.Steps);
        _host.Step();
        Assert.Equal(4, body.Steps);
        Assert.False(routine.IsRunning);

        Assert.True(runner.TryRestartRoutine(routine));
        Assert.True(routine.IsRunning);
        Assert.False(runner.TryRestartRoutine(routine));
        _host.Step();
        _host.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(7, body.Steps);
        Assert.Equal(routines - 1, _host.Engine.Routines.Count);

        // A body that cannot rewind, and another behaviour's routine, are refused.
        var plain = runner.StartRoutine(Plain());
        _host.Step();
        Assert.False(plain.IsRunning);
        Assert.False(runner.TryRestartRoutine(plain));
        Assert.False(new SceneObject("o").AddComponent<Runner>().TryRestartRoutine(routine));
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_when_that_run_ends_even_if_it_is_restarted_at_once()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var waiter = new SceneObject("w").AddComponent<Runner>();
        var log = new List<string>();
        Routine? routine = null;
        // The waiter is started first, so it looks before the watched routine steps in each pass.
        waiter.StartRoutine(WaitFor(() => routine!, log));
        routine = runner.StartRoutine(new TwoFrames());
        _host.Step();
        _host.Step(); // the watched run ends in this pass...
        Assert.False(routine.IsRunning);
        Assert.Empty(log);
        Assert.True(runner.TryRestartRoutine(routine)); // ...and a new one begins before the waiter looks again
        _host.Step();
        Assert.Equal(new[] { "resumed" }, log);
        Assert.True(routine.IsRunning);
    }
}
