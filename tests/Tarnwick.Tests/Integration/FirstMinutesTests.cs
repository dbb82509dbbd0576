using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// What a new player does in the first minutes, with scripted keys and clicks on the real game:
/// walk to a zombie at a fence and strike it, walk onto a price tag, close a window, tap a button.
/// </summary>
public sealed class FirstMinutesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-first-" + Guid.NewGuid().ToString("N"));

    public FirstMinutesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    // Start (0, 0); one walker at a time comes at the fence on the west side of (1, 0).
    private const string Fenced = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 900 } } ],
          "spawners": [ { "cell": [1, 0], "facing": "left", "rate": [0.5, 0.5], "limit": 1, "delay": 0,
            "zombies": [ { "kind": "walker", "from": 1 } ] } ],
          "fences": [ { "cell": [1, 0], "side": "left" } ] }
        """;

    private string Level(string name, string json)
    {
        var file = Path.Combine(_dir, name + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    private static (GameWorld Game, ScriptedInput Input) Start(string? level = null)
    {
        var input = new ScriptedInput();
        var game = new GameWorld(input: input, levelFile: level);
        game.StepUntil(() => game.Playing, 3f, "the level to begin");
        // The first press on the playing surface hands the keys their steering.
        input.PointerDown(new Vector2(270f, 300f));
        game.Step();
        input.PointerUp();
        game.Step();
        return (game, input);
    }

    private static void Walk(GameWorld game, ScriptedInput input, KeyCode key, Func<bool> until, float seconds, string what)
    {
        input.Press(key);
        game.StepUntil(until, seconds, what);
        input.Release(key);
        game.Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    [InlineData(0.2f)]
    public void A_hero_who_stops_beside_a_zombie_at_a_fence_strikes_it(float along)
    {
        var (game, input) = Start(Level("fenced", Fenced));
        using var _game = game;
        game.StepUntil(() => Zombie.LiveCount > 0 && IsAtFence(Zombie.Live[0]), 20f, "a walker to reach the fence");
        var zombie = Zombie.Live[0];
        var full = zombie.Health.Current;
        var z = zombie.Transform.Position.Z;

        // Down, across to the fence, and up along it until the walker is beside the hero.
        Walk(game, input, KeyCode.S, () => game.Hero.Transform.Position.Z < MathF.Min(z - 1.6f, -1.9f), 5f, $"the hero to go down, walker at {zombie.Transform.Position}");
        Walk(game, input, KeyCode.D, () => game.Hero.Transform.Position.X > 1.9f, 5f, "the hero to reach the fence side");
        Walk(game, input, KeyCode.W, () => game.Hero.Transform.Position.Z > z - along, 5f, "the hero to come beside the walker");
        Assert.True(Vector3.Distance(zombie.Transform.Position, game.Hero.Transform.Position) < 2f,
            $"hero at {game.Hero.Transform.Position}, walker at {zombie.Transform.Position}");

        game.StepUntil(() => zombie.Health.Current < full || !zombie.Harvestable, 4f, "the standing hero to strike the walker");
    }

    // Level 1 starts on (1, 0); its tags stand on the start land's west, east and north edges.
    [Theory]
    [InlineData(KeyCode.A, 0, 0, 0f)]
    [InlineData(KeyCode.D, 2, 0, 0f)]
    [InlineData(KeyCode.W, 1, 1, 0f)]
    [InlineData(KeyCode.W, 1, 1, 1.1f)]
    [InlineData(KeyCode.W, 1, 1, -1.1f)]
    [InlineData(KeyCode.A, 0, 0, 1.1f)]
    public void Walking_straight_at_a_price_tag_pays_it_without_a_nudge(KeyCode key, int column, int row, float aside)
    {
        var (game, input) = Start();
        using var _game = game;
        var land = game.LandAt(column, row);
        var tag = land._lockedState!.ui_holder!.Position;
        var gold = game.Balance(game.Kit.Gold);

        // Line up with the tag (or a little beside its middle), then walk straight at it.
        var across = key == KeyCode.W ? new Vector3(1f, 0f, 0f) : new Vector3(0f, 0f, 1f);
        var target = Vector3.Dot(tag, across) + aside;
        var here = Vector3.Dot(game.Hero.Transform.Position, across);
        if (MathF.Abs(target - here) > 0.05f)
        {
            var side = key == KeyCode.W ? (target > here ? KeyCode.D : KeyCode.A) : (target > here ? KeyCode.W : KeyCode.S);
            var rising = target > here;
            Walk(game, input, side, () => rising == Vector3.Dot(game.Hero.Transform.Position, across) >= target, 3f, "the hero to line up with the tag");
        }

        input.Press(key);
        game.StepUntil(() => land.Available, 6f, $"the land at ({column}, {row}) to be paid; the hero stands at {game.Hero.Transform.Position}, the tag at {tag}");
        input.Release(key);
        Assert.True(game.Balance(game.Kit.Gold) < gold);
    }

    // A blacksmith's foundation on the start land, in its back-left corner.
    private const string Smithy = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true, "building": { "kind": "blacksmith",
              "first": { "resource": "gold", "amount": 5 }, "second": { "resource": "gold", "amount": 5 } } },
            { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 900 } } ] }
        """;

    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.A)]
    public void Walking_straight_at_a_foundation_from_the_open_side_starts_paying_it(KeyCode key)
    {
        var (game, input) = Start(Level("smithy", Smithy));
        using var _game = game;
        Assert.Empty(game.Warnings());
        var gold = game.Balance(game.Kit.Gold);
        var corner = BuildingRecipe.Corner;

        // Line up with the foundation's middle on the other axis, then walk at it.
        if (key == KeyCode.W) Walk(game, input, KeyCode.A, () => game.Hero.Transform.Position.X <= corner.X, 3f, "the hero to line up below the foundation");
        else Walk(game, input, KeyCode.W, () => game.Hero.Transform.Position.Z >= corner.Z, 3f, "the hero to line up beside the foundation");
        input.Press(key);
        game.StepUntil(() => game.Balance(game.Kit.Gold) < gold, 6f, $"the foundation to take gold; the hero stands at {game.Hero.Transform.Position}");
        input.Release(key);
    }

    [Fact]
    public void A_window_closed_by_a_click_inside_one_frame_on_its_X_leaves_the_keys_steering()
    {
        var (game, input) = Start(Level("smithy", Smithy));
        using var _game = game;
        var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;

        // Into the foundation and stay until the smithy stands and its window opens.
        Walk(game, input, KeyCode.A, () => game.Hero.Transform.Position.X <= BuildingRecipe.Corner.X, 3f, "the hero to line up below the smithy");
        Walk(game, input, KeyCode.W, () => game.Hero.Transform.Position.Z >= BuildingRecipe.Corner.Z - 0.3f, 3f, "the hero to walk into the smithy");
        game.StepUntil(() => window.IsOpen, 20f, "the smithy's window to open");

        // The X, clicked with a press and a release between two frames.
        var close = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.CLOSE)!;
        var rect = RectTransform.Of(close).ScreenRect;
        input.MoveMouse(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        input.Click();
        game.StepUntil(() => !window.IsOpen, 2f, "the X to close the window");

        // The arrow keys steer at once.
        var before = game.Hero.Transform.Position;
        input.Press(KeyCode.RightArrow);
        game.Host.StepSeconds(0.5f);
        input.Release(KeyCode.RightArrow);
        Assert.True(game.Hero.Transform.Position.X > before.X + 1f, $"the hero went from {before} to {game.Hero.Transform.Position}");
    }

    // A land priced at the hero's level 2, and nothing at level 3.
    private const string LevelPriced = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [1, 0], "price": { "level": 2 } },
            { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 900 } } ] }
        """;

    [Fact]
    public void The_level_up_banner_says_new_lands_await_only_when_the_new_level_opens_one()
    {
        var (game, _) = Start(Level("levelled", LevelPriced));
        using var _game = game;
        var banner = game.Engine.Scene.FindObjectsOfType<UI_LevelUp>(true)[0];
        var experience = game.Hero.Experience!;

        experience.Increase(experience.Required - experience.Current);
        game.Step();
        Assert.Equal(2, experience.Level);
        Assert.True(banner._visuals!.ActiveSelf);
        Assert.True(banner._opens!.ActiveSelf);

        game.Host.StepSeconds(4f);
        experience.Increase(experience.Required - experience.Current);
        game.Step();
        Assert.Equal(3, experience.Level);
        Assert.True(banner._visuals!.ActiveSelf);
        Assert.False(banner._opens!.ActiveSelf);
    }

    private static bool IsAtFence(Zombie zombie) => zombie.Transform.Position.X < 3.6f;
}
