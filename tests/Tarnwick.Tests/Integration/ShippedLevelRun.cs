using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// What one autoplay run of a shipped level showed, from its start to the next level: the bot on
/// the default seed, in frames of 1/30 s. Several test classes look at the same runs, so each
/// level is played once per test run, by whichever class asks first; the others wait for that
/// record. A run that fails fails every test that asks for it, with the same message.
/// </summary>
internal sealed class ShippedLevelRun
{
    public const int LEVELS = 10;

    private static readonly Lazy<ShippedLevelRun>[] s_runs = MakeRuns();

    private ShippedLevelRun(int number) => Number = number;

    public int Number { get; }

    /// <summary>Where the level chosen at the start stands in the boot's list (its number less one when right).</summary>
    public int LevelIndex { get; private set; } = -1;

    /// <summary>Every land of the map, as it stood when the level was finished.</summary>
    public IReadOnlyList<LandAtEnd> Lands { get; private set; } = Array.Empty<LandAtEnd>();

    /// <summary>Every building of the map, ordered by position (Z, then X); whether it stood on a land is read at the start.</summary>
    public IReadOnlyList<BuildingAtEnd> Buildings { get; private set; } = Array.Empty<BuildingAtEnd>();

    public int StockCollected { get; private set; }
    public int Upgrades { get; private set; }
    public int Trades { get; private set; }
    public int PhasesBought { get; private set; }

    /// <summary>Crop patches the map grows, crops the bot cut to the last portion, and multipliers it bought at a shop.</summary>
    public int Crops { get; private set; }
    public int Harvested { get; private set; }
    public int Multipliers { get; private set; }

    public static ShippedLevelRun Of(int number) => s_runs[number - 1].Value;

    private static Lazy<ShippedLevelRun>[] MakeRuns()
    {
        var runs = new Lazy<ShippedLevelRun>[LEVELS];
        for (var i = 0; i < runs.Length; i++)
        {
            var number = i + 1;
            runs[i] = new Lazy<ShippedLevelRun>(() => Play(number), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        return runs;
    }

    private static ShippedLevelRun Play(int number)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, number);
        using var game = new GameWorld(store);
        game.StepUntil(() => game.Playing, 1f, "the level to begin");

        var run = new ShippedLevelRun(number);
        var boot = game.Boot.Levels;
        var current = game.Levels.GetCurrent<MapLevel>();
        for (var i = 0; i < boot.Count; i++)
        {
            if (ReferenceEquals(boot[i], current)) run.LevelIndex = i;
        }

        var lands = game.Lands().ToList();
        var buildings = game.Map!.SceneObject.GetComponentsInChildren<Initializable>(true)
            .OrderBy(b => b.Transform.Position.Z).ThenBy(b => b.Transform.Position.X).ToArray();
        var onALand = buildings.Select(b => b.Land != null).ToArray();
        var complete = new bool[buildings.Length];
        var crops = game.Map.SceneObject.GetComponentsInChildren<Harvest>(true).Count();

        // The buildings are looked at every frame up to the one in which the level number moves on,
        // so "complete" means complete before the portal, not after the next map was built.
        game.StepUntil(() =>
        {
            for (var i = 0; i < buildings.Length; i++) complete[i] = buildings[i].Unlocked;
            return game.Levels.LevelNumber.Current == number + 1;
        }, 900f, $"level {number} to be finished", 1f / 30f);

        run.Lands = lands.Select(l => new LandAtEnd(l.Available, l.SceneObject.GetComponentInChildren<Portal>(true) != null)).ToArray();
        run.Buildings = buildings.Select((b, i) => new BuildingAtEnd(KindOf(b), onALand[i], complete[i])).ToArray();
        var bot = game.Bot!;
        run.StockCollected = bot.Find<TowerStockGoal>()!.Collected;
        run.Upgrades = bot.Find<BlacksmithGoal>()!.Upgrades;
        run.Trades = bot.Find<ExchangeGoal>()!.Trades;
        run.PhasesBought = bot.Find<BuildingGoal>()!.Bought;
        run.Crops = crops;
        run.Harvested = bot.Find<CropGoal>()!.Harvested;
        run.Multipliers = bot.Find<ShopGoal>()!.Bought;
        return run;
    }

    private static string KindOf(Initializable building) => BuildingKinds.Of(building)?.Name ?? building.GetType().Name;
}

internal readonly record struct LandAtEnd(bool Open, bool HasPortal);

internal readonly record struct BuildingAtEnd(string Kind, bool OnALand, bool Complete);
