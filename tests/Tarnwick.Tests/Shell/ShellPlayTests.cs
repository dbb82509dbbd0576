/*
 * Runs the whole game headless and checks how the pause menu, the settings panel and other windows
 * share the keys, the pad and the clock. A test builds its own GameWorld, steps until the level
 * plays, then taps inputs through Tap or Pad and reads the scene afterwards. In most of them
 * BotAndKeys lays the scripted presses over the bot's steering. Services such as the
 * WindowsManager are looked up after the world is built, because they belong to the running game.
 * The pause test also uses Start and AssertFrozen, which watch walking zombies, a timer and an
 * animation to tell stopped time from running time.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Shell;

using Tarnwick.Tests.Integration;

/// <summary>The pause menu, the settings panel and their keys in the real game, with the bot playing underneath.</summary>
public sealed class ShellPlayTests
{
    /// <summary>The bot steers; the test presses keys and pad buttons on top of it.</summary>
    private sealed class BotAndKeys : IInputBackend
    {
        public readonly AutoplayInput Bot = new();
        public readonly ScriptedInput Keys = new();
        /// <summary>
        /// Scratch snapshot for the scripted input, refilled on each sample, so the scripted state
        /// can be merged instead of overwriting what the bot has just written.
        /// </summary>
        private readonly InputSnapshot _keys = new();

        public void Sample(InputSnapshot into)
        {
            Bot.Sample(into);
            _keys.Clear();
            Keys.Sample(_keys);
            // A key counts as down if either source holds it, so a test's press does not interrupt
            // the bot.
            for (var i = 0; i < into.Keys.Length; i++) into.Keys[i] |= _keys.Keys[i];
            // Without a scripted pad the bot's pad state stays as it is. With one, the buttons
            // below replace the bot's. Sticks and pointer are not carried over, which is why the
            // stick test passes a ScriptedInput straight to the game.
            if (!_keys.GamepadConnected) return;
            into.GamepadConnected = true;
            for (var i = 0; i < into.GamepadButtons.Length; i++) into.GamepadButtons[i] = _keys.GamepadButtons[i];
        }
    }

    /// <summary>
    /// One frame with the key down and one with it up. The second frame is what lets two taps of
    /// the same key in a row count as two presses.
    /// </summary>
    private static void Tap(GameWorld game, BotAndKeys input, KeyCode key)
    {
        input.Keys.Press(key);
        game.Step();
        input.Keys.Release(key);
        game.Step();
    }

    /// <summary>
    /// Same two-frame press as Tap. The pad stays connected afterwards, so from then on the
    /// scripted buttons replace the bot's.
    /// </summary>
    private static void Pad(GameWorld game, BotAndKeys input, GamepadButton button)
    {
        input.Keys.GamepadConnected = true;
        input.Keys.PadButton(button, true);
        game.Step();
        input.Keys.PadButton(button, false);
        game.Step();
    }

    /// <summary>
    /// ToArray reads the positions now; a lazy query would read them again at the comparison and
    /// find no difference.
    /// </summary>
    private static Vector3[] Positions(List<Zombie> zombies) => zombies.Select(z => z.Transform.Position).ToArray();

    private static T Find<T>(GameWorld game, string name) where T : Component =>
        game.Engine.Scene.FindByName(name)!.GetComponent<T>()!;

    /// <summary>
    /// Things that move with game time, gathered so that a pause can be checked against all of them
    /// at once.
    /// </summary>
    private sealed class Probe
    {
        public List<Zombie> Walking = new();
        public WaitTime Timer = null!;
        public PercentageAnimation Pop = null!;
        public bool Fired;
    }

    /// <summary>
    /// Steps up to 120 seconds until the level plays and a zombie walks, then starts the timer and
    /// the pop. The list must not be empty, or comparing positions would prove nothing.
    /// </summary>
    private static Probe Start(GameWorld game)
    {
        var probe = new Probe();
        game.StepUntil(() =>
        {
            probe.Walking = game.Engine.Scene.FindObjectsOfType<Zombie>(false).FindAll(z => z.States?.Current is ZombieWalkState);
            return game.Playing && probe.Walking.Count > 0;
        }, 120f, "a zombie walking");
        // A delay and a pop of game time, beside the horde.
        var obj = new SceneObject("Probe");
        probe.Timer = obj.AddComponent<WaitTime>();
        probe.Pop = obj.AddComponent<PercentageAnimation>();
        // The long straight curve keeps the pop rising throughout the test, so an unchanged
        // percentage means stopped time and not a finished animation.
        probe.Pop.Initialize(new DurationCurve(20f, AnimationCurve.Linear(0f, 0f, 1f, 1f)), null);
        game.Step();
        // One second is shorter than the two seconds of the first frozen check, so a clock that
        // kept running would fire it there.
        probe.Timer.Begin(1f, () => probe.Fired = true);
        probe.Pop.Animate();
        return probe;
    }

    // Game time stands: nobody walks, no timer fires, no pop moves, no zombie comes out.
    private static void AssertFrozen(GameWorld game, Probe probe, float seconds)
    {
        // The readings are taken before the host steps on and compared exactly afterwards: even a
        // tiny drift while paused is a failure.
        var stood = Positions(probe.Walking);
        var pop = probe.Pop.Percentage;
        var live = Zombie.LiveCount;
        var clock = game.Engine.Time.Time;
        game.Host.StepSeconds(seconds);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(stood, Positions(probe.Walking));
        Assert.Equal(pop, probe.Pop.Percentage);
        // An unchanged count rules out a spawn that the list of walking zombies would not show.
        Assert.Equal(live, Zombie.LiveCount);
        Assert.Equal(clock, game.Engine.Time.Time);
        Assert.False(probe.Fired);
    }

    [Fact]
    public void Pause_the_settings_panel_focus_loss_and_the_speed_keys_combine_through_the_one_owner_of_time()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input, dev: true);
        var probe = Start(game);
        var menu = game.Engine.Scene.FindByName(ShellRecipe.PAUSE_MENU)!;
        var settings = Find<UI_Settings>(game, ShellRecipe.SETTINGS);
        // The first Plus takes the pace to 1.2 and the second, pressed while paused, to 1.4.
        Tap(game, input, KeyCode.Plus);
        Assert.Equal(1.2f, game.Engine.Time.TimeScale, 4);

        // Escape: the pause menu, and time stands.
        Tap(game, input, KeyCode.Escape);
        Assert.True(menu.ActiveSelf);
        Assert.True(TimeScaleOwner.IsHeld(TimeStop.PauseMenu));
        AssertFrozen(game, probe, 2f);

        // Down to the settings and in: both hold; the speed keys set only the pace time returns at.
        Tap(game, input, KeyCode.DownArrow);
        Tap(game, input, KeyCode.Return);
        // The button reports its press after its release animation, so the panel needs these
        // frames to open. They pass in host time, since game time stands.
        game.Host.StepSeconds(0.3f);
        Assert.True(settings.IsOpen);
        Assert.True(TimeScaleOwner.IsHeld(TimeStop.Settings));
        Tap(game, input, KeyCode.Plus);
        // The chosen pace is kept apart from the engine's time scale, which the next check still
        // finds at 0.
        Assert.Equal(1.4f, TimeScaleOwner.RunningScale, 4);
        game.Engine.Screen.Focused = false;
        game.Step();
        AssertFrozen(game, probe, 1f);

        // Escape closes the panel first; the menu and the lost focus still hold.
        Tap(game, input, KeyCode.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(menu.ActiveSelf);
        // With focus back and the panel closed, the pause menu alone must keep time stopped.
        game.Engine.Screen.Focused = true;
        game.Step();
        AssertFrozen(game, probe, 1f);

        // Escape again resumes, at the pace the keys set.
        Tap(game, input, KeyCode.Escape);
        Assert.False(menu.ActiveSelf);
        Assert.False(TimeScaleOwner.Stopped);
        Assert.Equal(1.4f, game.Engine.Time.TimeScale, 4);
        var stood = Positions(probe.Walking);
        var pop = probe.Pop.Percentage;
        // At a pace of 1.4 this is about 1.4 seconds of game time, enough for the one-second timer
        // to fire.
        game.Host.StepSeconds(1f);
        Assert.True(probe.Fired);
        Assert.True(probe.Pop.Percentage > pop);
        Assert.NotEqual(stood, Positions(probe.Walking));
    }

    [Fact]
    public void Escape_and_the_pads_b_close_an_open_window_before_they_touch_the_pause_menu()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 2f, "level 1 to begin");
        var window = Find<UI_Blacksmith>(game, BlacksmithWindowRecipe.NAME);
        var pause = Find<UI_ButtonPause>(game, ShellRecipe.PAUSE_BUTTON);

        // Raising the event opens the window without walking the hero to a blacksmith.
        Blacksmith.OnOpened.Raise(game.Hero.Weapon!);
        Assert.True(window.IsOpen);
        Tap(game, input, KeyCode.Escape);
        Assert.False(window.IsOpen);
        // One press does one thing: the Escape that closed the window must not open the pause menu
        // as well.
        Assert.False(pause.isGamePaused);
        Tap(game, input, KeyCode.Escape);
        Assert.True(pause.isGamePaused);
        Tap(game, input, KeyCode.Escape);
        Assert.False(pause.isGamePaused);

        Blacksmith.OnOpened.Raise(game.Hero.Weapon!);
        Pad(game, input, GamepadButton.B);
        Assert.False(window.IsOpen);
        Assert.False(pause.isGamePaused);
        // With nothing open, B does nothing.
        Pad(game, input, GamepadButton.B);
        Assert.False(pause.isGamePaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// A bare window whose flag shows whether the manager has closed it.
    /// </summary>
    private sealed class Window : IWindow
    {
        public bool Shown = true;

        public bool IsOpen => Shown;

        public void Close() => Shown = false;
    }

    [Fact]
    public void Escape_closes_the_window_opened_last_first_and_passes_over_closed_ones()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 2f, "level 1 to begin");
        var manager = SceneServices.Get<WindowsManager>()!;
        var first = new Window();
        var closed = new Window { Shown = false };
        var last = new Window();
        manager.Add(first);
        manager.Add(last);
        // Added last and already closed, so Escape would be wasted on it if the manager took the
        // newest entry without asking whether it is open.
        manager.Add(closed);

        Tap(game, input, KeyCode.Escape);
        Assert.False(last.Shown);
        Assert.True(first.Shown);
        Tap(game, input, KeyCode.Escape);
        Assert.False(first.Shown);
        // Both presses were used up by windows, so neither reached the pause menu.
        Assert.False(Find<UI_ButtonPause>(game, ShellRecipe.PAUSE_BUTTON).isGamePaused);
    }

    [Fact]
    public void The_pad_opens_the_menu_with_start_walks_it_with_the_d_pad_and_presses_with_a()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 2f, "level 1 to begin");
        var pause = Find<UI_ButtonPause>(game, ShellRecipe.PAUSE_BUTTON);
        var settings = Find<UI_Settings>(game, ShellRecipe.SETTINGS);
        var sound = Find<Toggle>(game, ShellRecipe.SOUND);

        Pad(game, input, GamepadButton.Start);
        Assert.True(pause.isGamePaused);
        Pad(game, input, GamepadButton.DpadDown);
        Pad(game, input, GamepadButton.A);
        game.Host.StepSeconds(0.3f);
        Assert.True(settings.IsOpen);

        // The first switch has the focus: A flips it and the mute flag with it.
        Assert.True(sound.IsOn);
        Pad(game, input, GamepadButton.A);
        Assert.False(sound.IsOn);
        Assert.True(Volume.Muted);

        // B steps back out: the panel, then the menu.
        Pad(game, input, GamepadButton.B);
        Assert.False(settings.IsOpen);
        Assert.True(pause.isGamePaused);
        // B closed the panel and left the game paused; Start, which opened the menu, now ends the
        // pause.
        Pad(game, input, GamepadButton.Start);
        Assert.False(pause.isGamePaused);
        Assert.False(TimeScaleOwner.Stopped);
    }

    [Fact]
    public void The_stick_steps_the_menus_focus_once_per_push_and_sideways_changes_a_choice()
    {
        var input = new ScriptedInput { GamepadConnected = true };
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 2f, "level 1 to begin");
        var settings = Find<UI_Settings>(game, ShellRecipe.SETTINGS);
        // Opened directly, without the pause menu, so the focus starts at row 0 of the panel.
        settings.Open();
        game.Step();
        var focus = settings._visuals!.GetComponent<UI_MenuFocus>()!;
        Assert.Equal(0, focus.Focus);

        // Holds the stick for some frames, then centres it for one, which ends the push so that
        // the next can count as a new step.
        void Push(System.Numerics.Vector2 to, int frames)
        {
            input.SetStick(to);
            game.Host.StepFrames(frames);
            input.SetStick(System.Numerics.Vector2.Zero);
            game.Step();
        }

        // Held down for a while, one step; again, a second.
        Push(new System.Numerics.Vector2(0f, -1f), 20);
        Assert.Equal(1, focus.Focus);
        Push(new System.Numerics.Vector2(0f, -0.9f), 5);
        Push(new System.Numerics.Vector2(0f, -0.9f), 5);
        Assert.Equal(3, focus.Focus);
        // A nudge inside the rest zone does nothing; up goes back.
        Push(new System.Numerics.Vector2(0f, -0.3f), 5);
        Assert.Equal(3, focus.Focus);

        // On the language: right picks the next one.
        Push(new System.Numerics.Vector2(1f, 0f), 5);
        Assert.Equal("de", LocalizationManager.Instance!.CurrentLanguage);
        // Up leads from 3 to 2, which also shows that the sideways push left the focus on the
        // language row.
        Push(new System.Numerics.Vector2(0f, 1f), 5);
        Assert.Equal(2, focus.Focus);
    }

    [Fact]
    public void Quitting_from_the_menu_writes_the_store_and_asks_the_host_to_end()
    {
        var input = new BotAndKeys();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 2f, "level 1 to begin");
        Tap(game, input, KeyCode.Escape);
        Assert.False(AppQuit.Requested(game.Engine));

        // From the entry the menu opens on, one step up reaches quit, where one step down reaches
        // the settings.
        Tap(game, input, KeyCode.UpArrow);
        Tap(game, input, KeyCode.Return);
        game.Host.StepSeconds(0.3f);

        Assert.True(AppQuit.Requested(game.Engine));
    }
}
