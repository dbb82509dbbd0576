namespace Tarnwick.Tests.Integration;

/// <summary>The shipped levels with their buildings, played by the bot, which builds its base on the way.</summary>
public sealed class BuildingLevelsTests
{
    [Theory]
    [InlineData(1, "tower shop")]
    [InlineData(2, "blacksmith tower shop")]
    [InlineData(3, "tower exchanger")]
    [InlineData(4, "tower tower blacksmith shop")]
    [InlineData(5, "tower tower blacksmith exchanger")]
    [InlineData(6, "tower tower exchanger")]
    [InlineData(7, "tower blacksmith exchanger exchanger")]
    [InlineData(8, "tower tower tower blacksmith exchanger")]
    [InlineData(9, "tower tower blacksmith exchanger exchanger")]
    [InlineData(10, "tower tower tower blacksmith exchanger exchanger")]
    public void The_bot_buys_every_building_of_the_level_and_uses_it(int number, string kinds)
    {
        // The same run as PlaythroughTests' of this level, played once for both.
        var run = ShippedLevelRun.Of(number);

        Assert.Equal(kinds.Split(' ').OrderBy(k => k), run.Buildings.Select(b => b.Kind).OrderBy(k => k));
        Assert.All(run.Buildings, b => Assert.True(b.OnALand));

        // Every building was completed before the portal, and the towers' stock was walked through.
        Assert.All(run.Buildings, b => Assert.True(b.Complete));
        var used = run.StockCollected + run.Upgrades + run.Trades;
        Assert.True(used > 0, "no building was used: no stock collected, no upgrade, no trade");
        Assert.True(run.PhasesBought >= run.Buildings.Count, "fewer building phases bought than buildings");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    public void Every_designed_level_grows_crops_and_the_bot_cuts_them(int number)
    {
        var run = ShippedLevelRun.Of(number);
        Assert.True(run.Crops >= 2, $"level {number} grows {run.Crops} crops");
        Assert.True(run.Harvested > 0, $"the bot cut no crop in level {number}");
        if (!run.Buildings.Any(b => b.Kind == "shop")) Assert.Equal(0, run.Multipliers);
    }
}
