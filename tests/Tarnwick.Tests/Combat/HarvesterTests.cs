/*
 * Checks the hero's melee in two halves: when the attack animation runs and which way the hero
 * faces, then which targets are struck. Both classes first put the world in play, since outside
 * play the hero neither swings nor strikes, and then build a hero and dummies that record their
 * blows. A test moves a dummy, runs a physics step, and reads the animator's attack flag, the
 * hero's heading or the recorded blows.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class HarvesterTests : IDisposable
{
    private readonly TestWorld _world = new();

    public HarvesterTests() => CombatRigs.Playing(_world);

    public void Dispose() => _world.Dispose();

    private static bool Attacking(Character hero) => CombatRigs.AnimatorOf(hero).GetBool(CharacterAnimator.ATTACK_NAME);

    private void PhysicsStep() => _world.Step(0.02f);

    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(3, 0, 1f)] // no maximum: weakest
    [InlineData(0, 4, 1f)]
    [InlineData(1, 2, 2f)]
    [InlineData(4, 4, 3f)]
    public void AttackSpeedFollowsTheWeaponsRate(int rate, int maxRate, float multiplier)
    {
        // The rows fit 1 + 2 * rate / maxRate: 1 of 2 gives 2, and 4 of 4 gives 3. Without a
        // maximum the result is 1, with no division by zero.
        var hero = CombatRigs.Hero(c => c._rate = new UpgradeSettings { Starting = rate, Max = maxRate, Increase = 1 });
        PhysicsStep();
        Assert.Equal(multiplier, CombatRigs.AnimatorOf(hero).GetFloat(CharacterAnimator.ATTACK_SPEED_MULTIPLIER_NAME), 4);
    }

    [Fact]
    public void Attack_plays_while_something_strikable_is_in_front_and_stops_when_nothing_is()
    {
        var hero = CombatRigs.Hero();
        PhysicsStep();
        Assert.False(Attacking(hero));

        var dummy = CombatRigs.Dummy(new Vector3(0f, 0f, 1.4f));
        PhysicsStep();
        Assert.True(Attacking(hero));

        dummy.Transform.Position = new Vector3(0f, 0f, -1f); // behind the hero
        PhysicsStep();
        Assert.False(Attacking(hero));

        // The dummy stays put and the hero is turned by hand, so facing alone brings the attack
        // back.
        hero.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        PhysicsStep();
        Assert.True(Attacking(hero));
    }

    [Theory]
    [InlineData(1.3f, 0f, true)] // beside, on the right
    [InlineData(-0.9f, -0.9f, true)] // behind, on the left
    [InlineData(0f, -2.6f, false)] // out of reach
    public void A_standing_hero_turns_to_a_strikable_thing_within_reach_and_swings(float x, float z, bool turns)
    {
        var hero = CombatRigs.Hero(c =>
        {
            // With this zone the dummies at 1.3 and about 1.27 units are within reach, and the one
            // at 2.6 is not.
            c._distance = 1f;
            c._radius = 1f;
        });
        CombatRigs.Dummy(new Vector3(x, 0f, z));
        PhysicsStep();
        // By the second step both the turn and the swing that follows from it must show.
        PhysicsStep();

        var facing = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.Equal(turns, Vector3.Distance(facing, hero.Transform.Forward) < 1e-3f);
        Assert.Equal(turns, Attacking(hero));
        // Out of reach, the hero must keep its first heading exactly, not just fail to face the
        // dummy.
        if (!turns) Assert.True(Vector3.Distance(Vector3.UnitZ, hero.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_running_hero_keeps_its_heading_past_a_strikable_thing_beside_it()
    {
        var hero = CombatRigs.Hero(c =>
        {
            c._distance = 1f;
            c._radius = 1f;
        });
        CombatRigs.Dummy(new Vector3(1.3f, 0f, 0f));
        var body = CombatRigs.BodyOf(hero);
        // The speed is set and the harvester ticked directly, without a world step, so nothing can
        // slow or move the body before it is read.
        body.Velocity = new Vector3(0f, 0f, 4f);
        hero.Harvester!.FixedTick();
        Assert.True(Vector3.Distance(Vector3.UnitZ, hero.Transform.Forward) < 1e-3f);
        Assert.False(Attacking(hero));
    }

    [Fact]
    public void A_dead_one_in_the_zone_does_not_keep_the_attack_on_but_a_live_one_beside_it_does()
    {
        var hero = CombatRigs.Hero();
        var dead = CombatRigs.Dummy(new Vector3(0f, 0f, 1f), alive: false, name: "Dead");
        PhysicsStep();
        Assert.False(Attacking(hero));

        var alive = CombatRigs.Dummy(new Vector3(0.2f, 0f, 1.2f), name: "Alive");
        PhysicsStep();
        Assert.True(Attacking(hero));

        // The collider stays where it is, so the hero has to ask again whether the target can be
        // struck and not rely on having found it once.
        alive.Alive = false;
        PhysicsStep();
        Assert.False(Attacking(hero));
        Assert.Empty(dead.Blows);
    }

    [Fact]
    public void A_destroyed_collider_is_skipped()
    {
        var hero = CombatRigs.Hero();
        var dummy = CombatRigs.Dummy(new Vector3(0f, 0f, 1f));
        PhysicsStep();
        Assert.True(Attacking(hero));

        SceneObject.Destroy(dummy.SceneObject);
        PhysicsStep();
        // Destruction lands at the end of a frame, so the second step is the first to run without
        // the dummy.
        PhysicsStep();
        Assert.False(Attacking(hero));
    }

    [Fact]
    public void Harvester_reports_whether_the_hero_moves()
    {
        var hero = CombatRigs.Hero();
        Assert.True(hero.Harvester!.Drop);
        Assert.False(hero.Harvester.IsMoving);
        // Even a thousandth of a unit per second counts as moving.
        CombatRigs.BodyOf(hero).Velocity = new Vector3(0f, 0f, 0.001f);
        Assert.True(hero.Harvester.IsMoving);
        Assert.Same(hero.Weapon, hero.Harvester.Weapon);
        Assert.Same(hero.Transform, hero.Harvester.Transform);
    }
}

/// <summary>
/// Strikes happen when a target enters the hit volume, so these tests start targets far off and
/// move them in. The blows a dummy records and the sound counter should rise together.
/// </summary>
public sealed class HarvestHitTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Character _hero;
    /// <summary>
    /// Filled by the sound helper; the first element is the number of hit sounds played so far.
    /// </summary>
    private readonly int[] _hitSounds;

    /// <summary>
    /// Kept so that a test can take the level out of play.
    /// </summary>
    private readonly InGameStateManager _cycle;

    public HarvestHitTests()
    {
        _cycle = CombatRigs.Playing(_world);
        var sound = CombatRigs.Sound("Hit Sound", out _hitSounds);
        _hero = CombatRigs.Hero();
        CombatRigs.HitOf(_hero)._audio = sound;
    }

    public void Dispose() => _world.Dispose();

    private static readonly Vector3 Far = new(0f, 0f, 20f);
    /// <summary>
    /// Straight ahead of the hero, who stands at the origin facing +Z.
    /// </summary>
    private static readonly Vector3 InVolume = new(0f, 0f, CombatRigs.Distance);

    private void PhysicsStep() => _world.Step(0.02f);

    [Fact]
    public void A_target_is_struck_once_per_entry()
    {
        var dummy = CombatRigs.Dummy(Far);
        PhysicsStep();

        dummy.Transform.Position = InVolume;
        PhysicsStep();
        Assert.Single(dummy.Blows);
        Assert.Same(_hero.Harvester, dummy.Blows[0].Harvester);
        Assert.True(dummy.Blows[0].IsPlayer);
        Assert.Equal(1, _hitSounds[0]);

        // Staying inside for several more frames must bring no second blow.
        _world.StepSeconds(0.2f);
        Assert.Single(dummy.Blows);

        dummy.Transform.Position = Far;
        // The step out here is needed: moving away and back without one would give physics no exit
        // to report, and so no new entry.
        PhysicsStep();
        dummy.Transform.Position = InVolume;
        PhysicsStep();
        Assert.Equal(2, dummy.Blows.Count);
        Assert.Equal(2, _hitSounds[0]);
    }

    [Fact]
    public void Outside_play_the_hero_neither_swings_nor_strikes()
    {
        var dummy = CombatRigs.Dummy(Far);
        PhysicsStep();
        // A cycle standing anywhere but in play (the report, a build) holds the world still.
        _cycle.Machine!.Set(new HeldState(), false);

        dummy.Transform.Position = InVolume;
        // Spans several physics steps, so a blow that was merely delayed would be caught as well.
        _world.StepSeconds(0.2f);
        Assert.Empty(dummy.Blows);
        Assert.Equal(0, _hitSounds[0]);
        Assert.False(CombatRigs.AnimatorOf(_hero).GetBool(CharacterAnimator.ATTACK_NAME));
    }

    [Fact]
    public void An_unstrikable_target_entering_is_not_struck_and_makes_no_sound()
    {
        // Two ways of being unstrikable: a dummy that is not alive, and a crate with a collider
        // but nothing on it to strike.
        var dummy = CombatRigs.Dummy(Far, alive: false);
        var plain = new SceneObject("Crate");
        plain.Transform.Position = Far;
        plain.AddComponent<SphereCollider>().Radius = 0.2f;
        PhysicsStep();

        dummy.Transform.Position = InVolume;
        plain.Transform.Position = InVolume;
        PhysicsStep();

        Assert.Empty(dummy.Blows);
        Assert.Equal(0, _hitSounds[0]);
    }
}

/// <summary>A level-cycle state that is not play and never moves on.</summary>
internal sealed class HeldState : StateBase
{
    /// <summary>
    /// Empty, so entering this state starts nothing that could lead back to play.
    /// </summary>
    public override void Begin(bool starting)
    {
    }
}
