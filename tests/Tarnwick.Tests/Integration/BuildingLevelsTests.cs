using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The shipped levels with their buildings, played by the bot, which builds its base on the way.</summary>
public sealed class BuildingLevelsTests
{
    [Theory]
    [InlineData(1, "tower")]
    [InlineData(2, "blacksmith tower")]
    [InlineData(3, "tower exchanger")]
    [InlineData(4, "tower blacksmith")]
    [InlineData(5, "tower tower blacksmith")]
    [InlineData(6, "tower exchanger")]
    public void The_bot_buys_every_building_of_the_level_and_uses_it(int number, string kinds)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, number);
        using var game = new GameWorld(store);
        game.StepUntil(() => game.Playing, 1f, "the level to begin");

        var buildings = game.Map!.SceneObject.GetComponentsInChildren<Initializable>(true);
        var found = buildings.OrderBy(b => b.Transform.Position.Z).ThenBy(b => b.Transform.Position.X)
            .Select(b => b switch { ShootingTower => "tower", BlacksmithBuilding => "blacksmith", _ => "exchanger" });
        Assert.Equal(kinds.Split(' ').OrderBy(k => k), found.OrderBy(k => k));
        Assert.All(buildings, b => Assert.NotNull(b.Land));

        var bot = game.Bot!;
        var complete = 0;
        game.StepUntil(() =>
        {
            complete = buildings.Count(b => b.Unlocked);
            return game.Levels.LevelNumber.Current == number + 1;
        }, 900f, $"level {number} to be finished", 1f / 30f);

        // Every building was completed before the portal, and the towers' stock was walked through.
        Assert.Equal(buildings.Length, complete);
        var used = bot.Find<TowerStockGoal>()!.Collected + bot.Find<BlacksmithGoal>()!.Upgrades + bot.Find<ExchangeGoal>()!.Trades;
        Assert.True(used > 0, "no building was used: no stock collected, no upgrade, no trade");
        Assert.True(bot.Find<BuildingGoal>()!.Bought >= buildings.Length, "fewer building phases bought than buildings");
    }
}
