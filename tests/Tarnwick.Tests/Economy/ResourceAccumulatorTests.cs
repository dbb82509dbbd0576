/*
 * Runs ResourceAccumulator inside a GunRig scene and checks how its counters grow, are capped by
 * weapon damage, are stored and are paid out to the hero. Store builds a detector box with a
 * ticker, so stepping World drives growth, saving and collection. Tests of a restart instead
 * construct a second accumulator directly on the same path, with null scene parts, and read what
 * its constructor loaded. Counters begin with a yield of 1 and a capacity of 10, which the
 * expected numbers build on.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Combat;

namespace Tarnwick.Tests.Economy;

public sealed class ResourceAccumulatorTests : IDisposable
{
    private const string PATH = "_Land_5_Gun_Weapon";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with its own rig, and Dispose tears it down afterwards.
    /// </summary>
    private readonly GunRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;
    private HordeRig Horde => _rig.Horde;

    /// <summary>
    /// The starting damage is the damage under test, so no upgrade has to be bought first. The key
    /// is made of the two numbers, which means weapons with equal numbers share one.
    /// </summary>
    private static Weapon Weapon(int damage, int maxDamage) =>
        new(null, new UpgradeSettings { Starting = damage, Max = maxDamage, Increase = 1, StartingCost = 1 }, new UpgradeSettings(), null, "W_" + damage + "_" + maxDamage, "T");

    private AccumulationResourceSettings Counter(ResourceType kind, bool auto = false) => new() { Resource = kind, AutoCollect = auto, Amount = 1, Max = 10 };

    /// <summary>A bare store ticked every frame, its detector the gun rig's kind of box at <paramref name="at"/>.</summary>
    private ResourceAccumulator Store(AccumulationSettings settings, Weapon weapon, Vector3 at = default, string path = PATH)
    {
        ResourceAccumulator? store = null;
        SceneObject.Build("Store", root =>
        {
            root.Transform.Position = at;
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 2f, 10f);
            box.IsTrigger = true;
            // The detector has to exist before the accumulator, whose constructor takes it; the
            // ticker comes last because it needs the finished store.
            var detector = root.AddComponent<HarvesterDetector>();
            store = new ResourceAccumulator(settings, detector, Horde.Provider, path, weapon, root.Transform);
            root.AddComponent<AccumulatorTicker>().Accumulator = store;
        });
        return store!;
    }

    [Fact]
    public void A_counter_fills_by_its_yield_each_step_up_to_its_capacity_and_stays_there()
    {
        var store = Store(new AccumulationSettings(2f, Counter(Horde.Gold)), Weapon(1, 11));
        var counter = store.Accumulations[0];
        var seen = new List<int>();
        counter.OnUpdated.Add(() => seen.Add(counter.Current));

        // Twelve intervals of 2 s fit into 25 s, but the counter is full after ten. The list of
        // seen values therefore also proves that a full counter raises no further updates.
        World.StepSeconds(25f);

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, seen);
        Assert.Equal(10, counter.Current);
        Assert.True(store.IsFull());
        Assert.Equal(1f, store.GetPercentage());
        Assert.Equal(10, World.Store.GetInt(SaveKeys.Accumulation(PATH, 0), -1));
    }

    /// <summary>
    /// Capacity runs from 10 to 150 and yield from 1 to 4 as damage goes from 1 to its maximum.
    /// Damage 6 of 11 is halfway, (6 - 1) / (11 - 1) = 0.5, giving capacity 80 and a yield of 2.5
    /// cut to 2. Damage 30 is held at the top, and a maximum of 1 leaves no range, so the base
    /// values stay.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 10, 1)]
    [InlineData(6, 11, 80, 2)]
    [InlineData(11, 11, 150, 4)]
    [InlineData(30, 11, 150, 4)]
    [InlineData(1, 1, 10, 1)]
    [InlineData(7, 1, 10, 1)]
    public void Capacity_and_yield_follow_the_weapon_damage(int damage, int maxDamage, int max, int amount)
    {
        var store = Store(new AccumulationSettings(2f, Counter(Horde.Gold)), Weapon(damage, maxDamage));
        World.Step();
        Assert.Equal(max, store.Accumulations[0].Max);
        Assert.Equal(amount, store.Accumulations[0].Amount);
    }

    [Fact]
    public void Stores_sharing_settings_keep_their_own_capacity_and_the_authored_values_stay()
    {
        var entry = Counter(Horde.Gold);
        var settings = new AccumulationSettings(2f, entry);
        var small = Store(settings, Weapon(1, 11), path: "_Land_1_Gun_Weapon");
        var weapon = Weapon(1, 11);
        var large = Store(settings, weapon, path: "_Land_2_Gun_Weapon");
        Horde.GoldBalance.Add(100);
        // Five increases of 1 take the damage from 1 to 6, the halfway case with capacity 80 and
        // yield 2. The other store and the shared settings entry must not move with it.
        for (var i = 0; i < 5; i++) weapon.IncreaseDamage();

        World.Step();

        Assert.Equal(10, small.Accumulations[0].Max);
        Assert.Equal(80, large.Accumulations[0].Max);
        Assert.Equal(2, large.Accumulations[0].Amount);
        Assert.Equal(10, entry.Max);
        Assert.Equal(1, entry.Amount);
    }

    [Fact]
    public void Every_counter_is_kept_under_its_own_key_and_comes_back_whole()
    {
        // Gold is listed twice on purpose: keys follow the position in the list, not the kind, so
        // both gold counters must survive separately.
        var settings = new AccumulationSettings(1f, Counter(Horde.Gold), Counter(Horde.Wood), Counter(Horde.Gold));
        var store = Store(settings, Weapon(1, 11));
        // Growth is switched off so that the values set by hand are exactly what gets saved.
        store.Accumulate = false;
        store.Accumulations[0].Current = 2;
        store.Accumulations[1].Current = 7;
        store.Accumulations[2].Current = 4;
        World.StepSeconds(1.05f);

        // The first key carries no number; later ones end in their index.
        Assert.Equal(2, World.Store.GetInt(PATH + "_Accumulation", -1));
        Assert.Equal(7, World.Store.GetInt(PATH + "_Accumulation1", -1));
        Assert.Equal(4, World.Store.GetInt(PATH + "_Accumulation2", -1));

        var resumed = new ResourceAccumulator(settings, null, null, PATH, Weapon(1, 11), null);
        Assert.Equal(new[] { 2, 7, 4 }, Array.ConvertAll(resumed.Accumulations, c => c.Current));
    }

    [Fact]
    public void Collecting_empties_the_stored_counter_at_once_so_a_quit_cannot_pay_twice()
    {
        var store = Store(new AccumulationSettings(0.5f, Counter(Horde.Gold)), Weapon(1, 11));
        // Six intervals of 0.5 s fit into 3.1 s, hence the 6 units claimed below.
        World.StepSeconds(3.1f);
        Assert.Equal(6, store.Accumulations[0].Current);
        var before = Horde.GoldBalance.Balance;

        store.Accumulations[0].Claim(Horde.Hero.Harvester!);

        Assert.Equal(before + 6, Horde.GoldBalance.Balance);
        // No step runs between the claim and this read, so the zero must have been written by the
        // claim itself rather than by a later save.
        Assert.Equal(0, World.Store.GetInt(SaveKeys.Accumulation(PATH, 0), -1));
        // What a restart would find.
        var resumed = new ResourceAccumulator(new AccumulationSettings(0.5f, Counter(Horde.Gold)), null, null, PATH, Weapon(1, 11), null);
        Assert.Equal(0, resumed.Accumulations[0].Current);
    }

    [Fact]
    public void The_hero_collects_only_while_moving_inside_the_detector()
    {
        var hero = Horde.Hero.Transform.Position;
        var store = Store(new AccumulationSettings(0.5f, Counter(Horde.Gold), Counter(Horde.Wood)), Weapon(1, 11), at: hero);
        var claims = 0;
        store.Accumulations[0].OnClaimed.Add(() => claims++);
        // Four fills have happened by 2.1 s and the next is due at 2.5 s. The drag has to stay
        // shorter than that gap, or the counter would no longer read 0 at the end.
        World.StepSeconds(2.1f);
        Assert.Equal(4, store.Accumulations[0].Current);
        var gold = Horde.GoldBalance.Balance;
        var wood = Horde.WoodBalance.Balance;

        // A short drag on the joystick: a step or two of walking.
        World.Press(new Vector2(500f, 500f));
        World.Drag(new Vector2(700f, 500f), 2);
        World.Release();

        Assert.Equal(gold + 4, Horde.GoldBalance.Balance);
        Assert.Equal(wood + 4, Horde.WoodBalance.Balance);
        // One claim although the drag may span several steps: an emptied counter is not claimed
        // again.
        Assert.Equal(1, claims);
        Assert.Equal(0, store.Accumulations[0].Current);
    }

    [Fact]
    public void The_hero_standing_still_in_the_detector_collects_nothing()
    {
        var store = Store(new AccumulationSettings(0.5f, Counter(Horde.Gold)), Weapon(1, 11), at: Horde.Hero.Transform.Position);
        var gold = Horde.GoldBalance.Balance;
        World.StepSeconds(2.1f);
        Assert.Equal(4, store.Accumulations[0].Current);
        Assert.Equal(gold, Horde.GoldBalance.Balance);
    }

    [Fact]
    public void An_auto_collect_counter_is_delivered_in_its_step_with_one_particle_each_time()
    {
        var store = Store(new AccumulationSettings(1f, Counter(Horde.Gold, auto: true), Counter(Horde.Wood)), Weapon(1, 11), at: new Vector3(0f, 0f, 30f));
        var gold = Horde.GoldBalance.Balance;
        var particles = 0;
        // The pool is read inside the claim event, when the coin for that claim is already out.
        // The second reading is 2 because the first coin is still flying.
        store.Accumulations[0].OnClaimed.Add(() => particles = ObjectPools.Get(Horde.Coin).UnavailableCount);

        World.StepSeconds(1.01f);
        Assert.Equal(gold + 1, Horde.GoldBalance.Balance);
        Assert.Equal(0, store.Accumulations[0].Current);
        Assert.Equal(1, particles);
        World.StepSeconds(1.05f);
        Assert.Equal(gold + 2, Horde.GoldBalance.Balance);
        Assert.Equal(2, particles);
        // Auto-collect counters are not part of the pile.
        Assert.Equal(2, store.Accumulations[1].Current);
        // Only the wood counts: 2 of 10 is 0.2. Including the emptied gold counter would give 2 of
        // 20, or 0.1.
        Assert.Equal(0.2f, store.GetPercentage(), 4);
    }

    [Fact]
    public void Nothing_grows_while_the_level_is_not_being_played()
    {
        var store = Store(new AccumulationSettings(0.1f, Counter(Horde.Gold)), Weapon(1, 11));
        World.StepSeconds(0.35f);
        var held = store.Accumulations[0].Current;
        Assert.True(held > 0);

        Horde.Report();
        World.StepSeconds(0.3f);

        Assert.Equal(held, store.Accumulations[0].Current);
        // The key is still missing after 0.35 s of growth, so growing alone does not write at
        // every step, and the ended level adds no write either.
        Assert.False(World.Store.HasKey(SaveKeys.Accumulation(PATH, 0)));
    }

    [Fact]
    public void A_negative_stored_counter_reads_as_empty_and_is_mended()
    {
        World.Store.SetInt(SaveKeys.Accumulation(PATH, 0), -40);
        // No world step follows, so reading, correcting, writing back and warning all happen in
        // the constructor.
        var store = new ResourceAccumulator(new AccumulationSettings(1f, Counter(Horde.Gold)), null, null, PATH, Weapon(1, 11), null);
        Assert.Equal(0, store.Accumulations[0].Current);
        Assert.Equal(0, World.Store.GetInt(SaveKeys.Accumulation(PATH, 0), -1));
        Assert.Contains(World.Warnings(), w => w.Contains(SaveKeys.Accumulation(PATH, 0)));
    }
}
