/*
 * Checks ray casts against a known row of shapes along the X axis, which the constructor builds
 * afresh for each test. The tests read hit order, distance, point and normal from RaycastAll, its
 * buffer overload and the nearest-hit Raycast, then vary mask, triggers, length and starting
 * point. Two further concerns are memory ones: a cast must not keep a destroyed object alive, and
 * the buffer and nearest forms must not allocate. Expected distances follow from the positions and
 * sizes in the constructor, so moving a shape there changes many assertions.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

public sealed class RaycastTests : PhysicsTestBase
{
    /// <summary>
    /// Points and normals are compared within a thousandth, to leave room for float rounding.
    /// </summary>
    private static readonly Vector3Comparer Close = new(1e-3f);

    public RaycastTests()
    {
        // A row along +X: entries at 4.5, 9, 14 (trigger), 19.5 and 24.5 (layer 4).
        Box("near", new Vector3(5f, 0f, 0f), Vector3.One);
        Sphere("mid", new Vector3(10f, 0f, 0f), 1f);
        Sphere("zone", new Vector3(15f, 0f, 0f), 1f, trigger: true);
        Capsule("far", new Vector3(20f, 0f, 0f), 0.5f, 2f, 1);
        Box("layered", new Vector3(25f, 0f, 0f), Vector3.One, layer: 4);
        // Spans z from 2 to 4, so a ray along the X axis at z = 0 must pass it by, although it
        // stands beside "mid".
        Sphere("offside", new Vector3(10f, 0f, 3f), 1f);
    }

    private static string[] Names(RaycastHit[] hits)
    {
        var names = new string[hits.Length];
        for (var i = 0; i < hits.Length; i++) names[i] = hits[i].Collider.Name;
        return names;
    }

    // The world's own list of hits is scratch: once a query has handed its results over, what it
    // hit must be free to go (a collider of a destroyed map would keep the whole map alive).
    [Theory]
    [InlineData("all")]
    [InlineData("buffer")]
    [InlineData("nearest")]
    public void A_ray_cast_keeps_nothing_it_hit_once_its_results_are_handed_over(string query)
    {
        // The cast happens in a separate method so that, on return, the weak reference is the one
        // link to the target this test still holds.
        var held = CastAtAColliderThatGoes(query);
        // An object with a finalizer survives the collection that finds it dead, so collecting
        // again after the finalizers have run is needed to free it.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(held.IsAlive);
    }

    /// <summary>
    /// Inlining would put the target, the hit buffer and the scene object into the caller's frame,
    /// where they could stay reachable during the collections and fail the test for the wrong
    /// reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference CastAtAColliderThatGoes(string query)
    {
        // Placed on the Z axis, away from the row along X, so each form of the cast has exactly
        // one thing to hit.
        var target = Box("target", new Vector3(0f, 0f, 5f), Vector3.One);
        var from = Vector3.Zero;
        int hits;
        switch (query)
        {
            case "all":
                hits = World.RaycastAll(from, Vector3.UnitZ, 10f).Length;
                break;
            case "buffer":
                var buffer = new RaycastHit[4];
                hits = World.RaycastAll(from, Vector3.UnitZ, 10f, buffer);
                break;
            default:
                hits = World.Raycast(from, Vector3.UnitZ, out _, 10f) ? 1 : 0;
                break;
        }

        Assert.Equal(1, hits);
        var obj = target.SceneObject;
        SceneObject.Destroy(obj);
        // The host is stepped after Destroy and before the weak reference is handed back, so the
        // removal is over when the collections start.
        Host.Step();
        return new WeakReference(obj);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_with_points_and_normals()
    {
        // The direction has length 3, yet the distances below are in world units: "near" is at
        // 4.5, not 1.5. The length of the direction must not scale the result.
        var hits = World.RaycastAll(Vector3.Zero, new Vector3(3f, 0f, 0f), 100f);
        Assert.Equal(new[] { "near", "mid", "zone", "far", "layered" }, Names(hits));
        float[] distances = [4.5f, 9f, 14f, 19.5f, 24.5f];
        for (var i = 0; i < hits.Length; i++)
        {
            Assert.Equal(distances[i], hits[i].Distance, 3);
            Assert.Equal(new Vector3(distances[i], 0f, 0f), hits[i].Point, Close);
            Assert.Equal(-Vector3.UnitX, hits[i].Normal, Close);
        }
    }

    [Fact]
    public void Mask_triggers_and_distance_limit_filter_hits()
    {
        Assert.Equal(new[] { "near", "mid", "zone", "far" }, Names(World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, ~(1 << 4))));
        Assert.Equal(new[] { "near", "mid", "far", "layered" }, Names(World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, ~0, QueryTriggers.Ignore)));
        Assert.Equal(new[] { "layered" }, Names(World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, 1 << 4)));
        // "mid" is entered at 9, within the limit of 10, while "zone" begins at 14.
        Assert.Equal(new[] { "near", "mid" }, Names(World.RaycastAll(Vector3.Zero, Vector3.UnitX, 10f)));
        Assert.Equal(5, World.RaycastAll(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity).Length);
        // A zero direction defines no ray, and the result is an empty array, not an exception.
        Assert.Empty(World.RaycastAll(Vector3.Zero, Vector3.Zero, 100f));
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_from_either_side()
    {
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);

        Assert.True(World.Raycast(new Vector3(30f, 0f, 0f), -Vector3.UnitX, out hit, 100f));
        Assert.Equal("layered", hit.Collider.Name);
        Assert.Equal(Vector3.UnitX, hit.Normal, Close);

        Assert.True(World.Raycast(new Vector3(30f, 0f, 0f), -Vector3.UnitX, out hit, 100f, ~(1 << 4), QueryTriggers.Ignore));
        Assert.Equal("far", hit.Collider.Name);
        // The capsule's far side is at x = 20 + 0.5, so from x = 30 the distance is 9.5. "layered"
        // stands in front of it but is masked out.
        Assert.Equal(9.5f, hit.Distance, 3);

        // The nearest entry is at 4.5, just beyond the limit of 4.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f));
        Assert.False(World.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitX, out _, 100f));
    }

    [Fact]
    public void A_ray_does_not_hit_the_collider_it_starts_in()
    {
        // The start is the centre of "mid", which is left out although the ray leaves through its
        // surface; "near" lies behind the start.
        Assert.Equal(new[] { "zone", "far", "layered" }, Names(World.RaycastAll(new Vector3(10f, 0f, 0f), Vector3.UnitX, 100f)));
        Assert.True(World.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out var hit, 100f));
        Assert.Equal("mid", hit.Collider.Name);
    }

    [Fact]
    public void Buffer_variant_keeps_the_nearest_hits_and_allocates_nothing()
    {
        var two = new RaycastHit[2];
        // Five colliders lie on this ray but the buffer has two slots, so the result is the number
        // written. The two kept must be the nearest, "layered" and "far", in that order.
        Assert.Equal(2, World.RaycastAll(new Vector3(30f, 0f, 0f), -Vector3.UnitX, 100f, two));
        Assert.Equal("layered", two[0].Collider.Name);
        Assert.Equal("far", two[1].Collider.Name);
        var many = new RaycastHit[8];
        Assert.Equal(5, World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, many));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, many);
            World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f);
        }

        // The counter covers just this thread, so work on other threads cannot disturb the zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Ray_hits_vertical_and_turned_faces()
    {
        Assert.True(World.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal, Close);

        Box("turned", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), yawDegrees: 45f);
        Assert.True(World.Raycast(new Vector3(0.3f, 0f, 0f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("turned", hit.Collider.Name);
        // A cube of side 2 turned by 45 degrees points an edge at the ray, √2 in front of its
        // centre at z = 10. The ray runs 0.3 to the side, where the slanted face has receded by
        // another 0.3, giving about 8.886.
        Assert.Equal(10f - 1.41421f + 0.3f, hit.Distance, 3);
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, -1f)), hit.Normal, Close);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void A_long_diagonal_ray_walks_every_cell_it_crosses(float sx, float sz)
    {
        // Small spheres along the line, several cells apart, in each quadrant.
        var step = new Vector3(7f * sx, 0f, 5f * sz);
        // Neighbouring spheres are about 8.6 apart (the length of 7, 0, 5). Layer 9 keeps the
        // constructor's shapes out of the result.
        for (var i = 1; i <= 8; i++) Sphere("d" + i, new Vector3(0f, 0f, 40f) + step * i, 0.3f, layer: 9);
        var hits = World.RaycastAll(new Vector3(0f, 0f, 40f), step, 1000f, 1 << 9);
        Assert.Equal(new[] { "d1", "d2", "d3", "d4", "d5", "d6", "d7", "d8" }, Names(hits));
        // Starts halfway between "d4" and "d5", so the first sphere ahead is "d5".
        Assert.True(World.Raycast(new Vector3(0f, 0f, 40f) + step * 4.5f, step, out var hit, 1000f, 1 << 9));
        Assert.Equal("d5", hit.Collider.Name);
    }
}
