/*
 * Checks fences and struck zombies by stepping a built world and reading what it shows. Tests take
 * their land, zombies and blows from the rig, put a fence in code where a zombie can reach it,
 * step frames, then read the zombie's current state, the percentage signal or the scale of a child
 * object. Fence and zombie pulses are wired alike: a percentage animation runs over a duration
 * curve and a scale setter writes the result to a child, so the root with its collider keeps its
 * size. xUnit builds a new instance per test, so no rig is shared.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>Fences that zombies batter, and the pulse and burst a zombie shows when struck.</summary>
public sealed class FenceTests : IDisposable
{
    /// <summary>
    /// End scale of both pulses. The scale stays here once a pulse has run out, which lets a test
    /// compare for equality.
    /// </summary>
    private static readonly Vector3 Big = new(1.5f, 1.5f, 1.5f);
    private readonly HordeRig _rig = new(lands: 3);

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    private static Fence Fence(Vector3 position)
    {
        var obj = SceneObject.Build("Fence", root =>
        {
            root.Layer = HordeRig.FenceLayer;
            // Half the width is 2.4, so zombies 1.5 to either side still face boards. Half the
            // depth is 0.15, so a fence centred 0.6 ahead has its near face at 0.45.
            root.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 2f, 0.3f);
            var boards = new SceneObject("Boards", root.Transform);
            var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
            scale._transform = boards.Transform;
            var fence = root.AddComponent<Fence>();
            fence._percentage = root.AddComponent<PercentageAnimation>();
            fence._scaleSetter = scale;
            // Linear over half a second, so the scale t seconds after a blow is 1 + t, up to 1.5.
            fence._durationCurve = new DurationCurve(0.5f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
            fence._scaleFromTo = new Vector3FromTo(Vector3.One, Big);
        });
        obj.Transform.Position = position;
        return obj.GetComponent<Fence>()!;
    }

    private static Transform Boards(Fence fence) => fence.Transform.Find("Boards")!;

    [Fact]
    public void A_blow_plays_the_pulse_and_a_blow_during_it_starts_it_again()
    {
        var fence = Fence(new Vector3(0f, 0.5f, 20f));
        fence.Damage();
        // 0.3 of 0.5 seconds is 60 percent, a scale of 1.3; the range below leaves room for whole
        // frames.
        World.StepSeconds(0.3f);
        var mid = Boards(fence).LocalScale.X;
        Assert.InRange(mid, 1.2f, 1.4f);

        fence.Damage();
        World.Step();
        // Had the second blow been ignored, the scale would be past 1.3 by now. Under 1.1 means
        // less than a tenth of a second has run since the restart.
        Assert.True(Boards(fence).LocalScale.X < 1.1f);
        World.StepSeconds(0.6f);
        Assert.Equal(Big, Boards(fence).LocalScale);
    }

    [Fact]
    public void Several_zombies_batter_one_fence_for_as_long_as_it_stands_and_it_never_breaks()
    {
        var fence = Fence(_rig.LandCentre(0) + new Vector3(0f, 0.5f, 0.6f));
        var template = _rig.Template();
        var zombies = new[]
        {
            _rig.Place(template, _rig.LandCentre(0) + new Vector3(-1.5f, 0f, 0f)),
            _rig.Place(template, _rig.LandCentre(0)),
            _rig.Place(template, _rig.LandCentre(0) + new Vector3(1.5f, 0f, 0f)),
        };
        // A restart is seen as the percentage falling below its last value. The first blow finds
        // last at 0 and cannot fall, so it goes uncounted: three zombies striking together for ten
        // seconds give about nine restarts, and striking apart no more than thirty.
        var restarts = 0;
        var last = 0f;
        fence._percentage!.OnPercentageUpdated.Add(p =>
        {
            if (p < last) restarts++;
            last = p;
        });

        World.StepSeconds(10.2f);

        Assert.All(zombies, z => Assert.IsType<ZombieAttackState>(z.States!.Current));
        Assert.True(fence.IsAlive);
        Assert.True(fence.SceneObject.ActiveSelf);
        // Three blows a second for ten seconds, those of one frame counting as one restart.
        Assert.InRange(restarts, 9, 30);
    }

    // Destruction lands at the end of the frame, so a destroyed fence is still battered in that frame.
    [Theory]
    [InlineData("collider off", 1)]
    [InlineData("object off", 1)]
    [InlineData("fence destroyed", 2)]
    [InlineData("object destroyed", 2)]
    [InlineData("moved away", 1)]
    [InlineData("zombie turned", 1)]
    [InlineData("zombie moved", 1)]
    public void A_zombie_stops_battering_on_the_first_frame_its_fence_is_gone(string going, int frames)
    {
        var fence = Fence(_rig.LandCentre(0) + new Vector3(0f, 0.5f, 0.6f));
        var zombie = _rig.Place(_rig.Template(), _rig.LandCentre(0));
        // Long enough for the zombie to reach the fence and begin its attack, which the next line
        // confirms before anything is taken away.
        World.StepSeconds(2.5f);
        Assert.IsType<ZombieAttackState>(zombie.States!.Current);

        switch (going)
        {
            case "collider off": fence.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object off": fence.SceneObject.SetActive(false); break;
            // Destroys the component alone: the object and its collider stay, so the zombie has to
            // notice that what it touches is no longer a fence.
            case "fence destroyed": SceneObject.Destroy(fence); break;
            case "object destroyed": SceneObject.Destroy(fence.SceneObject); break;
            case "moved away": fence.Transform.Position += new Vector3(30f, 0f, 0f); break;
            case "zombie turned": zombie.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f); break;
            // Takes "zombie moved", and would take a misspelt case name too.
            default: zombie.Transform.Position += new Vector3(30f, 0f, 0f); break;
        }

        // Runs frames - 1 times: not at all for most cases, once for the two destroyed ones, where
        // the zombie must still be attacking after the first step.
        for (var f = 1; f < frames; f++)
        {
            World.Step();
            Assert.IsType<ZombieAttackState>(zombie.States!.Current);
        }

        World.Step();
        Assert.IsNotType<ZombieAttackState>(zombie.States!.Current);
    }

    [Fact]
    public void A_zombie_at_a_fence_does_not_cast_again_while_nothing_changes_and_finds_a_fence_built_nearer()
    {
        var far = Fence(_rig.LandCentre(0) + new Vector3(0f, 0.5f, 0.6f));
        var zombie = _rig.Place(_rig.Template(), _rig.LandCentre(0));
        World.StepSeconds(2.5f);
        Assert.IsType<ZombieAttackState>(zombie.States!.Current);

        var physics = World.Engine.Physics;
        // The result is dropped on purpose: taking the count starts it over, so the next reading
        // covers just the second that follows.
        physics.TakeQueryCount();
        World.StepSeconds(1f);
        var attacking = physics.TakeQueryCount();

        // A fence put up between them is the one battered from the next blow on.
        var near = Fence(zombie.Transform.Position + new Vector3(0f, 0.5f, 0.3f));
        var blows = 0;
        // Counts percentage updates, many to a blow, so only zero or more than zero means anything
        // here.
        near._percentage!.OnPercentageUpdated.Add(_ => blows++);
        // A zombie strikes about once a second, so this leaves time for two blows on the nearer
        // fence.
        World.StepSeconds(2.1f);
        Assert.IsType<ZombieAttackState>(zombie.States!.Current);
        Assert.True(blows > 0);
        Assert.True(far.IsAlive);

        // The rest of the rig's queries, with the zombie gone: the attack added none of its own.
        zombie.Return();
        // Lets the return settle in a frame of its own before the count is started over.
        World.Step();
        physics.TakeQueryCount();
        World.StepSeconds(1f);
        Assert.InRange(attacking, 0, physics.TakeQueryCount() + 1);
    }

    /// <summary>
    /// Places a zombie whose template carries the damage effects, and hands out the particle system
    /// to count bursts on.
    /// </summary>
    private Zombie EffectsZombie(out ParticleSystem burst)
    {
        ParticleSystem? effect = null;
        var template = _rig.Template(z => z._idle = true, parts: (root, zombie) =>
        {
            var body = new SceneObject("Body", root.Transform);
            effect = root.AddComponent<ParticleSystem>();
            // Particles outlive the whole test and none are emitted outside bursts, so the
            // particle count is four times the number of blows shown.
            effect.StartLifetime = 10f;
            effect.EmissionRate = 0f;
            effect.Looping = false;
            effect.Duration = 1f;
            effect.MaxParticles = 64;
            effect.AddBurst(0f, 4);
            var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
            scale._transform = body.Transform;
            var effects = root.AddComponent<ZombieDamagedEffects>();
            effects._zombie = zombie;
            effects._particles = effect;
            effects._percentage = root.AddComponent<PercentageAnimation>();
            effects._setter = scale;
            effects._colorSetter = root.AddComponent<PercentageBasedCompositeRendererMaterialColorSetter>();
            effects._durationCurve = new DurationCurve(0.4f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
            effects._fromTo = new Vector3FromTo(Vector3.One, Big);
            effects._colorFromTo = new ColorFromTo(Color.White, new Color(1f, 0f, 0f, 1f));
        });
        var zombie = _rig.Place(template, _rig.LandCentre(0));
        // The captured effect sits on the template; the zombie in play has its own, which has to
        // be looked up.
        burst = zombie.GetComponent<ParticleSystem>()!;
        return zombie;
    }

    [Fact]
    public void Two_blows_in_one_frame_show_two_bursts_and_the_pulse_starts_again_on_the_second()
    {
        var zombie = EffectsZombie(out var burst);
        var body = zombie.Transform.Find("Body")!;
        World.Step();

        zombie.Harvest(_rig.HeroBlows(10), true);
        // Half of the 0.4 second pulse, so the scale is about 1.25.
        World.StepSeconds(0.2f);
        Assert.Equal(4, burst.ParticleCount);
        Assert.True(body.LocalScale.X > 1.2f);

        zombie.Harvest(_rig.HeroBlows(10), true);
        zombie.Harvest(_rig.TowerBlows(), false);
        World.Step();
        // Four from the earlier blow and four for each of the two in this frame. Hero and tower
        // blows both count.
        Assert.Equal(12, burst.ParticleCount);
        Assert.True(body.LocalScale.X < 1.1f);
    }

    [Fact]
    public void A_zombie_back_in_its_pool_no_longer_listens_for_blows_and_listens_again_when_taken_out()
    {
        var zombie = EffectsZombie(out _);
        var listening = zombie.OnHarvest.Count;
        Assert.Equal(1, listening);
        zombie.Return();
        Assert.Equal(0, zombie.OnHarvest.Count);
        // The returned zombie is ignored: the test relies on the pool handing out the same
        // instance again, and reads the count on that.
        _rig.Place(HordeRig.PoolOf(zombie).Template.GetComponent<Zombie>()!, _rig.LandCentre(0));
        Assert.Equal(1, zombie.OnHarvest.Count);
    }
}
