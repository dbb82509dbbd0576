namespace Tarnwick;

/// <summary>
/// Storage shared by the listener lists: callbacks in subscription order. Raising walks the
/// slots that existed when it began; a removal during a raise only blanks the slot and the gaps
/// are closed once the outermost raise ends, so nothing allocates and nobody is skipped.
/// </summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] _items = Array.Empty<TDelegate?>();
    private int _count;
    private int _raising;
    private bool _hasGaps;

    /// <summary>Callbacks currently subscribed.</summary>
    public int Count
    {
        get
        {
            if (!_hasGaps) return _count;
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_items[i] != null) n++;
            }

            return n;
        }
    }

    public bool IsEmpty => Count == 0;

    public void Add(TDelegate? listener)
    {
        if (listener == null) return;
        if (_count == _items.Length)
        {
            var grown = new TDelegate?[_items.Length == 0 ? 4 : _items.Length * 2];
            Array.Copy(_items, grown, _count);
            _items = grown;
        }

        _items[_count++] = listener;
    }

    /// <summary>Makes room for <paramref name="capacity"/> callbacks now, so subscribing later allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _items.Length) return;
        var grown = new TDelegate?[capacity];
        Array.Copy(_items, grown, _count);
        _items = grown;
    }

    /// <summary>Takes out the last entry equal to <paramref name="listener"/>; nothing if there is none.</summary>
    public void Remove(TDelegate? listener)
    {
        if (listener == null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item == null || !item.Equals(listener)) continue;
            if (_raising > 0)
            {
                _items[i] = null;
                _hasGaps = true;
            }
            else
            {
                _count--;
                if (i < _count) Array.Copy(_items, i + 1, _items, i, _count - i);
                _items[_count] = null;
            }

            return;
        }
    }

    public void Clear()
    {
        if (_raising > 0)
        {
            for (var i = 0; i < _count; i++) _items[i] = null;
            _hasGaps = true;
            return;
        }

        Array.Clear(_items, 0, _count);
        _count = 0;
        _hasGaps = false;
    }

    /// <summary>Begins a raise; returns how many slots it covers.</summary>
    protected int BeginRaise()
    {
        _raising++;
        return _count;
    }

    /// <summary>The callback in slot <paramref name="index"/>, or null when it was removed meanwhile.</summary>
    protected TDelegate? At(int index) => _items[index];

    protected void EndRaise()
    {
        if (--_raising > 0 || !_hasGaps) return;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item != null) _items[write++] = item;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _hasGaps = false;
    }
}

/// <summary>A list of callbacks without arguments (the game's On… events).</summary>
public sealed class Listeners : ListenerList<Action>
{
    public void Raise()
    {
        var n = BeginRaise();
        try
        {
            for (var i = 0; i < n; i++) At(i)?.Invoke();
        }
        finally
        {
            EndRaise();
        }
    }
}

/// <summary>A list of callbacks taking one argument.</summary>
public sealed class Listeners<T> : ListenerList<Action<T>>
{
    public void Raise(T arg)
    {
        var n = BeginRaise();
        try
        {
            for (var i = 0; i < n; i++) At(i)?.Invoke(arg);
        }
        finally
        {
            EndRaise();
        }
    }
}

/// <summary>A list of callbacks taking two arguments.</summary>
public sealed class Listeners<T1, T2> : ListenerList<Action<T1, T2>>
{
    public void Raise(T1 arg1, T2 arg2)
    {
        var n = BeginRaise();
        try
        {
            for (var i = 0; i < n; i++) At(i)?.Invoke(arg1, arg2);
        }
        finally
        {
            EndRaise();
        }
    }
}
