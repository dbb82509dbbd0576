/*
 * Checks ShakePlayer alone in a TestWorld and on a following camera. The camera test steps two
 * equal rigs side by side and shakes one, so the difference between their positions is the shake
 * alone. Static members answer for the current engine, so a rig makes its own engine current
 * before it is touched. The remaining tests cover the static ShakePlayer.Camera, presets that do
 * nothing, paused time and the limited number of shakes at once.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Presentation;

public sealed class ShakeTests
{
    /// <summary>A hero to follow, a land to present, and a camera rig with a follower and a shake player.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Followable Hero;
        public readonly Followable Land;
        public readonly DefaultCamera Camera = null!;
        public readonly ShakePlayer Shake = null!;

        public Rig()
        {
            Hero = World.Add<Followable>("Hero");
            Land = World.Add<Followable>("Land");
            Land.Transform.Position = new Vector3(12f, 0f, 30f);
            // Locals take the components because C# does not let a lambda assign readonly fields,
            // even inside the constructor.
            DefaultCamera camera = null!;
            ShakePlayer shake = null!;
            SceneObject.Build("Camera", root =>
            {
                // The tilt keeps the line of sight off the world axes, so the test of movement
                // across the view depends on the camera's own forward direction.
                root.Transform.LocalEulerAngles = new Vector3(47f, 0f, 0f);
                root.AddComponent<Camera>();
                shake = root.AddComponent<ShakePlayer>();
                camera = root.AddComponent<DefaultCamera>();
                camera._followable = Hero;
                camera._smoothFollow = 6f;
                camera._playerSmoothFollow = 5f;
            });
            Camera = camera;
            Shake = shake;
            World.Step();
        }

        public Transform Moved => Camera.Camera!.Transform;

        public void Step()
        {
            // The hero keeps walking, so the insta follow has something to follow.
            World.Engine.MakeCurrent();
            Hero.Transform.Position += new Vector3(0.05f, 0f, 0.02f);
            World.Step();
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(CameraState.InstaFollowPlayer)]
    [InlineData(CameraState.SmoothFollowPlayer)]
    [InlineData(CameraState.SmoothFollowLand)]
    public void A_shake_throws_the_camera_across_the_view_and_leaves_it_exactly_where_it_would_have_been(CameraState state)
    {
        using var calm = new Rig();
        using var shaken = new Rig();
        // Both rigs get the same calls, or their paths would differ without any shake.
        // InstaFollowPlayer needs no branch, as a new rig is already in that state.
        foreach (var rig in new[] { calm, shaken })
        {
            rig.World.Engine.MakeCurrent();
            if (state == CameraState.SmoothFollowPlayer)
            {
                // Puts the hero well away from where the camera stands, so the smooth follow is
                // still under way during the shake.
                rig.Hero.Transform.Position = new Vector3(-6f, 0f, 9f);
                rig.Camera.FollowPlayerSmooth();
            }
            else if (state == CameraState.SmoothFollowLand)
            {
                rig.Camera.FollowLand(rig.Land, null);
            }
        }

        shaken.World.Engine.MakeCurrent();
        shaken.Shake.Play(ShakePresets.Light);
        var largest = 0f;
        var frames = 0;
        while (shaken.Shake.Shaking)
        {
            // Both rigs step once per pass. A missed step on either side would add follow movement
            // to the offset.
            calm.Step();
            shaken.Step();
            Assert.Equal(state, shaken.Camera.State);
            var offset = shaken.Moved.Position - calm.Moved.Position;
            largest = MathF.Max(largest, offset.Length());
            // Across the view only: the camera never moves along its line of sight.
            Assert.Equal(0f, Vector3.Dot(offset, shaken.Moved.Forward), 3);
            Assert.True(++frames < 600, "the shake never ended");
        }

        // The lower bound proves that the camera really moved. Full amplitude along two axes at
        // once comes to about 1.41 times the amplitude, within the 1.5 allowed.
        Assert.InRange(largest, 0.02f, ShakePresets.Light.Amplitude * 1.5f);
        Assert.InRange(frames * HeadlessHost.DefaultFrameSeconds, ShakePresets.Light.Duration - 0.02f, ShakePresets.Light.Duration + 0.02f);
        // Compared without tolerance and before the first step, so the frame in which the shake
        // ended counts too. Any offset that leaked into the follow's own position would show here
        // as drift.
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(calm.Moved.Position, shaken.Moved.Position);
            calm.Step();
            shaken.Step();
        }

        Assert.Equal(calm.Moved.Position, shaken.Moved.Position);
    }

    [Fact]
    public void Game_code_reaches_the_cameras_shake_while_one_is_in_play_and_a_do_nothing_shaker_otherwise()
    {
        using var world = new TestWorld();
        Assert.Same(NullShaker.Instance, ShakePlayer.Camera);
        // Must do nothing and not throw, so game code can ask for a shake without checking for a
        // camera.
        ShakePlayer.Camera.Shake(ShakePresets.Light);

        var player = world.Add<ShakePlayer>("Camera");
        Assert.IsType<DefaultShaker>(ShakePlayer.Camera);
        Assert.Same(player.Shaker, ShakePlayer.Camera);
        ShakePlayer.Camera.Shake(ShakePresets.Light);
        Assert.True(player.Shaking);

        // Switching the object off takes the player out of play and also ends the shake that was
        // running.
        player.SceneObject.SetActive(false);
        Assert.Same(NullShaker.Instance, ShakePlayer.Camera);
        Assert.False(player.Shaking);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(0.2f, 0f)]
    [InlineData(float.NaN, 0.1f)]
    public void A_preset_without_length_or_strength_shakes_nothing(float duration, float amplitude)
    {
        using var world = new TestWorld();
        var player = world.Add<ShakePlayer>("Camera");
        // The copy keeps the rest of the Light preset, so the zero, negative or NaN value alone is
        // what stops the shake.
        player.Play(ShakePresets.Light with { Duration = duration, Amplitude = amplitude });
        Assert.False(player.Shaking);
        Assert.Equal(Vector3.Zero, player.Offset(Vector3.UnitX, Vector3.UnitY));
    }

    [Fact]
    public void A_paused_game_holds_its_shake_and_finishes_it_once_time_runs_again()
    {
        using var world = new TestWorld();
        var player = world.Add<ShakePlayer>("Camera");
        player.Play(ShakePresets.Light);
        world.Step();
        TimeScaleOwner.Hold(TimeStop.PauseMenu);
        world.StepSeconds(2f);
        // The shake counts game time, so two seconds of frames under the hold do not use it up.
        Assert.True(player.Shaking);
        TimeScaleOwner.Release(TimeStop.PauseMenu);
        world.StepSeconds(ShakePresets.Light.Duration + 0.05f);
        Assert.False(player.Shaking);
    }

    [Fact]
    public void A_shake_past_the_last_free_place_replaces_the_oldest()
    {
        using var world = new TestWorld();
        var player = world.Add<ShakePlayer>("Camera");
        // The constant curve keeps this shake at full strength for its whole second, with no fade
        // that could pass for an early end.
        var longer = ShakePresets.Light with { Duration = 1f, Curve = AnimationCurve.Constant(0f, 1f, 1f) };
        player.Play(longer);
        world.StepSeconds(0.5f);
        // With the long shake still running, four more are beyond the places the player has, so
        // one must be replaced.
        for (var i = 0; i < 4; i++) player.Play(ShakePresets.Light);
        // The long one was the oldest: once the short ones are over nothing is left.
        world.StepSeconds(ShakePresets.Light.Duration + 0.05f);
        Assert.False(player.Shaking);
    }
}
