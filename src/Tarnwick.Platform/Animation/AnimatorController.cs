namespace Tarnwick.Platform;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,

    /// <summary>Bool false.</summary>
    IfNot,

    /// <summary>Float or int strictly above the threshold.</summary>
    Greater,

    /// <summary>Float or int strictly below the threshold.</summary>
    Less,

    /// <summary>Int equal to the threshold.</summary>
    Equal,

    /// <summary>Int not equal to the threshold.</summary>
    NotEqual,
}

public readonly struct AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public int ParameterHash { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>
/// An edge of a controller's state machine. It fires when all its conditions hold and, if it
/// has an exit time, once the source state's normalised time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        Owner = owner;
        From = from;
        To = to;
    }

    internal AnimatorController Owner { get; }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state from which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of cross-fade from the old pose to the new one; 0 cuts.</summary>
    public float Duration { get; set; }

    /// <summary>For any-state transitions: may it re-enter the state that is already current?</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Owner.Changed();
        return this;
    }

    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenTrigger(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equal, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}

/// <summary>A state of a controller: a clip played at a speed, its outgoing transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<StateMachineBehaviourBase> _behaviours = new();
    private string? _speedParameter;

    internal AnimatorState(AnimatorController owner, string name, int index, MotionClip? clip, bool loop, float speed)
    {
        Owner = owner;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Index = index;
        Clip = clip;
        Loop = loop;
        Speed = speed;
    }

    internal AnimatorController Owner { get; }
    internal int Index { get; }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip played; null holds the rest pose.</summary>
    public MotionClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Speed { get; set; }

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>; null for none.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = string.IsNullOrEmpty(value) ? null : value;
            SpeedParameterHash = _speedParameter == null ? 0 : Animator.StringToHash(_speedParameter);
        }
    }

    internal int SpeedParameterHash { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<StateMachineBehaviourBase> Behaviours => _behaviours;

    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    /// <summary>Attaches a behaviour told when an animator enters or leaves this state; one instance may serve many animators.</summary>
    public AnimatorState AddBehaviour(StateMachineBehaviourBase behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState to) => Owner.AddTransition(this, to);

    internal void Add(AnimatorTransition t) => _transitions.Add(t);

    public override string ToString() => Name;
}

/// <summary>
/// The shared data of an animator: parameters, states and transitions. Built once by a recipe and
/// given to any number of <see cref="Animator"/>s, each keeping its own parameter values and state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state animators start in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            if (value != null && value.Owner != this) throw new ArgumentException($"State '{value.Name}' belongs to another controller.", nameof(value));
            _default = value;
            Changed();
        }
    }

    internal int Version { get; private set; }

    internal void Changed() => Version++;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        var p = new AnimatorParameter(name, type, f, i, b);
        if (_parameterIndex.ContainsKey(p.NameHash))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        }

        _parameterIndex[p.NameHash] = _parameters.Count;
        _parameters.Add(p);
        Changed();
        return this;
    }

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int IndexOfParameter(int nameHash) => _parameterIndex.TryGetValue(nameHash, out var i) ? i : -1;

    public AnimatorState AddState(string name, MotionClip? clip = null, bool loop = true, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (FindState(Animator.StringToHash(name)) != null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        var s = new AnimatorState(this, name, _states.Count, clip, loop, speed);
        _states.Add(s);
        _default ??= s;
        Changed();
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].NameHash == nameHash) return _states[i];
        }

        return null;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        Own(from);
        Own(to);
        var t = new AnimatorTransition(this, from, to);
        from.Add(t);
        Changed();
        return t;
    }

    /// <summary>A transition checked from whatever state is current, before that state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        Own(to);
        var t = new AnimatorTransition(this, null, to);
        _anyState.Add(t);
        Changed();
        return t;
    }

    private void Own(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Owner != this) throw new ArgumentException($"State '{s.Name}' belongs to controller '{s.Owner.Name}', not '{Name}'.");
    }

    /// <summary>Own version plus every clip's, so an edit anywhere asks animators to bind again.</summary>
    internal int CombinedVersion()
    {
        var v = Version;
        for (var i = 0; i < _states.Count; i++) v = unchecked(v * 31 + (_states[i].Clip?.Version ?? 0) + (_states[i].Clip == null ? 0 : 7));
        return v;
    }

    public override string ToString() => Name;
}

/// <summary>A snapshot of an animator's current state, handed to state behaviours.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        Name = state.Name;
        NameHash = state.NameHash;
        Loop = state.Loop;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    public string Name { get; }
    public int NameHash { get; }
    public bool Loop { get; }

    /// <summary>Passes of the clip so far: 0 at entry, 1 at the end of the first pass, above 1 for loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip.</summary>
    public float Length { get; }

    /// <summary>The effective playback speed when the snapshot was taken.</summary>
    public float Speed { get; }

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Code a controller runs when an animator enters or leaves one of its states. Instances sit on
/// the shared controller, so keep per-animator data on the animator (its parameters), not here.
/// </summary>
public abstract class StateMachineBehaviourBase
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo info) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo info) { }
}
