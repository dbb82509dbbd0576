/*
 * Checks which colliders the sphere and box overlap queries report: by exact oriented shape, by
 * layer and trigger filter, and by whether the collider is currently enabled and active. Many
 * points are chosen inside a shape's axis-aligned box but outside the shape, so a test on bounds
 * alone would fail. Later tests cover the buffer overloads and how the world keeps up with moved
 * colliders and a changed cell size. A moved transform is followed by StepPhysics or
 * SyncTransforms before it is queried. Vector3Comparer, at the end, gives the asserts a tolerance.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

public sealed class OverlapQueryTests : PhysicsTestBase
{
    // A 4 x 0.5 plank turned 45° about Y: its long axis runs along (0.707, 0, -0.707).
    // The second point lies inside the unturned plank and inside the turned plank's world box,
    // but outside the plank itself, so only an oriented test gets both right.
    [Theory]
    [InlineData(1.06f, -1.06f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(-1.06f, 1.06f, true)]
    [InlineData(0.9f, 0.9f, false)]
    public void Sphere_query_tests_a_rotated_box_by_its_orientation(float x, float z, bool expected)
    {
        Box("plank", Vector3.Zero, new Vector3(4f, 1f, 0.5f), yawDegrees: 45f);
        // The turned plank's world box reaches 2h + 0.25h, about 1.59, on X and Z. Point (0.9,
        // 0.9) is within that but 1.27 across the plank, whose half width is 0.25. Point (1.06,
        // -1.06) lies 1.5 along the long axis, short of its end at 2.
        var found = World.OverlapSphere(new Vector3(x, 0f, z), 0.05f);
        Assert.Equal(expected, found.Length == 1);
    }

    [Theory]
    // Direction X, height 4, radius 0.5: the core runs from x -1.5 to 1.5.
    [InlineData(0, 1.9f, 0f, 0f, true)]
    [InlineData(0, 2.2f, 0f, 0f, false)]
    [InlineData(0, 0f, 0.8f, 0f, false)]
    [InlineData(0, 1.5f, 0.45f, 0f, true)]
    // Direction Y and Z: the same capsule stood up or laid along Z.
    [InlineData(1, 0f, 1.9f, 0f, true)]
    [InlineData(1, 1.9f, 0f, 0f, false)]
    [InlineData(2, 0f, 0f, -1.9f, true)]
    [InlineData(2, 0f, 1.9f, 0f, false)]
    // A corner past the rounded cap: inside the capsule's box, outside the capsule.
    [InlineData(0, 1.95f, 0.45f, 0f, false)]
    public void Sphere_query_follows_the_capsule_axis(int direction, float x, float y, float z, bool expected)
    {
        Capsule("cap", Vector3.Zero, 0.5f, 4f, direction);
        // For the corner case the nearest core point is (1.5, 0, 0), at a distance of sqrt(0.45² +
        // 0.45²), about 0.64. That exceeds the two radii, 0.5 + 0.05, though the point is inside
        // the capsule's box.
        var found = World.OverlapSphere(new Vector3(x, y, z), 0.05f);
        Assert.Equal(expected, found.Length == 1);
    }

    [Fact]
    public void Shapes_follow_scale_rotation_and_parent()
    {
        var parent = Obj("parent", new Vector3(10f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f); // world: 10 + rotate((2,0,0)) = (10, 0, -2)
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f; // scaled to 1
        sphere.Center = new Vector3(0f, 0f, 0.5f); // local +Z turns to world +X, scaled: (+1, 0, 0)

        Assert.Equal(new Vector3(11f, 0f, -2f), sphere.Bounds.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.One, sphere.Bounds.Extents, new Vector3Comparer(1e-4f));
        Assert.Single(World.OverlapSphere(new Vector3(11.9f, 0f, -2f), 0.05f));
        // Inside the sphere's bounds, but about 1.2 from its centre, more than 1 + 0.05.
        Assert.Empty(World.OverlapSphere(new Vector3(10.2f, 0f, -2.9f), 0.05f));
    }

    [Theory]
    [InlineData(0f, 1.2f, false)]   // the box query is thin along its own Z
    [InlineData(45f, 1.2f, true)]   // turned, its long side reaches the sphere
    public void Box_query_uses_its_orientation(float yaw, float z, bool expected)
    {
        // The ball goes to negative Z because a positive yaw turns +X towards -Z. At 45° it sits
        // 1.7 along the query's long axis, within the half extent of 2.5; unturned, it is 1.2 away
        // across a half extent of 0.1.
        Sphere("ball", new Vector3(1.2f, 0f, z * -1f), 0.3f);
        var q = MathUtil.FromEuler(0f, yaw, 0f);
        var found = World.OverlapBox(Vector3.Zero, new Vector3(2.5f, 0.5f, 0.1f), q);
        Assert.Equal(expected, found.Length == 1);
    }

    [Fact]
    public void Box_query_against_boxes_and_capsules()
    {
        Box("turned", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), yawDegrees: 45f); // corner reaches x = 2.29
        Capsule("lying", new Vector3(0f, 0f, 3f), 0.25f, 3f, 0); // along X at z 3
        // OverlapBox takes half extents. The query reaches x 2.35 here, past the corner at 2.29;
        // with 0.25 below it ends at 2.25 and misses.
        Assert.Equal(new[] { "turned" }, Names(World.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(0.35f, 0.5f, 0.35f), Quaternion.Identity)));
        Assert.Empty(World.OverlapBox(new Vector3(2f, 0f, 0f), new Vector3(0.25f, 0.5f, 0.25f), Quaternion.Identity));
        // World boxes overlap here; the turned box itself does not reach.
        Assert.Empty(World.OverlapBox(new Vector3(2.1f, 0f, 0.6f), new Vector3(0.25f, 0.5f, 0.25f), Quaternion.Identity));
        // The capsule's core ends at x 1.25. This query spans x 1.1 to 1.5 and reaches z 2.8, so
        // it comes within 0.2 of the core, less than the radius of 0.25.
        Assert.Equal(new[] { "lying" }, Names(World.OverlapBox(new Vector3(1.3f, 0f, 2.6f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity)));
        // From the corner (1.5, 2.8) to the core's end at (1.25, 3) is about 0.32, so the rounded
        // cap is missed.
        Assert.Empty(World.OverlapBox(new Vector3(1.7f, 0f, 2.6f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity));
    }

    [Fact]
    public void Layer_mask_and_trigger_option_filter_results()
    {
        Sphere("solid3", new Vector3(0f, 0f, 0f), layer: 3);
        Sphere("trigger3", new Vector3(0.2f, 0f, 0f), trigger: true, layer: 3);
        Sphere("solid5", new Vector3(-0.2f, 0f, 0f), layer: 5);

        // With no mask or trigger option given, all layers and triggers are included.
        Assert.Equal(new[] { "solid3", "solid5", "trigger3" }, Names(World.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal(new[] { "solid3", "trigger3" }, Names(World.OverlapSphere(Vector3.Zero, 1f, 1 << 3)));
        Assert.Equal(new[] { "solid3" }, Names(World.OverlapSphere(Vector3.Zero, 1f, 1 << 3, QueryTriggers.Ignore)));
        // Mask bits combine, and a bit for a layer without colliders, here 7, adds nothing.
        Assert.Equal(new[] { "solid5" }, Names(World.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, (1 << 5) | (1 << 7))));
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f, 0));
        // The collision matrix is for pairs, not queries.
        World.SetLayerCollision(3, 0, false);
        Assert.Equal(3, World.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    [Fact]
    public void Buffer_variants_fill_up_to_the_buffer_and_allocate_nothing()
    {
        for (var i = 0; i < 6; i++) Sphere("s" + i, new Vector3(i * 0.1f, 0f, 0f));
        var small = new Collider[4];
        var big = new Collider[16];
        // The return value is the number of slots written, not the number of colliders in range:
        // six overlap, four fit.
        Assert.Equal(4, World.OverlapSphere(Vector3.Zero, 2f, small));
        Assert.All(small, c => Assert.NotNull(c));
        Assert.Equal(6, World.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, big));
        // Six distinct entries show that no collider was reported twice.
        Assert.Equal(6, new HashSet<Collider>(big[..6]).Count);
        Assert.Equal(0, World.OverlapSphere(Vector3.Zero, 2f, Array.Empty<Collider>()));

        // Both buffer queries have already run above, which keeps first-call allocations out of
        // the measurement. Keep asserts and other allocating calls out of the loop, since the
        // counter covers the whole thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            World.OverlapSphere(Vector3.Zero, 2f, big);
            World.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity, big);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Only_enabled_colliders_on_active_objects_exist()
    {
        var parent = Obj("parent", Vector3.Zero);
        var child = new SceneObject("child", parent.Transform);
        var c = child.AddComponent<SphereCollider>();
        Assert.Equal(1, World.ColliderCount);

        // Enabled and SetActive are checked without a step in between, so queries must reflect
        // them at once.
        c.Enabled = false;
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f));
        c.Enabled = true;
        Assert.Single(World.OverlapSphere(Vector3.Zero, 1f));

        // The collider sits on the child, so it has to vanish through its parent's state alone.
        parent.SetActive(false);
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(0, World.ColliderCount);
        parent.SetActive(true);
        Assert.Single(World.OverlapSphere(Vector3.Zero, 1f));

        SceneObject.Destroy(parent);
        // Destruction, unlike the toggles above, is checked only after a step.
        StepPhysics();
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void Static_collider_moved_by_game_code_is_found_where_it_went()
    {
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        wall.Transform.Position = new Vector3(50f, 0f, 50f);
        StepPhysics();
        Assert.Empty(World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Single(World.OverlapSphere(new Vector3(50f, 0f, 50f), 1f));
        // Moved by a parent this time.
        var holder = Obj("holder", Vector3.Zero);
        wall.Transform.SetParent(holder.Transform);
        // The holder was at the origin when the wall was attached, so the wall moves from x 50 to
        // 50 - 30 = 20 with no write to its own transform.
        holder.Transform.Position = new Vector3(-30f, 0f, 0f);
        World.SyncTransforms(); // no step needed
        Assert.Single(World.OverlapSphere(new Vector3(20f, 0f, 50f), 1f));
        Assert.Empty(World.OverlapSphere(new Vector3(50f, 0f, 50f), 1f));
    }

    [Fact]
    public void Changing_the_cell_size_keeps_every_collider()
    {
        for (var i = 0; i < 20; i++) Sphere("s" + i, new Vector3(i * 3f, 0f, -i * 2f));
        var big = Box("floor", new Vector3(0f, -1f, 0f), new Vector3(400f, 1f, 400f));
        World.CellSize = 1.5f;
        Assert.Equal(1.5f, World.CellSize);
        for (var i = 0; i < 20; i++)
        {
            // Neighbouring spheres are about 3.6 apart, so only one is in reach. The floor's top
            // is at y -0.5 and the query goes down to -0.6, so the floor belongs in every result.
            Assert.Equal(new[] { "floor", "s" + i }, Names(World.OverlapSphere(new Vector3(i * 3f, 0f, -i * 2f), 0.6f)));
        }

        var warnings = Host.Engine.Log.WarningCount;
        // A negative size throws, whereas the oversized area below only logs a warning. Neither
        // may disturb the current cell size or the stored colliders.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.CellSize = -2f); // a mistake in code
        World.ReserveArea(new Bounds(Vector3.Zero, new Vector3(1e6f, 1f, 1e6f))); // far too many cells for a level: refused
        Assert.Equal(warnings + 1, Host.Engine.Log.WarningCount);
        Assert.Equal(1.5f, World.CellSize);
        // The floor extends 200 each way from the origin, so this point is inside it and far from
        // the spheres.
        Assert.Same(big, World.OverlapSphere(new Vector3(150f, -1f, -150f), 0.1f).Single());
    }
}

/// <summary>
/// Treats vectors as equal when the distance between them, not each component's difference, is
/// within the tolerance. Such equality is not transitive, so this suits asserts rather than hashed
/// collections.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vector3Comparer(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Equal items must share a hash code, and nearly equal vectors would hash differently, so one
    /// constant serves all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
