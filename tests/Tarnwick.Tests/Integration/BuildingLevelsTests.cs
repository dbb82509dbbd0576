using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The shipped levels with their buildings, played by the bot, which buys none of them.</summary>
public sealed class BuildingLevelsTests
{
    [Theory]
    [InlineData(1, BuildingKind.Tower)]
    [InlineData(2, BuildingKind.Blacksmith)]
    [InlineData(3, BuildingKind.Exchanger)]
    [InlineData(4, BuildingKind.Tower)]
    public void TheBotFinishesTheLevelWithoutSpendingAnythingOnItsBuilding(int number, BuildingKind kind)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, number);
        using var game = new GameWorld(store);
        game.StepUntil(() => game.Playing, 1f, "the level to begin");

        var buildings = game.Map!.SceneObject.GetComponentsInChildren<Initializable>(true);
        var building = Assert.Single(buildings);
        Assert.Equal(kind, building switch { ShootingTower => BuildingKind.Tower, BlacksmithBuilding => BuildingKind.Blacksmith, _ => BuildingKind.Exchanger });
        Assert.NotNull(building.Land);

        // Never once in the building's pay volume, so its prices stay whole and the gold goes to lands.
        var brushed = 0;
        game.StepUntil(() =>
        {
            if (building._detector!.Harvester != null) brushed++;
            return game.Levels.LevelNumber.Current == number + 1;
        }, 240f, $"level {number} to be finished");
        Assert.Equal(0, brushed);
        Assert.False(building.Unlocked);
    }
}
