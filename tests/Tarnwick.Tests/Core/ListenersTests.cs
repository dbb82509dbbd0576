/*
 * Checks how listener lists taking zero, one or two arguments behave when raised, changed in the
 * middle of a raise, or cut short by an exception. The listeners append to a captured list or
 * counter, so the assertions see who was called and, where it matters, in what order. Each test
 * builds its own list, so nothing passes between them.
 */
namespace Tarnwick.Tests.Core;

public class ListenersTests
{
    [Fact]
    public void Raising_calls_in_subscription_order_and_removal_takes_the_last_match()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        var list = new Listeners();
        list.Add(a);
        list.Add(b);
        list.Add(a);

        // From a, b, a, dropping the last match leaves a, b; dropping the first would leave b, a
        // and change the recorded order.
        list.Remove(a);
        list.Raise();

        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Raising_an_empty_list_or_removing_an_unknown_listener_does_nothing()
    {
        var list = new Listeners<int>();
        list.Remove(_ => { });
        list.Raise(3);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_listener_may_remove_itself_or_others_and_add_new_ones_during_a_raise()
    {
        var calls = new List<string>();
        var list = new Listeners<int>();
        // Declared ahead of the lambdas because the first one refers to itself, third and late. It
        // captures the variables, so their values are read when it runs, after they have been
        // assigned.
        Action<int>? first = null, second = null, third = null, late = null;
        first = x =>
        {
            calls.Add("first" + x);
            list.Remove(first);
            list.Remove(third);
            list.Add(late);
        };
        second = x => calls.Add("second" + x);
        third = x => calls.Add("third" + x);
        late = x => calls.Add("late" + x);
        list.Add(first);
        list.Add(second);
        list.Add(third);

        list.Raise(1);
        list.Raise(2);

        // The removed third is not called even in the raise that removed it; the added one waits for the next raise.
        Assert.Equal(new[] { "first1", "second1", "second2", "late2" }, calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var total = 0;
        var list = new Listeners<int, int>();
        list.Add((x, y) => total += x + y);
        list.Add((x, y) => total -= y);
        // Leaves total at 2 - 1 = 1 and keeps one-time costs out of the measurement. The 1000
        // raises below add 3 - 2 = 1 each, which gives 1001.
        list.Raise(1, 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) list.Raise(1, 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, total);
    }

    [Fact]
    public void An_exception_in_a_listener_leaves_the_list_usable()
    {
        var list = new Listeners();
        var calls = 0;
        Action boom = null!;
        boom = () =>
        {
            list.Remove(boom);
            throw new InvalidOperationException("boom");
        };
        list.Add(boom);
        list.Add(() => calls++);

        // The exception leaves Raise before the counting listener is reached, so its single call
        // comes from the second raise.
        Assert.Throws<InvalidOperationException>(list.Raise);
        list.Raise();

        Assert.Equal(1, calls);
        Assert.Equal(1, list.Count);
    }
}
