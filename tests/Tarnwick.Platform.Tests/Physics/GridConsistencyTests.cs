/*
 * Compares the physics world's trigger tracking and spatial queries with results computed by
 * looping over the whole collider list. BuildWorld fills a seeded random scene and gives every
 * object an InsideTracker, whose set is also held in _inside; stepping drives enter and exit
 * callbacks into those sets, and CheckPairs compares them with exact shape tests. Once the frames
 * are done, transforms are synced and random sphere, box and ray queries are checked through
 * Expected and ExpectedRay. A separate test measures pair tests per body, so that correct results
 * cannot hide work that grows with the world.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>
/// The grid must find exactly what testing every collider would find: random worlds, moving
/// bodies, moved statics, several cell sizes, checked against a brute-force pass.
/// </summary>
public sealed class GridConsistencyTests : PhysicsTestBase
{
    /// <summary>
    /// The fixed seed makes a failure repeatable. xUnit creates a new instance per case, so the
    /// three cell sizes start from the same world; adding or reordering a draw changes everything
    /// after it.
    /// </summary>
    private readonly Random _rng = new(1234);
    /// <summary>
    /// Holds the same set instances the trackers write to, so CheckPairs can read a tracker's state
    /// from its object.
    /// </summary>
    private readonly Dictionary<SceneObject, HashSet<Collider>> _inside = new();

    private float R(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);
    /// <summary>
    /// Y stays within 1 of zero, which keeps the world flat and crowded enough for shapes to
    /// overlap often.
    /// </summary>
    private Vector3 RandomPoint(float half) => new(R(-half, half), R(-1f, 1f), R(-half, half));
    private Quaternion RandomRotation() => Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));

    private Collider RandomCollider(int i)
    {
        var o = Obj("c" + i, RandomPoint(40f));
        o.Layer = _rng.Next(3);
        o.Transform.Rotation = _rng.Next(3) == 0 ? RandomRotation() : MathUtil.FromEuler(0f, R(0f, 360f), 0f);
        Collider c;
        switch (_rng.Next(3))
        {
            case 0:
                var s = o.AddComponent<SphereCollider>();
                s.Radius = R(0.2f, 2f);
                c = s;
                break;
            case 1:
                var b = o.AddComponent<BoxCollider>();
                b.Size = new Vector3(R(0.1f, 4f), R(0.1f, 3f), R(0.1f, 4f));
                c = b;
                break;
            default:
                var k = o.AddComponent<CapsuleCollider>();
                k.Radius = R(0.2f, 1f);
                // Height can come out below twice the radius, for example 0.5 with radius 1, so
                // stubby capsules are covered too.
                k.Height = R(0.5f, 5f);
                k.Direction = _rng.Next(3);
                c = k;
                break;
        }

        c.IsTrigger = _rng.Next(2) == 0;
        var log = o.AddComponent<InsideTracker>();
        // One new set is assigned to both places. Giving the tracker a set of its own would leave
        // _inside empty and break the comparison.
        log.Inside = _inside[o] = new HashSet<Collider>();
        return c;
    }

    private List<Collider> BuildWorld(float cellSize)
    {
        World.CellSize = cellSize;
        World.SetLayerCollision(1, 2, false);
        var all = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var c = RandomCollider(i);
            all.Add(c);
            // Of the 300 colliders 100 get a body, and 20 of those are kinematic; the rest have
            // none.
            if (i % 3 == 0) Body(c, new Vector3(R(-8f, 8f), 0f, R(-8f, 8f)), kinematic: i % 15 == 0);
        }

        // Large pieces that live outside the cells.
        var floor = Box("floor", new Vector3(0f, -2f, 0f), new Vector3(120f, 0.5f, 120f), trigger: true);
        all.Add(floor);
        _inside[floor.SceneObject] = floor.SceneObject.AddComponent<InsideTracker>().Inside = new HashSet<Collider>();
        return all;
    }

    /// <summary>
    /// States which pairs should report trigger contact: different colliders, at least one trigger,
    /// at least one body, not both on the same body, and layers that collide. Two colliders without
    /// bodies never qualify, even when they overlap.
    /// </summary>
    private static bool PairRule(PhysicsWorld world, Collider a, Collider b) =>
        a != b
        && (a.IsTrigger || b.IsTrigger)
        && (a.AttachedBody != null || b.AttachedBody != null)
        && a.AttachedBody != b.AttachedBody
        && world.LayersCollide(a.Layer, b.Layer);

    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]
    [InlineData(13f)]
    public void Grid_results_match_brute_force(float cellSize)
    {
        var all = BuildWorld(cellSize);
        for (var frame = 0; frame < 90; frame++)
        {
            // Runs at frames 10, 40 and 70. The strides also reach colliders with bodies, such as
            // 15 and 24, but never the floor at index 300. After three toggles the switched ones
            // end up disabled for the queries below.
            if (frame % 30 == 10)
            {
                // Game code moves some static colliders and switches others off and on.
                for (var i = 1; i < all.Count; i += 7) all[i].Transform.Position = RandomPoint(40f);
                for (var i = 2; i < all.Count; i += 11) all[i].Enabled = !all[i].Enabled;
            }

            StepPhysics();
            // Besides every third frame, this adds frames 11, 41 and 71, the ones right after a
            // disturbance.
            if (frame % 3 == 0 || frame % 30 == 11) CheckPairs(all);
        }

        World.SyncTransforms();
        // Larger than the 301 colliders in the world, so a full buffer can never cut a result
        // short.
        var buffer = new Collider[512];
        for (var q = 0; q < 150; q++)
        {
            var center = RandomPoint(45f);
            // A quarter of the queries look at one layer from 0 to 2; the others use all bits.
            var mask = _rng.Next(4) == 0 ? 1 << _rng.Next(3) : ~0;
            var triggers = _rng.Next(2) == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore;

            var sphere = Shape.Sphere(center, R(0.1f, 6f));
            var n = World.OverlapSphere(sphere.Center, sphere.Radius, buffer, mask, triggers);
            Assert.Equal(Expected(all, sphere, mask, triggers), Sorted(buffer, n));

            var rot = RandomRotation();
            var half = new Vector3(R(0.1f, 5f), R(0.1f, 3f), R(0.1f, 5f));
            var box = Shape.Box(center, half, rot);
            n = World.OverlapBox(center, half, rot, buffer, mask, triggers);
            Assert.Equal(Expected(all, box, mask, triggers), Sorted(buffer, n));

            var dir = Vector3.Normalize(new Vector3(R(-1f, 1f), R(-0.2f, 0.2f), R(-1f, 1f)));
            var length = q % 5 == 0 ? float.PositiveInfinity : R(1f, 80f);
            var hits = World.RaycastAll(center, dir, length, mask, triggers);
            var expectedHits = ExpectedRay(all, center, dir, length, mask, triggers);
            // Neither side is sorted by name here, so RaycastAll must also return its hits nearest
            // first.
            Assert.Equal(expectedHits.Select(h => h.Name), hits.Select(h => h.Collider.Name));
            Assert.Equal(expectedHits.Count > 0, World.Raycast(center, dir, out var nearest, length, mask, triggers));
            if (expectedHits.Count > 0) Assert.Same(expectedHits[0], nearest.Collider);
        }
    }

    private void CheckPairs(List<Collider> all)
    {
        var bounds = all.Select(c => c.Bounds).ToArray();
        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var expected = new HashSet<Collider>();
            // A collider that is out of the world skips the loop and expects an empty set, so
            // disabling it must have delivered its exits. Visiting pairs from both ends checks
            // both trackers.
            for (var j = 0; j < all.Count && a.World != null; j++)
            {
                var b = all[j];
                if (b.World == null || !bounds[i].Intersects(bounds[j]) || !PairRule(World, a, b)) continue;
                if (Geometry.Overlaps(a.Shape, b.Shape)) expected.Add(b);
            }

            Assert.True(expected.SetEquals(_inside[a.SceneObject]), $"{a.Name}: expected [{string.Join(",", expected.Select(e => e.Name))}] inside, tracked [{string.Join(",", _inside[a.SceneObject].Select(e => e.Name))}]");
        }
    }

    /// <summary>
    /// Sorting by name removes the query's own order from the comparison. Names are unique, so they
    /// identify colliders; only the first n slots are read.
    /// </summary>
    private static string[] Sorted(Collider[] buffer, int n) => buffer.Take(n).Select(c => c.Name).OrderBy(x => x, StringComparer.Ordinal).ToArray();

    private static string[] Expected(List<Collider> all, Shape query, int mask, QueryTriggers triggers) =>
        all.Where(c => Passes(c, mask, triggers) && Geometry.Overlaps(query, c.Shape))
            .Select(c => c.Name).OrderBy(x => x, StringComparer.Ordinal).ToArray();

    private static List<Collider> ExpectedRay(List<Collider> all, Vector3 origin, Vector3 dir, float length, int mask, QueryTriggers triggers)
    {
        var hits = new List<(float t, Collider c)>();
        foreach (var c in all)
        {
            if (!Passes(c, mask, triggers)) continue;
            if (Geometry.Raycast(c.Shape, origin, dir, length, out var t, out _)) hits.Add((t, c));
        }

        // OrderBy is stable, so hits at equal distance stay in list order.
        return hits.OrderBy(h => h.t).Select(h => h.c).ToList();
    }

    private static bool Passes(Collider c, int mask, QueryTriggers triggers)
    {
        if (c.World == null) return false;
        // Must run before callers read c.Shape. Both call Passes first, so the exact test works on
        // a refreshed shape.
        c.RefreshShape();
        return (mask & (1 << c.Layer)) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger);
    }

    [Fact]
    public void Pair_tests_per_body_stay_flat_as_the_world_fills()
    {
        // Same density, four times the area and bodies: the work per body must not grow.
        var perBodySmall = TestsPerBody(100, 50f);
        var perBodyLarge = TestsPerBody(400, 100f);
        // Density is 0.04 bodies per unit of area in both runs: 100 / 2500 and 400 / 10000.
        // Testing all pairs would make the larger figure about four times the smaller, far outside
        // the range.
        Assert.InRange(perBodyLarge, perBodySmall * 0.5, perBodySmall * 1.5);
    }

    private double TestsPerBody(int bodies, float size)
    {
        using var host = new HeadlessHost();
        var rng = new Random(7);
        for (var i = 0; i < bodies; i++)
        {
            var o = new SceneObject("b" + i);
            o.Transform.Position = new Vector3((float)rng.NextDouble() * size, 0f, (float)rng.NextDouble() * size);
            var c = o.AddComponent<SphereCollider>();
            c.IsTrigger = i % 2 == 0;
            o.AddComponent<Rigidbody>().Velocity = new Vector3(1f, 0f, 0f);
            var wall = new SceneObject("w" + i);
            wall.Transform.Position = new Vector3((float)rng.NextDouble() * size, 0f, (float)rng.NextDouble() * size);
            wall.AddComponent<BoxCollider>();
        }

        var total = 0;
        for (var f = 0; f < 20; f++)
        {
            host.Step(GameTime.DefaultFixedDeltaTime);
            // Added up after each step, because the counter covers only the last one.
            total += host.Engine.Physics.PairTestsLastStep;
        }

        return total / (20.0 * bodies);
    }

    /// <summary>Keeps the set of colliders its object is inside, and fails on unbalanced calls.</summary>
    private sealed class InsideTracker : Behaviour
    {
        public HashSet<Collider> Inside { get; set; } = new();

        /// <summary>
        /// HashSet.Add returns false for a collider already present and Remove returns false for
        /// one that is absent, which is how a repeated enter or a stray exit fails the assert.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Assert.True(Inside.Add(other), $"{Name}: second enter from {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Assert.True(Inside.Remove(other), $"{Name}: exit from {other.Name} without enter");
    }
}
