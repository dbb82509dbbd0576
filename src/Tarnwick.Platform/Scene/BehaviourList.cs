namespace Tarnwick.Platform;

/// <summary>
/// Behaviours in creation order, for one frame phase; additions during a pass wait for its end.
/// A behaviour woken during a pass (it had left the list while it had nothing to do) still runs in
/// that pass when its place comes after the one running now, as if it had never left.
/// </summary>
internal sealed class BehaviourList
{
    public readonly List<Behaviour> Items = new();
    private readonly List<Behaviour> _pending = new();
    // Woken in this pass at a place still to come, in creation order; run and merged by the pass.
    private readonly List<Behaviour> _woken = new();
    private int _wokenNext;
    public bool Iterating;

    /// <summary>Creation order of the behaviour the pass is running now.</summary>
    public long Running = long.MinValue;

    public void Add(Behaviour b)
    {
        if (Iterating) _pending.Add(b);
        else Insert(Items, b);
    }

    /// <summary>Puts back a behaviour that left while it had nothing to do.</summary>
    public void AddWoken(Behaviour b)
    {
        if (!Iterating) Insert(Items, b);
        else if (b.Sequence > Running) Insert(_woken, b);
        else _pending.Add(b);
    }

    /// <summary>The next behaviour woken in this pass whose place comes before <paramref name="sequence"/>, or null.</summary>
    public Behaviour? NextWokenBefore(long sequence)
    {
        if (_wokenNext >= _woken.Count || _woken[_wokenNext].Sequence >= sequence) return null;
        return _woken[_wokenNext++];
    }

    public void MergePending()
    {
        for (var i = 0; i < _woken.Count; i++) Insert(Items, _woken[i]);
        _woken.Clear();
        _wokenNext = 0;
        for (var i = 0; i < _pending.Count; i++) Insert(Items, _pending[i]);
        _pending.Clear();
        Running = long.MinValue;
    }

    private static void Insert(List<Behaviour> items, Behaviour b)
    {
        // Behaviours mostly arrive in creation order, so the end is the usual place.
        var n = items.Count;
        if (n == 0 || items[n - 1].Sequence < b.Sequence)
        {
            items.Add(b);
            return;
        }

        var lo = 0;
        var hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (items[mid].Sequence < b.Sequence) lo = mid + 1;
            else hi = mid;
        }

        items.Insert(lo, b);
    }
}
