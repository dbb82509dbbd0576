namespace Tarnwick.Tests.Integration;

/// <summary>
/// The frames in which the hero pays a unit of a price (the tag relabels and pops, the balance
/// relabels, every fourth unit a swarm takes off) allocate nothing once the game has warmed up.
/// </summary>
public sealed class PaymentAllocationTests
{
    [Fact]
    public void Frames_in_which_the_hero_pays_allocate_nothing()
    {
        using var game = new GameWorld();
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        // Warm-up: the first prices are paid, pools and caches fill.
        for (var i = 0; i < 600; i++) game.Step();

        int payments = 0, allocating = 0;
        long allocated = 0;
        for (var f = 0; f < 40 * 60; f++)
        {
            var wealth = Wealth(game);
            var lands = game.LandCount;
            var level = game.Hero.Experience!.Level;
            var roots = game.Engine.Scene.Roots.Count;
            var presenting = game.Queue.Running;
            var struck = ZombieHealth();
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            // Only plain payments: nothing opened, levelled up, joined the scene or was presented.
            if (!game.Playing || Wealth(game) >= wealth || lands != game.LandCount || level != game.Hero.Experience.Level
                || roots != game.Engine.Scene.Roots.Count || presenting || game.Queue.Running
                // A blow on a zombie is a fight frame, measured by the bot's fighting test.
                || struck != ZombieHealth()) continue;
            payments++;
            allocated += used;
            if (used > 0) allocating++;
        }

        Assert.True(payments >= 60, $"only {payments} payment frames were seen");
        Assert.True(allocated == 0, $"{allocated} bytes in {allocating} of {payments} payment frames");
    }

    private static int ZombieHealth()
    {
        var live = Zombie.Live;
        var sum = 0;
        for (var i = 0; i < live.Count; i++) sum += live[i].Health.Current;
        return sum;
    }

    private static int Wealth(GameWorld game)
    {
        var all = game.Resources.Current;
        var wealth = 0;
        for (var i = 0; i < all.Count; i++) wealth += all[i].Balance;
        return wealth;
    }
}
