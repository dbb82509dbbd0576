using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>A tower shooting at a zombie and filling its stock allocates nothing per frame.</summary>
public sealed class GunAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_with_a_gun_firing_and_producing_allocate_nothing(bool debugView)
    {
        using var rig = new GunRig();
        var world = rig.World;
        var horde = rig.Horde;
        var zombie = rig.Standing(rig.StandingTemplate(health: 1_000_000), new Vector3(0f, 0f, 4f));
        var gun = rig.Gun(rate: 10, maxRate: 10, stockRate: 0.5f, counters: new[]
        {
            new AccumulationResourceSettings { Resource = horde.Gold, AutoCollect = true },
            new AccumulationResourceSettings { Resource = horde.Wood },
        });
        gun._pile = new SceneObject("Pile").Transform;

        // With the debug view shown its shapes are drawn and emptied every frame, as the window does.
        var debug = world.Engine.Debug;
        debug.Enabled = debugView;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                world.Step();
                debug.Clear();
            }
        }

        Frames(300);
        var health = zombie.Health.Current;
        var gold = horde.GoldBalance.Balance;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // It did shoot, hit and deliver meanwhile.
        Assert.InRange(health - zombie.Health.Current, 10 * Zombie.TOWER_DAMAGE, 14 * Zombie.TOWER_DAMAGE);
        Assert.True(horde.GoldBalance.Balance >= gold + 9);
        Assert.True(gun.Accumulator!.IsFull());
        Assert.Equal(0, allocated);
    }
}
