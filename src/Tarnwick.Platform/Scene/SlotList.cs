using System.Collections;

namespace Tarnwick.Platform;

/// <summary>A thing that can sit in one <see cref="SlotList{T}"/>; the list keeps its slot in it.</summary>
public interface ISlotItem
{
    /// <summary>The item's slot in its list, or -1 while it is in none. Only the list writes it.</summary>
    internal int SlotIndex { get; set; }
}

/// <summary>
/// The list behind every registry of live things (colliders, bodies, renderers, particle systems,
/// canvases, widgets): adding and removing cost O(1) because each item keeps its own slot, and
/// <c>foreach</c> allocates nothing. Removal moves the last item into the freed slot, so the
/// order is not kept, except while a <c>foreach</c> over the list runs: then the slot is only
/// emptied, the walk skips it, and the gaps close (in order) when the last walk ends. So an item
/// removed during a walk is never visited after its removal, and no other item is skipped or seen
/// twice; items added during a walk are visited by it.
/// </summary>
public sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotItem
{
    private T?[] _items;
    private int _end;
    private int _holes;
    private int _walks;

    public SlotList(int capacity = 16) => _items = new T?[Math.Max(capacity, 1)];

    /// <summary>Items in the list.</summary>
    public int Count => _end - _holes;

    /// <summary>True while a <c>foreach</c> over the list is running.</summary>
    public bool IsWalking => _walks > 0;

    /// <summary>The item in a slot. Slots are dense except during a walk that removed something, when indexing is refused.</summary>
    public T this[int index]
    {
        get
        {
            if (_holes > 0) throw new InvalidOperationException("SlotList cannot be indexed while a walk over it has removed items; use foreach.");
            if ((uint)index >= (uint)_end) throw new ArgumentOutOfRangeException(nameof(index), index, $"The list holds {_end} items.");
            return _items[index]!;
        }
    }

    public bool Contains(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var i = item.SlotIndex;
        return (uint)i < (uint)_end && ReferenceEquals(_items[i], item);
    }

    /// <summary>Adds the item; false when it is already in a list.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.SlotIndex >= 0) return false;
        if (_end == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_end] = item;
        item.SlotIndex = _end++;
        return true;
    }

    /// <summary>Removes the item; false when it is not in this list.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        var i = item.SlotIndex;
        item.SlotIndex = -1;
        if (_walks > 0)
        {
            _items[i] = null;
            _holes++;
            return true;
        }

        var last = --_end;
        if (i != last)
        {
            var moved = _items[last]!;
            _items[i] = moved;
            moved.SlotIndex = i;
        }

        _items[last] = null;
        return true;
    }

    /// <summary>Puts the items in order; a stable sort, refused during a walk.</summary>
    public void Sort(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        if (_walks > 0) throw new InvalidOperationException("SlotList cannot be sorted during a walk over it.");
        // Insertion sort: registries are short and nearly sorted, and it allocates nothing.
        for (var i = 1; i < _end; i++)
        {
            var item = _items[i]!;
            var j = i - 1;
            while (j >= 0 && comparison(_items[j]!, item) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }

        for (var i = 0; i < _end; i++) _items[i]!.SlotIndex = i;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void EndWalk()
    {
        if (--_walks > 0 || _holes == 0) return;
        var write = 0;
        for (var read = 0; read < _end; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            if (write != read)
            {
                _items[write] = item;
                item.SlotIndex = write;
            }

            write++;
        }

        Array.Clear(_items, write, _end - write);
        _end = write;
        _holes = 0;
    }

    /// <summary>A walk over the list; <c>foreach</c> disposes it, which closes the gaps removals left.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotList<T> _list;
        private int _index;
        private T? _current;
        private bool _open;

        internal Enumerator(SlotList<T> list)
        {
            _list = list;
            _index = -1;
            _current = null;
            _open = true;
            list._walks++;
        }

        public readonly T Current => _current!;
        readonly object IEnumerator.Current => _current!;

        public bool MoveNext()
        {
            while (++_index < _list._end)
            {
                _current = _list._items[_index];
                if (_current != null) return true;
            }

            _current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            _list.EndWalk();
        }
    }
}
