namespace Tarnwick.Tests.Integration;

/// <summary>The bot's walks through towers for their stock, in the real game.</summary>
public sealed class BotTowerStockTests
{
    // Three quick-filling towers round the start and a portal dearer than the starting gold a few
    // lands away: their stock pays for it, and once it is open there is always a stock ready somewhere.
    private const string LEVEL = """
        { "theme": "meadow", "randomizable": false, "lands": [
            { "cell": [1, 0], "start": true },
            { "cell": [0, 0], "price": { "resource": "gold", "amount": 3 },
              "building": { "kind": "tower", "second": { "resource": "gold", "amount": 5 }, "stock": { "rate": 0.3 } } },
            { "cell": [2, 0], "price": { "resource": "gold", "amount": 3 },
              "building": { "kind": "tower", "second": { "resource": "gold", "amount": 5 }, "stock": { "rate": 0.3 } } },
            { "cell": [1, 1], "price": { "resource": "gold", "amount": 3 },
              "building": { "kind": "tower", "second": { "resource": "gold", "amount": 5 }, "stock": { "rate": 0.3 } } },
            { "cell": [1, 2], "price": { "resource": "gold", "amount": 3 } },
            { "cell": [1, 3], "price": { "resource": "gold", "amount": 3 } },
            { "cell": [1, 4], "price": { "resource": "gold", "amount": 400 }, "portal": true } ] }
        """;

    [Fact]
    public void With_every_price_paid_the_bot_leaves_full_towers_and_walks_into_the_portal()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-towers-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, LEVEL);
        try
        {
            using var game = new GameWorld(levelFile: path);
            Assert.Empty(game.Boot.Library.Rejections);
            game.StepUntil(() => game.Playing, 3f, "the level to begin");
            var towers = game.Map!.SceneObject.GetComponentsInChildren<Initializable>(true).ToArray();
            Assert.Equal(3, towers.Length);

            game.StepUntil(() => UI_Report.Shown != null, 240f, "the bot to walk into the portal", 1f / 30f);
            Assert.All(towers, t => Assert.True(t.Unlocked));
            Assert.True(game.Bot!.Find<TowerStockGoal>()!.Collected > 0, "the bot never walked through a tower while it was short");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
