using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// The horde in the real game with its real content: level 1's spawner on the ground east of the
/// lands sends walkers at the fence; the hero, steered by scripted input only, opens its way to
/// the fence, strikes one down and collects its drop. After the portal no zombie is left.
/// </summary>
public sealed class HordeTests
{
    private static readonly Vector2 Press = new(270f, 300f);

    // Level 1: the spawner stands on (3, 1), east of the land (2, 1), facing west at its fence.
    private static readonly Vector3 GroundCentre = MapRecipe.Cell(3, 1);
    private static float FenceX => GroundCentre.X - Land.SIZE / 2f + FenceRecipe.INSET;

    private static List<Zombie> Live(GameWorld game) => game.Engine.Scene.FindObjectsOfType<Zombie>(false);

    // Steers the hero like a finger dragged from the press point towards the target.
    private static void Steer(GameWorld game, ScriptedInput input, Vector3 target)
    {
        var d = target - game.Hero.Transform.Position;
        var flat = new Vector2(d.X, d.Z);
        if (flat.Length() > 1e-3f) flat = Vector2.Normalize(flat);
        input.PointerDrag(Press + flat * 80f);
    }

    private static void WalkTo(GameWorld game, ScriptedInput input, Vector3 target, float seconds, string what, Func<bool>? done = null)
    {
        game.StepUntil(() =>
        {
            Steer(game, input, target);
            var d = game.Hero.Transform.Position - target;
            return done != null ? done() : new Vector2(d.X, d.Z).Length() < 0.3f;
        }, seconds, what);
    }

    // A small meadow with cheap lands, so the walk to the fence meets no presentation: the shipped
    // levels are tuned for play and change, this one stays put.
    private const string HordeMeadow = """
        {
          // The first level: a short climb from the start to the portal at the top.
          "theme": "meadow",
          "randomizable": false,
          "lands": [
            { "cell": [1, 0], "start": true },
            { "cell": [0, 0], "price": { "resource": "gold", "amount": 5 },
              "building": { "kind": "tower", "first": { "resource": "gold", "amount": 20 }, "second": { "resource": "gold", "amount": 40 },
                "stock": { "rate": 3, "kinds": [ { "resource": "gold" } ] } } },
            { "cell": [2, 0], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 1], "price": { "resource": "gold", "amount": 10 } },
            { "cell": [1, 1], "price": { "resource": "gold", "amount": 10 } },
            { "cell": [2, 1], "price": { "resource": "gold", "amount": 10 } },
            { "cell": [0, 2], "price": { "resource": "gold", "amount": 15 } },
            { "cell": [1, 2], "price": { "resource": "land", "amount": 3 } },
            { "cell": [2, 2], "price": { "resource": "gold", "amount": 15 } },
            { "cell": [0, 3], "price": { "resource": "gold", "amount": 30 } },
            { "cell": [1, 3], "price": { "resource": "gold", "amount": 25 }, "portal": true },
            { "cell": [2, 3], "price": { "level": 2 } }
          ],
          // Zombies climb out of graves on the ground beside the lands and walk at the fences.
          "spawners": [
            { "cell": [3, 1], "facing": "left", "rate": [3, 6], "limit": 3, "delay": 2,
              "zombies": [ { "kind": "walker", "from": 1 } ] },
            { "cell": [-1, 2], "facing": "right", "rate": [4, 7], "limit": 3, "delay": 8,
              "zombies": [ { "kind": "walker", "from": 1 }, { "kind": "brute", "from": 2 } ] }
          ],
          "fences": [
            { "cell": [3, 1], "side": "left" },
            { "cell": [-1, 2], "side": "right" }
          ]
        }
        """;

