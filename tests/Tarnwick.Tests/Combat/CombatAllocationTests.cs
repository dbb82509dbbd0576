using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>The hero running and striking, and a swarm in flight, allocate nothing per frame.</summary>
public sealed class CombatAllocationTests
{
    [Fact]
    public void Steady_frames_of_play_allocate_nothing()
    {
        using var world = new TestWorld();
        CombatRigs.Playing(world);
        var hero = CombatRigs.Hero();
        for (var i = 0; i < 4; i++) CombatRigs.Dummy(new Vector3(i * 0.2f, 0f, 1.2f));
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(500f, 0f, 0f);
        var swarm = SceneObject.CreateTemplate("Swarm", root =>
        {
            var effect = root.AddComponent<ParticleSystem>();
            effect.SimulationSpace = ParticleSimulationSpace.World;
            effect.StartSpeed = 0f;
            effect.StartLifetime = 100f;
            effect.EmissionRate = 0f;
            effect.Looping = false;
            effect.MaxParticles = 32;
            effect.AddBurst(0f, 20);
            root.AddComponent<Tarnwick.Particle>()._particle = effect;
        }).GetComponent<Tarnwick.Particle>()!;
        var particle = swarm.Get<Tarnwick.Particle>(true)!;
        particle.Play(Vector3.Zero, target, 0.1f, 1f);

        world.Input.Press(KeyCode.D);
        world.Press(new Vector2(100f, 100f));
        world.Drag(new Vector2(140f, 130f));
        // The hero is kept on the spot: the physics grid itself allocates the first time a body
        // reaches cells it has never seen, which is not what this measures.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                world.Step();
                hero.Transform.Position = Vector3.Zero;
            }
        }

        Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hero.Movement!.IsGonnaMove);
        Assert.True(particle.SceneObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
