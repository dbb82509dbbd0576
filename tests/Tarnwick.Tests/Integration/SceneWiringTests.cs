using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The game scene as built from the recipes: every piece finds the others.</summary>
public sealed class SceneWiringTests
{
    [Fact]
    public void ALevelPlaysWithoutASingleSetUpWarning()
    {
        using var game = new GameWorld(dev: true);

        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 120f, "level 1 to be finished");
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");

        // Under the development setting the framework's warnings reach the log; none may be a set-up fault.
        var faults = game.Warnings().Where(w => w.Contains("Must Fix", StringComparison.Ordinal) || w.Contains("Service Doesn't Exist", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.Equal(0, game.Engine.CallbackExceptionCount);
    }

    [Fact]
    public void TheHudShowsBalancesLevelAndExperienceAndTheJoystickFollowsTheFinger()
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
    }

    private static string Label(UI_Resource counter) => counter._label!._text!.Value;
}
