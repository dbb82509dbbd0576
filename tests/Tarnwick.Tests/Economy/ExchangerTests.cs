/*
 * Checks the exchanger by moving the hero in and out of its trigger volume and reading the wood
 * and gold balances as time passes. Place builds the exchanger in a HordeRig, Enter puts the hero
 * somewhere and runs one short physics step, and longer steps then let the timer run. The tests
 * set the wood balance by hand and compare gold with its value before the first exchange.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Combat;

namespace Tarnwick.Tests.Economy;

/// <summary>The exchanger in a played level: wood in, gold out, once a second while the hero stands inside.</summary>
public sealed class ExchangerTests
{
    /// <summary>
    /// The box is 2 wide around this point, so it spans x from 14 to 16; a hero moved 10 along x is
    /// well outside.
    /// </summary>
    public static readonly Vector3 Spot = new(15f, 0f, 0f);

    /// <summary>An exchanger beside the lands taking 10 wood for 1 gold, with gold particles flying to the HUD.</summary>
    internal static Exchanger Place(HordeRig rig, bool atAwake = true, int required = 10, int gain = 1)
    {
        Exchanger? exchanger = null;
        SceneObject.Build("Exchanger", root =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            var sign = new SceneObject("Sign", root.Transform);
            exchanger = root.AddComponent<Exchanger>();
            exchanger._UI = sign;
            exchanger._provider = rig.Provider;
            exchanger._initializeAtAwake = atAwake;
            exchanger._resourceType = rig.Wood;
            exchanger._goldType = rig.Gold;
            exchanger._required = required;
            exchanger._gain = gain;
        });
        exchanger!.Transform.Position = Spot;
        return exchanger;
    }

    /// <summary>
    /// Setting a position does not yet report a contact; the step does. It lasts just 0.02 s so
    /// that it uses up little of the one-second timer.
    /// </summary>
    internal static void Enter(HordeRig rig, Vector3 at)
    {
        rig.Hero.Transform.Position = at;
        rig.World.Step(0.02f);
    }

    [Fact]
    public void Exchanges_at_once_then_every_second_while_the_source_lasts()
    {
        using var rig = new HordeRig(lands: 2);
        Place(rig);
        var gold = rig.GoldBalance.Balance;
        // 35 wood pays for three exchanges of 10 and leaves 5, which is too little for a fourth.
        rig.WoodBalance.Balance = 35;

        Enter(rig, Spot);
        Assert.Equal(25, rig.WoodBalance.Balance);
        Assert.Equal(gold + 1, rig.GoldBalance.Balance);
        Assert.True(ObjectPools.Get(rig.Coin).UnavailableCount >= 1);

        // The first exchange came on entering, so 0.95 s later the second is not yet due; another
        // 0.1 s takes the timer past one second.
        rig.World.StepSeconds(0.95f);
        Assert.Equal(25, rig.WoodBalance.Balance);
        rig.World.StepSeconds(0.1f);
        Assert.Equal(15, rig.WoodBalance.Balance);
        rig.World.StepSeconds(1f);
        Assert.Equal(5, rig.WoodBalance.Balance);
        // Five further seconds change nothing, as 5 wood is below the price of 10.
        rig.World.StepSeconds(5f);
        Assert.Equal(5, rig.WoodBalance.Balance);
        Assert.Equal(gold + 3, rig.GoldBalance.Balance);
    }

    [Fact]
    public void A_source_exactly_the_price_allows_one_exchange()
    {
        using var rig = new HordeRig(lands: 2);
        Place(rig);
        var gold = rig.GoldBalance.Balance;
        // Equality must be enough to pay. Gold is checked as well because a balance stops at zero:
        // a second exchange would not show in the wood, but it would in the gold.
        rig.WoodBalance.Balance = 10;

        Enter(rig, Spot);
        rig.World.StepSeconds(3f);

        Assert.Equal(0, rig.WoodBalance.Balance);
        Assert.Equal(gold + 1, rig.GoldBalance.Balance);
    }

    [Fact]
    public void Before_it_is_switched_on_nothing_is_exchanged_and_the_sign_is_hidden()
    {
        using var rig = new HordeRig(lands: 2);
        var exchanger = Place(rig, atAwake: false);
        rig.WoodBalance.Balance = 35;

        Enter(rig, Spot);
        rig.World.StepSeconds(2f);
        Assert.Equal(35, rig.WoodBalance.Balance);
        Assert.False(exchanger._UI!.ActiveSelf);

        // The hero is already inside and does not enter again, so switching on must pick up a hero
        // who was there before. One step then takes 35 wood to 25.
        exchanger.Initialize();
        rig.World.Step();
        Assert.True(exchanger._UI!.ActiveSelf);
        Assert.Equal(25, rig.WoodBalance.Balance);
    }

    [Fact]
    public void The_timer_is_kept_while_the_hero_is_away()
    {
        using var rig = new HordeRig(lands: 2);
        Place(rig);
        rig.WoodBalance.Balance = 100;
        Enter(rig, Spot);
        Assert.Equal(90, rig.WoodBalance.Balance);
        rig.World.StepSeconds(0.7f);

        Enter(rig, Spot + new Vector3(10f, 0f, 0f));
        rig.World.StepSeconds(3f);
        Assert.Equal(90, rig.WoodBalance.Balance);

        // About 0.7 s were counted before leaving. Another 0.25 s stays just under one second, and
        // 0.1 s more passes it. A timer running during the absence would pay on return, and one
        // starting over would not pay by the end.
        Enter(rig, Spot);
        rig.World.StepSeconds(0.25f);
        Assert.Equal(90, rig.WoodBalance.Balance);
        rig.World.StepSeconds(0.1f);
        Assert.Equal(80, rig.WoodBalance.Balance);
    }

    [Fact]
    public void Nothing_is_exchanged_while_the_level_is_not_being_played()
    {
        using var rig = new HordeRig(lands: 2, fade: 0.5f);
        var exchanger = Place(rig);
        // 5 wood is below the price, so the hero can stand inside without an exchange; the
        // Harvester check then proves that the exchanger knows he is there.
        rig.WoodBalance.Balance = 5;
        Enter(rig, Spot);
        rig.World.StepSeconds(2f);
        Assert.NotNull(exchanger.Harvester);

        // The level ends with the hero inside and enough to exchange: the report must not pay out.
        rig.Report();
        rig.WoodBalance.Balance = 35;
        var gold = rig.GoldBalance.Balance;
        var reported = 0;
        // The balances are checked before each step, while the level is known not to be played.
        // The limit of 600 steps keeps a cycle that does not return to play from hanging the test.
        for (var i = 0; i < 600 && rig.Cycle.Current is not PlayingState; i++)
        {
            if (rig.Cycle.Current is ReportState) reported++;
            Assert.Equal(35, rig.WoodBalance.Balance);
            Assert.Equal(gold, rig.GoldBalance.Balance);
            rig.World.Step();
        }

        // Without this count the loop could pass without having seen the report at all.
        Assert.True(reported > 5);
        Assert.IsType<PlayingState>(rig.Cycle.Current);
    }
}
