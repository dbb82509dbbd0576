using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarnwick.Platform;

/// <summary>A component that can be enabled and disabled and takes part in the frame.</summary>
// Which frame callbacks a behaviour overrides is looked up by reflection once per type; a trimmed
// or native build must keep those methods on every behaviour to answer it.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool EnabledCalled { get; set; }
    internal bool Started { get; set; }
    internal bool InStartQueue { get; set; }
    internal bool InUpdateList { get; set; }
    internal bool InFixedList { get; set; }
    internal bool InLateList { get; set; }
    internal bool UpdateAsleep { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.Engine?.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Takes this behaviour out of the frame updates until <see cref="WakeUpdates"/>: for one with
    /// nothing to do for a while (an effect that finished, a hidden panel), so a crowd of them costs
    /// the frame nothing. Woken during a frame's updates, it still gets that frame's update when its
    /// place in creation order is yet to come. Enabling it again wakes it too.
    /// </summary>
    protected void SleepUpdates() => UpdateAsleep = true;

    /// <summary>Gives a behaviour that slept its frame updates back; nothing when it is awake.</summary>
    protected void WakeUpdates()
    {
        if (!UpdateAsleep) return;
        UpdateAsleep = false;
        SceneObject.Engine?.Lifecycle.WakeUpdates(this);
    }

    /// <summary>Starts a resumable routine owned by this behaviour; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = SceneObject.Engine ?? throw new InvalidOperationException($"'{Name}' is not in a live scene; routines need one.");
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Routine cannot start on '{Name}' ({GetType().Name}): it is inactive or disabled.");
        }

        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        engine.Routines.Start(r);
        return r;
    }

    /// <summary>
    /// Runs a finished routine of this behaviour again in the same object, its body rewound by
    /// <see cref="IEnumerator.Reset"/>, so an effect that repeats allocates nothing. False, and
    /// nothing started, when it is still running or scheduled, inside its own step, or its body
    /// cannot rewind: start a new one then. The handle then stands for the new run.
    /// </summary>
    public bool TryRestartRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this || !routine.Reusable) return false;
        var engine = SceneObject.Engine ?? throw new InvalidOperationException($"'{Name}' is not in a live scene; routines need one.");
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Routine cannot start on '{Name}' ({GetType().Name}): it is inactive or disabled.");
        }

        if (!routine.Rewind()) return false;
        (_routines ??= new List<Routine>()).Add(routine);
        engine.Routines.Start(routine);
        return true;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (var i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    // Which frame callbacks a type overrides, so only those join the engine's lists.
    internal (bool update, bool fixedUpdate, bool late) Overrides => FrameCallbacks.Of(GetType());
}

/// <summary>Which frame callbacks a behaviour type overrides, looked up once per type.</summary>
internal static class FrameCallbacks
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool late)> s_overrides = new();

    public static (bool update, bool fixedUpdate, bool late) Of([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (s_overrides)
        {
            if (!s_overrides.TryGetValue(t, out var o))
            {
                o = (Overridden(t, nameof(Behaviour.Update)), Overridden(t, nameof(Behaviour.FixedUpdate)), Overridden(t, nameof(Behaviour.LateUpdate)));
                s_overrides[t] = o;
            }

            return o;
        }
    }

    private static bool Overridden([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
