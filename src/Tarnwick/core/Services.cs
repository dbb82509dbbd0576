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

/// <summary>
/// The registry of services, keyed by their exact class. Each engine has its own: a service is
/// found in the engine that runs the caller, and a fresh engine starts with none.
/// </summary>
public static class SceneServices
{
    private static readonly EngineLocal<Dictionary<Type, IService>> s_registries = new(static _ => new Dictionary<Type, IService>());

    public static T? Get<T>() where T : class, IService
    {
        var type = typeof(T);
        var engine = Engine.CurrentOrNull;
        var services = s_registries.Find(engine);
        if (services == null || !services.ContainsKey(type))
        {
            Warn("Couldn't Find Service :: " + type.FullName + ". Searching The Scene For An Object Of That Type.");
            var found = engine?.Scene.FindObjectOfType<T>();
            if (found == null)
            {
                Warn("Service Doesn't Exist :: " + type.FullName + ".Must Fix.");
                return null;
            }

            var wasInitialized = found.Initialized;
            found.Initialize();
            services = s_registries.Get(engine!);
            // Set up before the registry was emptied: enter it again so the registry heals.
            if (wasInitialized && !services.ContainsKey(found.GetType())) Register(found);
        }

        return services.TryGetValue(type, out var service) ? service as T : null;
    }

    public static void Register(IService? service)
    {
        if (service == null)
        {
            Warn("Registering Null. Exiting. Must Fix");
            return;
        }

        var type = service.GetType();
        var engine = EngineOf(service);
        if (engine == null)
        {
            Warn("Service Has No Engine To Register In :: " + type.FullName + ". Must Fix.");
            return;
        }

        var services = s_registries.Get(engine);
        if (services.ContainsKey(type))
        {
            Warn("Service Already Registered :: " + type.FullName);
            return;
        }

        services.Add(type, service);
    }

    public static void Unregister(IService? service)
    {
        if (service == null) return;
        var type = service.GetType();
        var services = s_registries.Find(EngineOf(service));
        if (services == null || !services.Remove(type)) Warn("Service Can't Unregister :: " + type.FullName);
    }

    /// <summary>Empties the running engine's registry (the services themselves stay in the scene).</summary>
    public static void Clear() => s_registries.Find(Engine.CurrentOrNull)?.Clear();

    // A service on a scene object belongs to that object's engine; any other to the running one.
    private static Engine? EngineOf(IService service) =>
        (service as Component)?.SceneObject?.Engine ?? Engine.CurrentOrNull;

    private static void Warn(string message) => Debugger.Logger<WarningLogger>().Log(message, null);
}

/// <summary>
/// The one instance of <typeparamref name="T"/> that each engine holds, or null while it holds
/// none. Whether a destroyed instance still counts is the owner's choice.
/// </summary>
public sealed class EngineInstance<T> where T : Component
{
    private readonly EngineLocal<Slot> _slots = new(static _ => new Slot());

    /// <summary>The running engine's instance; null when none was set or no engine runs.</summary>
    public T? Current => _slots.Find(Engine.CurrentOrNull)?.Value;

    /// <summary>The instance of <paramref name="engine"/>, or null.</summary>
    public T? Of(Engine? engine) => _slots.Find(engine)?.Value;

    /// <summary>Makes <paramref name="instance"/> the one of the engine that runs it.</summary>
    public void Set(T instance)
    {
        var engine = instance.SceneObject?.Engine ?? Engine.Current;
        _slots.Get(engine).Value = instance;
    }

    /// <summary>Forgets the running engine's instance.</summary>
    public void Clear()
    {
        var slot = _slots.Find(Engine.CurrentOrNull);
        if (slot != null) slot.Value = null;
    }

    private sealed class Slot
    {
        public T? Value { get; set; }
    }
}

/// <summary>A component of which only one may be live in an engine; a second one deletes its own scene object.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static readonly EngineInstance<T> s_instance = new();

    /// <summary>The engine's one instance; it stays here after being destroyed, until another is created.</summary>
    public static T? Instance
    {
        get => s_instance.Current;
        protected set
        {
            if (value != null) s_instance.Set(value);
            else s_instance.Clear();
        }
    }

    protected override void Awake()
    {
        var current = s_instance.Of(SceneObject.Engine);
        if (current != null && current.IsAlive && !ReferenceEquals(current, this))
        {
            SceneObject.Destroy(SceneObject);
            Debugger.Logger<WarningLogger>().Log("Singleton Of " + typeof(T).Name + " Already Exists. Deleting Its Scene Object.", SceneObject);
            return;
        }

        s_instance.Set((T)this);
    }
}
