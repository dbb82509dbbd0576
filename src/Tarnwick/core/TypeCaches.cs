namespace Tarnwick;

public static class ObjectFactory
{
    public static T Create<T>() where T : new() => new T();
}

/// <summary>One instance per concrete type, made on first request and kept.</summary>
public sealed class DictionaryTypeCacheWithFactory<TBase> where TBase : class
{
    private readonly Dictionary<Type, TBase> _dictionary = new();

    public TBase Get<T>() where T : class, TBase, new()
    {
        var type = typeof(T);
        if (!Contains(type)) Create<T>(type);
        return _dictionary[type];
    }

    public bool Contains(Type type) => _dictionary.ContainsKey(type);

    private void Create<T>(Type type) where T : class, TBase, new() => _dictionary[type] = ObjectFactory.Create<T>();
}

/// <summary>Like <see cref="DictionaryTypeCacheWithFactory{TBase}"/>, and lists its members in the order they were made.</summary>
public sealed class ListAndDictionaryTypeCacheWithFactory<TBase> where TBase : class
{
    private readonly Dictionary<Type, TBase> _dictionary = new();
    private readonly List<TBase> _list = new();

    /// <summary>Every instance made so far, in the order of making.</summary>
    public IReadOnlyList<TBase> List => _list;

    public TBase Get<T>() where T : class, TBase, new()
    {
        var type = typeof(T);
        if (!Contains(type)) Create<T>(type);
        return _dictionary[type];
    }

    public bool Contains(Type type) => _dictionary.ContainsKey(type);

    private void Create<T>(Type type) where T : class, TBase, new()
    {
        var instance = ObjectFactory.Create<T>();
        _list.Add(instance);
        _dictionary[type] = instance;
    }
}
