using System.Runtime.CompilerServices;

namespace Tarnwick.Tests.Integration;

/// <summary>A finished level's map is destroyed at the next build and must then be free to collect.</summary>
public sealed class LevelMemoryTests
{
    // Pooled clones (tags, swarms, zombies) outlive the map they served: any reference they keep
    // to it keeps the whole map, a megabyte and more, alive until the clone is used again.
    [Fact]
    public void Nothing_keeps_a_finished_levels_map_alive()
    {
        using var game = new GameWorld(seed: 3);
        var finished = new List<WeakReference>();
        for (var level = 1; level <= 3; level++)
        {
            game.StepUntil(() => game.Playing, 3f, "level " + level + " to begin");
            // Long enough for the bot to pay prices, fight at the fences and collect.
            for (var i = 0; i < 60 * 90 && game.Playing; i++) game.Step();
            finished.Add(Track(game));
            if (game.Playing) Portal.OnEntered.Raise();
        }

        game.StepUntil(() => game.Playing, 3f, "level 4 to begin");
        Assert.Equal(4, game.Levels.LevelNumber.Current);
        Collect();

        var alive = finished.Count(w => w.IsAlive);
        Assert.Equal(0, alive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track(GameWorld game) => new(game.Map!);

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
