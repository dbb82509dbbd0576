namespace Tarnwick.Platform;

/// <summary>
/// One running game: the live scene, its clock and every engine service. The frame is
/// input → physics steps → updates → routines → late updates → (render) → end of frame.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;
    private static Engine? s_current;
    private static readonly object s_liveGate = new();
    private static int s_alive;
    private static int s_localSlots;

    private readonly IClock _clock;
    private double _lastClock;
    private double _fixedAccumulator;
    private SceneLoad? _pendingLoad;
    private object?[] _locals = Array.Empty<object?>();
    private bool _disposed;
    private AudioSystem? _audio;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        _clock = options.Clock;
        _lastClock = _clock.Now;
        Log = options.Log ?? new PlatformLog(null, options.Dev);
        Time = new GameTime();
        Scene = new Scene();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        PoseCulling = new PoseCulling(this);
        Input = new InputState(options.Input ?? new NullInputBackend());
        Ui = new UiSystem(this);
        Prefs = options.Store ?? new MemoryPreferenceStore();
        Assets = new AssetFolder(options.AssetRoot ?? AssetFolder.DefaultRoot());
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        Dev = options.Dev;
        Platform = options.Platform ?? new PlatformServices();
        lock (s_liveGate) s_alive++;
        MakeCurrent();
    }

    /// <summary>
    /// The engine game code runs in: the one last made current on this thread (a host does so as
    /// it boots and before every frame). A thread that bound none, or whose engine is disposed,
    /// sees the engine made current last, but only while that is the one engine alive: while
    /// several are, it sees none rather than another thread's.
    /// </summary>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running on this thread: boot a host first, or make its engine current.");

    public static Engine? CurrentOrNull
    {
        get
        {
            var bound = t_current;
            if (bound != null && !bound._disposed) return bound;
            return Unbound();
        }
    }

    private static Engine? Unbound()
    {
        var only = s_current;
        return only != null && !only._disposed && Volatile.Read(ref s_alive) == 1 ? only : null;
    }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public Scene Scene { get; }
    internal Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    internal PoseCulling PoseCulling { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public IPreferenceStore Prefs { get; }
    public AssetFolder Assets { get; }
    public GameRandom Random { get; }
    public PlatformLog Log { get; }
    public ScreenInfo Screen { get; } = new();
    public RenderWorld Rendering { get; } = new();
    public AudioSystem Audio => _audio ??= new AudioSystem(this, Platform.Audio);

    /// <summary>The device's services, as the host chose them at start-up.</summary>
    public PlatformServices Platform { get; }
    public ParticleWorld Particles { get; } = new();

    /// <summary>Shapes behaviours add for the window's debug view; kept only while it is shown.</summary>
    public DebugDraw Debug { get; } = new();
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
        Lifecycle.RunStarts();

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
                Lifecycle.RunFixedUpdates();
                Physics.Step(fixedDt);
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Lifecycle.RunStarts();
        }

        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        Lifecycle.RunUpdates();
        Routines.Tick();
        Lifecycle.RunLateUpdates();
        // The cameras have moved: figures left unposed that may now show are posed.
        PoseCulling.WriteShown();
    }

    /// <summary>Destroys what was marked, replaces the scene if a load is pending, commits the store.</summary>
    public void EndOfFrame()
    {
        Lifecycle.ProcessDestroyQueue();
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
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        var load = new SceneLoad(name, build) { Progress = 0.9f };
        _pendingLoad = load;
        return load;
    }

    /// <summary>Replaces the live scene now: every root not kept across loads is destroyed, then the new one is built.</summary>
    public void LoadSceneNow(string name, Recipe build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        var roots = new List<SceneObject>(Scene.Roots);
        Scene.BeginRemovals();
        try
        {
            foreach (var root in roots)
            {
                if (!root.KeptAcrossLoads) Lifecycle.DestroyNow(root);
            }
        }
        finally
        {
            Scene.EndRemovals();
        }

        Scene.Name = name;
        Lifecycle.BeginBuild();
        try
        {
            var root = new SceneObject(name);
            build(root);
        }
        finally
        {
            Lifecycle.EndBuild();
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
        // The sound backend is the engine's from the start, whether or not anything played.
        if (_audio != null) _audio.Dispose();
        else Platform.Audio.Dispose();
        Log.Dispose();
        // The engine's own state (game registries and the like) goes with it.
        _locals = Array.Empty<object?>();
        if (t_current == this) t_current = null;
        lock (s_liveGate)
        {
            if (_disposed) return;
            _disposed = true;
            s_alive--;
            if (s_current == this) s_current = null;
        }
    }

    /// <summary>A fresh slot in every engine's table of locals (one per <see cref="EngineLocal{T}"/>).</summary>
    internal static int TakeLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    internal object? LocalAt(int slot)
    {
        var locals = _locals;
        return (uint)slot < (uint)locals.Length ? locals[slot] : null;
    }

    internal void SetLocal(int slot, object value)
    {
        if (slot >= _locals.Length)
        {
            var grown = new object?[Math.Max(slot + 1, Math.Max(8, _locals.Length * 2))];
            Array.Copy(_locals, grown, _locals.Length);
            _locals = grown;
        }

        _locals[slot] = value;
    }

    internal void ReportCallbackException(Exception ex, Component c, string what)
    {
        CallbackExceptionCount++;
        Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw: {ex}");
        if (Options.RethrowCallbackExceptions) throw new CallbackException($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw.", ex);
    }
}
