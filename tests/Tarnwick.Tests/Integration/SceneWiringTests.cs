using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The game scene as built from the recipes: every piece finds the others.</summary>
public sealed class SceneWiringTests
{
    [Fact]
    public void A_level_plays_without_a_single_set_up_warning()
    {
        using var game = new GameWorld(dev: true);

        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 900f, "level 1 to be finished", 1f / 30f);
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");

        // Under the development setting the framework's warnings reach the log; none may be a set-up fault.
        var faults = game.Warnings().Where(w => w.Contains("Must Fix", StringComparison.Ordinal) || w.Contains("Service Doesn't Exist", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.Equal(0, game.Engine.CallbackExceptionCount);
    }

    [Fact]
    public void A_start_under_the_development_setting_writes_no_warning_at_all()
    {
        using var game = new GameWorld(dev: true);
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        game.Host.StepFrames(30);

        // Every service is set up in its own turn: none is searched for on another's demand.
        var warnings = game.Warnings();
        Assert.True(warnings.Count == 0, string.Join(Environment.NewLine, warnings));
    }

    [Fact]
    public void Loading_another_scene_destroys_the_game_but_keeps_the_weapon_cost_tally()
    {
        using var game = new GameWorld();
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        var costs = WeaponCosts.Instance!;
        var hero = game.Hero;
        var map = game.Map!;
        var hud = game.Engine.Scene.FindObjectOfType<UI_Resources>()!;
        Assert.Null(costs.Transform.Parent);

        game.Engine.LoadScene("Elsewhere", root => new SceneObject("Stand-in", root.Transform));
        game.Step();
        game.Step();

        Assert.False(hero.IsAlive);
        Assert.False(map.IsAlive);
        Assert.False(hud.IsAlive);
        Assert.True(costs.IsAlive);
        Assert.Same(costs, WeaponCosts.Instance);
        var roots = game.Engine.Scene.Roots.Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // The process-wide pieces stand on roots of their own; nothing of the game scene rides along.
        Assert.Equal(new[] { "Elsewhere", "Inside Base Tracker", "Localization", "Orientation Check", "Weapon Costs" }, roots);
    }

    [Fact]
    public void The_hud_shows_balances_level_and_experience_and_the_joystick_follows_the_finger()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");

        // Counters for what the player holds (gold and meat), none for the land counter or empty kinds.
        var column = game.Engine.Scene.FindObjectOfType<UI_Resources>()!;
        Assert.Equal(2, column.Count);
        Assert.Equal("300", Label(column.Get(game.Kit.Gold)!));
        Assert.Equal("40", Label(column.Get(game.Kit.Meat)!));
        Assert.Equal("1", game.Engine.Scene.FindObjectOfType<UI_Level>()!._text!.Value);
        Assert.Equal("0/25", game.Engine.Scene.FindObjectOfType<UI_CurrentRequiredExperience>()!._text!.Value);

        // On a desktop the hint carries its second line about the keys.
        var hint = game.Engine.Scene.FindObjectOfType<UI_JoystickTutorial>()!;
        Assert.True(hint._desktop!.ActiveInHierarchy);
        Assert.False(hint._touch!.ActiveInHierarchy);
        var lines = hint._desktop.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Equal(new[] { "Drag anywhere to run", "then arrows or WASD steer too" }, lines);

        var joystick = SceneServices.Get<UI_Joystick>()!;
        Assert.False(joystick.Shown);
        var press = new Vector2(270f, 300f);
        input.PointerDown(press);
        game.Step();
        Assert.True(joystick.Shown);
        Assert.Equal(press, joystick._main!.ScreenPosition);

        // Dragging far to the right: the knob stays on the base's rim, the hero runs to the right.
        var start = game.Hero.Transform.Position;
        input.PointerDrag(press + new Vector2(400f, 0f));
        game.Host.StepFrames(20);
        var knob = joystick._middle!.SceneObject.GetComponent<RectTransform>()!.ScreenPosition;
        Assert.True(knob.X > press.X && knob.X < press.X + 400f);
        Assert.True(game.Hero.Transform.Position.X > start.X + 1f);

        input.PointerUp();
        game.Step();
        Assert.False(joystick.Shown);
        Assert.False(hint._visuals!.ActiveInHierarchy);
    }

    private static string Label(UI_Resource counter) => counter._label!._text!.Value;
}
