/*
 * Covers what stops game time in the shell and what lets it run again: the orientation cover, the
 * pause button with its GamePauser, and the settings panel. Shell builds the first two around one
 * pause button; tests then change the screen size or the pause state, step a frame and read
 * TimeScale. Holds on time overlap, so time stays stopped until the last one is released.
 * OrientationCheck is reached through a static Instance that outlives a scene load.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Shell;

public sealed class OrientationAndPauseTests
{
    /// <summary>
    /// The answer depends on the three arguments alone, so no world is needed. A square of 1000 by
    /// 1000 is the boundary case and counts as sideways on a handheld.
    /// </summary>
    [Theory]
    [InlineData(DeviceType.Handheld, 1920, 1080, true)]
    [InlineData(DeviceType.Handheld, 1000, 1000, true)]
    [InlineData(DeviceType.Handheld, 1080, 1920, false)]
    [InlineData(DeviceType.Desktop, 1920, 1080, false)]
    [InlineData(DeviceType.Desktop, 1000, 1000, false)]
    public void Only_a_handheld_screen_at_least_as_wide_as_tall_is_sideways(DeviceType device, int width, int height, bool sideways) =>
        Assert.Equal(sideways, OrientationCheck.IsSideways(device, width, height));

    /// <summary>
    /// Set the device type and screen size before calling this, because the step at its end already
    /// lets the check judge the screen. The button and the cover are handed to the check in the
    /// callback that adds it, ahead of that first frame.
    /// </summary>
    private static (OrientationCheck Check, SceneObject Cover, UI_ButtonPause Pause, GamePauser Pauser) Shell(TestWorld world)
    {
        var pause = world.Add<UI_ButtonPause>("Pause");
        var menu = new SceneObject("Menu");
        pause.UI_Pause = menu;
        var pauser = world.Add<GamePauser>("Pauser");
        pauser.pauseButton = pause;
        var cover = new SceneObject("Cover");
        OrientationCheck check = null!;
        SceneObject.Build("Orientation", root =>
        {
            check = root.AddComponent<OrientationCheck>();
            check._visualization = cover;
            check.pauseButton = pause;
        });
        world.Step();
        return (check, cover, pause, pauser);
    }

    [Fact]
    public void A_handheld_turned_sideways_covers_and_stops_time_and_turned_back_it_returns_to_the_pause_menus_state()
    {
        using var world = new TestWorld();
        world.Input.DeviceType = DeviceType.Handheld;
        world.Engine.Screen.Width = 1080;
        world.Engine.Screen.Height = 1920;
        var shell = Shell(world);
        Assert.False(shell.Cover.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);

        world.Engine.Screen.Width = 1920;
        world.Engine.Screen.Height = 1080;
        world.Step();
        Assert.True(shell.Cover.ActiveSelf);
        Assert.Equal(0f, world.Time.TimeScale);

        // Paused behind the cover: upright again, the menu still holds time.
        shell.Pause.OnClick();
        world.Engine.Screen.Width = 1080;
        world.Engine.Screen.Height = 1920;
        world.Step();
        Assert.False(shell.Cover.ActiveSelf);
        Assert.Equal(0f, world.Time.TimeScale);
        // The check reads its state from the pause button, so it reports the pause although the
        // cover is gone.
        Assert.True(shell.Check.Paused);

        // Clearing the flag does not touch time by itself; the frame that follows lets it run.
        shell.Pause.isGamePaused = false;
        world.Step();
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void A_desktop_window_of_any_shape_is_never_covered()
    {
        using var world = new TestWorld();
        world.Engine.Screen.Width = 1920;
        world.Engine.Screen.Height = 1080;
        var shell = Shell(world);
        world.StepFrames(3);
        Assert.False(shell.Cover.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void The_cover_outlives_its_pause_button_which_then_reads_as_not_paused()
    {
        using var world = new TestWorld();
        world.Input.DeviceType = DeviceType.Handheld;
        var shell = Shell(world);
        // The game is paused when the scene is replaced, so this also tests that a pause does not
        // outlast the button that set it.
        shell.Pause.OnClick();
        world.Step();
        Assert.True(shell.Check.Paused);

        // A new scene: the pause button and its pauser go, the kept cover stays.
        world.Engine.LoadScene("Next", root => new SceneObject("Stand-in", root.Transform));
        world.StepFrames(2);
        Assert.True(shell.Check.IsAlive);
        Assert.Same(shell.Check, OrientationCheck.Instance);
        Assert.False(shell.Pause.IsAlive);
        // The check was handed this button and outlives it, so a destroyed button has to read as
        // not paused.
        Assert.False(shell.Check.Paused);
        // The hold of the old scene's pauser must go with it, or the new scene would start frozen.
        Assert.Equal(1f, world.Time.TimeScale);

        world.Engine.Screen.Width = 1920;
        world.Engine.Screen.Height = 1080;
        world.Step();
        // The cover that was kept still does its work in the new scene, without a pause button.
        Assert.Equal(0f, world.Time.TimeScale);
    }

    [Fact]
    public void A_second_orientation_check_removes_itself()
    {
        using var world = new TestWorld();
        var first = Shell(world).Check;
        // Made while the first is already the Instance, so the newcomer gives way and takes its
        // whole scene object with it.
        var second = world.Add<OrientationCheck>("Second");
        world.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, OrientationCheck.Instance);
    }

    [Fact]
    public void The_settings_panel_stops_timers_while_open_and_closing_it_lets_time_run_at_the_running_pace()
    {
        using var world = new TestWorld();
        var visuals = new SceneObject("Visuals");
        UI_Settings panel = null!;
        SceneObject.Build("Settings", root =>
        {
            panel = root.AddComponent<UI_Settings>();
            panel._visuals = visuals;
        });
        var timer = world.Add<WaitTime>("Timer");
        var fired = false;
        world.Step();
        Assert.False(visuals.ActiveSelf);
        // A pace other than 1 shows whether closing goes back to the running scale or merely sets
        // time to 1.
        TimeScaleOwner.SetRunningScale(2f);

        timer.Begin(0.5f, () => fired = true);
        panel.Open();
        Assert.True(visuals.ActiveSelf);
        // Four times the timer's 0.5 s, so it would have fired if time had moved at all.
        world.StepSeconds(2f);
        Assert.False(fired);

        panel.Close();
        Assert.Equal(2f, world.Time.TimeScale);
        // At double pace, half a second of frames is a full second of game time, twice what the
        // timer needs.
        world.StepSeconds(0.5f);
        Assert.True(fired);
    }
}
