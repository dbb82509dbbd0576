using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// Swarms fly from and to the counters of the HUD column, and a counter shows only while its
/// balance is above 0. A swarm must look its counter up while the counter is there: before the
/// payment that empties a balance, after the gain that makes one.
/// </summary>
public sealed class HudLookupTests : IDisposable
{
    private const string Missing = "Such UI_Resource Doesn't Exist In Dictionary";

    private readonly GameWorld _game;
    private readonly string _level = BuildingWalk.WriteLevel();

    public HudLookupTests()
    {
        // Under --dev the game's own warnings reach the log.
        _game = new GameWorld(input: new ScriptedInput(), dev: true, levelFile: _level);
        _game.StepUntil(() => _game.Playing, 3f, "the level to begin");
    }

    public void Dispose()
    {
        _game.Dispose();
        File.Delete(_level);
    }

    private IResource Of(ResourceType kind) => _game.Resources.Get(kind)!;

    private int MissingCounters() => _game.Warnings().Count(w => w.StartsWith(Missing, StringComparison.Ordinal));

    private static int Flying(ResourceParticleProvider provider, ResourceType kind) => ObjectPools.Get(provider.Get(kind)!).UnavailableCount;

    /// <summary>A trigger volume around the hero, the way a price tag or a building holds it.</summary>
    private T AroundTheHero<T>(Action<SceneObject>? configure = null) where T : Component, new()
    {
        T? component = null;
        SceneObject.Build("Around the hero", root =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 3f, 2f);
            component = root.AddComponent<T>();
            configure?.Invoke(root);
        });
        component!.Transform.Position = _game.Hero.Transform.Position;
        _game.Step(0.02f);
        return component;
    }

    [Fact]
    public void The_payment_that_empties_a_balance_flies_from_its_counter_without_a_warning()
    {
        var kit = _game.Kit;
        var detector = AroundTheHero<HarvesterDetector>();
        Assert.NotNull(detector.Harvester);
        var land = _game.Lands().First();
        // Paying the one gold left leaves 4 of 5 to pay: a multiple of 4, so a swarm flies.
        var price = new Acquirable(AcquireType.Resource, kit.Gold, detector, 5, land, kit.Payments, "_Test_Price");
        Of(kit.Gold).Balance = 1;
        var before = MissingCounters();

        for (var i = 0; i < 10 && price.Current == 5; i++)
        {
            _game.Step();
            price.Tick();
        }

        Assert.Equal((4, 0), (price.Current, Of(kit.Gold).Balance));
        Assert.Equal(1, Flying(kit.Payments, kit.Gold));
        Assert.Equal(before, MissingCounters());
    }

    [Fact]
    public void An_exchange_with_no_gold_yet_flies_to_the_gold_counter_it_makes_without_a_warning()
    {
        var kit = _game.Kit;
        Of(kit.Gold).Balance = 0;
        Of(kit.Meat).Balance = 10;
        var before = MissingCounters();
        AroundTheHero<Exchanger>(root =>
        {
            var exchanger = root.GetComponent<Exchanger>()!;
            exchanger._provider = kit.Drops;
            exchanger._toBuildingProvider = kit.Payments;
            exchanger._resourceType = kit.Meat;
            exchanger._goldType = kit.Gold;
            exchanger._required = 10;
            exchanger._gain = 2;
        });
        _game.Step();

        // The meat counter went with the last meat, the gold one came with the first gold: both swarms flew.
        Assert.Equal((0, 2), (Of(kit.Meat).Balance, Of(kit.Gold).Balance));
        Assert.Equal(1, Flying(kit.Drops, kit.Gold));
        Assert.Equal(1, Flying(kit.Payments, kit.Meat));
        Assert.Equal(before, MissingCounters());
    }
}
