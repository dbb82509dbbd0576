/*
 * Checks the hero as a whole: the parts it builds, and how weapon upgrades, experience, level
 * sounds, saved progress and experience particles feed one another. CombatRigs builds the hero
 * inactive, runs the configure callback and then activates it, so settings such as _damage, _audio
 * and _particle must be given in that callback. Sounds and particles come from pooled clones of
 * templates, so the tests count plays and clones taken rather than looking at the templates.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class CharacterTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Upgrades cost 3, then 5, then 7, and each adds 1 to a damage that starts at 1.
    /// </summary>
    private static UpgradeSettings Damage() => new() { Starting = 1, Max = 10, Increase = 1, StartingCost = 3, CostIncrease = 2 };

    [Fact]
    public void Hero_is_a_service_with_its_parts_built_and_moving_first()
    {
        var hero = CombatRigs.Hero();
        _world.Step();

        Assert.Same(hero, SceneServices.Get<Character>());
        Assert.NotNull(hero.Movement);
        Assert.NotNull(hero.Experience);
        Assert.Equal("weapon-shop-text", hero.Weapon!.Title); // no translation table in this world: the key shows
        Assert.IsType<Harvester>(hero.Harvester);
        Assert.IsType<CharacterMovementState>(hero.States!.Current);
    }

    [Fact]
    public void Weapon_upgrades_give_the_price_paid_as_experience()
    {
        var hero = CombatRigs.Hero(c => c._damage = Damage());
        hero.Weapon!.IncreaseDamage();
        hero.Weapon.IncreaseDamage();
        // The sum of 8 stays under the 10 that the first level asks, so no level change takes part
        // in it.
        Assert.Equal(3 + 5, hero.Experience!.Current);
    }

    [Fact]
    public void One_sound_per_level_change_however_often_the_hero_is_reenabled()
    {
        var sound = CombatRigs.Sound("Level Up", out var plays);
        var hero = CombatRigs.Hero(c => c._audio = sound);
        // Handlers added on enable but not removed on disable would pile up to four here, and one
        // level change would then play four sounds.
        for (var i = 0; i < 3; i++)
        {
            hero.SceneObject.SetActive(false);
            hero.SceneObject.SetActive(true);
        }

        hero.Experience!.Increase(10); // level 1 needs 10
        Assert.Equal(2, hero.Experience.Level);
        Assert.Equal(1, plays[0]);

        hero.SceneObject.SetActive(false);
        // The second level requirement is 20, yet an inactive hero must not play the sound.
        hero.Experience.Increase(20);
        Assert.Equal(1, plays[0]);
    }

    [Fact]
    public void Deleting_the_saved_progress_reloads_weapon_and_experience_in_place()
    {
        // The save manager is added first, so it is there when the hero builds its weapon and
        // experience.
        var save = _world.Add<SaveManager>("Save");
        var hero = CombatRigs.Hero(c => c._damage = Damage());
        var weapon = hero.Weapon!;
        var experience = hero.Experience!;
        weapon.IncreaseDamage();
        // With the 3 from the upgrade this makes 15, past the 10 needed for level 2.
        experience.Increase(12);
        Assert.Equal(2, weapon.Damage);
        Assert.Equal(2, experience.Level);

        save.Clear();

        // The wipe must reset the same objects, since references taken earlier, like the two
        // locals here, go on being used.
        Assert.Same(weapon, hero.Weapon);
        Assert.Same(experience, hero.Experience);
        Assert.Equal(1, weapon.Damage);
        Assert.Equal(3, weapon.DamageCost);
        Assert.Equal(1, experience.Level);
        Assert.Equal(0, experience.Current);

        // Still wired: an upgrade after the wipe still feeds experience.
        weapon.IncreaseDamage();
        Assert.Equal(3, experience.Current);
    }
}

public sealed class ExperienceParticleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_gain_sends_a_particle_from_its_source_to_the_gauge_only_while_the_hero_is_enabled()
    {
        var gauge = new SceneObject("Gauge");
        // The gauge stays inactive until _target is set, so its component is not enabled without
        // one.
        gauge.SetActive(false);
        var target = RectTransform.Of(gauge);
        gauge.Transform.Position = new Vector3(0f, 5f, 0f);
        gauge.AddComponent<UI_ExperienceTarget>()._target = target;
        gauge.SetActive(true);
        var swarm = CombatRigs.Swarm("Spark", null);
        var hero = CombatRigs.Hero(c => c._particle = swarm);
        var land = new SceneObject("Land").Transform;
        land.Position = new Vector3(3f, 0f, 3f);
        var pool = ObjectPools.Get(swarm);

        hero.Experience!.Increase(2, land);
        Assert.Equal(1, pool.UnavailableCount);
        var clone = FindFlying(swarm);
        Assert.Equal(land.Position, clone.Transform.Position);

        // 1.3 s of drift, then 30 units a second over about 6 units.
        _world.StepSeconds(1.2f);
        // From (3, 0, 3) to (0, 5, 0) is about 6.6 units, or 0.22 s of flight, so arrival is near
        // 1.52 s: after this check at 1.2 s and before the one at 1.8 s.
        Assert.True(clone.SceneObject.ActiveSelf);
        _world.StepSeconds(0.6f);
        Assert.False(clone.SceneObject.ActiveSelf);

        // A gain without a source flies from the hero.
        hero.Experience.Increase(1);
        Assert.Equal(hero.Transform.Position, FindFlying(swarm).Transform.Position);

        hero.Enabled = false;
        hero.Experience.Increase(1);
        // The one clone out is from the gain before, still in flight as no frame has run; the
        // disabled hero sent no second one.
        Assert.Equal(1, pool.UnavailableCount);
    }

    /// <summary>
    /// Returns the first active clone it meets, so the result is clear only while a single one is
    /// in flight. The template is skipped because it is a Particle too.
    /// </summary>
    private static Tarnwick.Particle FindFlying(Tarnwick.Particle template)
    {
        foreach (var p in Engine.Current.Scene.FindObjectsOfType<Tarnwick.Particle>())
        {
            if (p.SceneObject.ActiveSelf && !ReferenceEquals(p, template)) return p;
        }

        throw new InvalidOperationException("No particle in flight.");
    }
}
