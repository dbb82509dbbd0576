/*
 * A scene is a tree of these nodes, and a node's Engine decides how it behaves: with one it is
 * live, without one it is inert, as templates are. Instantiate and Build run a recipe between
 * BeginBuild and EndBuild, so components wake only once the whole tree stands. Later changes to
 * activity, parent, layer and components are passed on to the engine's Lifecycle, Scene and
 * Physics, which keep their own records. Destroying a live object queues it; Lifecycle then runs
 * the callbacks and has the destroyed flags set here.
 */
namespace Tarnwick.Platform;

/// <summary>Builds a scene object hierarchy: the code form of a template.</summary>
public delegate void Recipe(SceneObject root);

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// Objects made with <see cref="SceneObject(string, Transform?)"/> join the current engine's live
/// scene; templates (<see cref="CreateTemplate"/>) stay outside it and never run.
/// </summary>
public sealed class SceneObject
{
    private static int s_nextInstanceId;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>A new object in the current engine's live scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, Engine.CurrentOrNull, parent)
    {
    }

    private SceneObject(string name, Engine? engine, Transform? parent)
    {
        Name = name;
        Engine = engine;
        InstanceId = NextInstanceId();
        Transform = new Transform(this);
        if (parent != null)
        {
            // Marked before parenting, because this clears Engine: OnParentChanged then returns
            // early and leaves the live scene's roots and physics alone.
            if (parent.SceneObject.IsTemplate) MarkTemplate();
            Transform.SetParent(parent, false);
        }
        else if (engine != null)
        {
            engine.Scene.AddRoot(this);
        }
    }

