/*
 * Tests the camera that sits on the hero, glides to a land and glides back, and the panels that
 * turn toward it. MakeCamera builds the camera with known offsets and speeds; a test then gives it
 * a target, steps the world and compares the position with HeroPoint or LandPoint. The usual cycle
 * is InstaFollowPlayer, SmoothFollowLand after FollowLand, SmoothFollowPlayer after
 * FollowPlayerSmooth, and InstaFollowPlayer again on arrival. xUnit makes a new instance for each
 * test, so world, hero and camera are not shared.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

public sealed class CameraTests : IDisposable
{
    private const float Frame = HeadlessHost.DefaultFrameSeconds;
    private static readonly Vector3 Direction = new(0f, 0f, -1f);

    private readonly TestWorld _world = new(dev: true);
    private readonly Followable _hero;
    /// <summary>
    /// Null until MakeCamera runs, and CameraPosition reads it, so a test has to call MakeCamera
    /// first.
    /// </summary>
    private DefaultCamera _camera = null!;

    public CameraTests()
    {
        _hero = _world.Add<Followable>("Hero");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null hero is allowed and leaves the camera without a target. landSpeed is the glide speed
    /// toward a land and playerSpeed the one back to the hero, both in units a second.
    /// </summary>
    private DefaultCamera MakeCamera(Followable? hero, float landSpeed = 10f, float playerSpeed = 3f)
    {
        SceneObject.Build("Camera", root =>
        {
            root.AddComponent<Camera>();
            _camera = root.AddComponent<DefaultCamera>();
            _camera._followable = hero;
            _camera._direction = Direction;
            _camera._forward = 8f;
            _camera._vertical = 10f;
            _camera._unlockForward = 4f;
            _camera._unlockVertical = 6f;
            _camera._smoothFollow = landSpeed;
            _camera._playerSmoothFollow = playerSpeed;
        });
        return _camera;
    }

    /// <summary>
    /// Offset along the direction plus height: a hero at (1, 0, 2) puts the camera at (1, 10, -6),
    /// and a land at the same place at (1, 6, -2). The numbers must match those in MakeCamera.
    /// </summary>
    private static Vector3 HeroPoint(Vector3 target) => target + Direction * 8f + new Vector3(0f, 10f, 0f);
    private static Vector3 LandPoint(Vector3 target) => target + Direction * 4f + new Vector3(0f, 6f, 0f);

    private Vector3 CameraPosition => _camera.Camera!.Transform.Position;

    private Followable MakeLand(Vector3 position)
    {
        var land = _world.Add<Followable>("Land");
        land.Transform.Position = position;
        return land;
    }

    [Fact]
    public void Sits_on_the_hero_offset_point_every_frame()
    {
        _hero.Transform.Position = new Vector3(1f, 0f, 2f);
        MakeCamera(_hero);
        _world.Step();
        Assert.Equal(HeroPoint(new Vector3(1f, 0f, 2f)), CameraPosition);

        _hero.Transform.Position = new Vector3(-4f, 0f, 7f);
        _world.Step();
        Assert.Equal(HeroPoint(new Vector3(-4f, 0f, 7f)), CameraPosition);
        Assert.Equal(CameraState.InstaFollowPlayer, _camera.State);
    }

    [Fact]
    public void Glides_to_a_land_at_constant_speed_and_reports_arrival_once()
    {
        MakeCamera(_hero, landSpeed: 10f);
        _world.Step();
        var start = CameraPosition;
        var land = MakeLand(new Vector3(0f, 0f, 20f));
        var goal = LandPoint(land.Transform.Position);
        var arrivals = 0;
        _camera.FollowLand(land, () => arrivals++);

        _world.Step();
        // One frame covers speed times frame time, so the glide has no easing at its start.
        Assert.Equal(10f * Frame, Vector3.Distance(start, CameraPosition), 3);
        Assert.Equal(0, arrivals);

        // The distance is about 24 units: well within three seconds at 10 units a second.
        _world.StepSeconds(3f);
        Assert.Equal(1, arrivals);
        Assert.Equal(goal, CameraPosition);

        // It keeps holding over the land, and never reports again.
        _hero.Transform.Position = new Vector3(5f, 0f, 0f);
        _world.StepSeconds(1f);
        Assert.Equal(1, arrivals);
        Assert.Equal(goal, CameraPosition);
        Assert.Equal(CameraState.SmoothFollowLand, _camera.State);
    }

    [Fact]
    public void A_glide_speed_of_zero_never_arrives()
    {
        MakeCamera(_hero, landSpeed: 0f);
        _world.Step();
        var start = CameraPosition;
        var arrivals = 0;
        _camera.FollowLand(MakeLand(new Vector3(0f, 0f, 20f)), () => arrivals++);

        _world.StepSeconds(5f);
        Assert.Equal(0, arrivals);
        Assert.Equal(start, CameraPosition);
    }

    /// <summary>
    /// The second FollowLand comes three frames into the first glide, so the first callback is
    /// dropped without being called. Four seconds at 20 units a second are ample for the new goal.
    /// </summary>
    [Fact]
    public void A_new_land_replaces_the_pending_callback()
    {
        MakeCamera(_hero, landSpeed: 20f);
        _world.Step();
        var first = 0;
        var second = 0;
        _camera.FollowLand(MakeLand(new Vector3(0f, 0f, 30f)), () => first++);
        _world.StepFrames(3);
        var other = MakeLand(new Vector3(10f, 0f, 0f));
        _camera.FollowLand(other, () => second++);

        _world.StepSeconds(4f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(LandPoint(other.Transform.Position), CameraPosition);
    }

    [Fact]
    public void Glides_back_to_the_hero_then_follows_instantly()
    {
        MakeCamera(_hero, landSpeed: 50f, playerSpeed: 3f);
        _world.Step();
        // The glide is about 10.8 units, from (0, 10, -8) to (0, 6, 2), so at speed 50 it is over
        // within the second. The callback is optional.
        _camera.FollowLand(MakeLand(new Vector3(0f, 0f, 6f)), null);
        _world.StepSeconds(1f);

        _camera.FollowPlayerSmooth();
        var before = CameraPosition;
        _world.Step();
        Assert.Equal(3f * Frame, Vector3.Distance(before, CameraPosition), 3);
        Assert.Equal(CameraState.SmoothFollowPlayer, _camera.State);

        // Returning the same 10.8 units at speed 3 takes about 3.6 s, so after 5 s the camera has
        // arrived and switched state.
        _world.StepSeconds(5f);
        Assert.Equal(CameraState.InstaFollowPlayer, _camera.State);
        _hero.Transform.Position = new Vector3(3f, 0f, 3f);
        _world.Step();
        Assert.Equal(HeroPoint(new Vector3(3f, 0f, 3f)), CameraPosition);
    }

    /// <summary>
    /// Only the target changes when the land is gone: the camera keeps its state, its 4 and 6
    /// offsets and the pending callback, which fires once over the hero at (0, 6, -4).
    /// </summary>
    [Fact]
    public void A_land_destroyed_mid_glide_turns_the_glide_to_the_hero_with_the_land_offsets()
    {
        MakeCamera(_hero, landSpeed: 10f);
        _world.Step();
        var land = MakeLand(new Vector3(0f, 0f, 20f));
        var arrivals = 0;
        _camera.FollowLand(land, () => arrivals++);
        _world.StepFrames(5);

        SceneObject.Destroy(land.SceneObject);
        _world.StepSeconds(4f);
        Assert.Same(_hero, _camera.Current);
        Assert.Equal(CameraState.SmoothFollowLand, _camera.State);
        Assert.Equal(1, arrivals);
        Assert.Equal(LandPoint(_hero.Transform.Position), CameraPosition);
    }

    [Fact]
    public void Without_a_hero_target_it_warns_and_stays_put()
    {
        MakeCamera(null);
        _camera.Camera!.Transform.Position = new Vector3(1f, 2f, 3f);
        _world.StepFrames(3);
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Followable Is Not Assign In Default Camera. Must Fix.", StringComparison.Ordinal));
        Assert.Equal(new Vector3(1f, 2f, 3f), CameraPosition);
    }

    /// <summary>
    /// From 350 to 10 degrees is 20 degrees forward through 0, so the yaw velocity must be positive
    /// and the first step must stay in that arc.
    /// </summary>
    [Fact]
    public void Smooth_damp_turns_the_short_way_round()
    {
        MakeCamera(_hero);
        _world.Step();
        var velocity = Vector3.Zero;
        var from = MathUtil.FromEuler(0f, 350f, 0f);
        var to = MathUtil.FromEuler(0f, 10f, 0f);
        var step = DefaultCamera.SmoothDampQuaternion(from, to, ref velocity, 0.3f);
        var yaw = MathUtil.ToEuler(step).Y;
        // Through 0, not back through 180.
        Assert.True(yaw > 350f || yaw < 10f, $"yaw {yaw}");
        Assert.True(velocity.Y > 0f);
    }

    [Fact]
    public void Panels_lean_with_the_camera_height_and_depth_but_not_sideways()
    {
        _hero.Transform.Position = new Vector3(30f, 0f, 0f);
        MakeCamera(_hero);
        _world.Step();
        LookAtCamera look = null!;
        Canvas canvas = null!;
        SceneObject.Build("Tag", root =>
        {
            canvas = root.AddComponent<Canvas>();
            look = root.AddComponent<LookAtCamera>();
            look._canvas = canvas;
        });
        look.Transform.Position = new Vector3(0f, 2f, 4f);
        _world.Step();

        Assert.Same(_camera.Camera, canvas.WorldCamera);
        var eye = CameraPosition;
        // The X difference is dropped: the camera is at (30, 10, -8) and the panel at (0, 2, 4),
        // so the vector is (0, -8, 12), about (0, -0.55, 0.83) once normalized. It points from the
        // camera to the panel.
        var expected = Vector3.Normalize(new Vector3(0f, 2f - eye.Y, 4f - eye.Z));
        var forward = look.Transform.Forward;
        Assert.Equal(expected.X, forward.X, 4);
        Assert.Equal(expected.Y, forward.Y, 4);
        Assert.Equal(expected.Z, forward.Z, 4);
    }
}
