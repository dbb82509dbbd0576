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

    private static bool IsAtFence(Zombie zombie) => zombie.Transform.Position.X < 3.6f;
}
