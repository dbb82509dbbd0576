/*
 * Checks guns from aiming to stock by running them against standing zombies. A gun lists the
 * harvestables that enter its trigger, launches pooled bullets at its shot interval, and fills its
 * accumulator alongside; a bullet takes health from the zombie it touches and goes back to its
 * pool. Tests therefore read three places: zombie health, the bullet pool with the live count, and
 * the stock with its save key. The live count belongs to the bullet type and not to one gun, so it
 * covers whatever the test has launched.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class GunTests : IDisposable
{
    private readonly GunRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    [Theory]
    [InlineData(10, 10, 0.4f)]
    [InlineData(0, 10, 2f)]
    [InlineData(5, 10, 1.2f)]
    [InlineData(3, 0, 2f)]
    [InlineData(40, 10, 0.4f)]
    public void The_shot_interval_shrinks_with_the_weapon_rate(int rate, int maxRate, float interval)
    {
        // The rows fit 2 - 1.6 * rate / maxRate, with the fraction held to 1. Rate 5 of 10 gives 2
        // - 0.8 = 1.2, rate 40 of 10 stays at 0.4, and a maximum of 0 counts as no upgrade instead
        // of dividing by zero.
        var gun = _rig.Gun(rate: rate, maxRate: maxRate);
        Assert.Equal(interval, gun.ShotInterval, 4);
    }

    [Fact]
    public void A_gun_fires_at_its_interval_and_every_bullet_takes_twenty_health_whatever_the_damage()
    {
        var template = _rig.StandingTemplate(health: 1000);
        var zombie = _rig.Standing(template, new Vector3(0f, 0f, 4f));
        var gun = _rig.Gun(rate: 0, damage: 1, maxDamage: 11);
        // A stock upgrade makes the store bigger, never the bullets.
        _rig.Horde.GoldBalance.Add(1000);
        gun.Weapon!.IncreaseDamage();
        gun.Weapon.IncreaseDamage();

        // Just short of the first shot, due at 2 seconds.
        World.StepSeconds(1.9f);
        Assert.Equal(0, GunRig.Handed(_rig.Bullet));
        Assert.Equal(1000, zombie.Health.Current);

        // At 2.1 seconds the first bullet is out of the pool.
        World.StepSeconds(0.2f);
        Assert.Equal(1, GunRig.Handed(_rig.Bullet));
        // At 3.6 seconds that bullet has landed and gone back, and the second is not due until 4,
        // so nothing is in flight.
        World.StepSeconds(1.5f);
        Assert.Equal(980, zombie.Health.Current);
        Assert.Equal(0, TowerBullet.LiveCount);

        // At 5.1 seconds the second bullet has landed too and the third, due at 6, is still to
        // come.
        World.StepSeconds(1.5f);
        Assert.Equal(960, zombie.Health.Current);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void A_tower_kill_pays_only_for_a_zombie_the_hero_has_struck(bool heroStruck, int paid)
    {
        // One more than a bullet takes, so bullets alone need two hits. At 0.4 seconds a shot, the
        // three seconds below hold about seven.
        var template = _rig.StandingTemplate(health: 21);
        var zombie = _rig.Standing(template, new Vector3(0f, 0f, 4f));
        if (heroStruck) zombie.Harvest(_rig.Horde.HeroBlows(1), true);
        // Read after the hero's blow, so that anything the blow itself changed is left out of the
        // payment.
        var before = _rig.Horde.GoldBalance.Balance;
        _rig.Gun(rate: 10, maxRate: 10);

        World.StepSeconds(3f);

        Assert.True(zombie.Health.Current <= 0);
        Assert.Equal(before + paid, _rig.Horde.GoldBalance.Balance);
        // The coin pool stays at 0 unless a coin was asked for, so an unpaid kill must not even
        // make one.
        Assert.Equal(heroStruck ? 1 : 0, ObjectPools.Get(_rig.Horde.Coin).Count);
    }

    [Fact]
    public void A_bullet_strikes_the_first_zombie_it_touches_and_is_spent()
    {
        var template = _rig.StandingTemplate(health: 1000);
        var near = _rig.Standing(template, new Vector3(0f, 0f, 2f));
        var far = _rig.Standing(template, new Vector3(0f, 0f, 5.5f));
        var gun = _rig.Gun(rate: 10, maxRate: 10);
        // Only the far one is in the gun's list: the near one stands in the bullet's way.
        World.Step();
        // The step lets physics report both zombies, which stand inside the gun's reach of 6.
        Assert.Equal(2, gun.Harvestables.Count);
        // Called by hand: the near zombie leaves the list but not its place, so the gun aims at
        // the far one through it.
        gun.OnTriggerExit(near.GetComponent<Collider>()!);

        World.StepSeconds(2f);

        Assert.True(near.Health.Current < 1000);
        Assert.Equal(1000, far.Health.Current);
    }

    [Fact]
    public void A_harvestable_entering_twice_is_held_once_at_the_end_and_leaving_drops_it()
    {
        var template = _rig.StandingTemplate();
        // With its range collider off, physics reports nothing to the gun and the list holds only
        // what the test passes in.
        var gun = _rig.Gun(configure: g => g.SceneObject.GetComponent<Collider>()!.Enabled = false);
        var a = _rig.Standing(template, new Vector3(20f, 0f, 0f));
        var b = _rig.Standing(template, new Vector3(22f, 0f, 0f));
        var ca = a.GetComponent<Collider>()!;
        var cb = b.GetComponent<Collider>()!;

        gun.OnTriggerEnter(ca);
        gun.OnTriggerEnter(cb);
        gun.OnTriggerEnter(ca);
        // Entering again moves a to the end, where a plain add would give a, b, a.
        Assert.Equal(new IHarvestable[] { b, a }, gun.Harvestables);

        gun.OnTriggerExit(cb);
        // The bullet's collider was never in the list, and its leaving must change nothing.
        gun.OnTriggerExit(_rig.Bullet.GetComponent<Collider>()!);
        Assert.Equal(new IHarvestable[] { a }, gun.Harvestables);
    }

    [Fact]
    public void A_homing_bullet_that_never_turns_covers_sixteen_units_in_its_lifetime()
    {
        // Not set up for a land; it only serves as the bullet's owner.
        var gun = _rig.Gun(init: false);
        var bullet = _rig.Bullet.Get<TowerBullet>(true)!;
        var target = _rig.Standing(_rig.StandingTemplate(), new Vector3(0f, 0f, 40f));
        // Without a collider the target cannot be struck, so the bullet ends by its lifetime
        // alone.
        target.GetComponent<Collider>()!.Enabled = false;
        bullet.Launch(new Vector3(0f, 0f, -20f), Vector3.UnitZ, target, gun);

        // Small steps stop just before the lifetime of 2 seconds is up. Sixteen units in that time
        // average 8 a second, so 1.99 seconds give about 15.9.
        World.StepSeconds(1.99f, 0.01f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        Assert.InRange(bullet.Transform.Position.Z - -20f, 15.8f, 16.1f);

        World.StepSeconds(0.05f, 0.01f);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(0, TowerBullet.LiveCount);
    }

    [Fact]
    public void Recalling_takes_back_every_bullet_still_out()
    {
        var gun = _rig.Gun(init: false);
        var far = _rig.Standing(_rig.StandingTemplate(), new Vector3(0f, 0f, 40f));
        for (var i = 0; i < 3; i++) _rig.Bullet.Get<TowerBullet>(true)!.Launch(new Vector3(i, 0f, -20f), Vector3.UnitZ, far, gun);
        World.Step();
        Assert.Equal(3, TowerBullet.LiveCount);

        TowerBullet.RecallAll();

        Assert.Equal(0, TowerBullet.LiveCount);
        Assert.Equal(0, GunRig.Handed(_rig.Bullet));
        // All three are back for reuse, so recalling returns bullets and does not destroy them.
        Assert.Equal(3, ObjectPools.Get(_rig.Bullet).AvailableCount);
    }

    [Fact]
    public void Guns_and_bullets_stand_still_once_the_level_is_over_and_write_nothing_after_the_wipe()
    {
        var template = _rig.StandingTemplate(health: 1000);
        var zombie = _rig.Standing(template, new Vector3(0f, 0f, 4f));
        // The path is fixed here because the save key is built from it below.
        var gun = _rig.Gun(rate: 10, maxRate: 10, stockRate: 0.1f, path: "_Land_3");
        World.StepSeconds(0.5f);
        var key = SaveKeys.Accumulation(SaveKeys.GunWeapon("_Land_3"), 0);
        Assert.True(World.Store.HasKey(key));
        // Neither empty nor full: a full stock would stand still anyway and prove nothing after
        // the report.
        Assert.InRange(gun.Accumulator!.Accumulations[0].Current, 1, 9);
        var bullet = _rig.Bullet.Get<TowerBullet>(true)!;
        // Launched by hand so that a bullet is surely in flight when the level ends.
        bullet.Launch(_rig.GunPosition + new Vector3(3f, 0f, 0f), Vector3.UnitX, zombie, gun);

        _rig.Horde.Report();
        // One frame for the report to take hold; the values to compare are read after it.
        World.Step();
        var held = gun.Accumulator.Accumulations[0].Current;
        var at = bullet.Transform.Position;
        var health = zombie.Health.Current;
        var live = TowerBullet.LiveCount;
        // Longer than the 0.4 second shot interval and four times the stock interval, so a gun
        // still running would show.
        World.StepSeconds(0.45f);

        Assert.IsType<ReportState>(_rig.Horde.Cycle.Current);
        Assert.False(World.Store.HasKey(key));
        Assert.Equal(held, gun.Accumulator.Accumulations[0].Current);
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(health, zombie.Health.Current);
        Assert.Equal(live, TowerBullet.LiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gun_without_a_bullet_to_fire_goes_on_producing(bool destroyedTemplate)
    {
        var template = _rig.StandingTemplate(health: 1000);
        var zombie = _rig.Standing(template, new Vector3(0f, 0f, 4f));
        var broken = SceneObject.CreateTemplate("Broken", root => root.AddComponent<TowerBullet>()).GetComponent<TowerBullet>()!;
        if (destroyedTemplate) SceneObject.Destroy(broken.SceneObject);
        // Destruction lands at the end of the frame, so the template has to be gone before the gun
        // gets it.
        World.Step();
        var gun = _rig.Gun(rate: 10, maxRate: 10, stockRate: 0.5f, configure: g => g._bullet = destroyedTemplate ? broken : null);

        World.StepSeconds(3f);

        Assert.Equal(1000, zombie.Health.Current);
        Assert.Equal(0, TowerBullet.LiveCount);
        // Three seconds at one per half second make about six; five allows for frame rounding.
        Assert.True(gun.Accumulator!.Accumulations[0].Current >= 5);
    }

    [Fact]
    public void Upgrading_a_gun_gives_the_hero_experience_equal_to_the_price()
    {
        var gun = _rig.Gun();
        _rig.Horde.GoldBalance.Add(100);
        var experience = _rig.Horde.Hero.Experience!;
        var before = experience.Current;

        gun.Weapon!.IncreaseRate();
        gun.Weapon.IncreaseDamage();

        // Rate and damage have separate settings, both starting at a cost of 10, so the two
        // upgrades cost 10 + 10.
        Assert.Equal(before + 20, experience.Current);
        Assert.Equal(Gun.STOCK_UPGRADE_KEY, gun.Weapon.DamageName);
        Assert.Equal(Gun.TITLE_KEY, gun.Weapon.Title);
    }

    [Fact]
    public void A_destroyed_gun_leaves_the_cost_tally_level_after_level()
    {
        var baseline = _rig.Costs.Weapons.Count;
        Weapon? last = null;
        for (var level = 0; level < 3; level++)
        {
            var gun = _rig.Gun(path: "_Land_" + level);
            last = gun.Weapon;
            Assert.Equal(baseline + 1, _rig.Costs.Weapons.Count);
            SceneObject.Destroy(gun.SceneObject);
            // The gun leaves the tally once its destruction lands, at the end of this frame.
            World.Step();
            Assert.Equal(baseline, _rig.Costs.Weapons.Count);
        }

        // The weapon is still referenced here, so a listener left behind by the destroyed gun
        // would show.
        Assert.Equal(0, last!.OnIncreased.Count);
    }

    [Fact]
    public void With_the_debug_view_on_a_gun_rings_its_reach_on_the_ground_and_lines_each_zombie_in_it()
    {
        var template = _rig.StandingTemplate(health: 1000);
        var near = _rig.Standing(template, new Vector3(0f, 0f, 4f));
        var far = _rig.Standing(template, new Vector3(0f, 0f, GunRig.Range + 4f));
        _rig.Gun();
        var debug = World.Engine.Debug;
        World.StepFrames(3);
        Assert.Equal(0, debug.Count);

        debug.Enabled = true;
        // Empties the list so that the shapes read below come from a single frame.
        debug.Clear();
        World.Step();
        var shapes = debug.Shapes.ToArray();
        var ring = Assert.Single(shapes, s => s.Kind == DebugShapeKind.Ring);
        Assert.Equal(GunRig.Range, ring.Radius, 4);
        Assert.Equal(_rig.GunPosition.X, ring.A.X, 4);
        Assert.Equal(_rig.GunPosition.Z, ring.A.Z, 4);
        var barrel = _rig.GunPosition + new Vector3(0f, 0f, 0.5f);
        // Picked by its start at the barrel, 0.5 ahead of the gun. Asking for a single match also
        // rules out a line to the far zombie.
        var line = Assert.Single(shapes, s => s.Kind == DebugShapeKind.Line && Vector3.Distance(s.A, barrel) < 1e-3f);
        Assert.True(Vector3.Distance(line.B, near.Transform.Position) < 1e-3f);
        Assert.NotEqual(far.Transform.Position, line.B);
    }

    [Fact]
    public void The_pile_rises_as_the_stock_fills()
    {
        var pile = new SceneObject("Pile");
        var gun = _rig.Gun(stockRate: 1f, configure: g => g._pile = pile.Transform);
        World.Step();
        Assert.Equal(9.567395f, pile.Transform.LocalPosition.X, 4);

        // Ten pieces at one a second fill the stock at 10 seconds. Full, the pile sits 0.24 lower
        // on its local X than when empty.
        World.StepSeconds(10.5f);

        Assert.True(gun.Accumulator!.IsFull());
        Assert.Equal(9.327395f, pile.Transform.LocalPosition.X, 4);
    }
}
