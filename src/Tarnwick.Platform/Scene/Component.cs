namespace Tarnwick.Platform;

/// <summary>
/// A piece of a scene object. Lifecycle: created (awake) → enabled → start → updates → disabled →
/// destroyed. Plain components only get awake and destroyed; <see cref="Behaviour"/> adds the rest.
/// </summary>
public abstract class Component
{
    private static int s_nextSequence;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Unique per component for the process; pools key on it.</summary>
    public int InstanceId { get; private set; }

    internal long Sequence { get; private set; }
    internal bool Awoken { get; set; }

    /// <summary>Waiting for the end of a build to wake.</summary>
    internal bool InDeferred { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !SceneObject.IsDestroyed;

    internal bool Attached => SceneObject != null;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        InstanceId = SceneObject.NextInstanceId();
        Sequence = Interlocked.Increment(ref s_nextSequence);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The engine this component lives in (the current one for templates).</summary>
    public Engine Engine => Engine.Current;

    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);
    public static void Destroy(Component component) => SceneObject.Destroy(component);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
