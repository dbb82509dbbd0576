/*
 * Checks Checker<Marker>, which probes from a transform in one direction, on the masked layers and
 * up to a set reach, and holds on to the component it found. Target and Prober place the objects
 * inside a TestWorld, and the tests compare what Check returns with what Component holds
 * afterwards. The two can disagree, so only the return value tells whether Component is a fresh
 * find.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

public sealed class Marker : Behaviour
{
}

public class CheckerTests
{
    /// <summary>
    /// A layer number, not a mask: the checker is given 1 &lt;&lt; 3, which is 8.
    /// </summary>
    private const int TargetLayer = 3;

    private static Marker Target(Vector3 position, int layer = TargetLayer)
    {
        var obj = new SceneObject("target") { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        return obj.AddComponent<Marker>();
    }

    private static Transform Prober(Vector3 position)
    {
        var obj = new SceneObject("prober");
        obj.Transform.Position = position;
        return obj.Transform;
    }

    [Theory]
    [InlineData(Direction.Forward)]
    [InlineData(Direction.Up)]
    [InlineData(Direction.Back)]
    public void Every_direction_but_down_probes_forward_from_above_the_object(Direction direction)
    {
        using var world = new TestWorld();
        var marker = Target(new Vector3(0, 1, 4));
        // The target stands 4 ahead on the Z axis, within the reach of 6, for all three cases, so
        // Up and Back must probe the same way as Forward.
        var checker = new Checker<Marker>(Prober(Vector3.Zero), 1 << TargetLayer, direction, 6f);

        Assert.True(checker.Check());
        Assert.Same(marker, checker.Component);
    }

    [Fact]
    public void Down_probes_below_and_a_check_that_hits_nothing_keeps_the_last_find()
    {
        using var world = new TestWorld();
        var marker = Target(new Vector3(0, 1, 0));
        var prober = Prober(new Vector3(0, 2, 0));
        var down = new Checker<Marker>(prober, ~0, Direction.Down, 3f);
        Assert.True(down.Check());
        Assert.Same(marker, down.Component);

        // No frame is stepped after the move, so the check has to see the new position at once. A
        // probe that meets nothing leaves Component alone, unlike one that meets only objects
        // without a Marker.
        prober.Position = new Vector3(20, 2, 0);
        Assert.False(down.Check());
        Assert.Same(marker, down.Component);
    }

    [Fact]
    public void Hits_without_the_kind_are_passed_over_and_leave_none_when_nothing_has_it()
    {
        using var world = new TestWorld();
        // Nearer than the target, at 2 against 5, and on the masked layer, so the checker has to
        // look past its first hit.
        var near = new SceneObject("plain") { Layer = TargetLayer };
        near.Transform.Position = new Vector3(0, 1, 2);
        near.AddComponent<BoxCollider>();
        var far = Target(new Vector3(0, 1, 5));
        var prober = Prober(Vector3.Zero);
        var checker = new Checker<Marker>(prober, 1 << TargetLayer, Direction.Forward, 10f);

        Assert.True(checker.Check());
        Assert.Same(far, checker.Component);

        // Now only the plain one is in reach: the check finds nothing and forgets the last find.
        far.Transform.Position = new Vector3(0, 1, 50);
        Assert.False(checker.Check());
        Assert.Null(checker.Component);
    }

    [Fact]
    public void Layers_outside_the_mask_are_not_seen_and_a_check_allocates_nothing()
    {
        using var world = new TestWorld();
        Target(new Vector3(0, 1, 4), layer: 5);
        var checker = new Checker<Marker>(Prober(Vector3.Zero), 1 << TargetLayer, Direction.Forward, 10f);
        // A first call outside the measurement, so that one-time costs such as compiling the
        // method are not counted.
        checker.Check();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = false;
        for (var i = 0; i < 100; i++) found |= checker.Check();

        Assert.False(found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
