/*
 * Takes a building through its phases, from the first price over the staged second price to
 * completion, and checks the state name, the stored values, the visible parts and the hero's
 * experience. Each test makes its own BuildingRig, which holds the hero, the balances and the
 * store, and has it build a building from a BuildingSetup. Where a price must be paid, the hero is
 * first put on the building with StandOn, and frames then run until a condition holds. The last
 * tests cover companions that switch on at completion and the limit of one building per land.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>A building's phases: what shows, what is stored, and what the hero gains on the way.</summary>
public sealed class BuildingTests
{
    [Theory]
    [InlineData(1, "_StagesAcquirable", true)]
    [InlineData(0, "_StagesAcquirable", true)]
    [InlineData(2, "_DefaultAcquirable", false)]
    public void A_level_first_price_of_the_first_level_is_skipped(int level, string state, bool visuals)
    {
        // The test runs no frames and moves no hero, so the state is the one Build leaves behind.
        // Levels 0 and 1 are already met and the building goes straight on to its second price;
        // level 2 keeps it waiting with its body hidden.
        using var rig = new BuildingRig();
        var b = rig.Build(new BuildingSetup { First = BuildingRig.LevelPrice(level) });

        Assert.Equal(state, b.State);
        // The fallback "absent" makes a state that was not written fail here instead of passing as
        // a match.
        Assert.Equal(state, rig.Store.GetString("_Land_7_Blacksmith_Building_State", "absent"));
        Assert.Equal(visuals, b.Visuals.ActiveSelf);
    }

    [Fact]
    public void Stages_show_as_their_share_of_the_second_price_is_paid()
    {
        using var rig = new BuildingRig(gold: 500);
        // With a price of 100 the shares 0.1, 0.5 and 1 fall due at 10, 50 and 100 gold paid,
        // which is 90, 50 and 0 left on the price.
        var b = rig.Build(new BuildingSetup { Second = rig.GoldPrice(100), Stages = new[] { 0.1f, 0.5f, 1f } });
        Assert.Equal(new[] { false, false, false }, b.StagesShown());

        rig.StandOn(b);
        // The cast throws unless the building is in a paying phase, so it also checks that the
        // second price is the one now being paid.
        var price = (PayingPhaseState)b.Building.States!.Current!;
        // Stops one payment short of the first share: at 91 left, 9 of 100 are paid and 0.09 is
        // below 0.1. The next frame takes one gold, leaving 90, and the first stage shows.
        rig.FramesUntil(b, () => price.Acquirable!.Current <= 91);
        Assert.Equal(new[] { false, false, false }, b.StagesShown());
        rig.Frames(b, 1);
        Assert.Equal(90, price.Acquirable!.Current);
        Assert.Equal(new[] { true, false, false }, b.StagesShown());

        rig.FramesUntil(b, () => price.Acquirable!.Current <= 51);
        Assert.Equal(new[] { true, false, false }, b.StagesShown());
        rig.Frames(b, 1);
        Assert.Equal(new[] { true, true, false }, b.StagesShown());

        // Waits on the state and not on the price, since the price belongs to the phase that ends
        // here. The full 100 has then left the 500 the rig started with.
        rig.FramesUntil(b, () => b.State == "_StagesUnlocked");
        Assert.Equal(new[] { true, true, true }, b.StagesShown());
        Assert.False(b.Foundation.ActiveSelf);
        Assert.True(b.Building.Unlocked);
        Assert.Equal(400, rig.GoldBalance.Balance);

        // Completed while played: the effect plays and the body rises to its full size.
        Assert.True(b.Effect.IsPlaying);
        // This has to be read in the very frame of completion, before the body has risen far.
        // Twelve frames later the comparison with One and Zero is exact, so the rise must end on
        // its final values and not just near them.
        Assert.True(b.Visuals.Transform.LocalScale.X < 0.5f);
        rig.Frames(b, 12);
        Assert.Equal(System.Numerics.Vector3.One, b.Visuals.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, b.Visuals.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void A_first_price_in_gold_gives_its_amount_in_experience(bool gold, int gained)
    {
        using var rig = new BuildingRig(gold: 100, wood: 100);
        // The second price is in wood in both cases, so experience can come from the first price
        // alone. Paying 30 gold gives 30; paying 30 wood gives nothing.
        var b = rig.Build(new BuildingSetup { First = gold ? rig.GoldPrice(30) : rig.WoodPrice(30), Second = rig.WoodPrice(50) });
        Assert.Equal("_DefaultAcquirable", b.State);
        Assert.False(b.Visuals.ActiveSelf);

        rig.StandOn(b);
        rig.FramesUntil(b, () => b.State == "_StagesAcquirable");

        Assert.Equal(gained, rig.Experience);
        Assert.True(b.Visuals.ActiveSelf);
        // Nothing is left to pay on the first price, and that zero must be stored; the fallback of
        // -1 tells it from a missing entry.
        Assert.Equal(0, rig.Store.GetInt("_Land_7_DefaultAcquirable", -1));
    }

    [Fact]
    public void Both_phases_in_gold_give_both_amounts()
    {
        using var rig = new BuildingRig(gold: 100);
        var b = rig.Build(new BuildingSetup { First = rig.GoldPrice(20), Second = rig.GoldPrice(25) });
        rig.StandOn(b);
        rig.FramesUntil(b, () => b.State == "_StagesUnlocked");

        // 20 and 25 add up to 45 experience, and the same 45 leaves 55 of the 100 gold.
        Assert.Equal(45, rig.Experience);
        Assert.Equal(55, rig.GoldBalance.Balance);
    }

    [Fact]
    public void A_zero_second_price_completes_instead_of_waiting_for_ever()
    {
        using var rig = new BuildingRig(gold: 100);
        // The hero is not sent to the building: with nothing to pay, no payment could ever finish
        // the phase, so it has to complete by itself, without touching experience or gold.
        var b = rig.Build(new BuildingSetup { Second = rig.GoldPrice(0) });

        Assert.Equal("_StagesUnlocked", b.State);
        Assert.Equal(0, rig.Experience);
        Assert.Equal(100, rig.GoldBalance.Balance);
    }

    [Fact]
    public void A_blacksmith_building_sells_upgrades_for_the_heros_weapon()
    {
        using var rig = new BuildingRig();
        var b = rig.Build(new BuildingSetup { Blacksmith = true });

        Assert.True(b.Blacksmith!.Initialized);
        // The same instance is required, since upgrades sold for another weapon object would not
        // reach the one the hero carries.
        Assert.Same(rig.Hero.Weapon, b.Blacksmith.Weapon);
    }

    [Fact]
    public void A_companion_switches_on_when_the_building_is_completed_and_not_before()
    {
        using var rig = new BuildingRig(gold: 100, wood: 50);
        var b = rig.Build(new BuildingSetup { Second = rig.GoldPrice(10), Exchanger = true });
        Assert.False(b.Exchanger!.Initialized);
        Assert.False(b.Exchanger._UI!.ActiveSelf);

        rig.StandOn(b);
        rig.FramesUntil(b, () => b.State == "_StagesUnlocked");

        Assert.True(b.Exchanger.Initialized);
        Assert.True(b.Exchanger._UI!.ActiveSelf);
    }

    [Fact]
    public void A_companion_enabled_after_the_announcement_still_switches_on()
    {
        using var rig = new BuildingRig();
        // The zero price completes the building during Build, so its completion has already been
        // announced before the late companion below exists.
        var b = rig.Build(new BuildingSetup { Second = rig.GoldPrice(0), Exchanger = true });
        var companion = b.Exchanger!.GetComponent<InitializeExchangerOnUnlock>()!;
        Assert.True(b.Exchanger.Initialized);

        // A fresh exchanger behind a companion that wakes up late.
        var late = new SceneObject("Late");
        // The object is inactive while its components are added and wired, so the companion wakes
        // at SetActive(true) with its fields filled.
        late.SetActive(false);
        var exchanger = late.AddComponent<Exchanger>();
        // With this off, the exchanger does not switch itself on, which leaves the companion as
        // the cause of the result checked below.
        exchanger._initializeAtAwake = false;
        var second = late.AddComponent<InitializeExchangerOnUnlock>();
        second._initializable = b.Building;
        second._exchanger = exchanger;
        late.SetActive(true);

        Assert.True(exchanger.Initialized);
        Assert.True(companion.IsActiveAndEnabled);
    }

    /// <summary>
    /// Null means no problem. Two or more buildings give a message that names the land and the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, "land at [3, 4] carries 2 buildings; a land may carry at most one, since the buildings of one land share their stored prices")]
    [InlineData(5, "land at [3, 4] carries 5 buildings; a land may carry at most one, since the buildings of one land share their stored prices")]
    public void ALandCarriesAtMostOneBuilding(int buildings, string? problem)
    {
        Assert.Equal(problem, Initializable.OnePerLand("land at [3, 4]", buildings));
    }

    [Fact]
    public void Two_buildings_on_one_built_land_are_named()
    {
        using var rig = new BuildingRig();
        var a = rig.Build(new BuildingSetup(), begin: false);
        var b = rig.Build(new BuildingSetup(), begin: false);

        Assert.Null(Initializable.OnePerLand(rig.Land, new IInitializable[] { a.Building }));
        // Both buildings sit on the rig's one land, whose name also starts their storage keys, so
        // their stored prices would collide.
        var problem = Initializable.OnePerLand(rig.Land, new IInitializable[] { a.Building, b.Building });
        Assert.NotNull(problem);
        Assert.Contains("_Land_7", problem);
        Assert.Contains("2 buildings", problem);
    }
}
