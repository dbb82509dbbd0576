/*
 * Checks that a LiveList holds its members while they are enabled, can be walked while members
 * drop out, and stops allocating once it has grown. Member enters the list in OnEnable and leaves
 * it in OnDisable, so the tests drive the list by toggling components and scene objects and call
 * neither Enter nor Leave themselves. Each test opens its TestWorld before Members creates the
 * scene objects.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

public sealed class LiveListTests
{
    private sealed class Member : Behaviour
    {
        public LiveList<Member> List = null!;
        public int Visits;

        protected internal override void OnEnable() => List.Enter(this);

        protected internal override void OnDisable() => List.Leave(this);
    }

    private static Member[] Members(LiveList<Member> list, int n)
    {
        var members = new Member[n];
        for (var i = 0; i < n; i++)
        {
            var obj = new SceneObject("Member " + i);
            // The object stays inactive while the component is added, so OnEnable waits until List
            // is set; otherwise it would call Enter on null.
            obj.SetActive(false);
            members[i] = obj.AddComponent<Member>();
            members[i].List = list;
            obj.SetActive(true);
        }

        return members;
    }

    [Fact]
    public void Members_are_listed_while_enabled_in_the_order_they_came()
    {
        using var world = new TestWorld();
        var list = new LiveList<Member>();
        var m = Members(list, 3);
        Assert.Equal(m, list.Items);
        m[1].Enabled = false;
        Assert.Equal(new[] { m[0], m[2] }, list.Items);
        // Coming back counts as a new arrival: m[1] rejoins at the end, so once m[0] leaves the
        // order is m[2], m[1].
        m[1].Enabled = true;
        m[0].SceneObject.SetActive(false);
        Assert.Equal(new[] { m[2], m[1] }, list.Items);
        SceneObject.Destroy(m[2].SceneObject);
        world.Step();
        Assert.Equal(new[] { m[1] }, list.Items);
    }

    [Fact]
    public void A_walk_that_takes_them_out_of_play_visits_each_once_and_a_walk_inside_it_sees_the_rest()
    {
        using var world = new TestWorld();
        var list = new LiveList<Member>();
        var m = Members(list, 5);
        var inner = new List<int>();
        list.ForEach(member =>
        {
            member.Visits++;
            // Runs OnDisable, which takes the member out of the list in mid-walk, so the inner
            // counts fall from 4 to 0.
            member.SceneObject.SetActive(false);
            // The inner walk sees who is still in play, and leaves the outer walk's copy alone.
            var left = 0;
            list.ForEach(_ => left++);
            inner.Add(left);
        });

        Assert.All(m, x => Assert.Equal(1, x.Visits));
        Assert.Equal(0, list.Count);
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, inner);
    }

    [Fact]
    public void Coming_and_going_and_walking_allocate_nothing_once_the_list_has_grown_and_a_reset_empties_it()
    {
        using var world = new TestWorld();
        var list = new LiveList<Member>(capacity: 64);
        var m = Members(list, 50);
        Action<Member> visit = static x => x.Visits++;
        // A walk before the measurement; with the 20 rounds below it makes 21 visits each.
        list.ForEach(visit);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            foreach (var x in m) x.Enabled = false;
            foreach (var x in m) x.Enabled = true;
            list.ForEach(visit);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.All(m, x => Assert.Equal(21, x.Visits));

        // The members are still enabled here, so it is the reset alone that empties the list.
        ProcessReset.ResetAll();
        Assert.Equal(0, list.Count);
    }
}
