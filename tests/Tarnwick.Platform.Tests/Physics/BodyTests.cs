/*
 * Checks how a moving body is corrected against solid colliders: stopped, slid along, pushed out
 * or let through. The tests build a small scene with the inherited helpers, advance it through
 * Host or StepPhysics, and compare the resulting position with one worked out from face positions
 * and half sizes. Contact correction shows only after a step has run, while a write to Position is
 * visible at once, so the order of moves, steps and asserts matters.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

public sealed class BodyTests : PhysicsTestBase
{
    private static Collider MakeMover(string shape, Vector3 at)
    {
        // Each is 0.15 thick on the side it hits: small enough that one unsplit step at speed
        // would carry its centre past the middle of the wall.
        var o = Obj("mover", at);
        switch (shape)
        {
            case "sphere":
                var s = o.AddComponent<SphereCollider>();
                s.Radius = 0.15f;
                return s;
            case "box":
                var b = o.AddComponent<BoxCollider>();
                b.Size = new Vector3(0.3f, 0.3f, 0.3f);
                return b;
            // Any other name becomes a capsule. Height and Direction keep their defaults, and the
            // expected stop holds only while the capsule reaches 0.15 along X.
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.15f;
                return c;
        }
    }

    // Wall 0.1 thick, its face at x = 4.95.
    [Theory]
    [InlineData("sphere", 5f)]
    [InlineData("box", 5f)]
    [InlineData("capsule", 5f)]
    [InlineData("sphere", 19f)]
    [InlineData("box", 19f)]
    [InlineData("capsule", 19f)]
    public void A_body_driven_into_a_thin_wall_stops_at_it(string shape, float speed)
    {
        Box("wall", new Vector3(5f, 1f, 0f), new Vector3(0.1f, 3f, 10f));
        var mover = MakeMover(shape, new Vector3(0f, 1f, 0f));
        var rb = Body(mover, new Vector3(speed, 0f, 0f));
        // Unhindered, 1.5 seconds would carry the mover to x 7.5 at speed 5 and 28.5 at speed 19,
        // so both runs must meet the wall.
        Host.StepSeconds(1.5f);

        // The face at 4.95 less the mover's half thickness of 0.15 gives 4.8 for all three shapes.
        Assert.Equal(4.8f, rb.Position.X, 2);
        Assert.Equal(1f, rb.Position.Y, 3);
        Assert.Equal(0f, rb.Position.Z, 3);
        Assert.Equal(new Vector3(speed, 0f, 0f), rb.Velocity); // velocity is game code's; only the place is corrected
    }

    [Fact]
    public void A_body_slides_along_a_turned_wall()
    {
        // A long wall turned 45°; the body heads straight at it along +X.
        Box("wall", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 2f, 40f), yawDegrees: 45f);
        var mover = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Body(mover, new Vector3(6f, 0f, 0f));
        Host.StepSeconds(2f);

        // Pushed along the wall's normal (-0.707, 0, 0.707 on this side), so it drifts to +Z.
        var normal = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        var fromCenter = Vector3.Dot(rb.Position - new Vector3(5f, 0f, 0f), normal);
        // Half the wall's thickness plus the ball's radius, 0.25 + 0.5, is the distance from the
        // wall's centre plane at contact.
        Assert.Equal(0.75f, fromCenter, 2);
        // The ball travels about 3.94 before contact. Half of the remaining 8.06 becomes Z
        // movement, roughly 4.03, so 3 leaves a margin.
        Assert.True(rb.Position.Z > 3f, $"expected a slide to +Z, at {rb.Position}");
    }

    [Fact]
    public void Bodies_pass_through_each_other_but_kinematic_ones_push()
    {
        var a = Sphere("a", Vector3.Zero);
        var rbA = Body(a, new Vector3(2f, 0f, 0f));
        var b = Sphere("b", new Vector3(2f, 0f, 0f));
        var rbB = Body(b, new Vector3(-2f, 0f, 0f));
        Host.StepSeconds(1f);
        // The two spheres have swapped places, which is possible only if neither blocked the other
        // on the way.
        Assert.Equal(2f, rbA.Position.X, 2);
        Assert.Equal(0f, rbB.Position.X, 2);

        var gate = Box("gate", new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 1f));
        var gateBody = Body(gate, kinematic: true);
        var c = Sphere("c", new Vector3(0f, 0f, 6f), 0.5f);
        var rbC = Body(c);
        StepPhysics(); // resting against the gate's far face at z 5.5
        gateBody.MovePosition(new Vector3(0f, 0f, 5.8f));
        StepPhysics();
        Assert.Equal(5.8f, gate.Transform.Position.Z, 3);
        // The gate's far face moves to 5.8 + 0.5 = 6.3, and the ball's radius puts its centre at
        // 6.8.
        Assert.Equal(6.8f, rbC.Position.Z, 2);
    }

    [Fact]
    public void Layer_matrix_and_triggers_let_bodies_through()
    {
        Box("wall", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 2f, 4f), layer: 2);
        var ghost = Sphere("ghost", Vector3.Zero, layer: 3);
        var rbGhost = Body(ghost, new Vector3(5f, 0f, 0f));
        World.SetLayerCollision(2, 3, false);
        // Only the pair of layers 2 and 3 is switched off, so this one has to pass because it is a
        // trigger.
        var probe = Sphere("probe", new Vector3(0f, 0f, 1f), trigger: true);
        var rbProbe = Body(probe, new Vector3(5f, 0f, 0f));
        Host.StepSeconds(1f);
        Assert.Equal(5f, rbGhost.Position.X, 2);
        Assert.Equal(5f, rbProbe.Position.X, 2);
    }

    [Fact]
    public void MovePosition_on_a_moving_body_is_stopped_by_walls_and_Position_is_immediate()
    {
        Box("wall", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 2f, 4f));
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Body(ball);
        rb.MovePosition(new Vector3(6f, 0f, 0f)); // across the wall in one step
        // MovePosition only records a target; the body stays put until the next step.
        Assert.Equal(0f, rb.Position.X);
        StepPhysics();
        // The near face is at 3 - 0.1 = 2.9, less the radius of 0.5.
        Assert.Equal(2.4f, rb.Position.X, 2);

        // Writing Position places the body beyond the wall without a sweep, and the following step
        // must not pull it back.
        rb.Position = new Vector3(8f, 0f, 0f);
        Assert.Equal(8f, ball.Transform.Position.X);
        StepPhysics();
        Assert.Equal(8f, rb.Position.X, 3);
    }

    [Fact]
    public void A_wall_moved_onto_a_resting_body_pushes_it_out()
    {
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Body(ball);
        var wall = Box("wall", new Vector3(-3f, 0f, 0f), new Vector3(1f, 2f, 4f));
        StepPhysics();
        wall.Transform.Position = new Vector3(-0.6f, 0f, 0f); // face at -0.1, inside the ball
        StepPhysics();
        Assert.Equal(0.4f, rb.Position.X, 3);
    }

    [Fact]
    public void Bad_velocity_is_ignored_with_a_warning()
    {
        var ball = Sphere("ball", Vector3.Zero);
        var rb = Body(ball, new Vector3(float.NaN, 0f, 0f));
        // Read after the body is created, so the single extra warning must come from stepping, and
        // three frames must not repeat it.
        var warnings = Host.Engine.Log.WarningCount;
        Host.StepFrames(3);
        Assert.Equal(Vector3.Zero, rb.Position);
        Assert.Equal(warnings + 1, Host.Engine.Log.WarningCount);
    }
}
