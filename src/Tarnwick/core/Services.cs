using Tarnwick.Platform;

namespace Tarnwick;

public interface IService
{
    bool Initialized { get; set; }
    void Initialize();
}

/// <summary>
/// A long-lived manager that others find through <see cref="SceneServices"/>. It sets itself up
/// and registers when it is created, or earlier if someone asks for it first.
/// </summary>
public abstract class SceneService : Behaviour, IService
{
    // Guards against a cycle of services that ask for each other during their set-up:
    // without it the second request would run this set-up again, recursively.
    private bool _initializing;

    public bool Initialized { get; set; }

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (Initialized || _initializing) return;
        _initializing = true;
        try
        {
            Initialization();
            SceneServices.Register(this);
            Initialized = true;
        }
        finally
        {
            _initializing = false;
        }
    }

    /// <summary>The service's own set-up: fetch other services, build machines, subscribe.</summary>
    protected abstract void Initialization();
}

/// <summary>The process-wide registry of services, keyed by their exact class.</summary>
public static class SceneServices
{
    private static readonly Dictionary<Type, IService> _dictionary = new();

    public static T? Get<T>() where T : class, IService
    {
        var type = typeof(T);
        if (!_dictionary.ContainsKey(type))
        {
            Warn("Couldn't Find Service :: " + type.FullName + ". Searching The Scene For An Object Of That Type.");
            var found = Engine.CurrentOrNull?.Scene.FindObjectOfType<T>();
            if (found == null)
            {
                Warn("Service Doesn't Exist :: " + type.FullName + ".Must Fix.");
                return null;
            }

            var wasInitialized = found.Initialized;
            found.Initialize();
            // Set up before the registry was emptied: enter it again so the registry heals.
            if (wasInitialized && !_dictionary.ContainsKey(found.GetType())) Register(found);
        }

        return _dictionary.TryGetValue(type, out var service) ? service as T : null;
    }

    public static void Register(IService? service)
    {
        if (service == null)
        {
            Warn("Registering Null. Exiting. Must Fix");
            return;
        }

        var type = service.GetType();
        if (_dictionary.ContainsKey(type))
        {
            Warn("Service Already Registered :: " + type.FullName);
            return;
        }

        _dictionary.Add(type, service);
    }

    public static void Unregister(IService? service)
    {
        if (service == null) return;
        var type = service.GetType();
        if (!_dictionary.Remove(type)) Warn("Service Can't Unregister :: " + type.FullName);
    }

    public static void Clear() => _dictionary.Clear();

    public static void Restart() => _dictionary.Clear();

    private static void Warn(string message) => Debugger.Logger<WarningLogger>().Log(message, null);
}

/// <summary>A component of which only one may be live; a second one deletes its own scene object.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    static SceneSingleton() => ProcessReset.Register(static () => Instance = null);

    public static T? Instance { get; protected set; }

    protected override void Awake()
    {
        var current = Instance;
        if (current != null && current.IsAlive && !ReferenceEquals(current, this))
        {
            SceneObject.Destroy(SceneObject);
            Debugger.Logger<WarningLogger>().Log("Singleton Of " + typeof(T).Name + " Already Exists. Deleting Its Scene Object.", SceneObject);
            return;
        }

        Instance = (T)this;
    }
}

/// <summary>
/// Process-wide state (registries, singletons, static listener lists) that a fresh world must
/// start without. The game never resets; test worlds do, between runs.
/// </summary>
internal static class ProcessReset
{
    private static readonly List<Action> _resets = new();

    public static void Register(Action reset) => _resets.Add(reset);

    public static void ResetAll()
    {
        SceneServices.Clear();
        ObjectPools.Restart();
        for (var i = 0; i < _resets.Count; i++) _resets[i]();
    }
}
