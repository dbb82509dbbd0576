/*
 * Exercises SlotList, which stores in each item the index it sits at and lets items be added or
 * removed while a foreach runs over it. Most tests take a filled list from Filled, change it,
 * often in the middle of a walk, and then let AssertConsistent compare contents and stored slots.
 * During a walk a removal lowers Count at once but leaves a gap, and index access is refused until
 * the outermost walk has ended. The rest covers sorting, allocation and bad arguments.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

public sealed class SlotListTests
{
    /// <summary>
    /// The slot is implemented explicitly, so the list reaches it through ISlotItem and the tests
    /// read it through Slot. It starts at -1, the value the model test also expects after a
    /// removal.
    /// </summary>
    private sealed class Item(int id) : ISlotItem
    {
        public readonly int Id = id;
        int ISlotItem.SlotIndex { get; set; } = -1;
        public int Slot => ((ISlotItem)this).SlotIndex;
        public override string ToString() => $"#{Id}";
    }

    /// <summary>
    /// Starts from a constructor argument of 2 but adds n items, up to 1000 here, so larger fills
    /// also pass through growth. Ids equal the positions in the returned array.
    /// </summary>
    private static (SlotList<Item> list, Item[] items) Filled(int n)
    {
        var list = new SlotList<Item>(2);
        var items = Enumerable.Range(0, n).Select(i => new Item(i)).ToArray();
        foreach (var it in items) Assert.True(list.Add(it));
        return (list, items);
    }

    /// <summary>
    /// Both sides are sorted by Id, so this checks membership and not order. It reads by index,
    /// which throws during a walk once an item was removed, so call it after the walk.
    /// </summary>
    private static void AssertConsistent(SlotList<Item> list, IEnumerable<Item> expected)
    {
        Assert.Equal(expected.OrderBy(i => i.Id), list.OrderBy(i => i.Id));
        for (var i = 0; i < list.Count; i++) Assert.Equal(i, list[i].Slot);
    }

    [Fact]
    public void Add_and_remove_keep_every_slot_true_against_a_model()
    {
        // The fixed seed repeats the same steps on each run, so a failing step can be reproduced.
        var random = new Random(7);
        var list = new SlotList<Item>(1);
        var model = new HashSet<Item>();
        var pool = Enumerable.Range(0, 64).Select(i => new Item(i)).ToArray();
        for (var step = 0; step < 5000; step++)
        {
            var it = pool[random.Next(pool.Length)];
            // With 64 items and 5000 steps, duplicate adds and removals of absent items come up
            // often. HashSet returns false for both, and the list must give the same answer.
            if (random.Next(2) == 0) Assert.Equal(model.Add(it), list.Add(it));
            else Assert.Equal(model.Remove(it), list.Remove(it));
            Assert.Equal(model.Count, list.Count);
            Assert.Equal(model.Contains(it), list.Contains(it));
            Assert.True(model.Contains(it) ? it.Slot >= 0 : it.Slot == -1);
        }

        AssertConsistent(list, model);
    }

    [Fact]
    public void An_item_sits_in_one_list_only()
    {
        var (a, items) = Filled(3);
        var b = new SlotList<Item>();
        // The item already belongs to the first list, so the second must refuse it and must not
        // touch the slot the first one relies on.
        Assert.False(b.Add(items[1]));
        Assert.False(b.Remove(items[1]));
        Assert.False(b.Contains(items[1]));
        Assert.True(a.Contains(items[1]));
    }

    [Theory]
    [InlineData("current")]
    [InlineData("ahead")]
    [InlineData("behind")]
    [InlineData("last")]
    public void Removing_during_a_walk_skips_none_and_repeats_none(string which)
    {
        var (list, items) = Filled(8);
        var seen = new List<Item>();
        Item? removed = null;
        foreach (var it in list)
        {
            seen.Add(it);
            if (it.Id != 3 || removed != null) continue;
            removed = which switch
            {
                "current" => it,
                "ahead" => items[5],
                "behind" => items[1],
                _ => items[7],
            };
            Assert.True(list.Remove(removed));
            Assert.Equal(7, list.Count);
            // Count has already dropped to 7, but the gap is still there, so an index would not
            // match a position and the indexer throws.
            Assert.Throws<InvalidOperationException>(() => list[0]);
        }

        // Items 1 and 3 were already seen when removed, so all eight are expected for "behind" and
        // "current". For "ahead" item 5 goes before its turn, which leaves 0, 1, 2, 3, 4, 6, 7.
        var expected = items.Where(i => !(which is "ahead" or "last" && i == removed)).ToArray();
        Assert.Equal(expected, seen);
        // The gap closes when the walk ends, the survivors keep their order.
        Assert.Equal(items.Where(i => i != removed), Enumerable.Range(0, list.Count).Select(i => list[i]));
        AssertConsistent(list, items.Where(i => i != removed));
    }

    [Fact]
    public void Removing_everything_during_a_walk_then_adding_again_works()
    {
        var (list, items) = Filled(5);
        var visits = 0;
        foreach (var it in list)
        {
            visits++;
            // The inner loop runs over the array, so the first visit empties the list and the walk
            // has to stop after one item.
            foreach (var other in items) list.Remove(other);
        }

        Assert.Equal(1, visits);
        Assert.Empty(list);
        Assert.True(list.Add(items[2]));
        Assert.Same(items[2], list[0]);
    }

    [Fact]
    public void Items_added_during_a_walk_are_visited()
    {
        var (list, _) = Filled(3);
        var late = new Item(99);
        var seen = new List<int>();
        foreach (var it in list)
        {
            seen.Add(it.Id);
            // Added on the first visit, the late item lands behind 1 and 2 and is reached last.
            if (it.Id == 0) list.Add(late);
        }

        Assert.Equal(new[] { 0, 1, 2, 99 }, seen);
    }

    [Fact]
    public void Gaps_close_only_when_the_outermost_walk_ends()
    {
        var (list, items) = Filled(4);
        var outer = new List<int>();
        foreach (var a in list)
        {
            outer.Add(a.Id);
            if (a.Id != 0) continue;
            foreach (var b in list)
            {
                // When this inner walk ends the outer one is still running, so the gap must stay
                // open or the outer walk would lose its place.
                if (b.Id == 1) list.Remove(b);
            }

            Assert.True(list.IsWalking);
            Assert.Throws<InvalidOperationException>(() => list[0]);
        }

        Assert.Equal(new[] { 0, 2, 3 }, outer);
        Assert.False(list.IsWalking);
        AssertConsistent(list, new[] { items[0], items[2], items[3] });
    }

    [Fact]
    public void Sort_is_stable_and_refused_during_a_walk()
    {
        var list = new SlotList<Item>();
        var items = new[] { 5, 1, 5, 0, 1 }.Select((key, i) => (key, item: new Item(i))).ToArray();
        foreach (var (_, item) in items) list.Add(item);
        var keys = items.ToDictionary(x => x.item, x => x.key);
        list.Sort((a, b) => keys[a].CompareTo(keys[b]));
        // Ids sorted by key: 3 has key 0, 1 and 4 share key 1, 0 and 2 share key 5. Equal keys
        // keep the order in which they were added.
        Assert.Equal(new[] { 3, 1, 4, 0, 2 }, Enumerable.Range(0, list.Count).Select(i => list[i].Id));
        AssertConsistent(list, items.Select(x => x.item));
        foreach (var _ in list) Assert.Throws<InvalidOperationException>(() => list.Sort((a, b) => 0));
    }

    [Fact]
    public void Walking_allocates_nothing()
    {
        var (list, _) = Filled(1000);
        var sum = 0;
        // A first walk outside the measurement takes any one-time cost. It also counts in the sum,
        // which is why the total below has 11 rounds and not 10.
        foreach (var it in list) sum += it.Id;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            foreach (var it in list) sum += it.Id;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(11 * 999 * 1000 / 2, sum);
    }

    [Fact]
    public void Misuse_throws()
    {
        var (list, _) = Filled(2);
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }
}
