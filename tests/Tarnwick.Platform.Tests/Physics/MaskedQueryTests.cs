/*
 * Measures how much work physics queries do, using the change in World.NarrowPhaseTests around
 * each query, and checks what they find. CrowdedCell builds one dense scene, and Run sends the
 * same ray, sphere or box through whichever overload the test names, reducing the answer to
 * collider names. The last two tests cover layer changes and the per-mask change stamp, which must
 * move when something its queries could find changes and stay still otherwise.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>Queries leave colliders on other layers (and triggers, when asked) alone before any shape test.</summary>
public sealed class MaskedQueryTests : PhysicsTestBase
{
    /// <summary>
    /// Layers are bit positions, not masks: layer 9 is selected by 1 &lt;&lt; 9 (512) and layer 10
    /// by 1 &lt;&lt; 10 (1024).
    /// </summary>
    private const int CrowdLayer = 9;
    private const int WallLayer = 10;

    /// <summary>
    /// One value per query overload, so that attribute data, which must be constant, can choose the
    /// call that Run makes.
    /// </summary>
    public enum Query
    {
        RaycastAll,
        RaycastAllBuffer,
        Raycast,
        OverlapSphere,
        OverlapSphereBuffer,
        OverlapBox,
        OverlapBoxBuffer,
    }

    /// <summary>One cell: a crowd of 300 on its own layer (half of them triggers), a wall and a trigger gate ahead on the wall layer.</summary>
    private void CrowdedCell()
    {
        // Ten columns by thirty rows: x runs from 0.5 to 3.2 and z from 0.5 to 3.4, so the crowd
        // surrounds the wall and the gate. Even indices are triggers, 150 of the 300.
        for (var i = 0; i < 300; i++) Sphere("crowd" + i, new Vector3(0.5f + (i % 10) * 0.3f, 1f, 0.5f + (i / 10) * 0.1f), 0.3f, trigger: i % 2 == 0, layer: CrowdLayer);
        Box("wall", new Vector3(2f, 1f, 2f), new Vector3(3f, 2f, 0.2f), layer: WallLayer);
        Box("gate", new Vector3(2f, 1f, 1.5f), new Vector3(3f, 2f, 0.2f), trigger: true, layer: WallLayer);
        StepPhysics();
    }

    /// <summary>
    /// Returns names in the order this code receives them, so callers that need a fixed order must
    /// sort. The ray and both overlap shapes are placed to reach the gate (z 1.4 to 1.6) and the
    /// wall (z 1.9 to 2.1).
    /// </summary>
    private string[] Run(Query query, int mask, QueryTriggers triggers)
    {
        var origin = new Vector3(2f, 1f, 0.2f);
        // 400 slots exceed the 302 colliders in the cell, so a buffer overload never has to drop a
        // result.
        var buffer = new Collider[400];
        var hits = new RaycastHit[400];
        int n;
        switch (query)
        {
            case Query.RaycastAll:
                return World.RaycastAll(origin, Vector3.UnitZ, 3f, mask, triggers).Select(h => h.Collider.Name).ToArray();
            case Query.RaycastAllBuffer:
                n = World.RaycastAll(origin, Vector3.UnitZ, 3f, hits, mask, triggers);
                // Only the first n entries were filled; the rest are default hits whose Collider
                // is null.
                return hits.Take(n).Select(h => h.Collider.Name).ToArray();
            case Query.Raycast:
                return World.Raycast(origin, Vector3.UnitZ, out var hit, 3f, mask, triggers) ? [hit.Collider.Name] : [];
            case Query.OverlapSphere:
                return Names(World.OverlapSphere(new Vector3(2f, 1f, 1.75f), 0.6f, mask, triggers));
            case Query.OverlapSphereBuffer:
                n = World.OverlapSphere(new Vector3(2f, 1f, 1.75f), 0.6f, buffer, mask, triggers);
                return Names(buffer.Take(n).ToArray());
            case Query.OverlapBox:
                return Names(World.OverlapBox(new Vector3(2f, 1f, 1.75f), new Vector3(1f, 1f, 0.5f), Quaternion.Identity, mask, triggers));
            default:
                n = World.OverlapBox(new Vector3(2f, 1f, 1.75f), new Vector3(1f, 1f, 0.5f), Quaternion.Identity, buffer, mask, triggers);
                return Names(buffer.Take(n).ToArray());
        }
    }

    /// <summary>
    /// The last argument is the exact number of shape tests allowed. Collide tests the gate and the
    /// wall, 2 in all, and Ignore drops the gate before its test, leaving 1. The nearest-hit
    /// Raycast also costs 2 with Collide, although it returns just the gate.
    /// </summary>
    [Theory]
    [InlineData(Query.RaycastAll, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.RaycastAll, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.RaycastAllBuffer, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.RaycastAllBuffer, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.Raycast, QueryTriggers.Collide, "gate", 2)]
    [InlineData(Query.Raycast, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.OverlapSphere, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.OverlapSphere, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.OverlapSphereBuffer, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.OverlapSphereBuffer, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.OverlapBox, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.OverlapBox, QueryTriggers.Ignore, "wall", 1)]
    [InlineData(Query.OverlapBoxBuffer, QueryTriggers.Collide, "gate,wall", 2)]
    [InlineData(Query.OverlapBoxBuffer, QueryTriggers.Ignore, "wall", 1)]
    public void A_crowd_masked_out_of_a_query_costs_it_no_shape_tests(Query query, QueryTriggers triggers, string expected, int tests)
    {
        CrowdedCell();
        var before = World.NarrowPhaseTests;
        var found = Run(query, 1 << WallLayer, triggers);
        // Sorting makes the comparison independent of result order; the expected lists are already
        // in ordinal order.
        Assert.Equal(expected.Split(','), found.OrderBy(x => x, StringComparer.Ordinal).ToArray());
        Assert.Equal(tests, World.NarrowPhaseTests - before);
    }

    [Theory]
    [InlineData(Query.RaycastAll)]
    [InlineData(Query.OverlapSphereBuffer)]
    [InlineData(Query.OverlapBox)]
    public void The_same_cell_unmasked_tests_the_crowd_and_ignoring_triggers_skips_half_of_it(Query query)
    {
        CrowdedCell();
        var before = World.NarrowPhaseTests;
        var all = Run(query, ~0, QueryTriggers.Collide);
        var collide = World.NarrowPhaseTests - before;
        before = World.NarrowPhaseTests;
        var solid = Run(query, (1 << WallLayer) | (1 << CrowdLayer), QueryTriggers.Ignore);
        var ignore = World.NarrowPhaseTests - before;

        // 300 in the crowd plus the wall and the gate make 302. Without triggers, 150 odd-numbered
        // spheres and the wall remain, which is 151.
        Assert.Equal(302, collide);
        Assert.Equal(151, ignore);
        Assert.Contains("wall", all);
        Assert.Contains("wall", solid);
        Assert.DoesNotContain("gate", solid);
        // n[5..] cuts off "crowd" and leaves the index, which is even for the triggers.
        Assert.DoesNotContain(solid, n => n.StartsWith("crowd", StringComparison.Ordinal) && int.Parse(n[5..]) % 2 == 0);
    }

    [Fact]
    public void A_collider_that_changes_layer_is_queried_on_its_new_layer_at_once()
    {
        var c = Sphere("mover", Vector3.Zero, layer: 3);
        StepPhysics();
        c.SceneObject.Layer = 5;
        // No physics step runs between the layer change and these queries, so the new layer must
        // count immediately, and the old one must stop matching.
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f, 1 << 3));
        Assert.Equal(new[] { "mover" }, Names(World.OverlapSphere(Vector3.Zero, 1f, 1 << 5)));
        Assert.False(World.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, out _, 10f, 1 << 3));
        Assert.True(World.Raycast(new Vector3(-3f, 0f, 0f), Vector3.UnitX, out _, 10f, 1 << 5));
    }

    [Fact]
    public void The_change_stamp_of_a_mask_moves_with_what_its_queries_could_find_and_only_that()
    {
        var wall = Box("wall", new Vector3(0f, 1f, 2f), new Vector3(3f, 2f, 0.2f), layer: WallLayer);
        var walker = Sphere("walker", Vector3.Zero, layer: CrowdLayer);
        Body(walker, new Vector3(0f, 0f, 1f));
        StepPhysics();
        const int mask = 1 << WallLayer;
        var stamp = World.ChangeStamp(mask);

        // Bodies on other layers moving about leave it alone.
        for (var i = 0; i < 5; i++) StepPhysics();
        Assert.Equal(stamp, World.ChangeStamp(mask));

        // The order matters, because each change starts from the state the previous one left. The
        // wall is enabled again before it is altered further, and the walker joins the wall layer
        // before it is destroyed, since otherwise its removal would not concern this mask.
        var changes = new (string What, Action Do)[]
        {
            ("disabled", () => wall.Enabled = false),
            ("enabled", () => wall.Enabled = true),
            ("made a trigger", () => wall.IsTrigger = true),
            ("moved", () =>
            {
                wall.Transform.Position += Vector3.UnitX;
                StepPhysics();
            }),
            ("told", () => World.MarkChanged(WallLayer)),
            ("left the layer", () => wall.SceneObject.Layer = 0),
            ("another joined", () => walker.SceneObject.Layer = WallLayer),
            ("destroyed", () =>
            {
                SceneObject.Destroy(walker.SceneObject);
                Host.Step();
            }),
        };
        foreach (var (what, change) in changes)
        {
            change();
            var now = World.ChangeStamp(mask);
            Assert.True(now != stamp, $"The stamp stayed the same when a collider {what}.");
            // Each change is compared with the stamp just before it, so a stamp that moved only
            // once would fail at the next change.
            stamp = now;
        }
    }
}
