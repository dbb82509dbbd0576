/*
 * Checks that an animator with a cull radius leaves its bones alone while no camera can show the
 * figure, yet keeps its clock and state running. Most tests pair a culled figure with a twin of
 * radius 0, which is posed each frame, and compare the two arm rotations after stepping the
 * headless host. The shared controller turns the arm in both states, so a skipped pose shows up as
 * an unchanged rotation. LateMover supplies movement that happens after the animators have had
 * their turn in a frame.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Animation;

/// <summary>Moves the camera or a figure in its own frame callbacks, after the figures' animators ran.</summary>
internal sealed class LateMover : Behaviour
{
    public Transform? Target;
    public Vector3 To;
    public bool InLateUpdate;
    public bool Armed;

    protected internal override void Update()
    {
        if (!InLateUpdate) Move();
    }

    protected internal override void LateUpdate()
    {
        if (InLateUpdate) Move();
    }

    /// <summary>
    /// Fires once per arming: the flag is cleared before the move, so later frames leave the target
    /// where it is. With no target the flag stays set.
    /// </summary>
    private void Move()
    {
        if (!Armed || Target == null) return;
        Armed = false;
        Target.Position = To;
    }
}

public sealed class PoseCullingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Ahead = new(0f, 0f, 20f);
    private static readonly Vector3 FarRight = new(200f, 0f, 20f);

    private readonly HeadlessHost _host = new();
    private readonly AnimatorController _controller;

    public PoseCullingTests()
    {
        _host.Engine.Screen.Width = 540;
        _host.Engine.Screen.Height = 960;
        // Slow turns the arm from 0 to 90 degrees in one second, so 20 frames give about 30
        // degrees. Fast starts at -90, far from any Slow pose, so a missed transition cannot pass
        // for a match. There is no way back to Slow.
        _controller = new AnimatorController("Sway").AddBool("fast");
        var slow = _controller.AddState("Slow", new MotionClip("Slow").Rotate("Arm", MotionAxis.X, AnimationCurve.Linear(0f, 0f, 1f, 90f)));
        var fast = _controller.AddState("Fast", new MotionClip("Fast").Rotate("Arm", MotionAxis.X, AnimationCurve.Linear(0f, -90f, 0.5f, 0f)));
        slow.AddTransition(fast).WhenTrue("fast");
    }

    public void Dispose() => _host.Dispose();

    private static Camera LookingAlongZ()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FarClip = 500f;
        return cam;
    }

    private Animator Figure(Vector3 at, float cullRadius)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = at;
        // The name must match the bone in both clips and the lookup in Arm(), otherwise nothing
        // turns or the lookup fails.
        _ = new SceneObject("Arm", root.Transform);
        var a = root.AddComponent<Animator>();
        a.Controller = _controller;
        a.CullRadius = cullRadius;
        return a;
    }

    private static Transform Arm(Animator a) => a.Transform.Find("Arm")!;

    private void Frames(int n) => _host.StepFrames(n, Frame);

    [Fact]
    public void A_figure_no_camera_can_show_keeps_its_bones_still_yet_keeps_time_and_is_posed_the_frame_it_shows()
    {
        LookingAlongZ();
        var culled = Figure(FarRight, 2f);
        // The same figure posed every frame, out there too: what the culled one must look like when seen.
        var posed = Figure(FarRight, 0f);
        var rest = Arm(culled).LocalRotation;
        Frames(20);
        Assert.Equal(rest, Arm(culled).LocalRotation);
        Assert.NotEqual(rest, Arm(posed).LocalRotation);
        // Exact equality is intended: the culled animator must take the same time steps as its
        // twin, not catch up approximately.
        Assert.Equal(posed.NormalizedTime, culled.NormalizedTime);

        // Transitions go on unseen.
        culled.SetBool("fast", true);
        posed.SetBool("fast", true);
        Frames(10);
        Assert.True(culled.IsInState("Fast"));

        culled.Transform.Position = Ahead;
        posed.Transform.Position = Ahead;
        // A single frame is allowed between the move and the check, so a pose that arrives one
        // frame late fails.
        Frames(1);
        Assert.Equal(Arm(posed).LocalRotation, Arm(culled).LocalRotation);
        Frames(7);
        Assert.Equal(Arm(posed).LocalRotation, Arm(culled).LocalRotation);
    }

    [Theory]
    [InlineData(true, "the camera turns to the figure in its late update")]
    [InlineData(false, "the figure walks into view in an update after its animator's")]
    public void A_figure_that_comes_into_view_later_in_the_frame_is_posed_in_that_frame(bool moveCamera, string what)
    {
        var cam = LookingAlongZ();
        // Just past the right edge of the view, with a step left bringing its sphere into it.
        var culled = Figure(moveCamera ? FarRight : new Vector3(9.2f, 0f, 20f), 2f);
        var posed = Figure(culled.Transform.Position, 0f);
        // Made after the figures, so it runs after their animators in each pass.
        var mover = new SceneObject("Mover").AddComponent<LateMover>();
        mover.InLateUpdate = moveCamera;
        if (moveCamera)
        {
            // Moves the camera to x = 200, which puts the figure 20 units straight ahead of it, as
            // Ahead is from the origin.
            mover.Target = cam.Transform;
            mover.To = FarRight - Ahead;
        }
        else
        {
            mover.Target = culled.Transform;
            mover.To = new Vector3(8.5f, 0f, 20f);
        }

        var rest = Arm(culled).LocalRotation;
        Frames(15);
        Assert.NotEqual(rest, Arm(posed).LocalRotation);
        if (moveCamera) Assert.Equal(rest, Arm(culled).LocalRotation);

        mover.Armed = true;
        // The twin is moved before the frame starts; with radius 0 its pose serves as the
        // reference for the one the mover brings in mid-frame.
        if (!moveCamera) posed.Transform.Position = mover.To;
        Frames(1);
        Assert.True(Arm(posed).LocalRotation == Arm(culled).LocalRotation, $"not posed when {what}");
    }

    /// <summary>
    /// Each case removes one of the two things culling needs: first the radius, with a camera
    /// present, then the camera, with a radius of 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f)]
    public void Without_a_camera_or_a_cull_radius_a_figure_out_of_sight_is_posed_every_frame(bool camera, float radius)
    {
        if (camera) LookingAlongZ();
        var a = Figure(FarRight, radius);
        var rest = Arm(a).LocalRotation;
        Frames(10);
        Assert.NotEqual(rest, Arm(a).LocalRotation);
    }

    [Fact]
    public void A_steady_frame_of_a_crowd_in_and_out_of_view_allocates_nothing()
    {
        var cam = LookingAlongZ();
        var figures = new List<Animator>();
        // The row runs from x = -150 to 149, while the sweep moves the camera from -90 to 87 in
        // steps of 3, so figures enter and leave view during the measured frames.
        for (var i = 0; i < 300; i++) figures.Add(Figure(new Vector3(i - 150f, 0f, 20f), 2f));
        // One sweep of the camera over the row first: every figure has then been posed once.
        Sweep();

        // The counter covers this thread alone, and one-time allocations of the first sweep fall
        // before it is read.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Sweep()
        {
            for (var f = 0; f < 60; f++)
            {
                cam.Transform.Position = new Vector3(f * 3f - 90f, 0f, 0f);
                Frames(1);
            }
        }
    }
}
