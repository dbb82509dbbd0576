namespace Tarnwick.Desktop;

/// <summary>
/// Sorts items by a key of their own, in place and without allocating: an introspective sort
/// (quicksort on a median of three, heapsort past a depth limit, insertion sort for short runs).
/// The framework's keyed array sort makes its helper by reflection on first use, which the JIT
/// then has to compile on the first frame; this one is compiled ahead of time with the game.
/// The order of items with equal keys is not kept.
/// </summary>
internal static class KeySort
{
    private const int ShortRun = 16;

    public static void Sort<T>(long[] keys, T[] items, int count) => Sort(keys, items, count, 2 * (BitLength(count) + 1));

    /// <summary>With a depth limit of its own, so a test can reach the heapsort.</summary>
    internal static void Sort<T>(long[] keys, T[] items, int count, int depthLimit)
    {
        if ((uint)count > (uint)keys.Length || count > items.Length) throw new ArgumentOutOfRangeException(nameof(count));
        if (count < 2) return;
        Intro(keys, items, 0, count - 1, depthLimit);
    }

    private static void Intro<T>(long[] keys, T[] items, int lo, int hi, int depth)
    {
        while (hi - lo + 1 > ShortRun)
        {
            if (depth-- == 0)
            {
                Heap(keys, items, lo, hi);
                return;
            }

            var p = Partition(keys, items, lo, hi);
            // The smaller side first, so the stack stays logarithmic.
            if (p - lo < hi - p)
            {
                Intro(keys, items, lo, p - 1, depth);
                lo = p + 1;
            }
            else
            {
                Intro(keys, items, p + 1, hi, depth);
                hi = p - 1;
            }
        }

        Insertion(keys, items, lo, hi);
    }

    private static int Partition<T>(long[] keys, T[] items, int lo, int hi)
    {
        var mid = lo + ((hi - lo) >> 1);
        if (keys[mid] < keys[lo]) Swap(keys, items, lo, mid);
        if (keys[hi] < keys[lo]) Swap(keys, items, lo, hi);
        if (keys[hi] < keys[mid]) Swap(keys, items, mid, hi);
        // The median goes next to the end; lo and hi already sit on the right sides of it.
        Swap(keys, items, mid, hi - 1);
        var pivot = keys[hi - 1];
        int left = lo, right = hi - 1;
        while (true)
        {
            while (keys[++left] < pivot)
            {
            }

            while (pivot < keys[--right])
            {
            }

            if (left >= right) break;
            Swap(keys, items, left, right);
        }

        Swap(keys, items, left, hi - 1);
        return left;
    }

    private static void Heap<T>(long[] keys, T[] items, int lo, int hi)
    {
        var n = hi - lo + 1;
        for (var i = n / 2; i >= 1; i--) Down(keys, items, i, n, lo);
        for (var i = n; i > 1; i--)
        {
            Swap(keys, items, lo, lo + i - 1);
            Down(keys, items, 1, i - 1, lo);
        }
    }

    private static void Down<T>(long[] keys, T[] items, int i, int n, int lo)
    {
        var key = keys[lo + i - 1];
        var item = items[lo + i - 1];
        while (i <= n / 2)
        {
            var child = 2 * i;
            if (child < n && keys[lo + child - 1] < keys[lo + child]) child++;
            if (!(key < keys[lo + child - 1])) break;
            keys[lo + i - 1] = keys[lo + child - 1];
            items[lo + i - 1] = items[lo + child - 1];
            i = child;
        }

        keys[lo + i - 1] = key;
        items[lo + i - 1] = item;
    }

    private static void Insertion<T>(long[] keys, T[] items, int lo, int hi)
    {
        for (var i = lo + 1; i <= hi; i++)
        {
            var key = keys[i];
            var item = items[i];
            var j = i - 1;
            while (j >= lo && key < keys[j])
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }

            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    private static void Swap<T>(long[] keys, T[] items, int a, int b)
    {
        (keys[a], keys[b]) = (keys[b], keys[a]);
        (items[a], items[b]) = (items[b], items[a]);
    }

    private static int BitLength(int n) => 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)n);
}
