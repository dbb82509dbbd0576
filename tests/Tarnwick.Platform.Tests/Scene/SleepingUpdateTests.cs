/*
 * Tests behaviours that leave the update list while they have nothing to do and return when woken
 * or enabled again. Sleepers write their labels to a shared journal, and Frame turns one step into
 * a string of labels, so both membership and order can be read from it. The size of the engine's
 * update list is checked beside it, as a difference from an earlier reading. The last test applies
 * the same rules to a particle system, which falls asleep when its particles are gone and is woken
 * by Play.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>Notes its updates; sleeps after one when asked, and wakes others from its own update.</summary>
internal sealed class Sleeper : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "s";
    public bool SleepNext;
    public Sleeper[] WakeInUpdate = Array.Empty<Sleeper>();

    public void Wake() => WakeUpdates();

    /// <summary>
    /// Writes its label first, so the frame in which it goes to sleep still shows it. Others are
    /// woken before it sleeps itself, and the request is cleared so that it sleeps once for each
    /// time it is asked.
    /// </summary>
    protected internal override void Update()
    {
        Journal.Add(Label);
        foreach (var other in WakeInUpdate) other.Wake();
        if (!SleepNext) return;
        SleepNext = false;
        SleepUpdates();
    }
}

public sealed class SleepingUpdateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    private Sleeper Make(string label)
    {
        var s = new SceneObject(label).AddComponent<Sleeper>();
        // Update writes to the journal without a null check, so it has to be set before the next
        // step.
        s.Journal = _journal;
        s.Label = label;
        return s;
    }

    /// <summary>
    /// Clears the journal and runs one frame, returning the labels in the order they updated; an
    /// empty string means that no sleeper ran.
    /// </summary>
    private string Frame()
    {
        _journal.Clear();
        _host.Step();
        return string.Join(" ", _journal);
    }

    [Fact]
    public void A_sleeping_behaviour_leaves_the_updates_until_woken_and_comes_back_in_its_place()
    {
        Make("a");
        var b = Make("b");
        Make("c");
        Assert.Equal("a b c", Frame());
        var listed = _host.Engine.Lifecycle.UpdateListCount;

        b.SleepNext = true;
        // The request is acted on after b's update, so b still shows in this frame and is missing
        // from the next.
        Assert.Equal("a b c", Frame());
        Assert.Equal(listed - 1, _host.Engine.Lifecycle.UpdateListCount);
        Assert.Equal("a c", Frame());

        b.Wake();
        b.Wake(); // a second wake changes nothing
        // The list grows as soon as b is woken, before any frame runs. The next frame shows b back
        // between a and c, not at the end.
        Assert.Equal(listed, _host.Engine.Lifecycle.UpdateListCount);
        Assert.Equal("a b c", Frame());
        Assert.Equal("a b c", Frame());
    }

    [Fact]
    public void Woken_by_an_update_it_runs_in_that_frame_only_when_its_place_is_still_to_come()
    {
        var early = Make("early");
        var waker = Make("waker");
        var late = Make("late");
        early.SleepNext = true;
        late.SleepNext = true;
        // Both neighbours run once more here and then sleep, leaving the waker alone in the next
        // frame.
        Frame();
        Assert.Equal("waker", Frame());

        waker.WakeInUpdate = new[] { early, late };
        // The pass has already gone by early's place, so early waits for the next frame, while
        // late's place is still ahead and it runs now.
        Assert.Equal("waker late", Frame());
        waker.WakeInUpdate = Array.Empty<Sleeper>();
        Assert.Equal("early waker late", Frame());
    }

    [Fact]
    public void A_behaviour_woken_and_put_to_sleep_again_before_its_turn_is_not_updated_nor_listed_twice()
    {
        var waker = Make("waker");
        var late = Make("late");
        late.SleepNext = true;
        Frame();
        var listed = _host.Engine.Lifecycle.UpdateListCount;

        // Naming late twice wakes it twice within one update. It must still run once and add one
        // entry to the list.
        waker.WakeInUpdate = new[] { late, late };
        Assert.Equal("waker late", Frame());
        Assert.Equal(listed + 1, _host.Engine.Lifecycle.UpdateListCount);
        // With nobody left to wake it, late can sleep again and the list returns to its earlier
        // size.
        waker.WakeInUpdate = Array.Empty<Sleeper>();
        late.SleepNext = true;
        Assert.Equal("waker late", Frame());
        Assert.Equal("waker", Frame());
        Assert.Equal(listed, _host.Engine.Lifecycle.UpdateListCount);
    }

    [Fact]
    public void Enabling_a_sleeping_behaviour_again_gives_it_its_updates()
    {
        var a = Make("a");
        a.SleepNext = true;
        Frame();
        Assert.Equal("", Frame());
        // Disabling and enabling replaces a call to Wake: a was asleep before it was disabled, yet
        // it updates in the first frame after being enabled.
        a.Enabled = false;
        Frame();
        a.Enabled = true;
        Assert.Equal("a", Frame());
        Assert.Equal("a", Frame());
    }

    [Fact]
    public void A_spent_particle_system_sleeps_and_a_play_from_an_earlier_update_moves_it_on_in_that_frame()
    {
        // Created before the particle system, so its update comes earlier in the frame; the last
        // part of the test depends on this order.
        var starter = new SceneObject("Starter").AddComponent<Starter>();
        var burst = new SceneObject("Burst").AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Looping = false;
        burst.Duration = 0.1f;
        // With no steady emission, the particles come from the burst alone: five at time zero,
        // each living exactly 1 s.
        burst.EmissionRate = 0f;
        burst.AddBurst(0f, 5);
        burst.StartLifetime = new FloatRange(1f, 1f);
        starter.Target = burst;
        // Gives the idle system time to fall asleep, so the count read next does not include it.
        _host.StepFrames(2);
        var listed = _host.Engine.Lifecycle.UpdateListCount;
        burst.Play();
        Assert.Equal(listed + 1, _host.Engine.Lifecycle.UpdateListCount);
        // 1.5 s is longer than the 0.1 s duration and the 1 s lifetime together, so the particles
        // are gone and the system has left the list again.
        _host.StepSeconds(1.5f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.Equal(listed, _host.Engine.Lifecycle.UpdateListCount);

        // Played from an update that runs before the system's own: its particles age in that same frame.
        starter.Go = true;
        _host.Step();
        Assert.Equal(5, burst.ParticleCount);
        // A remaining lifetime below the full 1 s shows that the system was updated after Play
        // within the same frame.
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.True(p.RemainingLifetime < 1f, $"{p.RemainingLifetime} s left"));
    }
}

/// <summary>Plays a particle system from its own update when told to.</summary>
internal sealed class Starter : Behaviour
{
    public ParticleSystem? Target;
    public bool Go;

    /// <summary>
    /// Each time Go is set, Play is called in one update only; without a target the request is
    /// simply used up.
    /// </summary>
    protected internal override void Update()
    {
        if (!Go) return;
        Go = false;
        Target?.Play();
    }
}
