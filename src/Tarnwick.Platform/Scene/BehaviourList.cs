namespace Tarnwick.Platform;

/// <summary>Behaviours in creation order, for one frame phase; additions during a pass wait for its end.</summary>
internal sealed class BehaviourList
{
    public readonly List<Behaviour> Items = new();
    private readonly List<Behaviour> _pending = new();
    public bool Iterating;

    public void Add(Behaviour b)
    {
        if (Iterating) _pending.Add(b);
        else Insert(b);
    }

    public void MergePending()
    {
        for (var i = 0; i < _pending.Count; i++) Insert(_pending[i]);
        _pending.Clear();
    }

    private void Insert(Behaviour b)
    {
        // Behaviours mostly arrive in creation order, so the end is the usual place.
        var n = Items.Count;
        if (n == 0 || Items[n - 1].Sequence < b.Sequence)
        {
            Items.Add(b);
            return;
        }

        var lo = 0;
        var hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Items[mid].Sequence < b.Sequence) lo = mid + 1;
            else hi = mid;
        }

        Items.Insert(lo, b);
    }
}
