using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// A level whose spawners may have more zombies of a kind out than a pool's usual 100: the pool of
/// that kind grows to hold them all, so no zombie is pulled off a fence to make room for the next.
/// </summary>
public sealed class HordePoolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-horde-pool-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_zombie_a_spawner_places_stays_in_play_when_the_levels_horde_outnumbers_a_pool()
    {
        // Two spawners of 70 walkers, one at each end: 140 out at once, quickly.
        var spawners = """
            { "cell": [-1, 0], "facing": "right", "rate": [0.1, 0.1], "limit": 70, "delay": 0, "zombies": [ { "kind": "walker", "from": 1 } ] },
            { "cell": [2, 0], "facing": "left", "rate": [0.1, 0.1], "limit": 70, "delay": 0, "zombies": [ { "kind": "walker", "from": 1 } ] }
            """;
        var file = Path.Combine(_dir, "crowd.json");
        File.WriteAllText(file, $$"""
            {
              "theme": "meadow", "randomizable": false,
              "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "price": { "resource": "crystal", "amount": 900 }, "portal": true } ],
              "spawners": [ {{spawners}} ],
              "fences": [ { "cell": [-1, 0], "side": "right" }, { "cell": [2, 0], "side": "left" } ]
            }
            """);
        using var game = new GameWorld(input: new ScriptedInput(), levelFile: file);
        game.StepUntil(() => game.Playing, 3f, "the level to begin");

        var placed = new HashSet<Zombie>();
        var lost = 0;
        game.StepUntil(() =>
        {
            foreach (var z in Zombie.Live) placed.Add(z);
            foreach (var z in placed) if (!z.SceneObject.ActiveSelf) lost++;
            return Zombie.LiveCount >= 140;
        }, 30f, "140 walkers to be out");

        Assert.Equal(0, lost);
        Assert.Equal(140, placed.Count);
        Assert.True(game.Kit.Zombies.Get(ContentNames.WALKER)!.Limit >= 140);
        // The brute is sent by none of them: its pool keeps its size.
        Assert.Equal(100, game.Kit.Zombies.Get(ContentNames.BRUTE)!.Limit);
    }
}
