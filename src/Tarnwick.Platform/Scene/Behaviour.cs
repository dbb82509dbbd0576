using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarnwick.Platform;

/// <summary>A component that can be enabled and disabled and takes part in the frame.</summary>
// The frame callbacks a type overrides are found by reflection (Overrides below); a trimmed or
// native build keeps the method metadata of every behaviour for it.
[DynamicallyAccessedMembers(Callbacks.Kept)]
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
    private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool late)> s_overrides = new();

    internal (bool update, bool fixedUpdate, bool late) Overrides
    {
        get
        {
            var t = GetType();
            lock (s_overrides)
            {
                if (!s_overrides.TryGetValue(t, out var o))
                {
                    o = (Callbacks.Overridden(t, nameof(Update)), Callbacks.Overridden(t, nameof(FixedUpdate)), Callbacks.Overridden(t, nameof(LateUpdate)));
                    s_overrides[t] = o;
                }

                return o;
            }
        }
    }

    // Outside the behaviour's own methods, which the attribute on the class opens to reflection.
    private static class Callbacks
    {
        public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

        public static bool Overridden([DynamicallyAccessedMembers(Kept)] Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
