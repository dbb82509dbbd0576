/*
 * Checks a zombie's life from placement to its return to the pool: walking, battering, pausing,
 * taking blows, dropping, dying and being reused. A test shapes a template through the rig, places
 * a clone on a numbered land, then steps the world or strikes the clone directly. Blows, drops and
 * the move to the death state take effect within the Harvest call, while walking, battering and
 * the end of the death pose need world time. Clones are pooled, so several tests check that
 * nothing of one life, such as a timer, a disabled collider or a battered fence, reaches the next.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class ZombieTests : IDisposable
{
    /// <summary>
    /// Land 3 is locked, so open land ends at its near edge; tests use its centre as ground a
    /// walking zombie may not stand on.
    /// </summary>
    private readonly HordeRig _rig = new(lands: 4, fade: 2f, locked: 3);

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    private static Animator AnimatorOf(Zombie zombie) => zombie.GetComponent<Animator>()!;

    [Fact]
    public void A_zombie_walks_ahead_over_open_land_and_vanishes_where_the_open_land_ends()
    {
        var sounds = CombatRigs.Sound("Death", out var deaths);
        var template = _rig.Template(z => z._audios = new Audio?[] { sounds });
        var gone = 0;
        // The callback runs when the zombie leaves play, which lets the test count departures.
        var zombie = _rig.Place(template, _rig.LandCentre(0), () => gone++);
        var start = zombie.Transform.Position.Z;

        World.StepSeconds(1f);
        var walked = zombie.Transform.Position.Z - start;
        // A default zombie covers about 2 units a second; the band leaves room for frame rounding.
        Assert.InRange(walked, 1.8f, 2.2f);
        Assert.Equal(0f, zombie.Transform.Position.X, 3);
        Assert.Equal(1f, AnimatorOf(zombie).GetFloat(ZombieAnimator.SPEED_NAME));
        Assert.True(zombie.Harvestable);

        // Land 3 is locked: the zombie goes back to its pool as soon as it stands over it.
        var lockedEdge = _rig.LandCentre(3).Z - 2.5f;
        World.StepSeconds(8f);
        Assert.False(zombie.SceneObject.ActiveSelf);
        // The position can still be read after the return because the object is switched off, not
        // destroyed. The 0.3 allows for the last frame's step past the edge.
        Assert.True(zombie.Transform.Position.Z is > 0f && zombie.Transform.Position.Z < lockedEdge + 0.3f);
        Assert.Equal(1, gone);
        Assert.Equal(1, HordeRig.PoolOf(template).AvailableCount);
        // Walking off the open land is not a death: no sound plays and the starting 100 gold is
        // unchanged.
        Assert.Equal(0, deaths[0]);
        Assert.Equal(100, _rig.GoldBalance.Balance);
    }

    [Fact]
    public void A_zombie_put_down_beyond_the_open_land_goes_back_at_once()
    {
        var template = _rig.Template();
        var zombie = _rig.Place(template, _rig.LandCentre(3));
        World.Step();
        Assert.False(zombie.SceneObject.ActiveSelf);

        // X = 20 lies beside the lands and not beyond their end, so ground with no land counts the
        // same as a locked one.
        var offMap = _rig.Place(template, new Vector3(20f, 0f, 0f));
        World.Step();
        Assert.False(offMap.SceneObject.ActiveSelf);
        Assert.Equal(0, Zombie.LiveCount);
    }

    [Fact]
    public void A_zombie_batters_what_stands_ahead_once_a_second_and_walks_on_when_it_is_gone()
    {
        var wall = HordeRig.Wall(_rig.LandCentre(1).Z);
        var zombie = _rig.Place(_rig.Template(), _rig.LandCentre(0));

        // About 2.2 s to reach the wall, the first blow a second later.
        World.StepSeconds(4f);
        Assert.IsType<ZombieAttackState>(zombie.States!.Current);
        Assert.True(AnimatorOf(zombie).GetBool(ZombieAnimator.ATTACK_NAME));
        var stoppedAt = zombie.Transform.Position.Z;
        var blows = wall.Blows;
        // Reaching the wall at about 2.2 s puts the blows near 3.2, 4.2, 5.2, 6.2 and 7.2 s. One
        // has landed at 4 s and four more by 8 s.
        Assert.Equal(1, blows);

        World.StepSeconds(4f);
        Assert.Equal(blows + 4, wall.Blows);
        Assert.Equal(stoppedAt, zombie.Transform.Position.Z, 4);

        SceneObject.Destroy(wall.SceneObject);
        // A few frames are enough for the zombie to notice that its target is gone and go back to
        // walking.
        World.StepFrames(3);
        Assert.IsType<ZombieWalkState>(zombie.States!.Current);
        Assert.False(AnimatorOf(zombie).GetBool(ZombieAnimator.ATTACK_NAME));
        // Half a second at about 2 units a second is roughly 1 unit, so asking for more than 0.5
        // leaves a margin.
        World.StepSeconds(0.5f);
        Assert.True(zombie.Transform.Position.Z > stoppedAt + 0.5f);
    }

    // A pooled zombie outlives the map of the fence it battered: back in its pool it must not
    // keep that fence, and the map above it, alive.
    [Fact]
    public void A_zombie_back_in_its_pool_holds_nothing_of_the_fence_it_battered()
    {
        var held = BatterAWallThatGoes();
        // Repeated collections, with finalizers run in between, also clear objects that a
        // finalizer kept alive through the first pass.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(held.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the locals holding the wall and the zombie die with this frame.
    /// Inlined into the test, they could keep the wall reachable and make the weak reference look
    /// alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference BatterAWallThatGoes()
    {
        var wall = HordeRig.Wall(_rig.LandCentre(0).Z + 0.5f);
        var zombie = _rig.Place(_rig.Template(), _rig.LandCentre(0));
        World.StepSeconds(1.2f);
        Assert.Equal(1, wall.Blows);

        // The zombie goes back while the wall still stands, so it must let go of the wall on its
        // return and not on finding it destroyed.
        zombie.Return();
        SceneObject.Destroy(wall.SceneObject);
        World.Step();
        return new WeakReference(wall);
    }

    [Fact]
    public void The_first_blow_on_a_fence_lands_one_second_after_the_attack_begins()
    {
        var wall = HordeRig.Wall(_rig.LandCentre(0).Z + 0.5f);
        var zombie = _rig.Place(_rig.Template(), _rig.LandCentre(0));
        // The wall is 0.5 ahead, already within reach, so the attack begins without a walk and the
        // second is counted from almost the start. The looks at 0.9 s and 1.1 s bracket the blow.
        World.StepFrames(2);
        Assert.IsType<ZombieAttackState>(zombie.States!.Current);
        World.StepSeconds(0.9f);
        Assert.Equal(0, wall.Blows);
        World.StepSeconds(0.2f);
        Assert.Equal(1, wall.Blows);
    }

    [Fact]
    public void Blows_take_the_weapon_damage_from_the_hero_and_twenty_from_a_tower_never_below_zero()
    {
        var zombie = _rig.Place(_rig.Template(z => z._startingHealth = 100), _rig.LandCentre(0));
        var blows = 0;
        zombie.OnHarvest.Add(() => blows++);

        // The flag passed with a blow says whether the hero struck it. Here 100 - 20 = 80 and the
        // zombie stays unmarked; the hero's 50 then leaves 30 and marks it.
        zombie.Harvest(_rig.TowerBlows(), false);
        Assert.Equal(80, zombie.Health.Current);
        Assert.False(zombie.DamagedByPlayer);
        zombie.Harvest(_rig.HeroBlows(50), true);
        Assert.Equal(30, zombie.Health.Current);
        Assert.True(zombie.DamagedByPlayer);
        Assert.Equal(30, AnimatorOf(zombie).GetInteger(ZombieAnimator.HEALTH_NAME));
        Assert.False(AnimatorOf(zombie).IsTriggerSet(ZombieAnimator.DIE_NAME));

        // 30 - 50 would be -20; health stops at 0, and the animator gets the same clamped number.
        // The killing blow still raises OnHarvest, which makes three.
        zombie.Harvest(_rig.HeroBlows(50), true);
        Assert.Equal(0, zombie.Health.Current);
        Assert.Equal(0f, zombie.Health.Percentage);
        Assert.Equal(0, AnimatorOf(zombie).GetInteger(ZombieAnimator.HEALTH_NAME));
        Assert.True(AnimatorOf(zombie).IsTriggerSet(ZombieAnimator.DIE_NAME));
        Assert.Equal(3, blows);
    }

    [Fact]
    public void Only_the_heros_killing_blow_shakes_the_camera_and_asks_for_a_tiny_pulse()
    {
        var shake = World.Add<ShakePlayer>("Camera");
        var template = _rig.Template(z => z._startingHealth = 100);
        var zombie = _rig.Place(template, _rig.LandCentre(0));
        zombie.Harvest(_rig.HeroBlows(50), true);
        // The first 50 leaves 50 health, so a blow by the hero that does not kill must cause
        // neither effect.
        Assert.Empty(World.Vibration.Pulses);
        Assert.False(shake.Shaking);

        zombie.Harvest(_rig.HeroBlows(50), true);
        Assert.Equal(new[] { VibrationStrength.Tiny }, World.Vibration.Pulses);
        Assert.True(shake.Shaking);

        // Lets the first shake run out, so that a shake seen later could come only from the
        // tower's kill.
        World.StepSeconds(1f);
        Assert.False(shake.Shaking);
        var towers = _rig.Place(template, _rig.LandCentre(1));
        // Five blows of 20 take exactly the 100 health.
        for (var i = 0; i < 5; i++) towers.Harvest(_rig.TowerBlows(), false);
        Assert.True(towers.Health.Current == 0);
        Assert.Single(World.Vibration.Pulses);
        Assert.False(shake.Shaking);
    }

    [Theory]
    [InlineData(true, false, true)]   // struck once by the hero, finished by a tower
    [InlineData(false, false, false)] // towers alone
    [InlineData(false, true, true)]   // a harvester whose kills always drop
    public void A_dead_zombie_drops_only_when_the_hero_struck_it_or_the_killer_always_drops(bool heroFirst, bool killerDrops, bool drops)
    {
        var zombie = _rig.Place(_rig.Template(z => z._startingHealth = 30), _rig.LandCentre(0));
        // A blow of 1 marks the zombie as struck by the hero without killing it, so the kill comes
        // from a blow passed as not the hero's.
        if (heroFirst) zombie.Harvest(_rig.HeroBlows(1), true);
        zombie.Harvest(new TestHarvester(_rig.Hero.Transform, null, killerDrops), false);
        zombie.Harvest(new TestHarvester(_rig.Hero.Transform, null, killerDrops), false);

        Assert.IsType<ZombieDeathState>(zombie.States!.Current);
        // A default drop pays 5 gold on top of the starting 100, and one coin is taken out of its
        // pool to show it.
        Assert.Equal(drops ? 105 : 100, _rig.GoldBalance.Balance);
        Assert.Equal(drops ? 1 : 0, ObjectPools.Get(_rig.Coin).UnavailableCount);
    }

    [Fact]
    public void The_drop_is_a_random_kind_and_an_amount_from_the_lower_bound_up_to_but_not_including_the_upper()
    {
        var template = _rig.Template(z =>
        {
            z._startingHealth = 1;
            z._randomType = new ResourceType?[] { _rig.Gold, _rig.Wood };
            z._randomAmount = (3, 6);
        });
        var amounts = new HashSet<int>();
        var kinds = new HashSet<ResourceType>();
        var gold = _rig.GoldBalance;
        var wood = _rig.WoodBalance;
        // With even draws, the chance that 60 drops miss one of the three amounts is about 3 x
        // (2/3)^60, under one in a billion, so the test does not fail by luck.
        for (var i = 0; i < 60; i++)
        {
            // The two balances are added up so that the difference is the drop whichever kind was
            // drawn.
            var before = gold.Balance + wood.Balance;
            var goldBefore = gold.Balance;
            var zombie = _rig.Place(template, _rig.LandCentre(0));
            zombie.Harvest(_rig.HeroBlows(5), true);
            amounts.Add(gold.Balance + wood.Balance - before);
            // A drop is at least 3, so an unchanged gold balance means the wood was paid.
            kinds.Add(gold.Balance != goldBefore ? _rig.Gold : _rig.Wood);
            // Returned while still dying, so the next round can take the same clone out of the
            // pool.
            zombie.Return();
        }

        Assert.Equal(new HashSet<int> { 3, 4, 5 }, amounts);
        Assert.Equal(2, kinds.Count);
    }

    [Fact]
    public void A_dying_zombie_takes_no_further_blow_drops_once_and_dies_once()
    {
        var sounds = CombatRigs.Sound("Death", out var deaths);
        var zombie = _rig.Place(_rig.Template(z =>
        {
            z._startingHealth = 10;
            z._audios = new Audio?[] { sounds };
        }), _rig.LandCentre(0));
        var blows = 0;
        zombie.OnHarvest.Add(() => blows++);

        zombie.Harvest(_rig.HeroBlows(10), true);
        zombie.Harvest(_rig.HeroBlows(10), true);
        // This harvester's kills drop whatever happened before, so a second drop would show here
        // if the dying zombie still took blows.
        zombie.Harvest(new TestHarvester(_rig.Hero.Transform, null, true), false);

        Assert.False(zombie.Harvestable);
        Assert.Equal(1, blows);
        Assert.Equal(1, deaths[0]);
        Assert.Equal(105, _rig.GoldBalance.Balance);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Empty_drop_and_sound_lists_pay_and_play_nothing(bool noKinds, bool noSounds)
    {
        var sounds = CombatRigs.Sound("Death", out var deaths);
        var zombie = _rig.Place(_rig.Template(z =>
        {
            z._startingHealth = 10;
            // The two ways of having no sound are an empty list and a list whose one entry is
            // null.
            z._audios = noSounds ? Array.Empty<Audio?>() : new Audio?[] { null };
            // With kinds left in the list, a range of (0, 0) has to pay nothing by its amount
            // alone; the coin pool check below shows that no empty coin is put out either.
            if (noKinds) z._randomType = Array.Empty<ResourceType?>();
            else z._randomAmount = (0, 0);
        }), _rig.LandCentre(0));

        zombie.Harvest(_rig.HeroBlows(10), true);

        Assert.IsType<ZombieDeathState>(zombie.States!.Current);
        Assert.Equal(100, _rig.GoldBalance.Balance);
        Assert.Equal(0, deaths[0]);
        Assert.Equal(0, ObjectPools.Get(_rig.Coin).UnavailableCount);
    }

    [Fact]
    public void A_dead_zombie_lies_still_without_its_collider_then_goes_back_whole()
    {
        var template = _rig.Template(z => z._startingHealth = 10);
        var zombie = _rig.Place(template, _rig.LandCentre(0));
        var collider = zombie.GetComponent<Collider>()!;
        // Struck down before its first frame: its first frame must not bring it back to life.
        zombie.Harvest(_rig.HeroBlows(10), true);
        var at = zombie.Transform.Position;

        // The body goes back about 1.5 s after death: still in play at 1.4 s, gone at 1.6 s.
        World.StepSeconds(1.4f);
        Assert.True(zombie.SceneObject.ActiveSelf);
        Assert.False(collider.Enabled);
        Assert.Equal(at, zombie.Transform.Position);

        World.StepSeconds(0.2f);
        Assert.False(zombie.SceneObject.ActiveSelf);
        // The collider is switched on again by the return, so the pooled clone is ready for its
        // next life.
        Assert.True(collider.Enabled);
        Assert.Equal(1, HordeRig.PoolOf(template).AvailableCount);
    }

    [Fact]
    public void A_zombie_taken_back_while_dying_comes_out_whole_next_time()
    {
        var template = _rig.Template(z => z._startingHealth = 10);
        var zombie = _rig.Place(template, _rig.LandCentre(0));
        zombie.Harvest(_rig.HeroBlows(10), true);
        World.Step();
        // The pool takes its clone back directly, as a pool-wide return does, leaving the collider as it was.
        zombie.GetComponent<Spawnable>()!.Return();
        // Runs past the 1.5 s the death would have lasted, while the clone sits in its pool.
        World.StepSeconds(2f);

        var again = _rig.Place(template, _rig.LandCentre(0));
        // The same object must come out, or the checks below would look at a fresh clone and prove
        // nothing about the reset.
        Assert.Same(zombie, again);
        World.Step();
        Assert.True(again.Harvestable);
        Assert.False(again.DamagedByPlayer);
        Assert.Equal(10, again.Health.Current);
        Assert.Equal(10, AnimatorOf(again).GetInteger(ZombieAnimator.HEALTH_NAME));
        Assert.True(again.GetComponent<Collider>()!.Enabled);
        Assert.IsType<ZombieWalkState>(again.States!.Current);
        // The old death timer was stopped: the zombie stays in play past the old deadline.
        World.StepSeconds(1f);
        Assert.True(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_idle_zombie_stands_where_it_was_put_until_it_dies()
    {
        // Land 3 is locked and would send a walking zombie back at once; an idle one stays, as it
        // does not check the ground under it.
        var zombie = _rig.Place(_rig.Template(z => z._idle = true), _rig.LandCentre(3));
        World.StepSeconds(2f);
        Assert.IsType<ZombieIdleState>(zombie.States!.Current);
        Assert.Equal(_rig.LandCentre(3), zombie.Transform.Position);
        Assert.True(zombie.Harvestable);
    }

    [Fact]
    public void A_pausing_zombie_alternates_walking_and_standing_and_does_not_move_while_paused()
    {
        var zombie = _rig.Place(_rig.Template(z =>
        {
            z._pause = true;
            z._every = new Vector2(0.3f, 0.3f);
            z._howLong = new Vector2(0.5f, 0.5f);
            z._moveSpeed = 0.5f;
        }), _rig.LandCentre(0));
        // Pausing is a flag on the walk state and not a state of its own, so this one reference
        // serves for the whole test.
        var walk = (ZombieWalkState)zombie.States!.Current!;

        // Equal bounds fix the rhythm: walking to 0.3 s, standing to 0.8 s, walking again to 1.1
        // s. The looks come at 0.4, 0.7 and 1.0 s.
        World.StepSeconds(0.4f);
        Assert.True(walk.Paused);
        Assert.Equal(0f, AnimatorOf(zombie).GetFloat(ZombieAnimator.SPEED_NAME));
        var z = zombie.Transform.Position.Z;
        World.StepSeconds(0.3f);
        Assert.Equal(z, zombie.Transform.Position.Z);
        World.StepSeconds(0.3f);
        Assert.False(walk.Paused);
        Assert.Equal(1f, AnimatorOf(zombie).GetFloat(ZombieAnimator.SPEED_NAME));
        Assert.True(zombie.Transform.Position.Z > z);
    }

    [Fact]
    public void Zombies_stand_still_while_the_level_is_not_being_played()
    {
        var wall = HordeRig.Wall(_rig.LandCentre(0).Z + 1.2f);
        var walker = _rig.Place(_rig.Template(), _rig.LandCentre(1));
        var batterer = _rig.Place(_rig.Template(), _rig.LandCentre(0));
        World.StepSeconds(1.5f);
        var blows = wall.Blows;
        var at = walker.Transform.Position;

        _rig.Report();
        // In play, this time would take the walker about 3 units on and bring at least one more
        // blow on the wall, so unchanged values show that both have stopped.
        World.StepSeconds(1.5f);
        Assert.IsType<ReportState>(_rig.Cycle.Current);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(blows, wall.Blows);
        Assert.True(batterer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReturnAll_sends_every_zombie_in_play_back_without_a_death_or_a_drop()
    {
        var sounds = CombatRigs.Sound("Death", out var deaths);
        var template = _rig.Template(z =>
        {
            z._startingHealth = 10;
            z._audios = new Audio?[] { sounds };
        });
        var gone = 0;
        var zombies = new List<Zombie>();
        for (var i = 0; i < 5; i++) zombies.Add(_rig.Place(template, _rig.LandCentre(0) + new Vector3(i - 2f, 0f, 0f), () => gone++));
        zombies[0].Harvest(_rig.HeroBlows(10), true);
        World.Step();
        // The dying zombie still counts as live until it goes back.
        Assert.Equal(5, Zombie.LiveCount);

        Zombie.ReturnAll();

        Assert.Equal(0, Zombie.LiveCount);
        Assert.All(zombies, z => Assert.False(z.SceneObject.ActiveSelf));
        // The dying one reports its departure like the rest. The one death sound and the 5 gold
        // come from the blow struck before ReturnAll.
        Assert.Equal(5, gone);
        Assert.Equal(5, HordeRig.PoolOf(template).AvailableCount);
        Assert.Equal(0, HordeRig.PoolOf(template).UnavailableCount);
        Assert.Equal(1, deaths[0]);
        Assert.Equal(105, _rig.GoldBalance.Balance);
        // Nothing is returned twice: the dying one's timer is gone with it.
        World.StepSeconds(2f);
        Assert.Equal(5, HordeRig.PoolOf(template).AvailableCount);
    }

    [Fact]
    public void Returning_a_zombie_twice_puts_it_in_the_pool_once()
    {
        var template = _rig.Template();
        var zombie = _rig.Place(template, _rig.LandCentre(0));
        zombie.Return();
        zombie.Return();
        Assert.Equal(1, HordeRig.PoolOf(template).AvailableCount);
        // If the second return had put the clone in the pool again, these two placements would
        // hand out the same object twice.
        var first = _rig.Place(template, _rig.LandCentre(0));
        var second = _rig.Place(template, _rig.LandCentre(1));
        Assert.NotSame(first, second);
    }
}
