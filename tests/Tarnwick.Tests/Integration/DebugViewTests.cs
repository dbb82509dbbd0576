using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>What the real game adds to the debug view while it is shown, and that it adds nothing otherwise.</summary>
public sealed class DebugViewTests
{
    [Fact]
    public void The_bot_draws_a_line_from_the_hero_to_its_goal_and_names_the_goal_there()
    {
        // The tutorial behind it, so the spawners run and draw their lines.
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.FTUR_TUTORIAL, 1);
        using var game = new GameWorld(store);
        game.StepUntil(() => game.Playing, 2f, "the level to begin");
        var bot = game.Bot!;
        var debug = game.Engine.Debug;
        game.StepUntil(() => bot.Goal != null, 10f, "the bot to choose a goal");
        Assert.Equal(0, debug.Count);

        debug.Enabled = true;
        var checkedFrames = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            debug.Clear();
            game.Host.Step();
            if (bot.Goal is not { } goal) continue;
            var shapes = debug.Shapes.ToArray();
            var hero = bot.Sight.HeroPosition;
            Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Line && Vector3.Distance(s.A, hero) < 1e-3f && Vector3.Distance(s.B, goal) < 1e-3f);
            Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Ring && Vector3.Distance(s.A, goal) < 1e-3f);
            Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Text && s.Text == bot.Current!.Name);
            checkedFrames++;
        }

        Assert.True(checkedFrames > 30, $"the bot had a goal in only {checkedFrames} of 120 frames");
        // The level's spawners show their lines in the same frames.
        var spawners = game.Engine.Scene.FindObjectsOfType<Spawner>(false);
        Assert.NotEmpty(spawners);
        Assert.All(spawners, sp => Assert.Contains(debug.Shapes.ToArray(), s => s.Kind == DebugShapeKind.Line && Vector3.Distance(s.A, sp.Transform.Position) < 1e-3f));
    }
}
