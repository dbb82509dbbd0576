namespace Tarnwick;

/// <summary>One row of a provider.</summary>
public sealed class ObjectGroup<TKey, TValue> where TKey : class
{
    public ObjectGroup(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public TKey Key { get; }
    public TValue Value { get; }
}

/// <summary>
/// A configured lookup table from a data asset to a value. Keys match by identity: two assets
/// are the same only if they are the same object.
/// </summary>
public abstract class ObjectProvider<TKey, TValue> where TKey : class
{
    internal ObjectGroup<TKey, TValue>[] _groups = Array.Empty<ObjectGroup<TKey, TValue>>();

    public IReadOnlyList<ObjectGroup<TKey, TValue>> Groups => _groups;

    /// <summary>The value of the first row whose key is <paramref name="key"/>; the type's empty value when none is.</summary>
    public TValue? Get(TKey? key)
    {
        var groups = _groups;
        if (groups == null) return default;
        for (var i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            if (group != null && ReferenceEquals(group.Key, key)) return group.Value;
        }

        return default;
    }
}
