/*
 * Drives one object's animation from a controller that holds the states, transitions and parameter
 * definitions, while parameter values, playback times and bindings live here. Each Update calls
 * Evaluate, which syncs the parameter arrays, sends a pending enter message, advances time, takes
 * at most one transition and then writes the pose unless culling skips it. Bind turns the channel
 * paths of the clips into a flat list of transform properties with their rest values; Sample fills
 * a pose array in that same order, and Write applies it. Version numbers decide when the parameter
 * arrays and bindings are rebuilt, so parameters must be synced before an index is used.
 */
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a scene object: keeps this object's parameter
/// values and current state, takes transitions, and writes the current clip's pose to the
/// transforms it names, every frame update. A steady frame allocates nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// The controller version the three value arrays were built for; int.MinValue means there are
    /// no earlier values worth carrying over.
    /// </summary>
    private int _paramVersion = int.MinValue;
    /// <summary>
    /// The three arrays run parallel: each has a slot for every parameter whatever its type, so one
    /// index from the controller fits them all. Triggers live in _bools.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();

    private AnimatorState? _current;
    /// <summary>
    /// Seconds played in the current state, already scaled by speed. It is not wrapped for loops,
    /// so it also tells how many passes have gone by.
    /// </summary>
    private float _time;
    /// <summary>
    /// Set when a state became current without its behaviours being told; the next Evaluate tells
    /// them.
    /// </summary>
    private bool _enterPending;
    /// <summary>
    /// The state being faded out, or null when there is no fade. Its clock keeps running in
    /// _previousTime, so the outgoing motion doesn't freeze during the blend.
    /// </summary>
    private AnimatorState? _previous;
    private float _previousTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>
    /// The combined controller version the bindings were built for; int.MinValue forces a Bind at
    /// the next pose.
    /// </summary>
    private int _bindVersion = int.MinValue;
    private Binding[] _bindings = Array.Empty<Binding>();
    /// <summary>
    /// Indexed by state, then by the channel of that state's clip; gives the index into _bindings,
    /// or -1 for a channel whose path wasn't found.
    /// </summary>
    private int[][] _channelBindings = Array.Empty<int[]>();
    /// <summary>
    /// Scratch poses with one entry per binding, reused each frame: A takes the current state and
    /// the blended result, B the state fading out.
    /// </summary>
    private Vector3[] _poseA = Array.Empty<Vector3>();
    private Vector3[] _poseB = Array.Empty<Vector3>();

    /// <summary>
    /// Keys of faults already reported. Nothing clears it, so a fault is logged once per animator,
    /// even after the controller is swapped.
    /// </summary>
    private HashSet<int>? _warned;
    private PoseCulling? _culling;

    /// <summary>Deterministic hash of a parameter or state name, for the allocation-free overloads.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        unchecked
        {
            // FNV-1a over UTF-16 units rather than bytes. Unlike string.GetHashCode it gives the
            // same number in every run, so ids may be kept in static fields. Case matters: "Run"
            // and "run" are different names.
            var h = (uint)2166136261;
            for (var i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }

            return (int)h;
        }
    }

    /// <summary>The shared state machine; setting it resets parameters to their defaults and the state to the default one.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            // The old bindings must be put back before they are dropped, or the next Bind would
            // take the old controller's animated values for rest values.
            RestorePose();
            _controller = value;
            _bindVersion = int.MinValue;
            _bindings = Array.Empty<Binding>();
            // Forgetting the version stops EnsureParameters from copying the old controller's
            // values into the new one's slots. ResetState comes after it because it clears
            // triggers in the freshly sized array.
            _paramVersion = int.MinValue;
            EnsureParameters();
            ResetState();
        }
    }

    /// <summary>Multiplies every state's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of game time (keeps playing while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// The radius, in this object's own units about its origin, of a sphere the figure never
    /// leaves however it moves. While that sphere is out of every camera's view, the frame update
    /// keeps time and takes transitions but writes no pose; the figure is posed again in the frame
    /// it may show. 0 (the default) writes the pose every frame.
    /// </summary>
    public float CullRadius { get; set; }

    public string CurrentStateName => _current?.Name ?? string.Empty;
    public int CurrentStateHash => _current?.NameHash ?? 0;
    public AnimatorState? CurrentState => _current;

    /// <summary>Passes of the current state's clip so far (above 1 for loops).</summary>
    public float NormalizedTime => _current == null ? 0f : _time / StateLength(_current);

    /// <summary>True while the previous state's pose is still being faded out.</summary>
    public bool IsInTransition => _previous != null;

    public bool IsInState(string name) => _current != null && _current.NameHash == StringToHash(name);
    public bool IsInState(int nameHash) => _current != null && _current.NameHash == nameHash;

    /// <summary>
    /// Gives a default struct while there is no current state, as with no controller.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo() =>
        _current == null ? default : new AnimatorStateInfo(_current, NormalizedTime, StateLength(_current), EffectiveSpeed(_current));

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <summary>
    /// The id overloads pass no name, so a warning about a bad id can show only its number.
    /// </summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>Sets a trigger: it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>Whether a trigger is currently set (waiting for a transition).</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Find(StringToHash(name), AnimatorParameterType.Trigger, name);
        return i >= 0 && _bools[i];
    }

    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(StringToHash(name)) >= 0;

    private void SetFloat(int id, float value, string? name)
    {
        var i = Find(id, AnimatorParameterType.Float, name);
        if (i >= 0) _floats[i] = value;
    }

    private float GetFloat(int id, string? name)
    {
        var i = Find(id, AnimatorParameterType.Float, name);
        return i >= 0 ? _floats[i] : 0f;
    }

    private void SetBool(int id, bool value, string? name)
    {
        var i = Find(id, AnimatorParameterType.Bool, name);
        if (i >= 0) _bools[i] = value;
    }

    private bool GetBool(int id, string? name)
    {
        var i = Find(id, AnimatorParameterType.Bool, name);
        return i >= 0 && _bools[i];
    }

    private void SetInteger(int id, int value, string? name)
    {
        var i = Find(id, AnimatorParameterType.Int, name);
        if (i >= 0) _ints[i] = value;
    }

    private int GetInteger(int id, string? name)
    {
        var i = Find(id, AnimatorParameterType.Int, name);
        return i >= 0 ? _ints[i] : 0;
    }

    private void SetTriggerValue(int id, bool value, string? name)
    {
        var i = Find(id, AnimatorParameterType.Trigger, name);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>
    /// Turns an id into the index shared by the controller's parameter list and the value arrays.
    /// With no controller, an unknown id or the wrong type it warns once and gives -1; setters then
    /// do nothing and getters return 0 or false.
    /// </summary>
    private int Find(int id, AnimatorParameterType type, string? name)
    {
        if (_controller == null)
        {
            if (FirstWarning(0)) Warn($"Animator on '{ObjectName}' has no controller; parameter '{NameOr(name, id)}' is ignored. Must Fix.");
            return -1;
        }

        // The controller may have gained parameters since the last frame; without this the index
        // found below could lie beyond the arrays.
        EnsureParameters();
        var i = _controller.IndexOfParameter(id);
        if (i < 0)
        {
            if (FirstWarning(id)) Warn($"Controller '{_controller.Name}' on '{ObjectName}' has no parameter '{NameOr(name, id)}'; ignored. Must Fix.");
            return -1;
        }

        var actual = _controller.Parameters[i].Type;
        if (actual != type)
        {
            // The requested type is mixed into the key, so asking for one parameter as two
            // different wrong types is reported separately.
            if (FirstWarning(id ^ (int)type)) Warn($"Parameter '{_controller.Parameters[i].Name}' of controller '{_controller.Name}' is a {actual}, not a {type}; ignored. Must Fix.");
            return -1;
        }

        return i;
    }

    private string ObjectName => SceneObject?.Name ?? "(unattached)";

    // Callers test this before building a message, so a fault repeated every frame costs nothing.
    private bool FirstWarning(int key)
    {
        _warned ??= new HashSet<int>();
        return _warned.Add(key);
    }

    private static void Warn(string message) => Engine.CurrentOrNull?.Log.Warning(message);

    private static string NameOr(string? name, int id) => name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds the value arrays when the controller's version has changed; in a steady frame it
    /// stops at the version test and allocates nothing.
    /// </summary>
    private void EnsureParameters()
    {
        var c = _controller;
        if (c == null)
        {
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _bools = Array.Empty<bool>();
            _paramVersion = int.MinValue;
            return;
        }

        if (_paramVersion == c.Version) return;
        var ps = c.Parameters;
        var floats = new float[ps.Count];
        var ints = new int[ps.Count];
        var bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            // A trigger starts unset, whatever default its parameter carries.
            bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }

        // Keep values already set for parameters that are still there (a controller edited live).
        if (_paramVersion != int.MinValue && _floats.Length > 0)
        {
            // Values carry over by index, not by name. Going from 3 parameters to 4, slots 0 to 2
            // keep their values and slot 3 keeps the default set above.
            var n = Math.Min(_floats.Length, ps.Count);
            Array.Copy(_floats, floats, n);
            Array.Copy(_ints, ints, n);
            Array.Copy(_bools, bools, n);
        }

        _floats = floats;
        _ints = ints;
        _bools = bools;
        _paramVersion = c.Version;
    }

    // ---- states ----

    /// <summary>Jumps to a state at once (no fade), telling its behaviours.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    /// <summary>
    /// Enter is given no fade, so any blend under way ends at once. An unknown state leaves
    /// playback as it was.
    /// </summary>
    private void Play(int hash, float normalizedTime, string? name)
    {
        var state = _controller?.FindState(hash);
        if (state == null)
        {
            // The mask gives states their own warning keys, so a missing state and a missing
            // parameter of the same name are both reported.
            if (FirstWarning(hash ^ 0x5A5A5A5A)) Warn($"Animator on '{ObjectName}' cannot play state '{NameOr(name, hash)}': no such state. Should Fix.");
            return;
        }

        // Enter tells the new state itself; a flag left set would make the next Evaluate tell it a
        // second time.
        _enterPending = false;
        Enter(state, 0f);
        // Enter sets the time to 0, so the start offset has to come after it. Behaviours therefore
        // see normalized time 0 in OnStateEnter. For a 2 second clip, 0.25 starts at 0.5 seconds;
        // NaN or infinity starts at 0.
        _time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * StateLength(state);
    }

    /// <summary>
    /// Goes back to the default state without telling the old state's behaviours; the enter message
    /// waits for the next Evaluate. Triggers are cleared, but floats, ints and bools keep their
    /// values.
    /// </summary>
    private void ResetState()
    {
        _current = _controller?.DefaultState;
        _time = 0f;
        _previous = null;
        _enterPending = _current != null;
        if (_controller == null) return;
        var ps = _controller.Parameters;
        for (var i = 0; i < _bools.Length && i < ps.Count; i++)
        {
            if (ps[i].Type == AnimatorParameterType.Trigger) _bools[i] = false;
        }
    }

    protected internal override void OnEnable()
    {
        // Kept in a field so that OnDisable reports to the same object that was told of the
        // enabling.
        _culling = SceneObject.Engine?.PoseCulling;
        _culling?.OnEnabled();

        // Bound as it first comes out (in the frame its clone was made), not at its first pose.
        var c = _controller;
        if (c != null)
        {
            var version = c.CombinedVersion();
            if (version != _bindVersion) Bind(c, version);
        }

        // A re-enabled animator (a pooled clone coming back) starts over from the default state.
        if (!Started) return;
        EnsureParameters();
        ResetState();
    }

    protected internal override void OnDisable()
    {
        _culling?.OnDisabled();
        _culling = null;
    }

    protected internal override void Update()
    {
        // Falls back to the current engine when the scene object has none of its own.
        var time = (SceneObject.Engine ?? Engine.Current).Time;
        Evaluate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime, _culling);
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/>, takes at most one transition and writes the pose.</summary>
    public void Evaluate(float deltaSeconds) => Evaluate(deltaSeconds, null);

    /// <summary>The pose of a frame whose update left it unwritten, now that a camera may show the figure.</summary>
    internal void WriteSkippedPose()
    {
        // Time and transitions were already handled in the skipped update, so only the pose is
        // written here; advancing again would play the frame twice.
        if (_controller != null && _current != null) WritePose(_controller);
    }

    /// <summary>
    /// The order matters: the clock moves before transitions are tested, so an exit time reached in
    /// this frame counts now, and the pose comes last, so it shows the state just entered. A null
    /// culling, as from the public overload, means the pose is written.
    /// </summary>
    private void Evaluate(float deltaSeconds, PoseCulling? culling)
    {
        var c = _controller;
        if (c == null) return;
        EnsureParameters();
        if (_current == null)
        {
            _current = c.DefaultState;
            if (_current == null) return;
            _enterPending = true;
        }

        if (_enterPending)
        {
            _enterPending = false;
            TellEnter(_current);
        }

        // Written as a negated test so that NaN becomes 0 too, along with negative steps.
        if (!(deltaSeconds > 0f)) deltaSeconds = 0f;
        _time += deltaSeconds * EffectiveSpeed(_current);
        if (_previous != null)
        {
            _previousTime += deltaSeconds * EffectiveSpeed(_previous);
            // The fade runs on plain delta time, not on the states' speeds, so a slowed or stopped
            // state still fades in its full duration.
            _fadeElapsed += deltaSeconds;
            if (_fadeElapsed >= _fadeDuration) _previous = null;
        }

        var t = FindTransition(c);
        if (t != null) TakeTransition(t);

        // Asked only after time and transitions are done, so an unseen figure stays in step and
        // only the transform writes are saved.
        if (culling != null && CullRadius > 0f && culling.TrySkip(this, CullRadius)) return;
        WritePose(c);
    }

    /// <summary>
    /// The first transition that holds wins, in list order, and those from any state come before
    /// the current state's own.
    /// </summary>
    private AnimatorTransition? FindTransition(AnimatorController c)
    {
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this an any-state transition whose condition stays true would restart its
            // own target every frame.
            if (t.To == _current && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }

        var own = _current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i])) return own[i];
        }

        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        // Normalized time keeps growing over loops: an exit time of 0.9 holds from 90% of the
        // first pass onwards, and 2.5 needs two and a half passes. A transition with neither exit
        // time nor conditions holds at once.
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i])) return false;
        }

        return true;
    }

    private bool Holds(in AnimatorCondition cond)
    {
        var i = _controller!.IndexOfParameter(cond.ParameterHash);
        if (i < 0)
        {
            if (FirstWarning(cond.ParameterHash)) Warn($"A transition of controller '{_controller.Name}' tests '{cond.Parameter}', which is no parameter of it; the transition never fires. Must Fix.");
            return false;
        }

        var type = _controller.Parameters[i].Type;
        switch (type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                // The modes that compare with a threshold don't apply to a bool or trigger, so
                // such a condition is false.
                return cond.Mode switch
                {
                    AnimatorConditionMode.If => _bools[i],
                    AnimatorConditionMode.IfNot => !_bools[i],
                    _ => false,
                };
            case AnimatorParameterType.Int:
                // Greater and Less compare with the threshold as it stands, but the equality modes
                // round it first. MathF.Round takes halves to the even number, so 2.5 matches 2
                // and 3.5 matches 4.
                return cond.Mode switch
                {
                    AnimatorConditionMode.Greater => _ints[i] > cond.Threshold,
                    AnimatorConditionMode.Less => _ints[i] < cond.Threshold,
                    AnimatorConditionMode.Equal => _ints[i] == (int)MathF.Round(cond.Threshold),
                    AnimatorConditionMode.NotEqual => _ints[i] != (int)MathF.Round(cond.Threshold),
                    _ => false,
                };
            default:
                return cond.Mode switch
                {
                    AnimatorConditionMode.Greater => _floats[i] > cond.Threshold,
                    AnimatorConditionMode.Less => _floats[i] < cond.Threshold,
                    AnimatorConditionMode.Equal => _floats[i] == cond.Threshold,
                    AnimatorConditionMode.NotEqual => _floats[i] != cond.Threshold,
                    _ => false,
                };
        }
    }

    private void TakeTransition(AnimatorTransition t)
    {
        // The transition uses up the triggers it tested.
        var conditions = t.Conditions;
        // Cleared before Enter, so behaviours told of the change already see these triggers as
        // unset, and they can't fire a second transition next frame.
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = _controller!.IndexOfParameter(conditions[i].ParameterHash);
            if (p >= 0 && _controller.Parameters[p].Type == AnimatorParameterType.Trigger) _bools[p] = false;
        }

        Enter(t.To, t.Duration);
    }

    /// <summary>
    /// Only one outgoing state is kept. If A is fading into B when B goes to C, B becomes the
    /// previous state and A drops out of the blend.
    /// </summary>
    private void Enter(AnimatorState state, float fade)
    {
        var old = _current;
        if (old != null && fade > 0f)
        {
            _previous = old;
            _previousTime = _time;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _previous = null;
        }

        // The exit message goes out while _time still belongs to the old state, so its info shows
        // how far that state got; the time is reset before the new state is told.
        if (old != null) TellExit(old);
        _current = state;
        _time = 0f;
        TellEnter(state);
    }

    private void TellEnter(AnimatorState state)
    {
        var behaviours = state.Behaviours;
        if (behaviours.Count == 0) return;
        var info = new AnimatorStateInfo(state, _time / StateLength(state), StateLength(state), EffectiveSpeed(state));
        for (var i = 0; i < behaviours.Count; i++) behaviours[i].OnStateEnter(this, info);
    }

    private void TellExit(AnimatorState state)
    {
        var behaviours = state.Behaviours;
        if (behaviours.Count == 0) return;
        var info = new AnimatorStateInfo(state, _time / StateLength(state), StateLength(state), EffectiveSpeed(state));
        for (var i = 0; i < behaviours.Count; i++) behaviours[i].OnStateExit(this, info);
    }

    private float EffectiveSpeed(AnimatorState state)
    {
        // The state's speed, the animator's speed and an optional float parameter are multiplied:
        // 2 x 0.5 x 1.5 gives 1.5. A hash of 0 means no parameter, and a result that isn't finite
        // stops playback.
        var s = state.Speed * Speed;
        if (state.SpeedParameterHash != 0 && _controller != null)
        {
            var i = _controller.IndexOfParameter(state.SpeedParameterHash);
            if (i >= 0 && _controller.Parameters[i].Type == AnimatorParameterType.Float) s *= _floats[i];
        }

        return float.IsFinite(s) ? s : 0f;
    }

    // A state without a clip (or with an empty one) counts one second per pass, so exit times still work.
    private float StateLength(AnimatorState state)
    {
        var clip = state.Clip;
        var clock = Clock;
        // Uses the length at the engine's clock when there is one, else the clip's plain length.
        // The result is above 0 in every case, so callers can divide by it.
        var l = clip == null ? 0f : clock != null ? clip.LengthAt(clock) : clip.Length;
        return l > 1e-6f ? l : 1f;
    }

    private GameTime? Clock => (SceneObject.Engine ?? Engine.CurrentOrNull)?.Time;

    /// <summary>
    /// Maps the unwrapped state time into the clip. With a length of 2, time 5 of a looping state
    /// samples at 1, and -0.5, from a negative speed, at 1.5. Without looping the time is held at
    /// the ends.
    /// </summary>
    private float SampleTime(AnimatorState state, float time)
    {
        var l = StateLength(state);
        if (state.Loop)
        {
            var t = time % l;
            return t < 0f ? t + l : t;
        }

        return Math.Clamp(time, 0f, l);
    }

    // ---- pose ----

    private struct Binding
    {
        public Transform Target;
        public MotionProperty Property;
        /// <summary>
        /// The value from before animation: used for axes a clip has no curve for, and by
        /// RestorePose.
        /// </summary>
        public Vector3 Rest;

        // What the last write gave and what the transform kept of it: a bone the clip holds
        // still is not written (nor its subtree marked) again while it still holds that value.
        public bool HasWritten;
        public Vector3 Written;
        public Quaternion Kept;
    }

    /// <summary>Resolves clip paths again (after the hierarchy changed) on the next evaluation.</summary>
    public void Rebind()
    {
        // Restoring comes first: with the old bindings gone, the next Bind reads rest values
        // straight from the transforms.
        RestorePose();
        _bindVersion = int.MinValue;
        _bindings = Array.Empty<Binding>();
    }

    /// <summary>Puts every animated transform back to the values it had when first bound.</summary>
    public void RestorePose()
    {
        for (var i = 0; i < _bindings.Length; i++) Write(ref _bindings[i], _bindings[i].Rest);
    }

    private void WritePose(AnimatorController c)
    {
        // An edited controller may have other clips or channels, so the bindings and pose arrays
        // are rebuilt before sampling.
        var version = c.CombinedVersion();
        if (version != _bindVersion) Bind(c, version);
        if (_bindings.Length == 0) return;

        Sample(_current!, _time, _poseA);
        if (_previous != null)
        {
            Sample(_previous, _previousTime, _poseB);
            var w = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            // Blends each component from the old pose to the new. At 0.05 seconds of a 0.2 second
            // fade the weight is 0.25, so an angle going from 0 to 40 stands at 10.
            for (var i = 0; i < _poseA.Length; i++) _poseA[i] = Vector3.Lerp(_poseB[i], _poseA[i], w);
        }

        for (var i = 0; i < _bindings.Length; i++) Write(ref _bindings[i], _poseA[i]);
    }

    private void Sample(AnimatorState state, float time, Vector3[] pose)
    {
        // Starting from rest gives every binding a value, even those this state's clip doesn't
        // touch. A property moved by only one of two states thus fades to or from its rest value.
        for (var i = 0; i < _bindings.Length; i++) pose[i] = _bindings[i].Rest;
        var clip = state.Clip;
        if (clip == null) return;
        var map = _channelBindings[state.Index];
        var t = SampleTime(state, time);
        var channels = clip.Channels;
        var values = clip.SampleAt(Clock ?? Engine.Current.Time, t);
        var n = Math.Min(map.Length, channels.Count);
        for (var i = 0; i < n; i++)
        {
            var b = map[i];
            if (b < 0) continue;
            var ch = channels[i];
            var v = pose[b];
            // Samples lie three to a channel, so channel 2 starts at index 6. An axis without a
            // curve keeps its rest value.
            if (ch.X != null) v.X = values[i * 3];
            if (ch.Y != null) v.Y = values[i * 3 + 1];
            if (ch.Z != null) v.Z = values[i * 3 + 2];
            pose[b] = v;
        }
    }

    private static void Write(ref Binding b, Vector3 v)
    {
        var target = b.Target;
        if (b.HasWritten && v == b.Written)
        {
            // Held still, and nobody moved it since: nothing to write (destroyed or not).
            var kept = b.Property switch
            {
                MotionProperty.LocalPosition => target.LocalPosition == v,
                MotionProperty.LocalEulerRotation => target.LocalRotation == b.Kept,
                _ => target.LocalScale == v,
            };
            if (kept) return;
        }

        if (target.SceneObject.IsDestroyed) return;
        switch (b.Property)
        {
            case MotionProperty.LocalPosition: target.LocalPosition = v; break;
            case MotionProperty.LocalEulerRotation:
                target.LocalRotation = MathUtil.FromEuler(v);
                // Read back rather than computed, so the later comparison is with what the
                // transform really holds.
                b.Kept = target.LocalRotation;
                break;
            default: target.LocalScale = v; break;
        }

        b.HasWritten = true;
        b.Written = v;
    }

    /// <summary>
    /// Builds one list of bindings for all states, with a map from each clip's channels into it.
    /// Two clips that move the same property share a binding, which lets a fade mix poses slot by
    /// slot. New bindings count as unwritten, so the next pose is applied in full.
    /// </summary>
    private void Bind(AnimatorController c, int version)
    {
        var old = _bindings;
        var list = new List<Binding>();
        var states = c.States;
        var maps = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip == null)
            {
                maps[s] = Array.Empty<int>();
                continue;
            }

            var channels = clip.Channels;
            var map = new int[channels.Count];
            for (var i = 0; i < channels.Count; i++)
            {
                var ch = channels[i];
                var target = Resolve(ch.Path);
                if (target == null)
                {
                    if (FirstWarning(StringToHash(ch.Path) ^ 0x3C3C3C3C)) Warn($"Clip '{clip.Name}' of controller '{c.Name}' names '{ch.Path}', which is not below '{ObjectName}'; that channel is skipped. Must Fix.");
                    map[i] = -1;
                    continue;
                }

                map[i] = IndexOf(list, old, target, ch.Property);
            }

            maps[s] = map;
        }

        _bindings = list.ToArray();
        _channelBindings = maps;
        _poseA = new Vector3[_bindings.Length];
        _poseB = new Vector3[_bindings.Length];
        _bindVersion = version;
    }

    /// <summary>
    /// Finds the binding for this target and property, or adds one, and returns its index.
    /// </summary>
    private static int IndexOf(List<Binding> list, Binding[] old, Transform target, MotionProperty property)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Target == target && list[i].Property == property) return i;
        }

        // A transform bound before keeps the rest value it had then, not its animated one.
        Vector3? rest = null;
        for (var i = 0; i < old.Length; i++)
        {
            if (old[i].Target == target && old[i].Property == property) rest = old[i].Rest;
        }

        list.Add(new Binding { Target = target, Property = property, Rest = rest ?? RestOf(target, property) });
        return list.Count - 1;
    }

    private static Vector3 RestOf(Transform t, MotionProperty property)
    {
        switch (property)
        {
            case MotionProperty.LocalPosition: return t.LocalPosition;
            case MotionProperty.LocalScale: return t.LocalScale;
            default:
                // -180..180, so blending towards small curve angles takes the short way.
                var e = t.LocalEulerAngles;
                // An angle of 350 becomes -10, while 180 stays 180. A fade from -10 to 20 then
                // turns 30 degrees instead of 330 back the other way.
                return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
        }

        static float Signed(float a) => a > 180f ? a - 360f : a;
    }

    private Transform? Resolve(string path)
    {
        var root = Transform;
        // An empty path means the animator's own transform.
        if (string.IsNullOrEmpty(path)) return root;
        // A bare name may lie at any depth, but a path with slashes must match step by step from
        // the root.
        if (path.IndexOf('/') < 0) return root.Find(path) ?? FindDeep(root, path);
        var current = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Find(part);
            if (current == null) return null;
        }

        return current;
    }

    /// <summary>
    /// Searches depth first: a child is tested, then everything below it, before the next sibling.
    /// With duplicate names the first in that order wins.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }

        return null;
    }
}
