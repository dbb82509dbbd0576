using System.Runtime.ExceptionServices;

namespace Tarnwick.Tests.Core;

/// <summary>
/// Worlds alive at the same time on threads of their own, as the test runner has them, share no
/// live state: each engine has its own services, pools, singletons, listener lists and flags.
/// </summary>
public sealed class SideBySideWorldTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Worlds_on_two_threads_keep_their_own_registries_listeners_and_mute_flag()
    {
        using var together = new Barrier(2);
        var failures = new ExceptionDispatchInfo?[2];
        var threads = new Thread[2];
        for (var i = 0; i < threads.Length; i++)
        {
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    RunWorld(index, together);
                }
                catch (Exception ex)
                {
                    failures[index] = ExceptionDispatchInfo.Capture(ex);
                    together.RemoveParticipant();
                }
            });
            threads[i].Start();
        }

        foreach (var thread in threads) Assert.True(thread.Join(Patience), "a world did not finish");
        foreach (var failure in failures) failure?.Throw();
    }

    private static void RunWorld(int index, Barrier together)
    {
        using var world = new TestWorld();
        var service = world.Add<CountingService>("service");
        var single = world.Add<Lonely>("single");
        var template = TestWorld.Template<Chip>("chip " + index);
        var clone = template.Get<Chip>(true)!;
        var entered = 0;
        Portal.OnEntered.Add(() => entered++);
        Blacksmith.OnClosed.Add(() => { });
        Volume.Muted = index == 0;
        world.Step();

        // Both worlds are built before either looks.
        Assert.True(together.SignalAndWait(Patience), "the other world was not built in time");

        Assert.Same(service, SceneServices.Get<CountingService>());
        Assert.Equal(1, service.Initializations);
        Assert.Same(single, Lonely.Instance);
        Assert.Equal(1, ObjectPools.PoolCount);
        Assert.Same(template, ObjectPools.Get(clone).Template);
        Assert.Equal(1, ObjectPools.Get(template).UnavailableCount);
        Assert.Equal(1, Portal.OnEntered.Count);
        Assert.Equal(1, Blacksmith.OnClosed.Count);
        Assert.Equal(index == 0, Volume.Muted);
        Portal.OnEntered.Raise();
        Assert.Equal(1, entered);

        // And neither ends before both have looked.
        Assert.True(together.SignalAndWait(Patience), "the other world did not look in time");
    }
}
