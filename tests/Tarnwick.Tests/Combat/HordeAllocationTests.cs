/*
 * Runs a busy level of walking and pausing zombies, two that batter a wall and a spawner that can
 * place nothing, and counts the bytes allocated on this thread over 300 frames. The checks before
 * the byte count show that the walkers advanced and the wall was struck, so the zero is not that
 * of an idle level.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>A level with zombies walking, pausing and battering a fence allocates nothing per frame.</summary>
public sealed class HordeAllocationTests
{
    [Fact]
    public void Steady_frames_with_zombies_walking_allocate_nothing()
    {
        using var rig = new HordeRig(lands: 8);
        var world = rig.World;
        var wall = HordeRig.Wall(rig.LandCentre(7).Z);
        var template = rig.Template(z =>
        {
            z._moveSpeed = 0.4f;
            z._pause = true;
            z._every = new Vector2(0.3f, 0.8f);
            z._howLong = new Vector2(0.2f, 0.5f);
        });
        var walkers = new List<Zombie>();
        for (var i = 0; i < 12; i++)
        {
            // The remainders by 4 and by 3 never pair up twice within twelve, so each walker gets
            // its own spot: number 5 goes to land 1 at x = 1.
            walkers.Add(rig.Place(template, rig.LandCentre(i % 4) + new Vector3(i % 3 - 1f, 0f, 0f)));
        }

        // Two more already at the wall, battering it.
        var batterers = new[]
        {
            rig.Place(template, new Vector3(-1f, 0f, rig.LandCentre(7).Z - 0.6f)),
            rig.Place(template, new Vector3(1f, 0f, rig.LandCentre(7).Z - 0.6f)),
        };
        // A full spawner keeps attempting without placing anything.
        var spawner = HordeRig.Spawner(rig.LandCentre(0), s =>
        {
            s._startingDelay = 0f;
            s._rate = new Vector2(0.1f, 0.2f);
            // A limit of zero makes the spawner full from the start, so its attempts are measured
            // without new zombies joining in.
            s._limit = 0;
            s._settings = new SpawnerSettings?[] { new(template.GetComponent<Spawnable>(), 0) };
        });

        // Gets first-time allocations over with and the batterers striking before the starting
        // values are taken.
        world.StepFrames(60);
        var start = walkers[0].Transform.Position.Z;
        var blows = wall.Blows;
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(walkers, z => Assert.True(z.SceneObject.ActiveSelf));
        Assert.True(walkers[0].Transform.Position.Z > start);
        Assert.True(wall.Blows > blows);
        Assert.All(batterers, z => Assert.IsType<ZombieAttackState>(z.States!.Current));
        Assert.Equal(0, spawner.Current);
        Assert.Equal(0, allocated);
    }
}
