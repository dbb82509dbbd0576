/*
 * Switches Screen.Focused off and on and watches the holds in TimeScaleOwner, where time runs
 * again only once no hold is left. One test plays a full dev game through BotAndKeys and compares
 * zombie positions and the clock across the stop; the other runs a lone FocusPause in a small
 * world.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The window losing the focus stops the game as one reason among the others; the speed keys still set the pace it comes back at.</summary>
public sealed class FocusPauseTests
{
    /// <summary>The bot plays; the test presses keys on top of it.</summary>
    private sealed class BotAndKeys : IInputBackend
    {
        public readonly AutoplayInput Bot = new();
        public readonly ScriptedInput Keys = new();
        private readonly InputSnapshot _keys = new();

        /// <summary>
        /// The scripted keys are sampled into a snapshot of their own and then merged, so a key is
        /// down if either source holds it. Only the Keys array is carried over.
        /// </summary>
        public void Sample(InputSnapshot into)
        {
            Bot.Sample(into);
            _keys.Clear();
            Keys.Sample(_keys);
            for (var i = 0; i < into.Keys.Length; i++) into.Keys[i] |= _keys.Keys[i];
        }
    }

    /// <summary>
    /// Press and release each get a frame, so the next tap of the same key is seen as a new press.
    /// </summary>
    private static void Tap(GameWorld game, BotAndKeys input, KeyCode key)
    {
        input.Keys.Press(key);
        game.Step();
        input.Keys.Release(key);
        game.Step();
    }

    private static Vector3[] Positions(List<Zombie> zombies)
    {
        var positions = new Vector3[zombies.Count];
        for (var i = 0; i < positions.Length; i++) positions[i] = zombies[i].Transform.Position;
        return positions;
    }

    [Fact]
    public void Losing_the_focus_stops_time_beside_the_pause_menu_and_the_speed_keys_set_the_pace_it_returns_at()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input, dev: true);
        var walking = new List<Zombie>();
        // The list is rebuilt on each check, and the one from the last check is kept, so the same
        // zombies are compared later.
        game.StepUntil(() =>
        {
            walking = game.Engine.Scene.FindObjectsOfType<Zombie>(false).FindAll(z => z.States?.Current is ZombieWalkState);
            return game.Playing && walking.Count > 0;
        }, 120f, "a zombie walking");
        Tap(game, input, KeyCode.Plus);
        Assert.Equal(1.2f, game.Engine.Time.TimeScale, 4);

        game.Engine.Screen.Focused = false;
        game.Step();
        Assert.True(TimeScaleOwner.IsHeld(TimeStop.FocusLost));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        var stood = Positions(walking);
        var clock = game.Engine.Time.Time;
        game.Host.StepSeconds(3f);
        // The host keeps stepping for three seconds, yet positions and clock must match exactly,
        // not nearly.
        Assert.Equal(stood, Positions(walking));
        Assert.Equal(clock, game.Engine.Time.Time);

        // Away, the speed keys still set the pace; the menu opened meanwhile keeps its own hold.
        Tap(game, input, KeyCode.Plus);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(1.4f, TimeScaleOwner.RunningScale, 4);
        Assert.Contains(HeadlessWorld.ReadLog(Path.Combine(game.Folder, "game.log")), l => l.EndsWith("Game speed 1.4x once time runs again.", StringComparison.Ordinal));
        // Taken before the focus returns, so that ending the focus hold alone must leave the scale
        // at 0.
        TimeScaleOwner.Hold(TimeStop.PauseMenu);
        game.Engine.Screen.Focused = true;
        game.Step();
        Assert.False(TimeScaleOwner.IsHeld(TimeStop.FocusLost));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Host.StepSeconds(1f);
        Assert.Equal(stood, Positions(walking));

        TimeScaleOwner.Release(TimeStop.PauseMenu);
        Assert.Equal(1.4f, game.Engine.Time.TimeScale, 4);
        game.Host.StepSeconds(1f);
        // One second of steps at 1.4 adds about 1.4 to the clock, so passing 1.0 shows the faster
        // pace.
        Assert.True(game.Engine.Time.Time > clock + 1.0);
        Assert.NotEqual(stood, Positions(walking));
    }

    [Fact]
    public void The_hold_goes_with_the_scene_so_a_lost_focus_never_outlives_the_game()
    {
        using var world = new TestWorld();
        var pause = world.Add<FocusPause>("Focus");
        world.Engine.Screen.Focused = false;
        world.Step();
        Assert.Equal(0f, world.Time.TimeScale);

        // No step follows, so the hold must end within SetActive itself, while the focus is still
        // lost.
        pause.SceneObject.SetActive(false);
        Assert.False(TimeScaleOwner.IsHeld(TimeStop.FocusLost));
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
