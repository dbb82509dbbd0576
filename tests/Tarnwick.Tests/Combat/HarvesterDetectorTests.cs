/*
 * Stands a detector on a pad and moves a hero on and off it by setting positions, with a physics
 * step after each move to deliver the trigger events. The constructor subscribes to both signals
 * and logs them in one list, so a test can check their order as well as what the detector held at
 * the time.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class HarvesterDetectorTests : IDisposable
{
    /// <summary>
    /// The volume reaches 1 unit around this point, so anything at the origin is well outside.
    /// </summary>
    private static readonly Vector3 Pad = new(10f, 0f, 0f);

    private readonly TestWorld _world = new();
    private readonly HarvesterDetector _detector;
    private readonly List<string> _events = new();

    public HarvesterDetectorTests()
    {
        var obj = new SceneObject("Price Tag");
        obj.Transform.Position = Pad;
        var volume = obj.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f, 2f, 2f);
        volume.IsTrigger = true;
        _detector = obj.AddComponent<HarvesterDetector>();
        _detector.OnDetected.Add(h => _events.Add("detected " + (h == null ? "none" : "hero")));
        // Reads the detector inside the callback, which is what proves the harvester is cleared
        // before the signal goes out.
        _detector.OnLeft.Add(() => _events.Add("left, holding " + (_detector.Harvester == null ? "none" : "hero")));
    }

    public void Dispose() => _world.Dispose();

    private void PhysicsStep() => _world.Step(0.02f);

    [Fact]
    public void Holds_the_heros_harvester_from_entry_to_exit_and_clears_it_before_on_left()
    {
        var hero = CombatRigs.Hero();
        // A step with the hero away comes first, so that the later move is seen as an entry.
        PhysicsStep();
        Assert.Null(_detector.Harvester);

        hero.Transform.Position = Pad;
        PhysicsStep();
        Assert.Same(hero.Harvester, _detector.Harvester);

        hero.Transform.Position = Vector3.Zero;
        PhysicsStep();
        Assert.Null(_detector.Harvester);
        Assert.Equal(new[] { "detected hero", "left, holding none" }, _events);
    }

    [Fact]
    public void Something_else_walking_through_is_ignored()
    {
        var zombie = new SceneObject("Zombie");
        // With a body and a collider it is something physics can report, so the detector itself
        // has to turn it away.
        zombie.AddComponent<Rigidbody>();
        zombie.AddComponent<SphereCollider>().Radius = 0.3f;
        CombatRigs.Hero(); // stays far away, its hit volume included
        PhysicsStep();

        zombie.Transform.Position = Pad;
        PhysicsStep();
        zombie.Transform.Position = Vector3.Zero;
        PhysicsStep();

        Assert.Empty(_events);
        Assert.Null(_detector.Harvester);
    }

    [Fact]
    public void Distance_helpers_measure_from_the_hero()
    {
        var hero = CombatRigs.Hero();
        hero.Transform.Position = Pad + new Vector3(0f, 0f, 0.5f);
        PhysicsStep();
        var target = new SceneObject("Target").Transform;
        target.Position = Pad + new Vector3(0f, 0f, 4.5f);

        // The hero is exactly 0.5 from the pad's centre, and the limit counts as close enough.
        Assert.True(_detector.IsCloseEnough(0.5f));
        Assert.False(_detector.IsCloseEnough(0.49f));
        // From 0.5 to 4.5 is exactly 4, which again counts.
        Assert.True(_detector.IsFarEnoughFrom(target, 4f));
        Assert.False(_detector.IsFarEnoughFrom(target, 4.01f));
        var closest = _detector.GetClosestPosition(target, 1f);
        // One unit from the hero towards the target: 0.5 + 1 = 1.5 along Z.
        Assert.True(Vector3.Distance(Pad + new Vector3(0f, 0f, 1.5f), closest) < 1e-4f);

        target.Position = hero.Transform.Position; // no direction: the hero's own position
        Assert.Equal(hero.Transform.Position, _detector.GetClosestPosition(target, 1f));
    }
}
