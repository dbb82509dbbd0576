namespace Tarnwick.Platform;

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
        Lifecycle = new Lifecycle(this);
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
    public Scene Scene { get; }
    internal Lifecycle Lifecycle { get; }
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
        Log.Dispose();
        if (s_current == this) s_current = null;
        if (t_current == this) t_current = null;
    }

    internal void ReportCallbackException(Exception ex, Component c, string what)
    {
        CallbackExceptionCount++;
        Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw: {ex}");
        if (Options.RethrowCallbackExceptions) throw new CallbackException($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw.", ex);
    }
}
