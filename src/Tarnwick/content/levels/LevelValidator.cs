using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Checks a level file for everything that would leave a level unplayable or ambiguous, and
/// turns a good one into a <see cref="LevelDefinition"/>. Problems are collected, not thrown, and
/// every check runs that can, so one pass shows what is wrong; each problem is told once, at its
/// first cause (see <see cref="LevelReview"/>). Each concern has its check: <see cref="ThemeCheck"/>,
/// <see cref="SizeCheck"/>, <see cref="LandCheck"/> (with <see cref="BuildingCheck"/> and its
/// <see cref="StockCheck"/>, <see cref="UpgradeCheck"/>, <see cref="ExchangeCheck"/> and <see cref="ShopCheck"/>, and
/// <see cref="CropCheck"/>),
/// <see cref="SpawnerCheck"/> and <see cref="FenceCheck"/>. The cost grows with the number of
/// entries, never with their square, and the size check bounds the entries.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// The checked level, or null with <paramref name="problems"/> saying why. It holds what the
    /// reader found in the file, so a file with a value that could not be read is never built.
    /// </summary>
    public static LevelDefinition? Validate(string source, LevelFile file, LevelRules rules, ProblemList problems)
    {
        var review = new LevelReview(file, rules, problems);
        var theme = ThemeCheck.Run(review);
        if (!SizeCheck.Run(review) || !LandCheck.Run(review, out var cells)) return null;
        if (review.LandsPlaced && !review.SkipSpawners)
        {
            SpawnerCheck.Run(review);
            if (!review.SkipFences) FenceCheck.Run(review);
        }

        var tutorial = review.LandsPlaced ? TutorialCheck.Run(review, cells) : -1;
        if (problems.Count > 0 || !review.LandsPlaced) return null;
        var grid = review.Grid!;
        var entries = file._lands!;
        var lands = new LandDefinition[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            lands[i] = Define(entries[i]!, grid.Column(cells[i].Column), grid.Row(cells[i].Row));
        }

        var level = new LevelDefinition(source, theme, file._randomizable, lands, review.Spawners, review.Fences);
        level.Warnings = SpendCheck.Run(level, rules);
        if (tutorial >= 0) level.Tutorial = lands[tutorial];
        return level;
    }

    // Only called on a land that passed every check.
    private static LandDefinition Define(LandFile land, int column, int row)
    {
        var price = land._price;
        var building = Define(land._building ?? (land._buildings is { Length: 1 } list ? list[0] : null));
        var crops = CropCheck.Define(land);
        if (land._start || price == null) return new LandDefinition(column, row, land._start, land._portal, LandPriceKind.None, null, 0) { Building = building, Crops = crops };
        var resource = price._resource?.Trim();
        return string.IsNullOrEmpty(resource)
            ? new LandDefinition(column, row, false, land._portal, LandPriceKind.Level, null, price._level) { Building = building, Crops = crops }
            : new LandDefinition(column, row, false, land._portal, LandPriceKind.Resource, resource, price._amount) { Building = building, Crops = crops };
    }

    private static BuildingDefinition? Define(BuildingFile? building)
    {
        if (building == null) return null;
        var kind = BuildingKinds.Find(building._kind?.Trim())
            ?? throw new InvalidOperationException($"A building of unknown kind \"{building._kind}\" passed the level checks.");
        var stock = new List<StockKind>();
        foreach (var k in building._stock?._kinds ?? Array.Empty<StockKindFile?>()) stock.Add(new StockKind(k!._resource!.Trim(), k._auto));
        if (stock.Count == 0) stock.Add(new StockKind(ContentNames.GOLD, false));
        return new BuildingDefinition(kind.Kind, Price(building._first), Price(building._second))
        {
            StockRate = building._stock?._rate ?? BuildingDefinition.DEFAULT_STOCK_RATE,
            StockKinds = stock,
            Damage = UpgradeCheck.Define(building._damage, BuildingDefinition.DefaultDamage),
            Rate = UpgradeCheck.Define(building._rate, BuildingDefinition.DefaultRate),
            Takes = building._takes?._resource?.Trim(),
            TakesAmount = building._takes?._amount ?? 0,
            Gives = building._gives ?? BuildingDefinition.DEFAULT_GIVES,
            Upgrades = ShopCheck.Define(building),
        };
    }

    /// <summary>
    /// A missing price becomes hero level 1, which is free. The resource is trimmed here just as in
    /// the checks, so " gold " is stored as "gold".
    /// </summary>
    private static BuildingPrice Price(PriceFile? price) =>
        price == null ? new BuildingPrice(LandPriceKind.Level, null, 1)
        : !string.IsNullOrEmpty(price._resource?.Trim()) ? new BuildingPrice(LandPriceKind.Resource, price._resource!.Trim(), price._amount)
        : new BuildingPrice(LandPriceKind.Level, null, price._level);
}