    [Fact]
    public void Zombies_walk_to_the_fence_batter_it_once_a_second_and_die_to_the_hero_with_a_drop()
    {
        var input = new ScriptedInput();
        var folder = HeadlessWorld.Start("tarnwick-horde");
        var level = Path.Combine(folder, "horde-meadow.json");
        File.WriteAllText(level, HordeMeadow);
        using var game = new GameWorld(input: input, levelFile: level);
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        input.PointerDown(Press);
        game.Step();

        // The fence stands along the west side of the zombie ground, solid and on the fence layer.
        var fence = game.Map!.SceneObject.GetComponentsInChildren<Fence>(false).Single(f => f.Transform.Position.X > 10f);
        Assert.Equal(ContentNames.FENCE_LAYER, fence.SceneObject.Layer);
        Assert.Equal(FenceX, fence.Transform.Position.X, 3);

        // Open the way: (2, 0) to the east of the start, then (2, 1) north of it.
        WalkTo(game, input, new Vector3(9f, 0f, 0f), 10f, "the land at (2, 0) to open", () => game.LandAt(2, 0).Available);
        WalkTo(game, input, new Vector3(10f, 0f, 0f), 5f, "the middle of (2, 0)");
        WalkTo(game, input, new Vector3(10f, 0f, 6f), 10f, "the land at (2, 1) to open", () => game.LandAt(2, 1).Available);
        // Wait out of reach, in the middle of (2, 1).
        WalkTo(game, input, new Vector3(9.5f, 0f, 5f), 5f, "the middle of (2, 1)");
        input.PointerUp();

        // A walker comes out on the zombie ground, walks west and starts on the fence.
        Zombie? first = null;
        var start = Vector3.Zero;
        game.StepUntil(() =>
        {
            foreach (var z in Live(game))
            {
                if (first != null) break;
                first = z;
                start = z.Transform.Position;
            }

            return first != null;
        }, 15f, "a zombie to spawn");
        Assert.InRange(start.X, GroundCentre.X + SpawnerRecipe.BACK - 0.01f, GroundCentre.X + SpawnerRecipe.BACK + 0.01f);
        Assert.InRange(start.Z, GroundCentre.Z - 1.51f, GroundCentre.Z + 1.51f);
        Assert.Equal(ContentNames.ZOMBIE_LAYER, first!.SceneObject.Layer);
        game.StepUntil(() => first.States!.Current is ZombieAttackState, 15f, "the zombie to reach the fence");
        Assert.True(first.Transform.Position.X > FenceX && first.Transform.Position.X < FenceX + 1f, $"the zombie stopped at {first.Transform.Position}");
        Assert.Equal(start.Z, first.Transform.Position.Z, 3);

        // Blows on the fence: each starts its shudder. With this zombie alone on it, a second apart.
        var pulse = fence.GetComponent<PercentageAnimation>()!;
        var blows = new List<float>();
        var time = 0f;
        var wasPlaying = pulse.Playing;
        game.StepUntil(() =>
        {
            time += GameWorld.FRAME;
            var attackers = Live(game).Count(z => z.States!.Current is ZombieAttackState);
            if (pulse.Playing && !wasPlaying && attackers == 1) blows.Add(time);
            wasPlaying = pulse.Playing;
            return blows.Count >= 4 || attackers > 1 && blows.Count >= 2;
        }, 10f, "blows on the fence");
        for (var i = 1; i < blows.Count; i++) Assert.InRange(blows[i] - blows[i - 1], 0.9f, 1.15f);

        // To the fence, facing the zombie: the hero's blade reaches it over the pickets.
        var gold = game.Balance(game.Kit.Gold);
        var meat = game.Balance(game.Kit.Meat);
        var damage = game.Hero.Weapon!.Damage;
        var target = first;
        var bar = target.GetComponentInChildren<UI_ZombieHealth>()!;
        var burst = target.GetComponentInChildren<ParticleSystem>()!;
        var skin = target.GetComponent<PercentageBasedCompositeRendererMaterialColorSetter>()!;
        Assert.False(bar._visuals!.ActiveSelf);
        input.PointerDown(Press);
        game.Step();
        game.StepUntil(() =>
        {
            Steer(game, input, new Vector3(FenceX + 2f, 0f, target.Transform.Position.Z));
            return target.Health.Current < target.Health.Starting;
        }, 15f, $"the hero's first blow on the zombie at {target.Transform.Position}");
        Assert.Equal(target.Health.Starting - damage, target.Health.Current);
        Assert.True(target.DamagedByPlayer);
        Assert.True(bar._visuals.ActiveSelf, "the health bar shows after a blow");
        Assert.Equal(target.Health.Percentage, bar._image!.FillAmount, 3);
        Assert.True(burst.IsPlaying, "the hit burst plays");
        Assert.True(target.GetComponent<PercentageAnimation>()!.Playing, "the hit pulse runs");
        Assert.NotEmpty(skin._renderers);
        Assert.True(game.Hero.Transform.Position.X < FenceX, "the fence holds the hero back");

        // On until it falls: it drops gold or meat, credited at once, with a swarm to the counter.
        game.StepUntil(() =>
        {
            Steer(game, input, new Vector3(FenceX + 2f, 0f, target.Transform.Position.Z));
            return target.States!.Current is ZombieDeathState;
        }, 20f, "the zombie to die");
        Assert.False(bar._visuals.ActiveSelf);
        var gained = game.Balance(game.Kit.Gold) - gold + game.Balance(game.Kit.Meat) - meat;
        Assert.InRange(gained, ZombieRecipe.Walker.Amount.Min, ZombieRecipe.Walker.Amount.MaxExclusive - 1);
        var swarms = game.Engine.Scene.FindObjectsOfType<Particle>(false).Where(p => p.SceneObject.Name.StartsWith("Drop ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(swarms);

        // It lies a moment, then goes back to its pool.
        game.StepUntil(() => !target.SceneObject.ActiveSelf, 3f, "the dead zombie to go back to its pool");
    }

    [Fact]
    public void No_zombie_survives_the_portal_into_the_next_level()
    {
        using var game = new GameWorld();
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        var most = 0;
        game.StepUntil(() =>
        {
            most = Math.Max(most, Zombie.LiveCount);
            return game.Cycle.Machine!.Current is ReportState;
        }, 240f, "the bot to reach the portal");
        Assert.True(most > 0, "zombies came at the base while the bot played");

        game.StepUntil(() => game.Cycle.Machine!.Current is LevelBuilderState, 5f, "the next build");
        Assert.Equal(0, Zombie.LiveCount);
        Assert.Empty(game.Engine.Scene.FindObjectsOfType<Zombie>(false));
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        Assert.Equal(2, game.Levels.LevelNumber.Current);
        // The first spawner of level 2 waits before its first zombie: none is out yet.
        Assert.Equal(0, Zombie.LiveCount);
    }
}
