using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A level drawn once the designed list is played through, made the player's own: its prices and
/// its spawners are stirred by a generator seeded with the level number and the drawn level, and
/// they grow a little with the number, the spawners sending more, sooner, as the prices rise. The
/// same number and level give the same variation, so a restart rebuilds the same map.
/// </summary>
public static class LevelVariation
{
    /// <summary>How much harder each level past the designed list makes prices and spawners.</summary>
    public const float GROWTH = 0.01f;

    /// <summary>Levels past the list after which the growth stops.</summary>
    public const int GROWTH_LEVELS = 10;

    /// <summary>How far, up or down, the generator moves each price and each spawner's pace.</summary>
    public const float SPREAD = 0.06f;

    /// <summary>How much harder than its designed self level <paramref name="number"/> is, for a list of <paramref name="designed"/> levels.</summary>
    public static float Growth(int number, int designed) => 1f + GROWTH * Math.Clamp(number - designed, 0, GROWTH_LEVELS);

    /// <summary>The seed of level <paramref name="number"/> drawn as <paramref name="id"/>: stable across runs and processes.</summary>
    public static int Seed(string id, int number)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in id) hash = (hash ^ c) * 16777619;
            return (hash ^ number) * 16777619;
        }
    }

    /// <summary>
    /// Level <paramref name="number"/> made from the designed <paramref name="level"/> of a list of
    /// <paramref name="designed"/>; <paramref name="counter"/> is the kind that counts lands, whose thresholds stay.
    /// </summary>
    public static LevelDefinition Vary(LevelDefinition level, int number, int designed, string counter = ContentNames.LAND)
    {
        var random = new GameRandom(Seed(level.Source, number));
        var growth = Growth(number, designed);
        var lands = new LandDefinition[level.Lands.Count];
        for (var i = 0; i < lands.Length; i++) lands[i] = Vary(level.Lands[i], growth, random, counter);

        var spawners = new SpawnerDefinition[level.Spawners.Count];
        for (var i = 0; i < spawners.Length; i++)
        {
            var s = level.Spawners[i];
            // Sooner as the prices rise, so the level asks for more fighting, not more waiting.
            var pace = growth * random.Range(1f - SPREAD, 1f + SPREAD);
            var min = Math.Clamp(s.RateMin / pace, LevelRules.MinRate, LevelRules.MaxRate);
            var max = Math.Clamp(s.RateMax / pace, min, LevelRules.MaxRate);
            var limit = Math.Clamp(s.Limit + random.Range(0, 2), 1, LevelRules.MaxLimit);
            spawners[i] = new SpawnerDefinition(s.Column, s.Row, s.Facing, min, max, limit, s.Delay, s.Side, s.Zombies);
        }

        var varied = new LevelDefinition(level.Source, level.Theme, level.Randomizable, lands, spawners, level.Fences) { Warnings = level.Warnings };
        if (level.Tutorial != null) varied.Tutorial = lands[IndexOf(level.Lands, level.Tutorial)];
        return varied;
    }

    private static LandDefinition Vary(LandDefinition land, float growth, GameRandom random, string counter)
    {
        var amount = land.Price == LandPriceKind.Resource && land.Resource != null && !IsCounter(land, counter) ? Price(land.Amount, growth, random) : land.Amount;
        var building = land.Building;
        if (building != null)
        {
            building = new BuildingDefinition(building.Kind, Price(building.First, growth, random), Price(building.Second, growth, random))
            {
                StockRate = building.StockRate,
                StockKinds = building.StockKinds,
                Damage = building.Damage,
                Rate = building.Rate,
                Takes = building.Takes,
                TakesAmount = building.TakesAmount,
                Gives = building.Gives,
            };
        }

        return new LandDefinition(land.Column, land.Row, land.Start, land.Portal, land.Price, land.Resource, amount) { Building = building };
    }

    // The land counter is a count of lands, not a price: scaling it could ask for more lands than the level has.
    private static bool IsCounter(LandDefinition land, string counter) => string.Equals(land.Resource, counter, StringComparison.Ordinal);

    private static BuildingPrice Price(BuildingPrice price, float growth, GameRandom random) =>
        price.Kind == LandPriceKind.Resource ? price with { Amount = Price(price.Amount, growth, random) } : price;

    private static int Price(int amount, float growth, GameRandom random) =>
        Math.Max(1, (int)MathF.Round(amount * growth * random.Range(1f - SPREAD, 1f + SPREAD)));

    private static int IndexOf(IReadOnlyList<LandDefinition> lands, LandDefinition land)
    {
        for (var i = 0; i < lands.Count; i++)
        {
            if (ReferenceEquals(lands[i], land)) return i;
        }

        return 0;
    }
}
