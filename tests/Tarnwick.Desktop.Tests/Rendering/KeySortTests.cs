/*
 * Sorts keys of many shapes together with an array of items and checks that order, pairing and the
 * space beyond the count all come out right. Each item starts as its own index, so after the sort
 * it tells where its key came from. The last argument limits the depth before the sort changes to
 * heapsort, which lets the cases reach both ways of sorting.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>The draw order's sort: keys in order, each item still beside its own key.</summary>
public class KeySortTests
{
    /// <summary>
    /// Shape, count and depth limit. The counts 16 and 17 sit on either side of the longest short
    /// run.
    /// </summary>
    public static TheoryData<string, int, int> Cases => new()
    {
        { "random", 5000, 64 },
        { "few distinct keys", 3000, 64 },
        { "ascending", 1000, 64 },
        { "descending", 1000, 64 },
        { "all equal", 500, 64 },
        { "organ pipe", 2001, 64 },
        { "random, heapsort at once", 3000, 0 },
        { "descending, heapsort after two levels", 1000, 2 },
        { "short", 17, 64 },
        { "shortest run", 16, 64 },
        { "two", 2, 64 },
        { "one", 1, 64 },
        { "none", 0, 64 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_end_in_order_and_every_item_keeps_its_key(string shape, int n, int depth)
    {
        // Seeded from the case itself, so a failure repeats with the same keys.
        var random = new Random(n * 31 + depth);
        var original = new long[n];
        for (var i = 0; i < n; i++)
        {
            // A name not listed, such as "short" or "two", gets random keys over almost the whole
            // range of long, where comparing by subtraction would overflow.
            original[i] = shape switch
            {
                "few distinct keys" => random.Next(5) * 1_000_000_007L,
                "ascending" => i,
                "descending" => n - i,
                "all equal" => 42,
                "organ pipe" => Math.Min(i, n - i),
                _ => random.NextInt64(long.MinValue, long.MaxValue),
            };
        }

        // Room beyond the count must be left as it was.
        var keys = new long[n + 3];
        original.CopyTo(keys, 0);
        // The smallest possible key would move to the front at once if the sort read past n.
        keys[n] = keys[n + 1] = keys[n + 2] = long.MinValue;
        var items = new int[n + 3];
        for (var i = 0; i < items.Length; i++) items[i] = i;

        KeySort.Sort(keys, items, n, depth);

        for (var i = 1; i < n; i++) Assert.True(keys[i - 1] <= keys[i], $"{shape}: keys out of order at {i}");
        var seen = new bool[n];
        for (var i = 0; i < n; i++)
        {
            // Checks the pairing, while seen makes sure that no item stands in for another with an
            // equal key.
            Assert.Equal(original[items[i]], keys[i]);
            Assert.False(seen[items[i]], $"{shape}: item {items[i]} twice");
            seen[items[i]] = true;
        }

        Assert.Equal([long.MinValue, long.MinValue, long.MinValue], keys[n..]);
        Assert.Equal([n, n + 1, n + 2], items[n..]);
    }

    [Fact]
    public void A_count_beyond_the_arrays_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => KeySort.Sort(new long[3], new object[3], 4));
        // The keys are long enough here and only the items are too short, so both lengths have to
        // be checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => KeySort.Sort(new long[5], new object[3], 4));
    }
}
