namespace Tarnwick.Platform;

/// <summary>
/// State that each engine holds on its own: the value is made for an engine the first time that
/// engine asks for it and is dropped with the engine. Game registries (services, pools, listener
/// lists shared by a class) live in one of these, so two engines never share them. Declare it
/// once, as a static readonly field; every engine then has its own slot. A lookup is an array
/// read on the engine, with no hashing and no allocation once the value exists.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly Func<Engine, T> _create;
    private readonly int _slot;

    /// <param name="create">Makes the engine's value; called once per engine, on that engine's thread.</param>
    public EngineLocal(Func<Engine, T> create)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _slot = Engine.TakeLocalSlot();
    }

    /// <summary>The value of <paramref name="engine"/>, made now if it has none yet.</summary>
    public T Get(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.LocalAt(_slot) as T ?? Make(engine);
    }

    /// <summary>The value of <paramref name="engine"/> if one was made; never makes one.</summary>
    public T? Find(Engine? engine) => engine?.LocalAt(_slot) as T;

    /// <summary>The running engine's value (see <see cref="Engine.Current"/>).</summary>
    public T Current => Get(Engine.Current);

    /// <summary>The running engine's value, or null when no engine runs on this thread.</summary>
    public T? CurrentOrNull => Engine.CurrentOrNull is { } engine ? Get(engine) : null;

    private T Make(Engine engine)
    {
        var value = _create(engine) ?? throw new InvalidOperationException($"The maker of an engine local {typeof(T).Name} returned null.");
        engine.SetLocal(_slot, value);
        return value;
    }
}
