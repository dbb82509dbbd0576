using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// The bot against the horde, in levels whose prices the starting balance (300 gold) cannot
/// cover: it has to strike zombies down over a fence and buy with their drops.
/// </summary>
public sealed class BotFightTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-bot-" + Guid.NewGuid().ToString("N"));

    public BotFightTests() => Directory.CreateDirectory(_dir);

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

    // Start (0, 0); (1, 0) for 280 gold; the portal on (1, 1) for 30 more than is left. Walkers
    // come at the fence on the east side of (1, 0).
    private const string Hungry = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [1, 0], "price": { "resource": "gold", "amount": 280 } },
            { "cell": [1, 1], "portal": true, "price": { "resource": "gold", "amount": 50 } } ],
          "spawners": [ { "cell": [2, 0], "facing": "left", "rate": [1, 2], "limit": 3, "delay": 0.5,
            "zombies": [ { "kind": "walker", "from": 1 } ] } ],
          "fences": [ { "cell": [2, 0], "side": "left" } ] }
        """;

    private string Level(string name, string json)
    {
        var file = Path.Combine(_dir, name + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void Short_of_gold_the_bot_strikes_zombies_down_and_buys_the_way_out_with_their_drops()
    {
        using var game = new GameWorld(levelFile: Level("hungry", Hungry));
        // Their walkers drop meat, which these small levels never spend: that warning, and no other.
        Assert.All(game.Warnings(), w => Assert.Contains("its zombies drop meat (walkers), which no price or exchanger of the level takes", w));
        game.StepUntil(() => game.Playing, 1f, "the level to begin");
        var fight = game.Bot!.Find<FightGoal>()!;
        var gold = game.Resources.Get(game.Kit.Gold)!;
        var earned = 0;
        gold.OnAdded.Add(amount => earned += amount);
        var start = gold.Balance;
        Assert.Equal(300, start);

        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 300f, "the hungry level to be finished");

        // 330 gold was paid from 300: the rest came from the zombies the bot struck down.
        Assert.True(fight.Kills > 0, "the bot killed no zombie");
        Assert.True(earned >= 30, $"the bot earned {earned} gold from drops");
    }

    // As above, and a second spawner west of (0, 1), a land of 900 gold the bot never buys: its
    // zombies stand at a fence the hero cannot walk up to.
    private const string HalfWalled = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [0, 1], "price": { "resource": "gold", "amount": 900 } },
            { "cell": [1, 0], "price": { "resource": "gold", "amount": 280 } },
            { "cell": [1, 1], "portal": true, "price": { "resource": "gold", "amount": 50 } } ],
          "spawners": [
            { "cell": [2, 0], "facing": "left", "rate": [2, 3], "limit": 2, "delay": 3,
              "zombies": [ { "kind": "walker", "from": 1 } ] },
            { "cell": [-1, 1], "facing": "right", "rate": [0.5, 1], "limit": 3, "delay": 0,
              "zombies": [ { "kind": "walker", "from": 1 } ] } ],
          "fences": [ { "cell": [2, 0], "side": "left" }, { "cell": [-1, 1], "side": "right" } ] }
        """;

    [Fact]
    public void Zombies_at_a_fence_the_hero_cannot_walk_up_to_are_left_alone()
    {
        using var game = new GameWorld(levelFile: Level("half-walled", HalfWalled));
        // Their walkers drop meat, which these small levels never spend: that warning, and no other.
        Assert.All(game.Warnings(), w => Assert.Contains("its zombies drop meat (walkers), which no price or exchanger of the level takes", w));
        game.StepUntil(() => game.Playing, 1f, "the level to begin");
        var fight = game.Bot!.Find<FightGoal>()!;
        var westward = 0;
        var walledSeen = false;
        game.StepUntil(() =>
        {
            if (fight.Target is { } target && target.Transform.Position.X < 0f) westward++;
            foreach (var zombie in Zombie.Live) walledSeen |= zombie.Transform.Position.X < 0f;
            return game.Levels.LevelNumber.Current == 2;
        }, 300f, "the half-walled level to be finished");

        Assert.True(walledSeen, "no zombie came at the walled fence");
        Assert.Equal(0, westward);
        Assert.True(fight.Kills > 0);
    }

    [Fact]
    public void A_zombie_the_hero_cannot_strike_is_given_up_in_time_and_the_bot_plays_on_once_it_can()
    {
        using var game = new GameWorld(levelFile: Level("hungry", Hungry));
        game.StepUntil(() => game.Playing, 1f, "the level to begin");
        var fight = game.Bot!.Find<FightGoal>()!;

        // The blade's volume off: blows never land, whatever the bot does.
        var blade = game.Hero._hit!.GetComponent<Collider>()!;
        blade.Enabled = false;
        Zombie? held = null;
        var heldFor = 0f;
        var longest = 0f;
        var targets = new HashSet<Zombie>();
        game.StepUntil(() =>
        {
            var target = fight.Target;
            heldFor = target != null && ReferenceEquals(target, held) ? heldFor + GameWorld.FRAME : 0f;
            held = target;
            longest = Math.Max(longest, heldFor);
            if (target != null) targets.Add(target);
            return fight.GivenUp >= 2;
        }, 2.5f * FightGoal.FIRST_BLOW + 20f, "the bot to give up two zombies it cannot strike");

        Assert.InRange(longest, FightGoal.FIRST_BLOW - 1f, FightGoal.FIRST_BLOW + 0.5f);
        Assert.True(targets.Count >= 2, "the bot went back to the zombie it had just given up");
        Assert.Equal(0, fight.Kills);

        blade.Enabled = true;
        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 300f, "the level to be finished once blows land");
        Assert.True(fight.Kills > 0);
    }

    // A column of lands; (0, 6) costs 12 meat more than a level starts with, and only walkers
    // drop meat. Brutes come at the fence beside (0, 5), where the hero stands to pay it; walkers at
    // the fence beside the start, five lands back.
    private const string MeatFar = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [0, 1], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 2], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 3], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 4], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 5], "price": { "resource": "gold", "amount": 5 } },
            { "cell": [0, 6], "price": { "resource": "meat", "amount": 52 } },
            { "cell": [0, 7], "portal": true, "price": { "resource": "gold", "amount": 5 } } ],
          "spawners": [
            { "cell": [-1, 5], "facing": "right", "rate": [0.5, 1], "limit": 3, "delay": 0,
              "zombies": [ { "kind": "brute", "from": 1 } ] },
            { "cell": [1, 0], "facing": "left", "rate": [0.5, 1], "limit": 3, "delay": 0,
              "zombies": [ { "kind": "walker", "from": 1 } ] } ],
          "fences": [ { "cell": [-1, 5], "side": "right" }, { "cell": [1, 0], "side": "left" } ] }
        """;

    [Fact]
    public void Short_of_meat_the_bot_walks_to_a_walker_rather_than_strike_the_brute_beside_it()
    {
        using var game = new GameWorld(levelFile: Level("meat-far", MeatFar));
        game.StepUntil(() => game.Playing, 1f, "the level to begin");
        var fight = game.Bot!.Find<FightGoal>()!;
        Zombie? last = null;
        var brutes = 0;
        var walkers = 0;
        game.StepUntil(() =>
        {
            var target = fight.Target;
            if (target != null && !ReferenceEquals(target, last))
            {
                if (DropsMeat(target)) walkers++;
                else if (WalkerAtAFence(game)) brutes++;
            }

            last = target;
            return game.Levels.LevelNumber.Current == 2;
        }, 300f, "the meat level to be finished");

        Assert.True(walkers > 0, "the bot struck no walker");
        Assert.Equal(0, brutes);
    }

    private static bool DropsMeat(Zombie zombie)
    {
        foreach (var kind in zombie._randomType)
        {
            if (kind?.Name == "meat") return true;
        }

        return false;
    }

    private static bool WalkerAtAFence(GameWorld game)
    {
        var fences = game.Bot!.Sight.Fences;
        foreach (var zombie in Zombie.Live)
        {
            if (zombie.Harvestable && DropsMeat(zombie) && FightGoal.FenceAhead(zombie, fences, out _) != null) return true;
        }

        return false;
    }

    [Fact]
    public void Fighting_allocates_nothing_once_warm()
    {
        using var game = new GameWorld(levelFile: Level("hungry", Hungry));
        game.StepUntil(() => game.Playing, 1f, "the level to begin");
        var bot = game.Bot!;
        var fight = bot.Find<FightGoal>()!;
        game.StepUntil(() => fight.Kills >= 2, 120f, "the first two kills");

        // Frames of the fight: walking to the fence, leaning on it, swinging. As in the soak bench,
        // frames in which something happens are left out: a zombie placed, dead with its drop or
        // back in its pool, or a routine started (every blow starts the hit pulse and the bar's timer).
        int frames = 0, allocating = 0, blows = 0;
        long allocated = 0;
        game.StepUntil(() =>
        {
            var live = Zombie.LiveCount;
            var wealth = game.Resources.Current.Sum(r => r.Balance);
            var routines = game.Engine.Routines.StartedCount;
            var health = fight.Target?.Health.Current ?? -1;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (fight.Target != null && fight.Target.Health.Current < health) blows++;
            if (!ReferenceEquals(bot.Current, fight) || live != Zombie.LiveCount || wealth != game.Resources.Current.Sum(r => r.Balance)) return fight.Kills >= 9;
            if (routines != game.Engine.Routines.StartedCount) return fight.Kills >= 9;
            frames++;
            allocated += used;
            if (used > 0) allocating++;
            return fight.Kills >= 9;
        }, 120f, "seven more kills");

        Assert.True(frames >= 300, $"only {frames} frames of fighting");
        Assert.True(blows >= 4, $"only {blows} blows measured");
        Assert.True(allocated == 0, $"{allocated} bytes in {allocating} of {frames} frames of fighting");
    }
}
