/*
 * Exercises price thresholds that are met by owning a number of something or by reaching a hero
 * level. A test builds its own PriceWorld, makes a price through the factory or directly, then
 * changes the counter or the experience and watches Current, OnUpdated and the number of items
 * handed to the queue. Where the queue matters it is created before the price, because a threshold
 * already met is handed over while the price is being made. OnAcquired follows later, once the
 * queue has had simulated time to present the land.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class ThresholdTests
{
    /// <summary>
    /// The null-forgiving mark hides a null from the factory, so use this only with settings the
    /// factory knows. A test passes its own land when it needs to destroy that land.
    /// </summary>
    private static IAcquirable Count(PriceWorld w, int required, ILand? land = null) =>
        w.Factory.Get(new AcquireSettings { Type = AcquireType.Resource, Resource = w.Lands, Required = required }, w.Detector, land ?? w.Land, w.Particles.Provider, "unused")!;

    private static IAcquirable Level(PriceWorld w, int required, ILand? land = null) =>
        w.Factory.Get(new AcquireSettings { Type = AcquireType.Level, Required = required }, w.Detector, land ?? w.Land, w.Particles.Provider, "unused")!;

    [Fact]
    public void The_factory_builds_the_kind_the_settings_ask_for()
    {
        using var w = new PriceWorld(gold: 0);

        // IsType demands the exact type, so a derived kind in place of the plain Acquirable would
        // fail too.
        Assert.IsType<LevelAcquirable>(Level(w, 2));
        Assert.IsType<OwnedAcquirable>(Count(w, 2));
        Assert.IsType<Acquirable>(w.Price(2));
    }

    [Fact]
    public void Unknown_or_missing_settings_give_nothing_with_a_message()
    {
        using var w = new PriceWorld(gold: 0);

        // C# lets any integer be cast to an enum, which is how an unlisted kind reaches the
        // factory at run time.
        Assert.Null(w.Factory.Get(new AcquireSettings { Type = (AcquireType)7, Resource = w.Gold, Required = 1 }, w.Detector, w.Land, null, "k"));
        Assert.Null(w.Factory.Get(null, w.Detector, w.Land, null, "k"));
        Assert.Equal(2, w.World.LogLines().Count(l => l.Contains("Returning IAcquirable Null. Must Fix.")));
    }

    [Fact]
    public void A_count_threshold_follows_the_balance_and_goes_to_the_queue_once_met()
    {
        using var w = new PriceWorld(gold: 0);
        var queue = Queue.Create();
        var counter = w.Resources.Get(w.Lands)!;
        // The balance is 3 before the price exists, so the price starts at 3 of 4, or 0.75,
        // without an update that the listeners below could record.
        counter.Add(3);
        var price = Count(w, 4);
        var updates = new List<int>();
        var acquired = 0;
        price.OnUpdated.Add(p => updates.Add(p.Current));
        price.OnAcquired.Add(() => acquired++);

        Assert.Equal(3, price.Current);
        Assert.Equal(0.75f, price.Percentage, 5);
        Assert.Equal(0, Queue.Handed(queue));

        // A tick alone reports nothing: the list below holds just the 4 that came from the added
        // land.
        price.Tick();
        counter.Add(1);
        Assert.Equal(new[] { 4 }, updates);
        Assert.Equal(1, Queue.Handed(queue));
        Assert.Equal(0, acquired);
        // Meeting a count threshold spends nothing, so the four lands are still there.
        Assert.Equal(4, counter.Balance);

        // Met once: later changes no longer reach it.
        counter.Add(1);
        Assert.Equal(new[] { 4 }, updates);
        Assert.Equal(1, Queue.Handed(queue));

        // The queue presents the land and only then raises the price's event.
        w.World.StepSeconds(2f);
        Assert.Equal(1, acquired);
        Assert.Equal(0, Queue.Handed(queue));
    }

    [Fact]
    public void A_threshold_already_met_goes_to_the_queue_during_creation()
    {
        using var w = new PriceWorld(gold: 0, levels: new[] { 10, 10 });
        var queue = Queue.Create();
        w.Resources.Get(w.Lands)!.Add(5);
        var experience = w.Experience;
        // Two levels of 10 experience each take the hero from level 1 to level 3, exactly what the
        // level price below requires.
        experience.Increase(20);
        Assert.Equal(3, experience.Level);

        var count = Count(w, 5);
        var level = Level(w, 3);

        Assert.Equal(2, Queue.Handed(queue));
        Assert.Equal(1f, count.Percentage);
        Assert.Equal(3, level.Current);
    }

    [Fact]
    public void A_level_threshold_follows_the_heros_level()
    {
        using var w = new PriceWorld(gold: 0, levels: new[] { 10, 10, 10 });
        var queue = Queue.Create();
        var experience = w.Experience;
        var price = Level(w, 3);
        var updates = new List<int>();
        price.OnUpdated.Add(p => updates.Add(p.Current));

        Assert.Equal((1, 3), (price.Current, price.Required));
        Assert.Equal(1f / 3f, price.Percentage, 5);
        experience.Increase(5);
        experience.Increase(5);
        experience.Increase(9);
        Assert.Equal(0, Queue.Handed(queue));
        experience.Increase(1);

        // The gains bring the total to 5, 10, 19 and 20, which is level 1, 2, 2 and 3. An update
        // follows each gain, even one that leaves the level unchanged.
        Assert.Equal(new[] { 1, 2, 2, 3 }, updates);
        Assert.Equal(1, Queue.Handed(queue));
        // This gain fills the third level, but the threshold was already met at level 3, so the
        // count of updates stays at four.
        experience.Increase(10);
        Assert.Equal(4, updates.Count);
    }

    [Fact]
    public void A_level_threshold_without_a_land_sets_nothing_up()
    {
        using var w = new PriceWorld(gold: 0, levels: new[] { 1 });
        var queue = Queue.Create();
        var experience = w.Experience;
        // The hero starts at level 1, so this threshold would already be met if it were set up.
        // Required staying 0 shows that the constructor's argument was not taken over either.
        var price = new LevelAcquirable(AcquireType.Level, 1, null);
        experience.Increase(5);

        Assert.Equal((0, 0), (price.Current, price.Required));
        Assert.Equal(0f, price.Percentage);
        Assert.Equal(0, Queue.Handed(queue));
    }

    [Fact]
    public void A_threshold_whose_land_went_with_its_map_never_reaches_the_queue()
    {
        using var w = new PriceWorld(gold: 0);
        var queue = Queue.Create();
        var experience = w.Experience;
        // A separate land, so that destroying it leaves the world's own land alone.
        var land = TestLand.Create();
        var count = Count(w, 2, land);
        var level = Level(w, 2, land);
        var updates = 0;
        count.OnUpdated.Add(_ => updates++);
        level.OnUpdated.Add(_ => updates++);

        // The land has to go before the counter and the experience change. The five lands added
        // next exceed the required two, so a count price still listening would report and queue
        // itself.
        SceneObject.DestroyImmediate(land.SceneObject);
        w.Resources.Get(w.Lands)!.Add(5);
        experience.Increase(50);

        Assert.Equal(0, updates);
        Assert.Equal(0, Queue.Handed(queue));
    }
}
