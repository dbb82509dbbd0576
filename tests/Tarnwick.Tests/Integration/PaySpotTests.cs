using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The real game on a small level of bare lands: a locked land is paid at its tag, and nowhere else.</summary>
public sealed class PaySpotTests
{
    private static readonly Vector2 Press = new(270f, 300f);

    // The start at (1, 0) with no building on it (the first level's tutorial tower stands in its
    // back-left corner), priced lands round it, the portal behind them.
    private const string Bare = """
        { "theme": "meadow", "lands": [
            { "cell": [1, 0], "start": true },
            { "cell": [0, 0], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [2, 0], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 1], "price": { "resource": "gold", "amount": 26 } },
            { "cell": [1, 1], "price": { "resource": "gold", "amount": 31 } },
            { "cell": [2, 1], "price": { "resource": "gold", "amount": 31 } },
            { "cell": [1, 2], "portal": true, "price": { "resource": "gold", "amount": 52 } } ] }
        """;

    private static (GameWorld Game, ScriptedInput Input) Start()
    {
        var input = new ScriptedInput();
        var file = Path.Combine(Path.GetTempPath(), "tarnwick-payspot-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Bare);
        var game = new GameWorld(input: input, levelFile: file);
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        input.PointerDown(Press);
        game.Step();
        return (game, input);
    }

    private static Vector3 TagOf(Land land) => land._lockedState!.ui_holder!.Position;

    [Fact]
    public void Tags_stand_on_the_edge_shared_with_the_open_land_or_over_the_middle_across_a_corner()
    {
        var (game, _) = Start();
        using var _game = game;

        // The start is (1, 0). Its side neighbours show their tag on the shared edge.
        Assert.Equal(new Vector3(2.5f - LandRecipe.TAG_INSET, LandRecipe.TAG_HEIGHT, 0f), TagOf(game.LandAt(0, 0)));
        Assert.Equal(new Vector3(7.5f + LandRecipe.TAG_INSET, LandRecipe.TAG_HEIGHT, 0f), TagOf(game.LandAt(2, 0)));
        Assert.Equal(new Vector3(5f, LandRecipe.TAG_HEIGHT, 2.5f + LandRecipe.TAG_INSET), TagOf(game.LandAt(1, 1)));

        // (0, 1) touches the start only at a corner: its tag floats over its middle and it has no pay volume.
        Assert.Equal(new Vector3(0f, LandRecipe.TAG_HEIGHT, 5f), TagOf(game.LandAt(0, 1)));
        Assert.False(game.LandAt(0, 1)._lockedState!._detector!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Brushing_the_corner_of_locked_lands_pays_nothing()
    {
        var (game, input) = Start();
        using var _game = game;
        var gold = game.Balance(game.Kit.Gold);

        // Up and to the left into the start land's corner, where three locked lands meet it, and stay.
        input.PointerDrag(Press + new Vector2(-70f, 70f));
        game.Host.StepSeconds(3f);
        var hero = game.Hero.Transform.Position;
        Assert.True(hero.X < 3.5f && hero.Z > 1.5f, $"the hero stands at {hero}");

        Assert.Equal(gold, game.Balance(game.Kit.Gold));
        Assert.False(game.LandAt(0, 0).Available);
        Assert.False(game.LandAt(1, 1).Available);
        Assert.False(game.LandAt(0, 1).Available);
        Assert.Equal(5, ((Acquirable)game.LandAt(0, 0)._lockedState!.Acquirable!).Current);

        // Walking along the west edge from the corner onto the tag pays for that land.
        input.PointerDrag(Press + new Vector2(-10f, -70f));
        game.StepUntil(() => game.LandAt(0, 0).Available, 3f, "the land at (0, 0) to be paid");
        Assert.Equal(gold - 5, game.Balance(game.Kit.Gold));
        Assert.False(game.LandAt(1, 1).Available);
    }

    [Fact]
    public void Walking_onto_the_tag_pays_and_the_next_tag_moves_to_the_newly_open_side()
    {
        var (game, input) = Start();
        using var _game = game;
        var gold = game.Balance(game.Kit.Gold);

        input.PointerDrag(Press + new Vector2(-80f, 0f));
        game.StepUntil(() => game.LandAt(0, 0).Available, 3f, "the land at (0, 0) to be paid");
        Assert.Equal(gold - 5, game.Balance(game.Kit.Gold));
        input.PointerUp();
        game.Step();

        // (0, 1) now has a side neighbour open: its tag comes to that edge, with its pay volume.
        game.Step();
        Assert.Equal(new Vector3(0f, LandRecipe.TAG_HEIGHT, 2.5f + LandRecipe.TAG_INSET), TagOf(game.LandAt(0, 1)));
        Assert.True(game.LandAt(0, 1)._lockedState!._detector!.SceneObject.ActiveInHierarchy);
    }
}
