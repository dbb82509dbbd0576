/*
 * Tests a weapon's damage and rate purchases, its saved record, and the tally that derives an
 * average cost from the registered weapons. A weapon loads its record under its key when
 * constructed, pays from the resource kind it was given, and writes the record back after a
 * purchase. It also joins the WeaponCosts instance on construction and leaves it on Dispose, so
 * tests of the tally create the tally before the weapons. Worlds are created first and disposed
 * last, as the store, the resources and the scene objects live in them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class WeaponTests
{
    /// <summary>
    /// Damage runs 1, 3, 5 at prices 10 and 15, so two purchases reach the maximum. The rate below
    /// gets there in one, from 1 to 2 for 20.
    /// </summary>
    private static UpgradeSettings DamageSettings() => new() { Starting = 1, Max = 5, Increase = 2, StartingCost = 10, CostIncrease = 5 };
    private static UpgradeSettings RateSettings() => new() { Starting = 1, Max = 2, Increase = 1, StartingCost = 20, CostIncrease = 20 };

    /// <summary>
    /// The caller owns the returned world and has to dispose it; the tests do so through a using
    /// variable.
    /// </summary>
    private static (EconomyWorld World, IResource Gold) Economy(int gold)
    {
        var w = new EconomyWorld();
        var resource = w.Resources().Get(w.Kind("Gold"))!;
        resource.Balance = gold;
        return (w, resource);
    }

    /// <summary>
    /// Two weapons made with the same key share one saved record, which is how the tests imitate a
    /// restart.
    /// </summary>
    private static Weapon Hero(EconomyWorld w, string key = "Character_Weapon", SceneObject? owner = null) =>
        new(owner ?? new SceneObject("Hero"), DamageSettings(), RateSettings(), w.Kind("Gold"), key, "Weapon");

    [Fact]
    public void Damage_purchases_pay_raise_and_stop_at_the_maximum()
    {
        var (w, gold) = Economy(100);
        using var _ = w;
        var weapon = Hero(w);
        var paid = new List<int>();
        var updates = 0;
        weapon.OnIncreased.Add(paid.Add);
        weapon.OnUpdated.Add(() => updates++);

        Assert.True(weapon.CanAffordDamage());
        weapon.IncreaseDamage();
        Assert.Equal(90, gold.Balance);
        Assert.Equal((3, 2, 15), (weapon.Damage, weapon.DamageLevel, weapon.DamageCost));
        Assert.Equal(new[] { 10 }, paid);

        weapon.IncreaseDamage();
        Assert.Equal(75, gold.Balance);
        Assert.Equal((5, 3, 20), (weapon.Damage, weapon.DamageLevel, weapon.DamageCost));
        // With 75 gold against a price of 20, it is the maximum that refuses the purchase, not the
        // balance.
        Assert.False(weapon.CanAffordDamage());
        Assert.Equal(new[] { 10, 15 }, paid);
        Assert.Equal(2, updates);
        // The rate side is untouched by damage purchases.
        Assert.Equal((1f, 1, 20), (weapon.Rate, weapon.RateLevel, weapon.RateCost));
    }

    [Fact]
    public void Rate_purchases_follow_the_rate_settings_and_stop_at_the_maximum()
    {
        var (w, gold) = Economy(100);
        using var _ = w;
        var weapon = Hero(w);
        Assert.Equal(2f, weapon.MaxRate);

        weapon.IncreaseRate();
        Assert.Equal(80, gold.Balance);
        Assert.Equal((2f, 2, 40), (weapon.Rate, weapon.RateLevel, weapon.RateCost));
        Assert.False(weapon.CanAffordRate());
    }

    [Fact]
    public void A_short_balance_or_an_unknown_paying_kind_cannot_afford()
    {
        var (w, gold) = Economy(9);
        using var _ = w;
        var weapon = Hero(w);
        Assert.False(weapon.CanAffordDamage());
        gold.Balance = 10;
        Assert.True(weapon.CanAffordDamage());
        Assert.False(weapon.CanAffordRate());

        // The balance of 10 would cover this price, and the kind has the same name. It is still a
        // different ResourceType instance from the one the economy knows, so it cannot pay.
        var stranger = new Weapon(new SceneObject("Gun"), DamageSettings(), RateSettings(), new ResourceType("Gold"), "_Land_1_Gun_Weapon", "Tower");
        Assert.False(stranger.CanAffordDamage());
    }

    [Fact]
    public void Each_purchase_is_stored_as_one_line_of_json_and_restored_on_restart()
    {
        var (w, _) = Economy(1000);
        using var world = w;
        var weapon = Hero(w);
        // Constructing a weapon only reads the store; the record first appears with a purchase.
        Assert.False(w.Store.HasKey("Character_Weapon"));

        weapon.IncreaseDamage();
        weapon.IncreaseRate();
        Assert.Equal("{\"Damage\":3,\"Rate\":2.0,\"DamageLevel\":2,\"RateLevel\":2,\"DamageCost\":15,\"RateCost\":40}",
            w.Store.GetString("Character_Weapon"));

        // The constructor restores the whole record, prices and levels included, without a
        // separate call to Load.
        var restarted = Hero(w);
        Assert.Equal((3, 2f, 2, 2, 15, 40),
            (restarted.Damage, restarted.Rate, restarted.DamageLevel, restarted.RateLevel, restarted.DamageCost, restarted.RateCost));
        // Another key keeps its own record.
        var gun = Hero(w, "_Land_3_Gun_Weapon");
        Assert.Equal((1, 10), (gun.Damage, gun.DamageCost));
    }

    [Fact]
    public void Load_after_the_wipe_falls_back_to_the_starting_record()
    {
        var (w, _) = Economy(1000);
        using var world = w;
        var weapon = Hero(w);
        weapon.IncreaseDamage();
        var updates = 0;
        weapon.OnUpdated.Add(() => updates++);

        // The weapon still holds its bought damage of 3 in memory. Load must replace that with the
        // starting values when the key is missing, and tell listeners once so that they redraw.
        w.Store.DeleteAll();
        weapon.Load();

        Assert.Equal((1, 1, 10), (weapon.Damage, weapon.DamageLevel, weapon.DamageCost));
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// The cases are a cut-off object, an array in place of an object, text where an integer
    /// belongs and text where the rate belongs. The record is taken whole or not at all: the last
    /// case has a readable damage of 3, yet damage returns to 1.
    /// </summary>
    [Theory]
    [InlineData("{\"Damage\":3")]
    [InlineData("[]")]
    [InlineData("{\"Damage\":\"big\",\"Rate\":1.0,\"DamageLevel\":1,\"RateLevel\":1,\"DamageCost\":10,\"RateCost\":20}")]
    [InlineData("{\"Damage\":3,\"Rate\":\"NaN\",\"DamageLevel\":1,\"RateLevel\":1,\"DamageCost\":10,\"RateCost\":20}")]
    public void A_malformed_stored_record_falls_back_to_the_start_with_a_warning(string stored)
    {
        var (w, _) = Economy(0);
        using var world = w;
        // The text has to be stored before the weapon exists, since the constructor is what reads
        // it.
        w.Store.SetString("Character_Weapon", stored);

        var weapon = Hero(w);

        Assert.Equal((1, 1f, 1, 1, 10, 20),
            (weapon.Damage, weapon.Rate, weapon.DamageLevel, weapon.RateLevel, weapon.DamageCost, weapon.RateCost));
        Assert.Contains(w.World.Warnings(), l => l.Contains("Character_Weapon"));
    }

    /// <summary>
    /// Whole rates gain ".0", while a value written with an exponent is left as it is. The digits
    /// must be enough to read back the identical float, as the comparison allows no tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0f, "0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(2147483648f, "2.1474836E+09")]
    public void The_record_writes_the_rate_with_a_fractional_part_and_reads_it_back(float rate, string text)
    {
        var json = JsonRecord.Write(new WeaponData(4, rate, 2, 3, 15, 25));
        Assert.Equal("{\"Damage\":4,\"Rate\":" + text + ",\"DamageLevel\":2,\"RateLevel\":3,\"DamageCost\":15,\"RateCost\":25}", json);
        Assert.True(JsonRecord.TryRead<WeaponData>(json, out var back, out _));
        Assert.Equal((4, rate, 2, 3, 15, 25), (back!.Damage, back.Rate, back.DamageLevel, back.RateLevel, back.DamageCost, back.RateCost));
    }

    [Fact]
    public void A_damage_step_below_zero_stops_at_zero()
    {
        var (w, _) = Economy(100);
        using var world = w;
        // One purchase would take damage from 1 to -2; it is held at 0.
        var weapon = new Weapon(new SceneObject("Gun"), new UpgradeSettings { Starting = 1, Max = 5, Increase = -3, StartingCost = 1 }, RateSettings(), w.Kind("Gold"), "k", "t");
        weapon.IncreaseDamage();
        Assert.Equal(0, weapon.Damage);
    }
}

public class WeaponCostsTests
{
    private static WeaponCosts Costs() => new SceneObject("Costs").AddComponent<WeaponCosts>();

    /// <summary>
    /// No paying kind is needed, since the tally looks at prices alone. The weapon registers itself
    /// as it is constructed, so callers may ignore the return value.
    /// </summary>
    private static Weapon Priced(SceneObject owner, string key, int damageCost, int rateCost) =>
        new(owner, new UpgradeSettings { StartingCost = damageCost, Max = 10 }, new UpgradeSettings { StartingCost = rateCost, Max = 10 }, null, key, "t");

    [Fact]
    public void The_average_is_half_the_active_weapons_prices_rounded_to_even_and_at_least_five()
    {
        using var w = new TestWorld();
        var costs = Costs();
        Assert.Equal(5, costs.GetAverageCost());

        var hero = new SceneObject("Hero");
        var tower = new SceneObject("Tower");
        var a = Priced(hero, "a", 15, 10);
        var b = Priced(tower, "b", 20, 20);
        Assert.Equal(2, costs.Weapons.Count);
        // The prices add up to 25 and 40, and half of 65 is 32.5, rounded to the even 32. The
        // divisor stays 2 however many weapons there are. With the tower inactive, half of 25 is
        // 12.5, which gives 12.
        Assert.Equal(32, costs.GetAverageCost());

        // A tower not built yet (its object inactive, or a parent of it) does not count.
        var map = new SceneObject("Map");
        tower.Transform.SetParent(map.Transform);
        map.SetActive(false);
        Assert.Equal(12, costs.GetAverageCost());

        map.SetActive(true);
        a.Dispose();
        Assert.Equal(20, costs.GetAverageCost());
        b.Dispose();
        Assert.Empty(costs.Weapons);
        Assert.Equal(5, costs.GetAverageCost());
    }

    /// <summary>
    /// Half of 7 is 3.5 and rounds to 4, then the minimum lifts it to 5. The halves 5.5 and 6.5
    /// both go to 6, and 7.5 goes to 8.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 5)]
    [InlineData(11, 0, 6)]
    [InlineData(13, 0, 6)]
    [InlineData(15, 0, 8)]
    public void Halves_round_to_the_even_neighbour(int damageCost, int rateCost, int expected)
    {
        using var w = new TestWorld();
        var costs = Costs();
        Priced(new SceneObject("Hero"), "a", damageCost, rateCost);
        Assert.Equal(expected, costs.GetAverageCost());
    }

    // A tower on a land still locked when its map goes never came into play, so it never hears
    // its own destruction; its weapon must not stay in the tally (and keep the map alive).
    [Fact]
    public void A_weapon_whose_owner_was_destroyed_unheard_leaves_the_tally_when_the_next_one_comes()
    {
        using var w = new TestWorld();
        var costs = Costs();
        var map = new SceneObject("Map");
        var tower = new SceneObject("Tower", map.Transform);
        tower.SetActive(false);
        Priced(tower, "a", 30, 30);
        Assert.Single(costs.Weapons);

        SceneObject.Destroy(map);
        w.Step();
        // Registering a new weapon is what sweeps out those whose owner is destroyed, so the old
        // one need only be gone after this line.
        var next = Priced(new SceneObject("Next Tower"), "b", 20, 20);
        Assert.Same(next, Assert.Single(costs.Weapons));
    }

    [Fact]
    public void Adding_twice_lists_once()
    {
        using var w = new TestWorld();
        var costs = Costs();
        var weapon = Priced(new SceneObject("Hero"), "a", 30, 30);
        // The constructor has already added the weapon, so this is the second time. Listed twice
        // it would count 120 in prices and give 60 instead of 30.
        costs.Add(weapon);
        Assert.Single(costs.Weapons);
        Assert.Equal(30, costs.GetAverageCost());
    }

    [Fact]
    public void A_second_instance_removes_its_own_object_and_the_first_survives_scene_loads()
    {
        using var w = new TestWorld();
        var first = Costs();
        var second = Costs();
        // The step lets the second instance's destruction take effect; the first must remain the
        // shared Instance.
        w.Step();

        Assert.Same(first, WeaponCosts.Instance);
        Assert.True(second.SceneObject.IsDestroyed);

        w.Engine.LoadSceneNow("Next", _ => { });
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, WeaponCosts.Instance);
    }

    [Fact]
    public void A_tally_made_under_a_scene_keeps_only_its_own_object_across_loads()
    {
        using var w = new TestWorld();
        var scene = new SceneObject("Scene");
        var sibling = new SceneObject("Sibling", scene.Transform);
        var costs = new SceneObject("Costs", scene.Transform).AddComponent<WeaponCosts>();
        // The tally leaves its parent as soon as it is added. If it stayed a child it would be
        // destroyed along with the scene, and keeping the whole scene instead would keep the
        // sibling too.
        Assert.Null(costs.Transform.Parent);

        w.Engine.LoadSceneNow("Next", _ => { });
        Assert.True(scene.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        Assert.True(costs.IsAlive);
        Assert.Same(costs, WeaponCosts.Instance);
    }

    [Fact]
    public void Without_an_instance_a_weapon_still_works()
    {
        using var w = new TestWorld();
        Assert.Null(WeaponCosts.Instance);
        // With no tally to join or leave, both the constructor and Dispose have to cope with a
        // null Instance.
        var weapon = Priced(new SceneObject("Hero"), "a", 30, 30);
        weapon.Dispose();
        Assert.Equal(30, weapon.DamageCost);
    }
}
