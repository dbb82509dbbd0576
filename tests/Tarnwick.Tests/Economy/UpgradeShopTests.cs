/*
 * Tests the upgrades that raise a resource's multiplier for a price, and the shop trigger that
 * opens and closes around the hero. The purchase tests create an EconomyWorld, its resource kinds
 * and their balances first, then an upgrade that looks up its price and its target there. The shop
 * test needs no economy: it moves two bodies in and out of a trigger box and records the shop's
 * static events in order.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class UpgradeShopTests
{
    /// <summary>
    /// The first kind gets the multiplier and the second pays. The price grows by a fixed amount
    /// per purchase, so 100 with the default 85 goes to 185 and then 270.
    /// </summary>
    private static ResourceMultiplierUpgrade Upgrade(ResourceType raises, ResourceType pays, int cost, int increase = 85) =>
        new() { _upgrade = raises, _resource = pays, _startingCost = cost, _increaseBy = increase };

    [Fact]
    public void Each_purchase_adds_a_tenth_to_the_multiplier_takes_the_price_and_raises_the_next()
    {
        using var w = new EconomyWorld();
        var (gold, wood) = (w.Kind("Gold"), w.Kind("Wood"));
        var resources = w.Resources(EconomyWorld.Balances((gold, 300)));
        var upgrade = Upgrade(wood, gold, 100);
        var reported = new List<float>();
        resources.Get(wood)!.OnMultiplierUpdated.Add(reported.Add);

        // Wood was given no balance above, yet it is found and starts at a multiplier of 1.
        Assert.Equal((1f, 100), (upgrade.CurrentMultiplier, upgrade.CurrentCost));
        Assert.True(upgrade.CanBuy());
        upgrade.Buy();
        Assert.Equal(1.1f, upgrade.CurrentMultiplier, 5);
        Assert.Equal((200, 185), (resources.Get(gold)!.Balance, upgrade.CurrentCost));
        Assert.True(upgrade.CanBuy());

        // The second purchase costs 185 and leaves 15 of the 200 gold, short of the next price of
        // 270. The multipliers are compared to five decimals because repeated float additions of
        // 0.1 are not exact.
        upgrade.Buy();
        Assert.Equal(1.2f, upgrade.CurrentMultiplier, 5);
        Assert.Equal(1.3f, upgrade.NextMultiplier, 5);
        Assert.Equal((15, 270), (resources.Get(gold)!.Balance, upgrade.CurrentCost));
        Assert.False(upgrade.CanBuy());
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void A_purchase_short_of_the_price_does_nothing_and_warns()
    {
        using var w = new EconomyWorld();
        var (gold, wood) = (w.Kind("Gold"), w.Kind("Wood"));
        var resources = w.Resources(EconomyWorld.Balances((gold, 99)));
        var upgrade = Upgrade(wood, gold, 100);

        // The balance is one gold short. Buy checks the price itself and does not rely on the
        // caller having asked CanBuy; it leaves a warning instead of throwing.
        upgrade.Buy();

        Assert.Equal(1f, resources.Get(wood)!.Multiplier);
        Assert.Equal(99, resources.Get(gold)!.Balance);
        Assert.Equal(100, upgrade.CurrentCost);
        Assert.Contains(w.World.Warnings(), line => line.Contains("Should Fix.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rising_price_stops_at_the_largest_number_instead_of_wrapping()
    {
        using var w = new EconomyWorld();
        var (gold, wood) = (w.Kind("Gold"), w.Kind("Wood"));
        var resources = w.Resources(EconomyWorld.Balances((gold, int.MaxValue)));
        var upgrade = Upgrade(wood, gold, int.MaxValue - 10);

        // The price is 10 below int.MaxValue and would rise by 85, which plain int arithmetic
        // would wrap to a negative, affordable price. It is held at int.MaxValue, and the 10 gold
        // left cannot meet it.
        upgrade.Buy();
        Assert.Equal(int.MaxValue, upgrade.CurrentCost);
        Assert.Equal(10, resources.Get(gold)!.Balance);
        Assert.False(upgrade.CanBuy());
    }

    [Fact]
    public void One_kind_may_pay_for_its_own_multiplier()
    {
        using var w = new EconomyWorld();
        var gold = w.Kind("Gold");
        var resources = w.Resources(EconomyWorld.Balances((gold, 150)));
        var upgrade = Upgrade(gold, gold, 100, 10);

        // The payment is taken unscaled: 150 less 100 leaves 50. Had the multiplier being raised
        // to 1.1 applied to it, 110 would have gone and 40 been left.
        upgrade.Buy();
        Assert.Equal(1.1f, resources.Get(gold)!.Multiplier, 5);
        Assert.Equal(50, resources.Get(gold)!.Balance);
        Assert.Equal(110, upgrade.CurrentCost);
    }

    [Fact]
    public void A_shop_announces_itself_to_the_hero_alone_and_only_once_it_works()
    {
        using var w = new TestWorld();
        var events = new List<string>();
        Action<Upgrades> open = s => events.Add("open " + s.SceneObject.Name);
        Action close = () => events.Add("close");
        // These events are static and outlive the shop, so the delegates are kept in variables:
        // the same instances are needed to remove them at the end.
        Upgrades.OnOpened.Add(open);
        Upgrades.OnClosed.Add(close);
        var shop = SceneObject.Build("Shop", root =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            root.AddComponent<Upgrades>()._working = false;
        }).GetComponent<Upgrades>()!;
        var stranger = SceneObject.Build("Stranger", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            root.AddComponent<Rigidbody>().IsKinematic = true;
        });
        stranger.Transform.Position = HeroBody.Away;
        var hero = HeroBody.Create(HeroBody.Away).SceneObject;
        w.StepFrames(2, 0.02f);

        // Both bodies enter while the shop is not working, so nothing is announced yet.
        HeroBody.MoveTo(w, stranger, Vector3.Zero);
        HeroBody.MoveTo(w, hero, Vector3.Zero);
        Assert.Empty(events);
        // The hero is already inside, so no new trigger entry will come. Initialize itself has to
        // announce the opening, and does so for the hero but not for the stranger standing there
        // too.
        shop.Initialize();
        Assert.Equal(new[] { "open Shop" }, events);
        HeroBody.MoveTo(w, stranger, HeroBody.Away);
        HeroBody.MoveTo(w, hero, HeroBody.Away);
        HeroBody.MoveTo(w, hero, Vector3.Zero);
        Assert.Equal(new[] { "open Shop", "close", "open Shop" }, events);
        Upgrades.OnOpened.Remove(open);
        Upgrades.OnClosed.Remove(close);
    }
}
