namespace Tarnwick.Platform;

/// <summary>
/// The engine's bookkeeping of who gets which callback when: components waiting for the end of a
/// build to wake, behaviours waiting for their start, the update, physics-step and late-update
/// lists, and what is marked for destruction. <see cref="Engine"/> decides when each runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private int _buildDepth;
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _deferredScratch = new();
    private int _waking;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startScratch = new();
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly BehaviourList _lateUpdates = new();
    // Objects go first in, first out; a queue so a frame that destroys thousands stays linear.
    private readonly Queue<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    public Lifecycle(Engine engine) => _engine = engine;

    public bool Building => _buildDepth > 0;

    /// <summary>Behaviours on the frame-update list now, asleep ones not yet taken off included (for tests).</summary>
    internal int UpdateListCount => _updates.Items.Count;

    /// <summary>Objects and components marked for destruction and not yet gone.</summary>
    public int PendingDestroyCount => _destroyObjects.Count + _destroyComponents.Count;

    // ---- building and waking ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // An awake that clones (a pool filling up) ends a build of its own inside this loop;
        // that inner pass needs its own list, or it would empty the one being walked.
        var scratch = _waking++ == 0 ? _deferredScratch : new List<Component>();
        try
        {
            while (_deferred.Count > 0)
            {
                scratch.Clear();
                scratch.AddRange(_deferred);
                _deferred.Clear();
                foreach (var c in scratch) c.InDeferred = false;
                foreach (var c in scratch)
                {
                    if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
                    AwakeAndEnable(c);
                }
            }
        }
        finally
        {
            _waking--;
            scratch.Clear();
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            c.InDeferred = true;
            _deferred.Add(c);
            return;
        }

        if (c.SceneObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }

        if (c is Behaviour b && b.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Enable(b);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed) return;
        if (_buildDepth > 0 && b.InDeferred) return;
        if (b.Enabled && b.SceneObject.ActiveInHierarchy) Enable(b);
        else if (!b.Enabled) Disable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        if (!b.Started && !b.InStartQueue)
        {
            b.InStartQueue = true;
            _startQueue.Add(b);
        }

        // A fresh enable runs its updates again, even if it had nothing to do when it was disabled.
        b.UpdateAsleep = false;
        var (update, fixedUpdate, late) = b.Overrides;
        if (update && !b.InUpdateList) { b.InUpdateList = true; _updates.Add(b); }
        if (fixedUpdate && !b.InFixedList) { b.InFixedList = true; _fixedUpdates.Add(b); }
        if (late && !b.InLateList) { b.InLateList = true; _lateUpdates.Add(b); }
        Invoke(b, static x => ((Behaviour)x).OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        b.StopAllRoutines();
        Invoke(b, static x => ((Behaviour)x).OnDisable(), "OnDisable");
    }

    public void ActivateHierarchy(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (_buildDepth > 0 && !c.Awoken) continue;
            if (!obj.ActiveInHierarchy) return;
            AwakeAndEnable(c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) ActivateHierarchy(children[i].SceneObject);
    }

    /// <summary>Disables the behaviours of an object that just left the active hierarchy, and of its active children.</summary>
    public void DeactivateHierarchy(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) Disable(b);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child that was inactive itself had nothing enabled.
            if (children[i].SceneObject.ActiveSelf) DeactivateHierarchy(children[i].SceneObject);
        }
    }

    // ---- the frame's callbacks ----

    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // A start that enables another behaviour queues it for the next pass, not this one.
        var scratch = _startScratch;
        scratch.Clear();
        scratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in scratch)
        {
            b.InStartQueue = false;
            if (b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when next enabled
            b.Started = true;
            Invoke(b, static x => ((Behaviour)x).Start(), "Start");
        }

        scratch.Clear();
    }

    public void RunUpdates() => RunList(_updates, Phase.Update);
    public void RunFixedUpdates() => RunList(_fixedUpdates, Phase.Fixed);
    public void RunLateUpdates() => RunList(_lateUpdates, Phase.Late);

    private enum Phase { Update, Fixed, Late }

    private void RunList(BehaviourList list, Phase phase)
    {
        list.Iterating = true;
        var items = list.Items;
        var n = items.Count;
        var write = 0;
        var update = phase == Phase.Update;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (update)
            {
                while (list.NextWokenBefore(b.Sequence) is { } woken) RunOne(list, woken, phase);
            }

            RunOne(list, b, phase);
            // Kept while enabled; an update with nothing to do leaves until it is woken.
            if (b.EnabledCalled && !(update && b.UpdateAsleep))
            {
                items[write++] = b;
            }
            else
            {
                switch (phase)
                {
                    case Phase.Update: b.InUpdateList = false; break;
                    case Phase.Fixed: b.InFixedList = false; break;
                    default: b.InLateList = false; break;
                }
            }
        }

        if (update)
        {
            while (list.NextWokenBefore(long.MaxValue) is { } woken) RunOne(list, woken, phase);
        }

        for (var i = n; i < items.Count; i++) items[write++] = items[i];
        items.RemoveRange(write, items.Count - write);
        list.Iterating = false;
        list.MergePending();
    }

    private void RunOne(BehaviourList list, Behaviour b, Phase phase)
    {
        // The enable bookkeeping says whether the behaviour is active and enabled without
        // walking its parents: a crowd's deep figures would cost a cache miss per level.
        if (!b.EnabledCalled || !b.Started) return;
        list.Running = b.Sequence;
        try
        {
            switch (phase)
            {
                case Phase.Update:
                    if (!b.UpdateAsleep) b.Update();
                    break;
                case Phase.Fixed: b.FixedUpdate(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception ex)
        {
            _engine.ReportCallbackException(ex, b, phase.ToString());
        }
    }

    /// <summary>A behaviour that left the update list while it had nothing to do wants its updates again.</summary>
    public void WakeUpdates(Behaviour b)
    {
        if (b.InUpdateList || !b.EnabledCalled) return;
        b.InUpdateList = true;
        _updates.AddWoken(b);
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            _engine.ReportCallbackException(ex, c, what);
        }
    }

    // ---- destruction ----

    public void QueueDestroy(SceneObject obj) => _destroyObjects.Enqueue(obj);
    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    public void ProcessDestroyQueue()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0) return;
        // Roots and children leave their lists in one sweep at the end, not one search each.
        _engine.Scene.BeginRemovals();
        try
        {
            // Destruction callbacks may mark more objects; keep going until the queue is empty.
            while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
            {
                if (_destroyComponents.Count > 0)
                {
                    var c = _destroyComponents[^1];
                    _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                    DestroyComponentNow(c);
                    continue;
                }

                DestroyNow(_destroyObjects.Dequeue());
            }
        }
        finally
        {
            _engine.Scene.EndRemovals();
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.SceneObject.RemoveComponentNow(c);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DeactivateHierarchy(obj);
        CallOnDestroy(obj);
        if (obj.Transform.Parent == null) _engine.Scene.RemoveRoot(obj);
        obj.Transform.DetachForDestroy(_engine.Scene);
        obj.MarkDestroyedRecursive();
    }

    private void CallOnDestroy(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Awoken && !c.IsDestroyed) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CallOnDestroy(children[i].SceneObject);
    }
}
