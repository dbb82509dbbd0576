/*
 * Checks a pooled particle swarm that waits out a delay, chases a target, plays one arrival sound
 * and returns to its pool, and also how the maximum particle size follows the screen's aspect
 * ratio. Fly takes an instance from the template's pool and starts it; the tests then step the
 * world and read the first live particle, the sound counter and InPool. The timings follow from
 * the delay, the speed and the distance to the target, so changing one of these shifts the
 * expected positions.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// With the target 10 units away, a default flight from the origin lasts 0.5 s of waiting plus
    /// 10 / 10 = 1 s of travel, so it lands about 1.5 s after Play.
    /// </summary>
    private const float Delay = 0.5f;
    private const float Speed = 10f;

    private readonly TestWorld _world = new();
    private readonly Tarnwick.Particle _template;
    /// <summary>
    /// An array rather than a plain int, so the count in element 0 can go on rising after the
    /// constructor has received it.
    /// </summary>
    private readonly int[] _arrivals;
    private readonly Transform _target;

    public ParticleTests()
    {
        var sound = CombatRigs.Sound("Arrival", out _arrivals);
        _template = Swarm("Coins", sound, count: 5);
        _target = new SceneObject("Counter").Transform;
        _target.Position = new Vector3(10f, 0f, 0f);
    }

    public void Dispose() => _world.Dispose();

    private static Tarnwick.Particle Swarm(string name, Audio sound, int count) => CombatRigs.Swarm(name, sound, count);

    private Tarnwick.Particle Fly(Vector3 from, float delay = Delay)
    {
        var particle = _template.Get<Tarnwick.Particle>(true)!;
        particle.Play(from, _target, delay, Speed);
        return particle;
    }

    private static ParticleSystem Effect(Tarnwick.Particle p) => p.GetComponent<ParticleSystem>()!;

    private static Vector3 First(Tarnwick.Particle p) => Effect(p).LiveParticles[0].Position;

    /// <summary>
    /// Each test takes a single instance from this pool, so exactly one available means that the
    /// swarm has come back. It looks only at the pool of _template.
    /// </summary>
    private bool InPool(Tarnwick.Particle p) => !p.SceneObject.ActiveSelf && ObjectPools.Get(_template).AvailableCount == 1;

    // The swarm outlives what it flew to (a land of a map that then goes): back in its pool it
    // must not keep that target, and the object tree above it, alive.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swarm_back_in_its_pool_holds_nothing_of_where_it_flew(bool arrives)
    {
        var held = FlyToATargetThatGoes(arrives);
        // The collection is repeated because objects with finalizers are freed only by a
        // collection that follows their finalizer.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(held.IsAlive);
    }

    /// <summary>
    /// Must not be inlined: its locals refer to the land, and merged into the caller's frame they
    /// could keep it alive through the collections. Only the weak reference leaves the method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference FlyToATargetThatGoes(bool arrives)
    {
        var land = new SceneObject("Land");
        var point = new SceneObject("Point", land.Transform);
        point.Transform.Position = new Vector3(3f, 0f, 0f);
        var particle = _template.Get<Tarnwick.Particle>(true)!;
        particle.Play(Vector3.Zero, point.Transform, 0.1f, Speed);
        // It lands and goes back to its pool, or is taken back mid-flight.
        if (arrives) _world.StepSeconds(2f);
        else
        {
            // After the 0.1 s delay this leaves about 0.1 s of flight, roughly 1 of the 3 units,
            // so the swarm is taken back on its way.
            _world.StepSeconds(0.2f);
            particle.Return();
        }

        Assert.True(InPool(particle));
        SceneObject.Destroy(land);
        // Destruction takes effect at the end of a frame, so one has to pass before the land can
        // be let go.
        _world.Step();
        return new WeakReference(land);
    }

    /// <summary>
    /// On the clock: at 0.45 s the swarm still waits, at 1.0 s it has flown about 5 of 10 units,
    /// and at 1.7 s it is past its landing at 1.5 s. Five particles arrive but the sound counter
    /// must read 1.
    /// </summary>
    [Fact]
    public void The_swarm_waits_then_flies_to_the_target_plays_one_arrival_sound_and_goes_back_to_its_pool()
    {
        var particle = Fly(new Vector3(0f, 0f, 0f));
        Assert.Equal(5, Effect(particle).ParticleCount);

        _world.StepSeconds(Delay - 0.05f);
        Assert.Equal(Vector3.Zero, First(particle));

        _world.StepSeconds(0.55f); // about half a second of flight
        var x = First(particle).X;
        Assert.InRange(x, 4f, 6f);
        Assert.Equal(0, _arrivals[0]);

        _world.StepSeconds(0.7f);
        Assert.Equal(1, _arrivals[0]);
        Assert.True(InPool(particle));
    }

    [Fact]
    public void A_moving_target_is_chased()
    {
        var particle = Fly(Vector3.Zero);
        _world.StepSeconds(Delay + 0.2f);
        var before = First(particle);
        Assert.True(before.X > 1f);

        // The target keeps the swarm's current X, so a swarm that aims afresh gains only Z. One
        // still heading for the old position would go on gaining X.
        _target.Position = new Vector3(before.X, 0f, 10f); // straight "up" from the swarm
        _world.StepSeconds(0.2f);
        var after = First(particle);
        Assert.Equal(before.X, after.X, 3);
        Assert.True(after.Z > 1f);

        _world.StepSeconds(1.5f);
        Assert.Equal(1, _arrivals[0]);
        Assert.True(InPool(particle));
    }

    /// <summary>
    /// The loss of the target is not acted on while waiting: the swarm stays active until the delay
    /// is over, then returns without an arrival sound.
    /// </summary>
    [Fact]
    public void A_target_destroyed_during_the_delay_ends_the_flight_when_the_delay_ends()
    {
        var particle = Fly(Vector3.Zero);
        _world.StepSeconds(0.1f);
        SceneObject.Destroy(_target.SceneObject);
        _world.Step();
        Assert.True(particle.SceneObject.ActiveSelf);

        _world.StepSeconds(Delay);
        Assert.True(InPool(particle));
        Assert.Equal(0, _arrivals[0]);
    }

    /// <summary>
    /// Once in flight the target is checked frame by frame, so the swarm ends about 2 units along,
    /// silently, instead of flying on to the last known position.
    /// </summary>
    [Fact]
    public void A_target_destroyed_during_the_flight_ends_it_the_next_frame()
    {
        var particle = Fly(Vector3.Zero);
        _world.StepSeconds(Delay + 0.2f);
        Assert.True(particle.SceneObject.ActiveSelf);

        SceneObject.Destroy(_target.SceneObject);
        _world.Step(); // the destruction lands at the end of this frame
        _world.Step();
        Assert.True(InPool(particle));
        Assert.Equal(0, _arrivals[0]);
    }

    /// <summary>
    /// With no particle to arrive there is no sound either. The swarm comes from its own template,
    /// so the test reads ActiveSelf instead of InPool.
    /// </summary>
    [Fact]
    public void An_effect_that_emitted_nothing_ends_one_frame_after_the_delay()
    {
        var empty = Swarm("Nothing", CombatRigs.Sound("Silent", out var sounds), count: 0);
        var particle = empty.Get<Tarnwick.Particle>(true)!;
        particle.Play(Vector3.Zero, _target, 0.1f, Speed);

        _world.StepSeconds(0.1f);
        _world.Step();
        _world.Step();
        Assert.False(particle.SceneObject.ActiveSelf);
        Assert.Equal(0, sounds[0]);
    }

    [Fact]
    public void Playing_again_mid_flight_restarts_the_burst_at_the_new_start()
    {
        var particle = Fly(Vector3.Zero, delay: 0.1f);
        _world.StepSeconds(0.4f);
        Assert.True(First(particle).X > 1f);

        var restart = new Vector3(0f, 0f, -5f);
        particle.Play(restart, _target, 2f, Speed);
        // Still 5 and not 10: the second Play replaces the burst instead of adding to it.
        Assert.Equal(5, Effect(particle).ParticleCount);
        Assert.Equal(restart, First(particle));

        // The old flight would have arrived by now; the new one is still waiting.
        _world.StepSeconds(1.5f);
        Assert.True(particle.SceneObject.ActiveSelf);
        Assert.Equal(restart, First(particle));
        Assert.Equal(0, _arrivals[0]);

        // The new path is about 11.2 units long, so it lands some 3.1 s after the second Play,
        // within the 4 s stepped in all. A count of 1 shows that the first flight never arrived.
        _world.StepSeconds(2.5f);
        Assert.Equal(1, _arrivals[0]);
        Assert.True(InPool(particle));
    }

    /// <summary>
    /// The two kinds are built alike, so the lookup has to tell them apart by instance; a kind
    /// without a group gives null.
    /// </summary>
    [Fact]
    public void Provider_gives_the_template_of_the_resource_kind()
    {
        var gold = new ResourceType();
        var gems = new ResourceType();
        var provider = new ResourceParticleProvider();
        provider._groups = new[] { new ObjectGroup<ResourceType, Tarnwick.Particle>(gold, _template) };
        Assert.Same(_template, provider.Get(gold));
        Assert.Null(provider.Get(gems));
    }
}

public sealed class ParticleScaleWithAspectTests
{
    /// <summary>
    /// The size is flat at 0.1 up to an aspect of about 0.4615 and flat at 0.065 from 0.75. In
    /// between it falls in a line: 0.6 is 48% of the way, so 0.1 - 0.48 * 0.035 = 0.0832, equal to
    /// the expected value at four decimals.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.1f)]
    [InlineData(0.46153846f, 0.1f)]
    [InlineData(0.6f, 0.08319f)]
    [InlineData(0.75f, 0.065f)]
    [InlineData(1.2f, 0.065f)]
    public void Maximum_size_runs_from_tall_to_wide_screens(float aspect, float size)
    {
        using var world = new TestWorld();
        var scaler = world.Add<ParticleScaleWithAspect>();
        Assert.Equal(size, scaler.SizeFor(aspect), 4);
    }

    /// <summary>
    /// Equal bounds leave a range of zero width to interpolate over, so this case needs a defined
    /// result: the maximum, even for an aspect that is wider than both.
    /// </summary>
    [Fact]
    public void Equal_bounds_give_the_largest_size()
    {
        using var world = new TestWorld();
        var scaler = world.Add<ParticleScaleWithAspect>();
        scaler.WideAspect = scaler.TallAspect;
        Assert.Equal(ParticleScaleWithAspect.MAX, scaler.SizeFor(0.9f), 5);
    }

    [Fact]
    public void Each_late_update_sets_the_effects_size_from_the_default_camera()
    {
        using var world = new TestWorld();
        // 600 / 1000 is an aspect of 0.6, the same middle case as in the table of sizes above.
        world.Engine.Screen.Width = 600;
        world.Engine.Screen.Height = 1000;
        var cameraObj = new SceneObject("Camera");
        cameraObj.AddComponent<Camera>();
        cameraObj.AddComponent<DefaultCamera>();
        var obj = new SceneObject("Sparks");
        // The object stays inactive until _renderer is assigned, so the scaler does not come into
        // play without its effect.
        obj.SetActive(false);
        var effect = obj.AddComponent<ParticleSystem>();
        obj.AddComponent<ParticleScaleWithAspect>()._renderer = effect;
        obj.SetActive(true);

        world.Step();

        Assert.Equal(0.08319f, effect.MaxParticleSize, 4);
    }
}
