using Tarnwick.Platform;

namespace Tarnwick;

public interface IState
{
    event Action OnBegin;
    event Action OnEnd;

    /// <summary>Hands the state its machine; the machine's constructor calls it once.</summary>
    void Set(IStateMachine states);

    /// <summary>The state is entered; <paramref name="starting"/> is true when the machine begins.</summary>
    void Begin(bool starting);

    void Tick();
    void End();
}

public interface ISaveableState : IState
{
    /// <summary>The fixed key stored when the state is entered.</summary>
    string Name { get; }

    bool Saveable { get; }
    bool Loadable();
}

/// <summary>
/// A default state that can tell, when the stored state name is unknown (damaged or from another
/// version), which state the machine should be in so that nothing the player paid for is lost.
/// </summary>
public interface IStateRecovery
{
    /// <summary>The state to enter instead of the unknown one; null for this default state itself.</summary>
    IState? Recover(IStateMachine machine);
}

public interface IStateMachine
{
    IState? Current { get; }
    void Tick();
    void Set(IState state, bool starting);
    void Set(Type type);
    void Begin();
    T? State<T>() where T : class, IState;
}

/// <summary>
/// A convenient base for states: listener-backed <see cref="OnBegin"/>/<see cref="OnEnd"/> and the
/// machine kept from <see cref="Set(IStateMachine)"/>. Each state raises its events where its own
/// behaviour says, so nothing is raised here automatically.
/// </summary>
public abstract class StateBase : IState
{
    private readonly Listeners _onBegin = new();
    private readonly Listeners _onEnd = new();

    public event Action OnBegin
    {
        add => _onBegin.Add(value);
        remove => _onBegin.Remove(value);
    }

    public event Action OnEnd
    {
        add => _onEnd.Add(value);
        remove => _onEnd.Remove(value);
    }

    /// <summary>The machine this state belongs to; null until the machine is made.</summary>
    protected IStateMachine? Machine { get; private set; }

    public virtual void Set(IStateMachine states) => Machine = states;

    public abstract void Begin(bool starting);

    public virtual void Tick()
    {
    }

    public virtual void End()
    {
    }

    protected void RaiseOnBegin() => _onBegin.Raise();
    protected void RaiseOnEnd() => _onEnd.Raise();

    /// <summary>Moves the machine on to the state of class <typeparamref name="T"/>.</summary>
    protected void Next<T>() where T : IState => Machine?.Set(typeof(T));
}

/// <summary>A <see cref="StateBase"/> whose entry is stored under its <see cref="Name"/>.</summary>
public abstract class SaveableStateBase : StateBase, ISaveableState
{
    public abstract string Name { get; }
    public virtual bool Saveable => true;
    public virtual bool Loadable() => true;
}

public static class StateMachineExtensions
{
    /// <summary>Moves the machine to its state of class <typeparamref name="T"/>.</summary>
    public static void Set<T>(this IStateMachine machine) where T : IState => machine.Set(typeof(T));
}

/// <summary>
/// The part both machines share: one instance per state class, entered by instance or by naming a
/// class. The two warnings that name the machine are given by it.
/// </summary>
public abstract class StateMachineBase : IStateMachine
{
    private readonly Dictionary<Type, IState> _typeDictionary = new();
    private readonly string _alreadyExists;
    private readonly string _doesNotExist;

    private protected StateMachineBase(IState[] states, string alreadyExists, string doesNotExist)
    {
        _alreadyExists = alreadyExists;
        _doesNotExist = doesNotExist;
        for (var i = 0; i < states.Length; i++)
        {
            var state = states[i];
            if (state == null) continue;
            state.Set(this);
            Add(state);
        }
    }

    public IState? Current { get; private set; }

    /// <summary>Keys the state by its class; false when that class is already here.</summary>
    private protected virtual bool Add(IState state)
    {
        var type = state.GetType();
        if (_typeDictionary.ContainsKey(type))
        {
            Warn(_alreadyExists);
            return false;
        }

        _typeDictionary.Add(type, state);
        return true;
    }

    public void Tick() => Current?.Tick();

    public void Set(IState state, bool starting)
    {
        if (state == null)
        {
            Warn("State Is Null. Exiting. Must Fix.");
            return;
        }

        Current?.End();
        Current = state;
        state.Begin(starting);
        Entered();
    }

    /// <summary>After a state's Begin, which may itself have moved the machine on.</summary>
    private protected virtual void Entered()
    {
    }

    public void Set(Type type)
    {
        if (type != null && _typeDictionary.TryGetValue(type, out var state))
        {
            Set(state, false);
            return;
        }

        Warn("State :: " + type?.FullName + " Doesn't Exist. Exiting. Must Fix.");
    }

    public abstract void Begin();

    public T? State<T>() where T : class, IState
    {
        if (_typeDictionary.TryGetValue(typeof(T), out var state)) return state as T;
        Warn(_doesNotExist);
        return null;
    }

    private protected static void Warn(string message) => Debugger.Logger<WarningLogger>().Log(message, null);
}

/// <summary>A machine holding one instance per state class; states move it on by naming a class.</summary>
public sealed class StateMachine : StateMachineBase
{
    private readonly IState _default;

    public StateMachine(IState[] states, IState @default)
        : base(states, "State Already Exists In StateMachine. Must Fix.", "State Doesn't Exist. StateMachine Returning Null. Must Fix.")
    {
        _default = @default;
    }

    public override void Begin() => Set(_default, true);
}

/// <summary>
/// A machine that also keys its states by <see cref="ISaveableState.Name"/>, stores the name of each
/// state it enters and comes back into the stored state when it begins.
/// </summary>
public sealed class SaveableStateMachine : StateMachineBase
{
    private readonly Dictionary<string, ISaveableState> _nameDictionary = new();
    private readonly IStringPersistence _persistence;
    private readonly IState _default;

    // States are taken as plain IState so that one lacking a name can be reported, not rejected.
    public SaveableStateMachine(IState[] states, IStringPersistence persistence, IState @default)
        : base(states, "State Already Exists In SaveableStateMachine. Must Fix.", "State Doesn't Exist. SaveableStateMachine Returning Null. Must Fix.")
    {
        _persistence = persistence;
        _default = @default;
    }

    private protected override bool Add(IState state)
    {
        if (!base.Add(state)) return false;
        if (state is ISaveableState saveable && saveable.Name != null)
        {
            _nameDictionary.TryAdd(saveable.Name, saveable);
        }
        else
        {
            Warn("Saveable state convertion failed. Must Fix.");
        }

        return true;
    }

    // What counts is where the machine stands now.
    private protected override void Entered()
    {
        if (Current is ISaveableState { Saveable: true } current) _persistence.Save(current.Name);
    }

    public override void Begin()
    {
        var name = _persistence.Load();
        if (name != null && _nameDictionary.TryGetValue(name, out var stored))
        {
            Set(stored.Loadable() ? stored : _default, true);
            return;
        }

        // Nothing stored: the persistence's default may name no state here (an always-open land).
        var key = (_persistence as IKeyedPersistence)?.Key;
        if (key != null && !Engine.Current.Prefs.HasKey(key))
        {
            Set(_default, true);
            return;
        }

        // A name no state answers to: say so once, and let the default state judge what it was.
        // Entering a state stores its name, so the damaged value is replaced at once.
        var state = (_default as IStateRecovery)?.Recover(this) ?? _default;
        var used = (state as ISaveableState)?.Name ?? state?.GetType().Name ?? "none";
        StoredValues.Corrected(key ?? "?", "\"" + name + "\" is no known state", "\"" + used + "\"");
        Set(state!, true);
    }
}