    /// <summary>
    /// Increment returns the new value, so the first id is 1; the atomic step keeps ids distinct
    /// when engines on several threads make objects.
    /// </summary>
    internal static int NextInstanceId() => Interlocked.Increment(ref s_nextInstanceId);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (_layer == value) return;
            var from = _layer;
            _layer = value;
            // Queries test the layer before they touch a collider, so physics keeps its copy current.
            Engine?.Physics.OnLayerChanged(this, from);
        }
    }

    public int InstanceId { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The engine whose live scene holds this object; null for templates.</summary>
    public Engine? Engine { get; private set; }

    public bool IsTemplate { get; private set; }

    /// <summary>The recipe a template was built by; clones run it again.</summary>
    public Recipe? Recipe { get; private set; }

    /// <summary>The template this object was cloned from, if any.</summary>
    public SceneObject? Source { get; private set; }

    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by Destroy so that a second call does not queue the object again; until the queue is
    /// processed the object still counts as alive.
    /// </summary>
    internal bool PendingDestroy { get; set; }
    /// <summary>
    /// Kept by Scene, so AddRoot and RemoveRoot can tell whether the object is listed without
    /// searching the root list.
    /// </summary>
    internal RootState RootState { get; set; }
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read, so the cost grows with depth. An object whose own flag is
    /// on still gives false when any ancestor's is off.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || Engine == null || IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf) return false;
            }

            return true;
        }
    }

    /// <summary>Builds a template: an inert hierarchy outside the live scene, kept for cloning.</summary>
    public static SceneObject CreateTemplate(string name, Recipe recipe)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        var t = new SceneObject(name, null, null);
        // Set before the recipe runs, since the constructor looks at the parent's flag to turn
        // children made by the recipe into template nodes too.
        t.IsTemplate = true;
        t.Recipe = recipe;
        recipe(t);
        return t;
    }

    /// <summary>Clones a template (runs its recipe again) into the live scene.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var engine = Engine.Current;
        if (template.Recipe == null)
        {
            throw new InvalidOperationException($"'{template.Name}' has no recipe and cannot be cloned.");
        }

        engine.Lifecycle.BeginBuild();
        SceneObject clone;
        try
        {
            // Name, tag and layer are read from the template as it stands now; the rest comes from
            // the recipe. A component added to the template after it was built, or a changed
            // active flag, does not reach the clone.
            clone = new SceneObject(template.Name, engine, null) { Source = template, Tag = template.Tag, Layer = template.Layer };
            template.Recipe(clone);
            // Parented before the build ends, so the first Awake already sees the final parent and
            // whether the clone is active under it.
            if (parent != null) clone.Transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            // In a finally because a throwing recipe would otherwise leave the build depth raised,
            // and components added later would wait without waking. Inside an outer build this
            // only lowers the depth; the outermost EndBuild does the waking.
            engine.Lifecycle.EndBuild();
        }

        return clone;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        // The component must sit on the template's root: a child made by the recipe has no recipe
        // of its own, so cloning it throws.
        var clone = Instantiate(templateComponent.SceneObject, parent);
        return clone.GetComponent<T>() ?? throw new InvalidOperationException($"Clone of '{templateComponent.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>Builds a hierarchy directly in the live scene with deferred awake, like a clone.</summary>
    public static SceneObject Build(string name, Recipe recipe, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        var engine = Engine.Current;
        engine.Lifecycle.BeginBuild();
        try
        {
            var obj = new SceneObject(name, engine, null);
            recipe(obj);
            if (parent != null) obj.Transform.SetParent(parent, false);
            // The finally runs before the caller gets the object, so its active components have
            // woken by then, unless an outer build is still open.
            return obj;
        }
        finally
        {
            engine.Lifecycle.EndBuild();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to '{Name}': it is destroyed.");
        if (c.Attached) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.SceneObject.Name}'; a component sits on one object.");
        c.Attach(this);
        _components.Add(c);
        // Comes last because outside a build an active object's component runs Awake and OnEnable
        // inside this call, and they must find it attached and listed. Values set after
        // AddComponent returns are therefore too late for Awake, except during a build.
        Engine?.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are let through because ActiveInHierarchy is false for them; their children
        // are still filtered by their own flags below.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Tests own flags from this object downwards, not those of its parents. Disabled
        // behaviours are included, unlike in the searches of Scene.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Read before the flag changes, as the old state cannot be worked out afterwards. Under an
        // inactive parent it is false before and after, so no callbacks run.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Marks an object (and its hierarchy) for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        if (obj.Engine == null)
        {
            DestroyImmediate(obj);
            return;
        }

        obj.PendingDestroy = true;
        obj.Engine.Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component.SceneObject.Engine == null)
        {
            component.SceneObject.RemoveComponentNow(component);
            return;
        }

        // No pending mark here: a component queued twice is skipped the second time, because
        // DestroyComponentNow returns once it is destroyed.
        component.SceneObject.Engine.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for templates and tear-down.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Engine != null) obj.Engine.Lifecycle.DestroyNow(obj);
        else obj.MarkDestroyedRecursive();
    }

    /// <summary>Keeps a root object alive when a new scene replaces the current one.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        // The flag goes on the root, so calling this for a child keeps the whole tree it belongs
        // to.
        var root = obj.Transform.Root.SceneObject;
        root.KeptAcrossLoads = true;
    }

    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        // Components stay listed and are only flagged, which is why the lookups test IsDestroyed.
        // A child that was also queued on its own is then passed over by DestroyNow.
        foreach (var c in _components) c.IsDestroyed = true;
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyedRecursive();
    }

    internal void RemoveComponentNow(Component c)
    {
        c.IsDestroyed = true;
        _components.Remove(c);
    }

    internal void OnParentChanged()
    {
        if (Engine == null) return;
        // Both calls do nothing when the root state already fits, so a move from one parent to
        // another is harmless here.
        if (Transform.Parent == null) Engine.Scene.AddRoot(this);
        else Engine.Scene.RemoveRoot(this);
        Engine.Physics.OnReparented(this);
    }

    /// <summary>
    /// The caller passes the activity from before its change; only a real switch reaches Lifecycle,
    /// which handles the children as well.
    /// </summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive || Engine == null) return;
        if (now) Engine.Lifecycle.ActivateHierarchy(this);
        else Engine.Lifecycle.DeactivateHierarchy(this);
    }

    private void MarkTemplate()
    {
        IsTemplate = true;
        Engine = null;
    }

    /// <summary>
    /// Affects this node alone; children keep their Engine. Afterwards the object reads as
    /// inactive, and Destroy takes the immediate path without callbacks.
    /// </summary>
    internal void DetachFromEngine() => Engine = null;

    public override string ToString() => Name;
}
