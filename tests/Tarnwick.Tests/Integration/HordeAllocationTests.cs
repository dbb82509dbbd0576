using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// Level 1 of the real game with the hero standing idle: zombies walk out of both spawners, pause,
/// walk on and batter the fences, and none of those frames allocates once the game has warmed up.
/// The frames in which a zombie is placed or goes back to its pool are left out (a spawner makes its
/// callback once, on its first placing).
/// </summary>
public sealed class HordeAllocationTests
{
    [Fact]
    public void Frames_with_zombies_walking_and_battering_allocate_nothing()
    {
        // With the tutorial behind it, so the spawners send zombies from the start.
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.FTUR_TUTORIAL, 1);
        using var game = new GameWorld(store, input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 3f, "level 1 to begin");
        for (var i = 0; i < 60; i++) game.Step();

        var fences = game.Map!.SceneObject.GetComponentsInChildren<Fence>(false);
        var pulses = fences.Select(f => f.GetComponent<PercentageAnimation>()!).ToArray();
        var struck = new bool[pulses.Length];
        int walking = 0, battering = 0, allocating = 0;
        long allocated = 0;
        for (var f = 0; f < 30 * 60; f++)
        {
            var live = Zombie.LiveCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;

            for (var i = 0; i < pulses.Length; i++) struck[i] |= pulses[i].Playing;
            if (live != Zombie.LiveCount || live == 0 || !game.Playing) continue;
            var anyWalking = false;
            var anyBattering = false;
            foreach (var zombie in game.Engine.Scene.FindObjectsOfType<Zombie>(false))
            {
                anyWalking |= zombie.States!.Current is ZombieWalkState;
                anyBattering |= zombie.States!.Current is ZombieAttackState;
            }

            if (anyWalking) walking++;
            if (anyBattering) battering++;
            allocated += used;
            if (used > 0) allocating++;
        }

        Assert.True(walking >= 300, $"only {walking} frames with a zombie walking");
        Assert.True(battering >= 300, $"only {battering} frames with a zombie at a fence");
        Assert.All(struck, Assert.True);
        Assert.True(allocated == 0, $"{allocated} bytes in {allocating} frames with zombies out");
    }
}
