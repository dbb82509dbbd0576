/*
 * Checks the plain state machine and the one that also stores the name of its current state. The
 * recording states write their calls to a log shared by the states of a test, so the assertions
 * can compare the order of calls across states. A machine hands itself to its states when it is
 * built, does nothing on Tick until Begin enters a state, and moves on through Set or through a
 * state's own Next. The saveable machine additionally reads its start state from a persistence
 * object and writes back the states it enters.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

/// <summary>
/// Logs before raising its events, so an entry is in place by the time a subscriber runs. The two
/// settings let a test change at run time whether the state may be stored or restored.
/// </summary>
public abstract class RecordingState : SaveableStateBase
{
    private readonly List<string> _log;

    protected RecordingState(List<string> log) => _log = log;

    public int SetCalls { get; private set; }
    public bool SaveableSetting { get; set; } = true;
    public bool LoadableSetting { get; set; } = true;
    public override bool Saveable => SaveableSetting;
    public override bool Loadable() => LoadableSetting;
    /// <summary>
    /// Follows the class name, so StateA is stored as _StateA; the stored texts in the tests rely
    /// on this.
    /// </summary>
    public override string Name => "_" + GetType().Name;
    public IStateMachine? Owner => Machine;

    public override void Set(IStateMachine states)
    {
        // The base class keeps the machine, which Owner exposes and Next needs; without this call
        // a state could not move on by itself.
        base.Set(states);
        SetCalls++;
    }

    public override void Begin(bool starting)
    {
        _log.Add(GetType().Name + ".Begin(" + starting + ")");
        RaiseOnBegin();
    }

    public override void Tick() => _log.Add(GetType().Name + ".Tick");

    public override void End()
    {
        _log.Add(GetType().Name + ".End");
        RaiseOnEnd();
    }
}

public sealed class StateA(List<string> log) : RecordingState(log);

public sealed class StateB(List<string> log) : RecordingState(log);

/// <summary>Moves straight on to B when it begins.</summary>
public sealed class HopToB(List<string> log) : RecordingState(log)
{
    public override void Begin(bool starting)
    {
        // Logged before moving on, so the log shows this state beginning before it ends.
        base.Begin(starting);
        Next<StateB>();
    }
}

/// <summary>
/// Not handed to any machine, so looking it up must fail.
/// </summary>
public sealed class Unlisted : RecordingState
{
    public Unlisted() : base(new List<string>()) { }
}

/// <summary>A state that has no name to be stored under.</summary>
public sealed class PlainState : IState
{
    /// <summary>
    /// Subscriptions are accepted and dropped, since this state raises no events.
    /// </summary>
    public event Action OnBegin { add { } remove { } }
    public event Action OnEnd { add { } remove { } }
    public void Set(IStateMachine states) { }
    public void Begin(bool starting) { }
    public void Tick() { }
    public void End() { }
}

public class StateMachineTests
{
    [Fact]
    public void Begin_enters_the_default_and_transitions_end_the_old_state_before_the_new_one_begins()
    {
        using var world = new TestWorld();
        var log = new List<string>();
        var a = new StateA(log);
        var b = new StateB(log);
        // The default is the second state in the array, which shows that the default argument
        // decides and not the position.
        var machine = new StateMachine(new IState[] { a, b }, b);
        var ends = 0;
        b.OnEnd += () => ends++;

        // Before Begin there is no current state, so a tick has to pass without an error and
        // without reaching a state.
        machine.Tick();
        Assert.Null(machine.Current);
        Assert.Empty(log);

        machine.Begin();
        machine.Tick();
        machine.Set(typeof(StateA));
        machine.Tick();

        Assert.Same(a, machine.Current);
        // True marks the state entered by the machine's own Begin, False one reached by a
        // transition.
        Assert.Equal(new[] { "StateB.Begin(True)", "StateB.Tick", "StateB.End", "StateA.Begin(False)", "StateA.Tick" }, log);
        Assert.Equal(1, ends);
        Assert.Same(machine, a.Owner);
    }

    [Fact]
    public void Naming_a_class_that_was_never_added_leaves_the_current_state_running()
    {
        using var world = new TestWorld(dev: true);
        var log = new List<string>();
        var a = new StateA(log);
        var machine = new StateMachine(new IState[] { a }, a);
        machine.Begin();

        machine.Set(typeof(StateB));

        Assert.Same(a, machine.Current);
        // No End entry: the machine looks the target up before it ends the current state, so a
        // wrong class cannot leave it without one.
        Assert.Equal(new[] { "StateA.Begin(True)" }, log);
        Assert.Null(machine.State<StateB>());
        Assert.Equal(
            new[]
            {
                "State :: " + typeof(StateB).FullName + " Doesn't Exist. Exiting. Must Fix.",
                "State Doesn't Exist. StateMachine Returning Null. Must Fix.",
            },
            world.Warnings());
    }

    [Fact]
    public void A_second_state_of_the_same_class_is_skipped_but_was_handed_the_machine()
    {
        using var world = new TestWorld(dev: true);
        var log = new List<string>();
        var first = new StateA(log);
        var second = new StateA(log);
        var machine = new StateMachine(new IState[] { first, second }, first);

        machine.Begin();
        machine.Set(typeof(StateA));

        Assert.Same(first, machine.State<StateA>());
        Assert.Same(first, machine.Current);
        // The duplicate receives the machine before it is rejected, but lookups and transitions
        // keep using the first.
        Assert.Equal(1, second.SetCalls);
        Assert.Equal(new[] { "State Already Exists In StateMachine. Must Fix." }, world.Warnings());
    }

    [Fact]
    public void Beginning_again_restarts_from_the_default()
    {
        using var world = new TestWorld();
        var log = new List<string>();
        var a = new StateA(log);
        var b = new StateB(log);
        var machine = new StateMachine(new IState[] { a, b }, a);
        machine.Begin();
        machine.Set(typeof(StateB));
        // Drops the entries of the first start and the transition, so what remains belongs to the
        // second Begin.
        log.Clear();

        machine.Begin();

        // The running state is ended properly, and the default is entered with True as on a first
        // start.
        Assert.Equal(new[] { "StateB.End", "StateA.Begin(True)" }, log);
    }

    /// <summary>
    /// Builds a saveable machine over StateA and StateB with StateB as its default. An empty stored
    /// text means that nothing is written to the store. The caller must create its TestWorld first,
    /// because the text is written through Engine.Current, and it must be there before the machine
    /// begins.
    /// </summary>
    private static (SaveableStateMachine machine, StateA a, StateB b, List<string> log) Saveable(string stored, string persistenceDefault = "", bool aLoadable = true)
    {
        var log = new List<string>();
        var a = new StateA(log) { LoadableSetting = aLoadable };
        var b = new StateB(log);
        if (stored.Length > 0) Engine.Current.Prefs.SetString("_Land_3_State", stored);
        var machine = new SaveableStateMachine(new IState[] { a, b }, new PreferencesStringPersistence("_Land_3_State", persistenceDefault), b);
        return (machine, a, b, log);
    }

    [Theory]
    [InlineData("", "", "_StateB")] // nothing stored, default text names no state: the machine's default
    [InlineData("", "_StateA", "_StateA")] // nothing stored, the persistence's default text names a state
    [InlineData("_StateA", "", "_StateA")] // restored from the store
    [InlineData("_OldSave", "", "_StateB")] // a name no state has
    public void Begin_restores_the_stored_state_or_falls_back_and_stores_what_it_entered(string stored, string persistenceDefault, string expected)
    {
        using var world = new TestWorld();
        var (machine, _, _, log) = Saveable(stored, persistenceDefault);

        machine.Begin();

        Assert.Equal(expected, ((ISaveableState)machine.Current!).Name);
        // The log uses class names, so the leading underscore is cut off: _StateB becomes StateB.
        Assert.Equal(new[] { expected[1..] + ".Begin(True)" }, log);
        // The fallback is stored too, so an unknown name such as _OldSave is replaced by _StateB.
        Assert.Equal(expected, world.Store.GetString("_Land_3_State"));
    }

    [Fact]
    public void A_stored_state_that_is_not_loadable_is_not_restored()
    {
        using var world = new TestWorld();
        // The stored name does match StateA, but Loadable returns false, so the machine falls back
        // to its default.
        var (machine, _, b, _) = Saveable("_StateA", aLoadable: false);

        machine.Begin();

        Assert.Same(b, machine.Current);
    }

    [Fact]
    public void Every_transition_stores_the_entered_state_unless_it_is_not_saveable()
    {
        using var world = new TestWorld();
        var (machine, a, _, _) = Saveable("");
        machine.Begin();

        machine.Set(typeof(StateA));
        Assert.Equal("_StateA", world.Store.GetString("_Land_3_State"));

        a.SaveableSetting = false;
        // The detour through StateB puts another name in the store. Without it _StateA would
        // already be there, and a skipped write could not be told from a repeated one.
        machine.Set(typeof(StateB));
        machine.Set(typeof(StateA));
        Assert.Equal("_StateB", world.Store.GetString("_Land_3_State"));
    }

    [Fact]
    public void A_transition_from_inside_Begin_runs_nested_and_the_final_state_is_stored()
    {
        using var world = new TestWorld();
        var log = new List<string>();
        var hop = new HopToB(log);
        var b = new StateB(log);
        var machine = new SaveableStateMachine(new IState[] { hop, b }, new PreferencesStringPersistence("key", ""), hop);

        machine.Begin();

        Assert.Same(b, machine.Current);
        // The hop happens while the machine's Begin is still running: the first state is ended and
        // StateB begins, with False, before the outer call returns.
        Assert.Equal(new[] { "HopToB.Begin(True)", "HopToB.End", "StateB.Begin(False)" }, log);
        // The outer Begin finishes after the nested transition and must not write the first
        // state's name over the final one.
        Assert.Equal("_StateB", world.Store.GetString("key"));
    }

    [Fact]
    public void The_saveable_machine_reports_duplicates_nameless_states_and_unknown_classes()
    {
        using var world = new TestWorld(dev: true);
        var log = new List<string>();
        var a = new StateA(log);
        var plain = new PlainState();
        var machine = new SaveableStateMachine(new IState[] { a, new StateA(log), plain }, new PreferencesStringPersistence("key", ""), a);

        machine.Begin();
        // The state implements IState alone and has no name. It can still be entered, but the
        // store keeps the last name written.
        machine.Set(typeof(PlainState));
        Assert.Same(plain, machine.Current);
        Assert.Equal("_StateA", world.Store.GetString("key")); // a nameless state is not stored

        Assert.Null(machine.State<Unlisted>());
        // The three reports come, in order, from the second StateA, the state without a name and
        // the failed lookup of Unlisted.
        Assert.Equal(
            new[]
            {
                "State Already Exists In SaveableStateMachine. Must Fix.",
                "Saveable state convertion failed. Must Fix.",
                "State Doesn't Exist. SaveableStateMachine Returning Null. Must Fix.",
            },
            world.Warnings());
    }
}
