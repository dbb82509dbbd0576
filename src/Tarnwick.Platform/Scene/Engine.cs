namespace Tarnwick.Platform;

/// <summary>What a host hands the engine when it boots.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new ManualClock();
    public IPreferenceStore? Store { get; init; }
    public IInputBackend? Input { get; init; }
    public string? AssetRoot { get; init; }
    public int? Seed { get; init; }
    public bool Dev { get; init; }
    public string? DataDirectory { get; init; }
    public PlatformLog? Log { get; init; }

    /// <summary>A level file to play instead of the shipped list (a designer's run), or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A two-letter language chosen on the command line, or null for the device's.</summary>
    public string? Language { get; init; }

    /// <summary>Tests want callback exceptions to surface; the window logs them and goes on.</summary>
    public bool RethrowCallbackExceptions { get; init; }
}

/// <summary>
/// One running game: the live scene, its clock and every engine service. The frame is
/// input → physics steps → updates → routines → late updates → (render) → end of frame.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;
    private static Engine? s_current;

    private readonly IClock _clock;
    private double _lastClock;
    private double _fixedAccumulator;
    private int _buildDepth;
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _deferredScratch = new();
    private int _waking;
    private readonly List<Behaviour> _startQueue = new();
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Behaviour> _scratch = new();
    private SceneLoad? _pendingLoad;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        _clock = options.Clock;
        _lastClock = _clock.Now;
        Log = options.Log ?? new PlatformLog(null, options.Dev);
        Time = new GameTime();
        Scene = new Scene();
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState(options.Input ?? new NullInputBackend());
        Ui = new UiSystem(this);
        Prefs = options.Store ?? new MemoryPreferenceStore();
        Assets = new AssetFolder(options.AssetRoot ?? AssetFolder.DefaultRoot());
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        Dev = options.Dev;
        MakeCurrent();
    }

    /// <summary>The engine game code runs in. Set by the host when it boots.</summary>
    public static Engine Current => t_current ?? s_current ?? throw new InvalidOperationException("No engine is running: boot a host first.");

    public static Engine? CurrentOrNull => t_current ?? s_current;

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public Scene Scene { get; private set; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public IPreferenceStore Prefs { get; }
    public AssetFolder Assets { get; }
    public GameRandom Random { get; }
    public PlatformLog Log { get; }
    public ScreenInfo Screen { get; } = new();
    public RenderWorld Rendering { get; } = new();
    public AudioSystem Audio => field ??= new AudioSystem(this);
    public ParticleWorld Particles { get; } = new();
    public bool Dev { get; }

    /// <summary>Exceptions thrown by callbacks, counted so hosts and tests can tell.</summary>
    public int CallbackExceptionCount { get; private set; }

    /// <summary>Raised once a frame after late updates, before the end of frame; hosts render here.</summary>
    public event Action? BeforeEndOfFrame;

    public void MakeCurrent()
    {
        s_current = this;
        t_current = this;
    }

    /// <summary>Runs one whole frame on the engine's clock.</summary>
    public void Frame()
    {
        Update();
        BeforeEndOfFrame?.Invoke();
        EndOfFrame();
    }

    /// <summary>Input, physics steps, frame updates, routines and late updates.</summary>
    public void Update()
    {
        var now = _clock.Now;
        var real = now - _lastClock;
        _lastClock = now;
        Input.BeginFrame();
        Ui.Tick();
        Time.BeginFrame(real);
        RunStarts();

        _fixedAccumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        // Float round-off must not drop a step that is due.
        while (_fixedAccumulator >= fixedDt - 1e-6)
        {
            _fixedAccumulator -= fixedDt;
            Time.FixedTime += fixedDt;
            Time.InFixedStep = true;
            try
            {
                RunList(_fixedUpdates, Phase.Fixed);
                Physics.Step(fixedDt);
            }
            finally
            {
                Time.InFixedStep = false;
            }

            RunStarts();
        }

        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        RunList(_updates, Phase.Update);
        Routines.Tick();
        RunList(_lateUpdates, Phase.Late);
    }

    /// <summary>Destroys what was marked, replaces the scene if a load is pending, commits the store.</summary>
    public void EndOfFrame()
    {
        ProcessDestroyQueue();
        if (_pendingLoad != null)
        {
            var load = _pendingLoad;
            _pendingLoad = null;
            LoadSceneNow(load.Name, load.Build);
            load.Progress = 1f;
            load.IsDone = true;
        }

        try
        {
            Prefs.Commit();
        }
        catch (Exception ex)
        {
            Log.Warning($"Preference store commit failed: {ex.Message}");
        }
    }

    /// <summary>Replaces the live scene at the end of this frame; kept objects survive.</summary>
    public SceneLoad LoadScene(string name, Recipe build)
    {
        var load = new SceneLoad(name, build) { Progress = 0.9f };
        _pendingLoad = load;
        return load;
    }

    /// <summary>Replaces the live scene now: every root not kept across loads is destroyed, then the new one is built.</summary>
    public void LoadSceneNow(string name, Recipe build)
    {
        var roots = new List<SceneObject>(Scene.Roots);
        foreach (var root in roots)
        {
            if (!root.KeptAcrossLoads) DestroyNow(root);
        }

        Scene.Name = name;
        BeginBuild();
        try
        {
            var root = new SceneObject(name);
            build(root);
        }
        finally
        {
            EndBuild();
        }
    }

    public void Dispose()
    {
        try
        {
            Prefs.Commit();
        }
        catch (Exception ex)
        {
            Log.Warning($"Preference store commit failed on exit: {ex.Message}");
        }

        Prefs.Dispose();
        Log.Dispose();
        if (s_current == this) s_current = null;
        if (t_current == this) t_current = null;
    }

    // ---- building and lifecycle ----

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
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

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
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

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed) return;
        if (_buildDepth > 0 && _deferred.Contains(b)) return;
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

    internal void ActivateHierarchy(SceneObject obj)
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
    internal void DeactivateHierarchy(SceneObject obj)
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

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _scratch)
        {
            b.InStartQueue = false;
            if (b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when next enabled
            b.Started = true;
            Invoke(b, static x => ((Behaviour)x).Start(), "Start");
        }

        _scratch.Clear();
    }

    private enum Phase { Update, Fixed, Late }

    private void RunList(BehaviourList list, Phase phase)
    {
        list.Iterating = true;
        var items = list.Items;
        var n = items.Count;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            var keep = b.IsActiveAndEnabled;
            if (keep && b.Started)
            {
                try
                {
                    switch (phase)
                    {
                        case Phase.Update: b.Update(); break;
                        case Phase.Fixed: b.FixedUpdate(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    ReportCallbackException(ex, b, phase.ToString());
                }

                keep = b.IsActiveAndEnabled || b.EnabledCalled;
            }

            if (keep || b.EnabledCalled)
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

        for (var i = n; i < items.Count; i++) items[write++] = items[i];
        items.RemoveRange(write, items.Count - write);
        list.Iterating = false;
        list.MergePending();
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportCallbackException(ex, c, what);
        }
    }

    internal void ReportCallbackException(Exception ex, Component c, string what)
    {
        CallbackExceptionCount++;
        Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw: {ex}");
        if (Options.RethrowCallbackExceptions) throw new CallbackException($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw.", ex);
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    private void ProcessDestroyQueue()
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

            var obj = _destroyObjects[0];
            _destroyObjects.RemoveAt(0);
            DestroyNow(obj);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.SceneObject.RemoveComponentNow(c);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DeactivateHierarchy(obj);
        CallOnDestroy(obj);
        if (obj.Transform.Parent == null) Scene.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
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

    /// <summary>Behaviours in creation order; additions during a pass wait for its end.</summary>
    private sealed class BehaviourList
    {
        public readonly List<Behaviour> Items = new();
        private readonly List<Behaviour> _pending = new();
        public bool Iterating;

        public void Add(Behaviour b)
        {
            if (Iterating) _pending.Add(b);
            else Insert(b);
        }

        public void MergePending()
        {
            for (var i = 0; i < _pending.Count; i++) Insert(_pending[i]);
            _pending.Clear();
        }

        private void Insert(Behaviour b)
        {
            var lo = 0;
            var hi = Items.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (Items[mid].Sequence < b.Sequence) lo = mid + 1;
                else hi = mid;
            }

            Items.Insert(lo, b);
        }
    }
}

/// <summary>Size of the drawing surface in pixels; the window keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
}

public sealed class CallbackException : Exception
{
    public CallbackException(string message, Exception inner) : base(message, inner) { }
}
