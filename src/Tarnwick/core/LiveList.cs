namespace Tarnwick;

/// <summary>
/// The components of one kind that are in play: each enters when it is enabled and leaves when
/// it is disabled, so their owner can reach every one of them (the level build sends them all
/// back). The list is emptied with the rest of the process's registries. Entering and leaving
/// allocate nothing once the list has grown; a walk over all of them allocates nothing either.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private readonly List<T> _items;
    private T[] _walk = Array.Empty<T>();
    private bool _walking;

    /// <param name="capacity">Room made up front, so a crowd coming into play does not grow the list.</param>
    public LiveList(int capacity = 0)
    {
        _items = new List<T>(capacity);
        ProcessReset.Register(Clear);
    }

    public int Count => _items.Count;

    /// <summary>The ones in play now, in the order they came in.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>From the component's enable callback.</summary>
    public void Enter(T item) => _items.Add(item);

    /// <summary>From the component's disable callback.</summary>
    public void Leave(T item) => _items.Remove(item);

    /// <summary>
    /// Calls <paramref name="action"/> on every one in play when the call began, even when the
    /// action takes them out of play (which makes them leave). Pass a static lambda, so nothing is
    /// allocated for it.
    /// </summary>
    public void ForEach(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var count = _items.Count;
        // A walk begun inside another gets a copy of its own.
        var walk = _walking ? new T[count] : Room(count);
        _items.CopyTo(walk);
        var outer = _walking;
        _walking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var item = walk[i];
                walk[i] = null!;
                action(item);
            }
        }
        finally
        {
            _walking = outer;
            if (!outer) Array.Clear(walk, 0, count);
        }
    }

    public void Clear()
    {
        _items.Clear();
        _walk = Array.Empty<T>();
        _walking = false;
    }

    private T[] Room(int count)
    {
        if (_walk.Length < count) _walk = new T[Math.Max(count, _walk.Length * 2)];
        return _walk;
    }
}
