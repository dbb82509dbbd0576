/*
 * Checks when overlapping colliders raise enter and exit callbacks. A pair needs a trigger on at
 * least one side, an enabled body on at least one side and layers that may collide; the tests
 * change these conditions and compare the event lists of TriggerLog components, in places also the
 * engine's count of live pairs. Logs are attached before the first step so that no event is
 * missed. Changes to positions, bodies and layers are checked after a physics step, while removing
 * a collider must raise the exit without one.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    // Two overlapping spheres; which one is a trigger and which has a body decides the pair.
    [Theory]
    [InlineData(true, false, true, false, false)]  // two triggers, no body
    [InlineData(false, true, false, false, false)] // solid body against a solid
    [InlineData(false, true, true, false, true)]   // solid body enters a static trigger
    [InlineData(true, true, false, false, true)]   // trigger body meets a static solid
    [InlineData(true, true, true, true, true)]     // two trigger bodies
    [InlineData(false, false, true, true, true)]   // static solid, trigger body on the other side
    public void Pair_fires_when_one_side_is_a_trigger_and_one_has_a_body(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool fires)
    {
        var a = Sphere("a", Vector3.Zero, trigger: aTrigger);
        // Radii of 0.5 and centres 0.6 apart make the spheres overlap by 0.4 from the start.
        var b = Sphere("b", new Vector3(0.6f, 0f, 0f), trigger: bTrigger);
        if (aBody) Body(a);
        if (bBody) Body(b);
        var logA = Log(a);
        var logB = Log(b);
        // Several frames rather than one, so an enter repeated on later steps would show up in the
        // lists.
        Host.StepFrames(3);

        Assert.Equal(fires ? new[] { "enter b" } : Array.Empty<string>(), logA.Events);
        Assert.Equal(fires ? new[] { "enter a" } : Array.Empty<string>(), logB.Events);
        Assert.Equal(fires ? 1 : 0, World.TriggerPairCount);
    }

    [Fact]
    public void A_body_crossing_a_trigger_enters_once_and_exits_once()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var walker = Sphere("walker", new Vector3(-3f, 0f, 0f), 0.25f);
        // At 5 units a second from x = -3 the centre is at about -2, -1, 1 and 4 for the checks
        // after 0.2, 0.4, 0.8 and 1.4 seconds. The zone spans -1 to 1, so with a radius of 0.25
        // the overlap begins at -1.25 and ends at 1.25.
        var rb = Body(walker, new Vector3(5f, 0f, 0f));
        var zoneLog = Log(zone);
        var walkerLog = Log(walker);
        var kinematic = Sphere("kinematic", new Vector3(0f, 0f, 5f), 0.25f);
        Body(kinematic, kinematic: true);
        var kinLog = Log(kinematic);

        Host.StepSeconds(0.2f);
        Assert.Empty(zoneLog.Events); // at x = -2, the ball's edge at -1.75
        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter walker" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, walkerLog.Events);
        Host.StepSeconds(0.4f);
        Assert.Single(zoneLog.Events);
        Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "enter walker", "exit walker" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, walkerLog.Events);
        Assert.True(rb.Position.X > 3.9f);

        // A kinematic body placed by MovePosition takes part too.
        kinematic.SceneObject.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0.5f, 0f, 0.5f));
        // The move is checked after a step, which has to find the new overlap as well.
        StepPhysics();
        Assert.Equal(new[] { "enter zone" }, kinLog.Events);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), kinematic.Transform.Position);
    }

    /// <summary>
    /// Ways for a collider to leave physics. The first two take effect in the call itself, the two
    /// destructions at EndOfFrame. The enum is public because a public theory method takes it as a
    /// parameter.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void Leaving_physics_exits_both_sides_at_once(Removal how)
    {
        var zone = Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var zoneLog = Log(zone);
        var root = Obj("root", Vector3.Zero);
        // A child of root, so that deactivating root removes it through the hierarchy.
        var visitor = new SceneObject("visitor", root.Transform);
        var col = visitor.AddComponent<SphereCollider>();
        visitor.AddComponent<Rigidbody>();
        var visitorLog = visitor.AddComponent<TriggerLog>();
        StepPhysics();
        Assert.Equal(new[] { "enter visitor" }, zoneLog.Events);

        switch (how)
        {
            case Removal.DisableCollider: col.Enabled = false; break;
            case Removal.DeactivateParent: root.SetActive(false); break;
            case Removal.DestroyObject: SceneObject.Destroy(visitor); break;
            case Removal.DestroyCollider: SceneObject.Destroy(col); break;
        }

        if (how is Removal.DestroyObject or Removal.DestroyCollider)
        {
            Assert.Single(zoneLog.Events); // destruction waits for the end of the frame
            Host.Engine.EndOfFrame();
        }

        // No physics step has run since the removal, so the exits must come from the removal
        // itself. The visitor's log gets its exit even when its own object is destroyed.
        Assert.Equal(new[] { "enter visitor", "exit visitor" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, visitorLog.Events);
        Assert.Equal(0, World.TriggerPairCount);
        Host.StepFrames(3);
        Assert.Equal(2, zoneLog.Events.Count);

        if (how == Removal.DeactivateParent)
        {
            root.SetActive(true);
            StepPhysics();
            // The last entry was an exit before, so an enter here shows the pair was formed anew.
            Assert.Equal("enter visitor", zoneLog.Events[^1]);
        }
    }

    [Fact]
    public void Disabling_the_body_ends_pairs_that_needed_it()
    {
        var zone = Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var visitor = Sphere("visitor", Vector3.Zero);
        var rb = Body(visitor);
        var zoneLog = Log(zone);
        StepPhysics();
        // Without its body the visitor is static, and a static trigger against a static solid is
        // no pair. The collider itself stays enabled.
        rb.Enabled = false;
        StepPhysics();
        Assert.Equal(new[] { "enter visitor", "exit visitor" }, zoneLog.Events);
        Assert.Null(visitor.AttachedBody);
        rb.Enabled = true;
        StepPhysics();
        // The spheres never moved apart; the third event comes from the body's return alone.
        Assert.Equal(3, zoneLog.Events.Count);
    }

    [Fact]
    public void Collider_on_a_child_belongs_to_the_parent_body_and_reports_to_its_own_object()
    {
        var zone = Sphere("zone", Vector3.Zero, 1f, trigger: true);
        var zoneLog = Log(zone);
        var mover = Obj("mover", new Vector3(-5f, 0f, 0f));
        var rb = mover.AddComponent<Rigidbody>();
        var moverLog = mover.AddComponent<TriggerLog>();
        var hand = new SceneObject("hand", mover.Transform);
        var handCollider = hand.AddComponent<SphereCollider>();
        var handLog = hand.AddComponent<TriggerLog>();
        Assert.Same(rb, handCollider.AttachedBody);

        // Ten units a second for half a second carries the mover from x = -5 to the zone's centre.
        rb.Velocity = new Vector3(10f, 0f, 0f);
        Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter zone" }, handLog.Events);
        Assert.Equal(new[] { "enter hand" }, zoneLog.Events);
        Assert.Empty(moverLog.Events);

        // Taken off the body, the hand is static: with the zone also static the pair ends.
        hand.Transform.SetParent(null);
        // Detaching clears the body at once; the exit is looked for after the next step.
        Assert.Null(handCollider.AttachedBody);
        StepPhysics();
        Assert.Equal(new[] { "enter zone", "exit zone" }, handLog.Events);
    }

    [Fact]
    public void Layer_matrix_decides_pairs()
    {
        var zone = Sphere("zone", Vector3.Zero, 1f, trigger: true, layer: 8);
        var visitor = Sphere("visitor", Vector3.Zero, layer: 9);
        Body(visitor);
        var zoneLog = Log(zone);

        World.SetLayerCollision(8, 9, false);
        // Set as (8, 9), read as (9, 8): the order of the two layers does not matter, and a
        // layer's pairing with itself is left alone.
        Assert.False(World.LayersCollide(9, 8));
        Assert.True(World.LayersCollide(8, 8));
        Host.StepFrames(2);
        Assert.Empty(zoneLog.Events);

        World.SetLayerCollision(9, 8, true);
        StepPhysics();
        Assert.Equal(new[] { "enter visitor" }, zoneLog.Events);

        // Turning the pair off while it overlaps ends it at the next step.
        World.SetLayerCollision(8, 9, false);
        StepPhysics();
        Assert.Equal(new[] { "enter visitor", "exit visitor" }, zoneLog.Events);

        // An out-of-range layer is a mistake in code: it throws and the matrix stays as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.SetLayerCollision(40, 1, false));
        // Reading with an out-of-range layer answers false instead of throwing.
        Assert.False(World.LayersCollide(40, 1));
        Assert.True(World.LayersCollide(1, 1));
    }

    [Fact]
    public void Callbacks_that_remove_colliders_keep_enter_and_exit_balanced()
    {
        // Three visitors enter a killing zone in the same step; the zone deactivates each on enter.
        var zone = Sphere("zone", Vector3.Zero, 3f, trigger: true);
        var zoneLog = Log(zone);
        // Deactivating inside the callback raises the exit before the hook returns, which is why
        // the list below shows each visitor's enter followed directly by its exit.
        zoneLog.OnEnter = other => other.SceneObject.SetActive(false);
        var logs = new List<TriggerLog>();
        for (var i = 0; i < 3; i++)
        {
            var v = Sphere("v" + i, new Vector3(i * 0.5f, 0f, 0f));
            Body(v);
            logs.Add(Log(v));
        }

        // A mine that vanishes the moment it is touched, before the zone is told.
        var mine = Sphere("mine", new Vector3(0f, 0f, 1f), 0.2f);
        Body(mine);
        var mineLog = Log(mine);
        mineLog.OnEnter = _ => mine.SceneObject.SetActive(false);

        StepPhysics();
        // The mine is absent: it was gone before its enter reached the zone, so the zone gets no
        // exit for it either. The mine's own log still has both.
        Assert.Equal(new[] { "enter v0", "exit v0", "enter v1", "exit v1", "enter v2", "exit v2" }, zoneLog.Events);
        Assert.All(logs, l => Assert.Equal(new[] { "enter zone", "exit zone" }, l.Events));
        Assert.Equal(new[] { "enter zone", "exit zone" }, mineLog.Events);
        Assert.Equal(0, World.TriggerPairCount);
    }
}
