namespace Tarnwick.Platform;

/// <summary>The live scene: its root objects and the searches game code runs over them.</summary>
public sealed class Scene
{
    // Removals from a root list or a child list shift what follows, so a frame that destroys
    // thousands of objects one by one would be quadratic. Inside BeginRemovals/EndRemovals they
    // are only marked, and each list is swept once at the end, keeping its order.
    private static readonly Predicate<SceneObject> s_leavingRoot = static o =>
    {
        if (o.RootState != RootState.Leaving) return false;
        o.RootState = RootState.None;
        return true;
    };

    private readonly List<SceneObject> _roots = new();
    private readonly List<Transform> _parentsToSweep = new();
    private int _removalDepth;
    private bool _rootsToSweep;

    public string Name { get; internal set; } = "Empty";

    /// <summary>Root objects in the order they became roots. While objects are being destroyed, those already gone may still be listed (marked destroyed).</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        switch (obj.RootState)
        {
            case RootState.Listed:
                return;
            case RootState.Leaving:
                obj.RootState = RootState.Listed;
                return;
            default:
                obj.RootState = RootState.Listed;
                _roots.Add(obj);
                return;
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.RootState != RootState.Listed) return;
        if (_removalDepth > 0)
        {
            obj.RootState = RootState.Leaving;
            _rootsToSweep = true;
            return;
        }

        // Usually the newest root (a clone being parented), so look from the end.
        var i = _roots.LastIndexOf(obj);
        if (i >= 0) _roots.RemoveAt(i);
        obj.RootState = RootState.None;
    }

    /// <summary>True when the child list of <paramref name="parent"/> is swept later instead of searched now.</summary>
    internal bool DeferChildRemoval(Transform parent)
    {
        if (_removalDepth == 0) return false;
        if (!parent.SweepPending)
        {
            parent.SweepPending = true;
            _parentsToSweep.Add(parent);
        }

        return true;
    }

    internal void BeginRemovals() => _removalDepth++;

    internal void EndRemovals()
    {
        if (--_removalDepth > 0) return;
        if (_rootsToSweep)
        {
            _rootsToSweep = false;
            _roots.RemoveAll(s_leavingRoot);
        }

        for (var i = 0; i < _parentsToSweep.Count; i++) _parentsToSweep[i].SweepDestroyedChildren();
        _parentsToSweep.Clear();
    }

    /// <summary>The first component of type T (active, enabled where it can be, unless asked otherwise).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = Find<T>(_roots[i], includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i], includeInactive, results);
        return results;
    }

    /// <summary>An active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindTag(_roots[i], tag);
            if (found != null) return found;
        }

        return null;
    }

    public SceneObject? FindByName(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindName(_roots[i], name);
            if (found != null) return found;
        }

        return null;
    }

    private static T? Find<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && !comps[i].IsDestroyed && (includeInactive || comps[i] is not Behaviour { Enabled: false })) return t;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = Find<T>(children[i].SceneObject, includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    private static void Collect<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && !comps[i].IsDestroyed && (includeInactive || comps[i] is not Behaviour { Enabled: false })) results.Add(t);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, includeInactive, results);
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTag(children[i].SceneObject, tag);
            if (found != null) return found;
        }

        return null;
    }

    private static SceneObject? FindName(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindName(children[i].SceneObject, name);
            if (found != null) return found;
        }

        return null;
    }
}

/// <summary>A scene load in progress; the new scene replaces the current one at the end of a frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, Recipe build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    internal Recipe Build { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}

/// <summary>Where a scene object stands in its scene's root list.</summary>
internal enum RootState : byte
{
    None,
    Listed,

    /// <summary>Removed, still in the list until the sweep at the end of a batch of destructions.</summary>
    Leaving,
}
