namespace Tarnwick;

/// <summary>
/// The members of one kind that are in play in one engine (zombies, bullets), in the order they
/// came in, with a reusable copy to walk while each member leaves the list. Kept per engine in an
/// engine local; a member keeps its engine's list so its enable and disable look nothing up.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private readonly List<T> _items = new();
    private T[] _copy = Array.Empty<T>();

    public int Count => _items.Count;

    /// <summary>The members now, to read by index.</summary>
    public IReadOnlyList<T> Items => _items;

    public void Add(T item) => _items.Add(item);

    public void Remove(T item) => _items.Remove(item);

    /// <summary>
    /// The members copied into a buffer kept for the purpose (only the first <paramref name="count"/>
    /// slots count), so a walk can take them out of the list as it goes. The walker clears each slot
    /// it has handled, so the buffer holds nobody afterwards.
    /// </summary>
    public T[] Copy(out int count)
    {
        count = _items.Count;
        if (_copy.Length < count) _copy = new T[Math.Max(count, _copy.Length * 2)];
        _items.CopyTo(_copy);
        return _copy;
    }
}
