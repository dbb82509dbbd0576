/*
 * Follows a price being paid off from the player's balance while the hero stands in a detector.
 * Each paying frame takes one unit, lowers the stored remainder and raises an update. The interval
 * between units shrinks as payment goes on, and from the 74th unit the rest is paid as a lump in
 * the same frame. PriceWorld supplies the balance, store, detector and particles, and its Frame
 * call drives the price, so the tests count frames and compare remainders.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class AcquirableTests
{
    private sealed class Log
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Subscribes to both events in one list, so tests can check their order as well as their
        /// number. Updates carry the remainder left after the payment.
        /// </summary>
        public Log(IAcquirable price)
        {
            price.OnUpdated.Add(p => Events.Add("updated " + p.Current));
            price.OnAcquired.Add(() => Events.Add("acquired"));
        }

        public int Count(string e) => Events.FindAll(x => x == e).Count;
    }

    [Fact]
    public void A_small_price_is_paid_unit_by_unit_with_a_particle_every_fourth_unit()
    {
        using var w = new PriceWorld(gold: 100);
        var price = w.Price(10);
        var log = new Log(price);
        w.StandOn();

        var particlesAfter = new List<int>();
        for (var frame = 0; frame < 10; frame++)
        {
            var before = w.Particles.Played;
            w.Frame(price);
            // Records the remainder, not the number of units paid. Particles play when the
            // remainder is a multiple of four, so a price of 10 shows them after 2, 6 and 10
            // units.
            if (w.Particles.Played > before) particlesAfter.Add(price.Current);
        }

        Assert.Equal(new[] { 8, 4, 0 }, particlesAfter);
        Assert.Equal(90, w.Balance.Balance);
        Assert.Equal(0, price.Current);
        Assert.Equal(0, w.Store.GetInt(PriceWorld.KEY, -1));
        // Ten updates and one acquired event, which comes after the update to zero.
        Assert.Equal(11, log.Events.Count);
        Assert.Equal("updated 0", log.Events[^2]);
        Assert.Equal("acquired", log.Events[^1]);

        // A frame after completion neither charges nor announces again.
        w.Frame(price);
        Assert.Equal(1, log.Count("acquired"));
        Assert.Equal(90, w.Balance.Balance);
    }

    [Fact]
    public void A_large_price_takes_74_single_units_and_the_rest_in_the_same_frame()
    {
        using var w = new PriceWorld(gold: 1000);
        var price = w.Price(500);
        var log = new Log(price);
        w.StandOn();

        for (var frame = 0; frame < 73; frame++) w.Frame(price);
        Assert.Equal(427, price.Current);
        Assert.Equal(73, log.Events.Count);
        var particles = w.Particles.Played;

        // The 74th frame pays one unit, 427 to 426, and then the remaining 426 at once, giving two
        // updates before the acquired event.
        w.Frame(price);

        Assert.Equal(0, price.Current);
        Assert.Equal(500, w.Balance.Balance);
        Assert.Equal(new[] { "updated 426", "updated 0", "acquired" }, log.Events.GetRange(73, 3));
        // The lump plays nothing; 426 is not a multiple of four.
        Assert.Equal(particles, w.Particles.Played);
        Assert.Equal(1f, price.Percentage);
    }

    [Fact]
    public void A_short_balance_pays_what_it_can_then_waits_and_keeps_the_fast_pace()
    {
        using var w = new PriceWorld(gold: 100);
        var price = w.Price(500);
        var log = new Log(price);
        w.StandOn();

        for (var frame = 0; frame < 74; frame++) w.Frame(price);
        Assert.Equal(0, w.Balance.Balance);
        // 73 single units leave 27 gold. The 74th frame pays one more and then a lump of the last
        // 26, so 500 drops to 400 with 75 updates in all.
        Assert.Equal(400, price.Current);
        Assert.Equal(400, w.Store.GetInt(PriceWorld.KEY));

        // With an empty balance the frames change nothing and raise no updates.
        for (var frame = 0; frame < 10; frame++) w.Frame(price);
        Assert.Equal(400, price.Current);
        Assert.Equal(75, log.Events.Count);

        w.Balance.Add(10);
        // 0.01 s is enough because waiting for gold did not reset the pace. The ten new gold go as
        // one unit, 400 to 399, and a lump of nine, down to 390.
        w.Frame(price, 0.01f);
        Assert.Equal(390, price.Current);
        Assert.Equal(0, w.Balance.Balance);
        Assert.Equal(new[] { "updated 399", "updated 390" }, log.Events.GetRange(75, 2));
        Assert.Equal(0, log.Count("acquired"));
    }

    [Fact]
    public void Leaving_the_detector_restores_the_slow_pace_and_keeps_the_remainder()
    {
        using var w = new PriceWorld(gold: 1000);
        var price = w.Price(200);
        w.StandOn();
        for (var frame = 0; frame < 30; frame++) w.Frame(price);
        Assert.Equal(170, price.Current);

        // Still there: the interval has shrunk to about 0.032 s, so 0.04 s pays.
        w.Frame(price, 0.04f);
        Assert.Equal(169, price.Current);

        w.Leave();
        for (var frame = 0; frame < 5; frame++) w.Frame(price);
        Assert.Equal(169, price.Current);
        Assert.Equal(969, w.Balance.Balance);

        w.StandOn();
        // After leaving, the interval is back at its starting length: one 0.04 s frame is now too
        // short, and the second one completes it.
        w.Frame(price, 0.04f);
        Assert.Equal(169, price.Current);
        w.Frame(price, 0.04f);
        Assert.Equal(168, price.Current);
    }

    [Fact]
    public void A_restart_brings_the_remainder_back_from_the_store_at_the_slow_pace()
    {
        using var w = new PriceWorld(gold: 1000);
        var first = w.Price(100);
        w.StandOn();
        for (var frame = 0; frame < 40; frame++) w.Frame(first);
        Assert.Equal(60, first.Current);

        // A second price on the same store key stands in for a restart. It reads the remainder of
        // 60 when it is created, but the pace is not stored, so it again needs two 0.04 s frames
        // for a unit.
        var second = w.Price(100);
        Assert.Equal(60, second.Current);
        Assert.Equal(0.4f, second.Percentage, 5);
        w.Frame(second, 0.04f);
        Assert.Equal(60, second.Current);
        w.Frame(second, 0.04f);
        Assert.Equal(59, second.Current);
    }

    [Fact]
    public void Nothing_is_paid_while_paused_or_while_the_hero_is_away()
    {
        using var w = new PriceWorld(gold: 100);
        var price = w.Price(10);
        for (var frame = 0; frame < 5; frame++) w.Frame(price);
        Assert.Equal(10, price.Current);

        w.StandOn();
        price.Paused = true;
        for (var frame = 0; frame < 5; frame++) w.Frame(price);
        Assert.Equal(10, price.Current);
        Assert.Equal(100, w.Balance.Balance);

        price.Paused = false;
        // Ten idle frames have gone by, yet just one unit is paid: time spent away or paused is
        // not made up afterwards.
        w.Frame(price);
        Assert.Equal(9, price.Current);
    }

    [Fact]
    public void Without_a_hud_element_for_the_kind_payments_still_go_through_silently()
    {
        using var w = new PriceWorld(gold: 100);
        var wood = w.Economy.Kind("Wood");
        w.Resources.Get(wood)!.Balance = 8;
        var price = (Acquirable)w.Factory.Get(new AcquireSettings { Type = AcquireType.Resource, Resource = wood, Required = 4 }, w.Detector, w.Land, w.Particles.Provider, "_Land_7_DefaultAcquirable")!;
        w.StandOn();
        for (var frame = 0; frame < 4; frame++) w.Frame(price);
        Assert.Equal(0, price.Current);
        Assert.Equal(4, w.Resources.Get(wood)!.Balance);
        // The remainder went through 0, a multiple of four, where particles would otherwise play;
        // without a HUD element none do, and the wood is still charged.
        Assert.Equal(0, w.Particles.Played);
    }

    [Fact]
    public void Paying_unit_by_unit_allocates_nothing()
    {
        using var w = new PriceWorld(gold: 1000);
        var price = (Acquirable)w.Factory.Get(new AcquireSettings { Type = AcquireType.Resource, Resource = w.Gold, Required = 500 }, w.Detector, w.Land, null, PriceWorld.KEY)!;
        var updates = 0;
        price.OnUpdated.Add(_ => updates++);
        w.StandOn();
        // One frame sets the delta time that the repeated Tick calls below all read, so each of
        // them pays a unit without stepping the world.
        w.World.Step(0.06f);
        for (var i = 0; i < 10; i++) price.Tick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten warm-up units and fifty measured ones stay below the 74th, so no lump payment enters
        // the measurement.
        for (var i = 0; i < 50; i++) price.Tick();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, updates);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(10, 10, 0f)]
    [InlineData(10, 0, 1f)]
    [InlineData(4, 1, 0.75f)]
    [InlineData(0, 0, 0f)]
    [InlineData(10, 15, 0f)]
    public void Percentage_of_a_paid_price(int required, int stored, float expected)
    {
        using var w = new PriceWorld(gold: 0);
        // The remainder must be stored before the price is created, since that is when it is read.
        // The share is one minus stored over required, so 1 of 4 gives 0.75. A required amount of
        // zero gives 0, as does a stored remainder above the price.
        w.Store.SetInt(PriceWorld.KEY, stored);
        Assert.Equal(expected, w.Price(required).Percentage, 5);
    }

    [Fact]
    public void Acquire_raises_the_event()
    {
        using var w = new PriceWorld(gold: 0);
        var price = w.Price(10);
        var log = new Log(price);
        // Calling Acquire directly needs no payment: it raises the event with no update and no
        // gold in the balance.
        price.Acquire();
        Assert.Equal(new[] { "acquired" }, log.Events);
    }
}
