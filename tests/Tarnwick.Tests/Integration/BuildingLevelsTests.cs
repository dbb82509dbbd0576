namespace Tarnwick.Tests.Integration;

/// <summary>The shipped levels with their buildings, played by the bot, which builds its base on the way.</summary>
public sealed class BuildingLevelsTests
{
    [Theory]
    [InlineData(1, "tower")]
    [InlineData(2, "blacksmith tower")]
    [InlineData(3, "tower exchanger")]
    [InlineData(4, "tower tower blacksmith")]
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
}
