/*
 * Steers a hero in a simulated world with pointer, keyboard and gamepad input, then checks the
 * body's velocity, the animator's speed parameter and the facing. xUnit builds a new instance for
 * each test case, so no input or pose leaks between tests. A test sets its input, lets a frame
 * read it, runs PhysicsStep so the body follows, and then calls AssertStanding or AssertRunning. A
 * last class repeats the drag and release on a handheld device.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class MovementTests : IDisposable
{
    private static readonly Vector2 Start = new(100f, 100f);

    /// <summary>
    /// Field initialisers run ahead of the constructor body, so the world already exists when the
    /// joystick and the hero are built in it.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly Character _hero;
    private readonly UI_Joystick _joystick;

    public MovementTests()
    {
        _joystick = CombatRigs.Joystick();
        _hero = CombatRigs.Hero();
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Velocity => CombatRigs.BodyOf(_hero).Velocity;
    private float SpeedParameter => CombatRigs.AnimatorOf(_hero).GetFloat(CharacterAnimator.SPEED_NAME);

    // A frame long enough to hold at least one physics step.
    private void PhysicsStep() => _world.Step(0.02f);

    /// <summary>
    /// Both comparisons are exact: a standing hero keeps no residual drift, and the animator must
    /// agree with the body.
    /// </summary>
    private void AssertStanding()
    {
        Assert.Equal(Vector3.Zero, Velocity);
        Assert.Equal(0f, SpeedParameter);
    }

    /// <summary>
    /// Only the direction of the argument counts, not its length: (3, 0, 4) expects a velocity of
    /// (2.4, 0, 3.2). It must not be zero, since normalising that gives NaN and the check fails.
    /// Velocity and facing get a small tolerance for rounding.
    /// </summary>
    private void AssertRunning(Vector3 direction)
    {
        var expected = Vector3.Normalize(direction) * 4f;
        Assert.True(Vector3.Distance(expected, Velocity) < 1e-4f, $"velocity {Velocity}, expected {expected}");
        Assert.Equal(4f, SpeedParameter);
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), _hero.Transform.Forward) < 1e-4f, $"facing {_hero.Transform.Forward}");
    }

    /// <summary>
    /// The threshold is inclusive and applies to the length of the drag, not to either axis: 4.99
    /// along one axis stands still, while (3, 4) runs although neither part reaches 5.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0f, false)]
    [InlineData(0f, -4.99f, false)]
    [InlineData(5f, 0f, true)]
    [InlineData(3f, 4f, true)] // length exactly 5
    public void DragMustReachTheThresholdBeforeTheHeroRuns(float dx, float dy, bool runs)
    {
        _world.Press(Start);
        // The joystick appears on the press itself, before any drag has reached the threshold.
        Assert.True(_joystick.Shown);
        _world.Drag(Start + new Vector2(dx, dy));
        PhysicsStep();

        if (runs) AssertRunning(new Vector3(dx, 0f, dy));
        else AssertStanding();
    }

    /// <summary>
    /// The diagonal row guards against a faster diagonal: (30, 30) has to give about (2.83, 0,
    /// 2.83), which is still a speed of 4.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(-40f, 0f)]
    [InlineData(0f, 40f)]
    [InlineData(0f, -40f)]
    [InlineData(30f, 30f)]
    public void Screen_right_is_world_x_and_screen_up_is_world_z_at_full_speed_whatever_the_reach(float dx, float dy)
    {
        _world.Press(Start);
        _world.Drag(Start + new Vector2(dx, dy), frames: 3);
        PhysicsStep();
        AssertRunning(new Vector3(dx, 0f, dy));
    }

    /// <summary>
    /// One second at speed 4 covers about 4 units; the half unit either way leaves room for how
    /// frames and physics steps line up.
    /// </summary>
    [Fact]
    public void The_position_drives_the_body()
    {
        _world.Press(Start);
        _world.Drag(Start + new Vector2(50f, 0f));
        _world.StepSeconds(1f);
        Assert.InRange(_hero.Transform.Position.X, 3.5f, 4.5f);
        Assert.Equal(0f, _hero.Transform.Position.Z, 3);
    }

    [Fact]
    public void Release_stops_the_hero_at_the_next_physics_step()
    {
        _world.Press(Start);
        _world.Drag(Start + new Vector2(0f, 30f));
        PhysicsStep();
        // The flag drops in the physics step together with the velocity, not when the release is
        // read, so it is still true after the very short frame below.
        Assert.True(_hero.Movement!.IsGonnaMove);

        _world.Input.PointerUp();
        _world.Step(0.001f); // the release is read, no physics step yet
        Assert.False(_joystick.Shown);
        Assert.True(_hero.Movement.IsGonnaMove);
        PhysicsStep();
        AssertStanding();
        Assert.False(_hero.Movement.IsGonnaMove);
    }

    /// <summary>
    /// The stretched image fills the canvas, so the press lands on it. The held D key and the drag
    /// both point along +X, so a hero that stands proves that neither got through.
    /// </summary>
    [Fact]
    public void A_press_on_a_widget_neither_steers_nor_lets_the_keyboard_steer()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        RectTransform.Of(button).Stretch();
        button.AddComponent<Image>();

        _world.Input.Press(KeyCode.D);
        _world.Press(Start);
        _world.Drag(Start + new Vector2(200f, 0f), frames: 4);
        PhysicsStep();
        AssertStanding();
        Assert.False(_joystick.Shown);

        // The next press on the playing surface gives steering back.
        _world.Release();
        // With the button hidden the press reaches the playing surface. D is still held and there
        // is no drag, so it is the key that makes the hero run.
        button.SetActive(false);
        _world.Press(Start);
        PhysicsStep();
        AssertRunning(Vector3.UnitX);
    }

    [Fact]
    public void Letting_go_of_a_press_on_a_control_gives_the_keys_back_but_not_the_joystick()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        RectTransform.Of(button).Stretch();
        button.AddComponent<Image>();
        button.SetActive(false);

        // Playing with the keys, then a press on a window's button (its X) and its release.
        _world.Input.Press(KeyCode.D);
        // This first press and release on the playing surface is what lets the keys steer at all;
        // without it the hero would stand for a different reason.
        _world.Press(Start);
        _world.Release();
        PhysicsStep();
        AssertRunning(Vector3.UnitX);
        button.SetActive(true);
        _world.Press(Start);
        PhysicsStep();
        AssertStanding();
        // Lifting the pointer is enough for the held key to steer again; no new press on the
        // playing surface is needed.
        _world.Release();
        button.SetActive(false);
        PhysicsStep();
        AssertRunning(Vector3.UnitX);

        // The pointer itself stays quiet until a press on the playing surface.
        _world.Input.Release(KeyCode.D);
        // The move of 200 is far beyond the threshold, so a pointer that still counted as down
        // would set the hero running.
        _world.Input.MoveMouse(Start + new Vector2(0f, 200f));
        _world.Step();
        PhysicsStep();
        AssertStanding();
        Assert.False(_joystick.Shown);
    }

    /// <summary>
    /// The press only unlocks the keys: it is released at once, and W goes on steering afterwards.
    /// </summary>
    [Fact]
    public void Keyboard_steers_only_after_the_first_press_on_the_playing_surface()
    {
        _world.Input.Press(KeyCode.W);
        PhysicsStep();
        PhysicsStep();
        AssertStanding();

        _world.Press(Start);
        _world.Release();
        PhysicsStep();
        AssertRunning(Vector3.UnitZ);

        _world.Input.Release(KeyCode.W);
        _world.Step();
        PhysicsStep();
        AssertStanding();
    }

    [Fact]
    public void A_gamepad_player_starts_by_pushing_the_stick_which_then_steers_alone()
    {
        // At rest (inside the dead zone) the stick is no press.
        _world.Input.SetStick(new Vector2(0.15f, 0.1f));
        _world.Step();
        PhysicsStep();
        AssertStanding();

        _world.Input.SetStick(new Vector2(0f, 1f));
        _world.Step();
        PhysicsStep();
        AssertRunning(Vector3.UnitZ);
        Assert.False(_joystick.Shown);

        // The stick swings straight from up to left without passing through rest, so a new
        // direction needs no new start.
        _world.Input.SetStick(new Vector2(-1f, 0f));
        _world.Step();
        PhysicsStep();
        AssertRunning(-Vector3.UnitX);

        _world.Input.SetStick(Vector2.Zero);
        _world.Step();
        PhysicsStep();
        AssertStanding();
    }

    /// <summary>
    /// The stale stick and the W key both point along +Z, so either one leaking through would show
    /// up as a run.
    /// </summary>
    [Fact]
    public void Without_a_gamepad_the_keyboard_still_waits_for_the_first_press()
    {
        // A stick value from an unplugged pad must not start the run.
        _world.Input.SetStick(new Vector2(0f, 1f));
        _world.Input.GamepadConnected = false;
        _world.Input.Press(KeyCode.W);
        _world.Step();
        PhysicsStep();
        AssertStanding();
    }

    /// <summary>
    /// The key asks for +X and the drag for -Z. Running exactly along -Z shows that the two are not
    /// blended.
    /// </summary>
    [Fact]
    public void The_joystick_wins_over_the_keyboard()
    {
        _world.Input.Press(KeyCode.D);
        _world.Press(Start);
        _world.Drag(Start + new Vector2(0f, -20f));
        PhysicsStep();
        AssertRunning(-Vector3.UnitZ);
    }

    /// <summary>
    /// Disallowing takes hold in two stages: the joystick hides at once, while the body stops at
    /// the next physics step.
    /// </summary>
    [Fact]
    public void Disallowing_stops_the_hero_and_rearms_from_where_the_pointer_was()
    {
        var movement = _hero.Movement!;
        _world.Press(Start);
        _world.Drag(Start + new Vector2(20f, 0f));
        PhysicsStep();
        AssertRunning(Vector3.UnitX);

        movement.Allow = false;
        Assert.False(_joystick.Shown);
        PhysicsStep();
        AssertStanding();

        // Allowed again with the same finger down: the centre is now where the finger was.
        movement.Allow = true;
        PhysicsStep();
        AssertStanding();
        // The centre is now (120, 100), so this point is only 4 away and the hero stands, although
        // it lies 24 from the first press.
        _world.Drag(Start + new Vector2(24f, 0f));
        PhysicsStep();
        AssertStanding();
        // Measured from the new centre this is (0, 5), exactly the threshold and straight up. From
        // the old centre it would be (20, 5), mostly +X.
        _world.Drag(Start + new Vector2(20f, 5f));
        PhysicsStep();
        AssertRunning(Vector3.UnitZ);
        Assert.False(_joystick.Shown);
    }

    /// <summary>
    /// Keys are still read in the level-up state and still drive the body. If their release were
    /// missed there, the hero would keep running on a key nobody holds.
    /// </summary>
    [Fact]
    public void A_key_let_go_while_celebrating_stops_the_hero()
    {
        _world.Press(Start);
        _world.Release();
        _world.Input.Press(KeyCode.D);
        _world.Step();
        PhysicsStep();
        AssertRunning(Vector3.UnitX);

        // A land presentation begins with the key still held, and the key is let go during it.
        _hero.States!.Set(typeof(CharacterLevelUpState));
        _world.Input.Release(KeyCode.D);
        _world.Step();
        PhysicsStep();
        AssertStanding();

        // Another key pressed during the presentation is read as well.
        _world.Input.Press(KeyCode.S);
        _world.Step();
        PhysicsStep();
        AssertRunning(-Vector3.UnitZ);
    }

    [Fact]
    public void While_celebrating_the_finger_is_ignored()
    {
        var animator = CombatRigs.AnimatorOf(_hero);
        // One frame has to pass before the moving flag is checked for its starting value.
        _world.Step();
        Assert.True(animator.GetBool(CharacterAnimator.MOVING_NAME));

        _world.Press(Start);
        Assert.True(_joystick.Shown);
        _hero.States!.Set(typeof(CharacterLevelUpState));
        Assert.False(_joystick.Shown);
        Assert.False(animator.GetBool(CharacterAnimator.MOVING_NAME));
        Assert.True(animator.IsTriggerSet(CharacterAnimator.LEVEL_UP_TRIGGER));

        // A press begun during the celebration is ignored too, not just the one that was already
        // down when it started.
        _world.Release();
        _world.Press(Start);
        _world.Drag(Start + new Vector2(50f, 0f));
        PhysicsStep();
        AssertStanding();
        Assert.False(_joystick.Shown);

        // Going back to movement also clears the level-up trigger, so a trigger left unconsumed
        // cannot play the animation later.
        _hero.States.Set(typeof(CharacterMovementState));
        Assert.True(animator.GetBool(CharacterAnimator.MOVING_NAME));
        Assert.False(animator.IsTriggerSet(CharacterAnimator.LEVEL_UP_TRIGGER));
    }
}

/// <summary>
/// Sets the device type to handheld before the hero is built, then checks that a drag of 10 to the
/// left gives full speed along -X and that lifting the finger brings the body to an exact stop.
/// </summary>
public sealed class TouchMovementTests
{
    [Fact]
    public void A_touch_drag_steers_and_a_lift_stops()
    {
        using var world = new TestWorld();
        world.Input.DeviceType = DeviceType.Handheld;
        var hero = CombatRigs.Hero();
        var start = new Vector2(200f, 300f);

        world.Press(start);
        world.Drag(start + new Vector2(-10f, 0f));
        world.Step(0.02f);
        Assert.Equal(-4f, CombatRigs.BodyOf(hero).Velocity.X, 4);

        world.Release();
        world.Step(0.02f);
        Assert.Equal(Vector3.Zero, CombatRigs.BodyOf(hero).Velocity);
    }
}
