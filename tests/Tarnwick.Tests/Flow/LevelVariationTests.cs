/*
 * Checks the levels played once the designed list has run out, which are made by varying a
 * designed level for its number. Two tests call LevelVariation directly on the last shipped level
 * and compare the lists of prices that Prices gathers, along with the spawner rates and the growth
 * factor. The third plays two whole games in turn over one preference store, to show that the
 * saved level number alone brings back the same level and prices.
 */
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Flow;

/// <summary>The levels drawn after the designed list: varied for their number, the same after a restart.</summary>
public sealed class LevelVariationTests
{
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>
    /// Loads the whole list again at each read, so the tests read it once into a local and take the
    /// levels and their count from the same library.
    /// </summary>
    private static LevelLibrary Shipped => LevelLibrary.Load(new AssetFolder(AssetFolder.DefaultRoot()), Rules, null);

    /// <summary>
    /// Flattens a level into one list in land order, a building's second price right after its
    /// land's own. Lands of 10 and 20, the second with a building asking 5, give 10, 20, 5. Two
    /// levels can then be compared element by element or summed.
    /// </summary>
    private static int[] Prices(LevelDefinition level)
    {
        var prices = new List<int>();
        foreach (var land in level.Lands)
        {
            prices.Add(land.Amount);
            if (land.Building != null) prices.Add(land.Building.Second.Amount);
        }

        return prices.ToArray();
    }

    [Fact]
    public void A_drawn_level_is_varied_for_its_number_and_the_same_number_varies_it_the_same_way()
    {
        var library = Shipped;
        var designed = library.Levels.Count;
        // The last designed level, so designed + 1 is the first number past the list.
        var level = library.Levels[designed - 1];

        var first = LevelVariation.Vary(level, designed + 1, designed);
        var again = LevelVariation.Vary(level, designed + 1, designed);
        var other = LevelVariation.Vary(level, designed + 2, designed);

        Assert.Equal(Prices(first), Prices(again));
        Assert.Equal(first.Spawners.Select(s => (s.RateMin, s.RateMax, s.Limit)), again.Spawners.Select(s => (s.RateMin, s.RateMax, s.Limit)));
        // The arrays are compared whole, so one changed price is enough to pass; some prices have
        // to stay as designed.
        Assert.NotEqual(Prices(level), Prices(first));
        Assert.NotEqual(Prices(first), Prices(other));

        // The shape stays: the same lands, prices of the same kinds, thresholds as designed.
        Assert.Equal(level.Source, first.Source);
        // Amount is left out of the tuple because it is the part that may vary.
        Assert.Equal(level.Lands.Select(l => (l.Column, l.Row, l.Price, l.Resource)), first.Lands.Select(l => (l.Column, l.Row, l.Price, l.Resource)));
        for (var i = 0; i < level.Lands.Count; i++)
        {
            var designedLand = level.Lands[i];
            // Level thresholds and prices asked in the land resource must keep their designed
            // amount; other amounts are not checked here.
            if (designedLand.Price == LandPriceKind.Level || designedLand.Resource == ContentNames.LAND) Assert.Equal(designedLand.Amount, first.Lands[i].Amount);
        }

        Assert.All(first.Spawners, s => Assert.True(s.RateMin >= LevelRules.MinRate && s.RateMin <= s.RateMax && s.Limit >= 1));
    }

    [Fact]
    public void Levels_further_past_the_list_ask_more_and_send_zombies_sooner_up_to_a_bound()
    {
        var library = Shipped;
        var designed = library.Levels.Count;
        var level = library.Levels[designed - 1];

        double Total(int number) => Prices(LevelVariation.Vary(level, number, designed)).Sum();
        // Sums the longest wait of each spawner, so a smaller total means zombies come sooner.
        double Pace(int number) => LevelVariation.Vary(level, number, designed).Spawners.Sum(s => s.RateMax);

        // Averaged over a few numbers each, so the generator's stir does not hide the trend.
        var near = Enumerable.Range(designed + 1, 3).Average(Total);
        // The second argument of Range is a count: this averages the numbers designed +
        // GROWTH_LEVELS and the two after it.
        var far = Enumerable.Range(designed + LevelVariation.GROWTH_LEVELS, 3).Average(Total);
        Assert.True(far > near * 1.05, $"prices {near} near the list, {far} far past it");
        Assert.True(Enumerable.Range(designed + LevelVariation.GROWTH_LEVELS, 3).Average(Pace) < Enumerable.Range(designed + 1, 3).Average(Pace));
        // Growth is 1 at the last designed level and has stopped by GROWTH_LEVELS past it, so 500
        // past gives the same factor.
        Assert.Equal(LevelVariation.Growth(designed + LevelVariation.GROWTH_LEVELS, designed), LevelVariation.Growth(designed + 500, designed));
        Assert.Equal(1f, LevelVariation.Growth(designed, designed));
    }

    [Fact]
    public void After_a_restart_the_drawn_level_is_built_again_with_the_same_prices()
    {
        var store = new MemoryPreferenceStore();
        var number = ShippedLevelRun.LEVELS + 3;
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, number);
        string id;
        int[] prices;
        // The first game is disposed at the end of this block, before the second starts, so id and
        // prices are copied out to locals and the store is what the test hands on.
        using (var game = new GameWorld(store, input: new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, $"level {number} to begin");
            id = game.Levels.GetCurrent<MapLevel>()!.Id;
            prices = game.Lands().Select(l => l._lockedState!._acquire.Required).ToArray();
            // First throws if no listed level has this id. The level in play shares the id of a
            // listed one but must be another object.
            var listed = game.Boot.Levels.First(l => l.Id == id);
            Assert.NotSame(listed, game.Levels.GetCurrent<MapLevel>());
        }

        using var again = new GameWorld(store, input: new ScriptedInput());
        again.StepUntil(() => again.Playing, 1f, $"level {number} to begin again");
        Assert.Equal(id, again.Levels.GetCurrent<MapLevel>()!.Id);
        Assert.Equal(prices, again.Lands().Select(l => l._lockedState!._acquire.Required).ToArray());
    }
}
