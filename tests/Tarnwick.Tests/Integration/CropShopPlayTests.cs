using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The upgrade shop of the real game: its window sells multipliers that resize the crops of their kind.</summary>
public sealed class CropShopPlayTests
{
    // A shop on the starting land with three crops beside it: two of meat, one of crystal.
    private const string LEVEL = """
        { "theme": "meadow", "randomizable": false, "lands": [
            { "cell": [0, 0], "start": true,
              "building": { "kind": "shop", "second": { "resource": "gold", "amount": 5 },
                            "upgrades": [ { "multiplier": "meat", "resource": "gold", "cost": 100, "increase": 85 },
                                          { "multiplier": "crystal", "resource": "gold", "cost": 900 } ] },
              "crops": [ { "resource": "meat", "amount": 10 }, { "resource": "meat", "amount": 30, "portions": 3 }, { "resource": "crystal", "amount": 12 } ] },
            { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 500 } } ] }
        """;

    private static void Click(GameWorld game, ScriptedInput input, Vector2 at)
    {
        input.PointerDown(at);
        game.Step();
        input.PointerUp();
        // The press is reported once the release animation has run.
        for (var i = 0; i < 20; i++) game.Step();
    }

    [Fact]
    public void Buying_a_multiplier_in_the_shop_window_resizes_every_crop_of_its_kind_and_short_of_the_price_nothing_happens()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-shop-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, LEVEL);
        try
        {
            var input = new ScriptedInput();
            using var game = new GameWorld(input: input, levelFile: path);
            Assert.Empty(game.Boot.Library.Rejections);
            game.StepUntil(() => game.Playing, 3f, "the level to begin");
            var crops = game.Map!.SceneObject.GetComponentsInChildren<Harvest>(true).ToArray();
            Assert.Equal(3, crops.Length);
            for (var i = 0; i < 60; i++) game.Step();

            // The hero pays the shop off by standing at it, and the window opens over the finished cottage.
            var building = Assert.IsType<ShopBuilding>(Assert.Single(game.Map.SceneObject.GetComponentsInChildren<Initializable>(true)));
            game.Hero.Transform.Position = building._detector!.Transform.Position;
            var window = game.Engine.Scene.FindByName(ShopWindowRecipe.NAME)!.GetComponent<UI_Upgrades>()!;
            game.StepUntil(() => window.IsOpen, 20f, "the shop to be paid and its window to open");
            Assert.True(building.Unlocked);
            var rows = window._holder!.Content;
            Assert.Equal(2, rows.Count);

            // Told to open again without closing, it shows each upgrade once.
            Upgrades.OnOpened.Raise(window.Shop!);
            Assert.Equal(2, rows.Count);
            Assert.Equal(2, window._holder.GetComponentsInChildren<UI_Upgrade>(false).Count());
            var meat = Assert.IsType<UI_ResourceMultiplierUpgrade>(rows[0]);
            Assert.Equal("Increase from 1 to 1.1.", meat.Description);
            Assert.Equal("100", meat._cost!.Value);

            var scales = new float[crops.Length];
            for (var i = 0; i < crops.Length; i++) scales[i] = crops[i].Harvestable!.Transform.LocalScale.X;
            var gold = game.Resources.Get(game.Kit.Gold)!;
            var before = gold.Balance;
            var button = meat._buy!.GetComponent<RectTransform>()!.ScreenPosition;
            input.PointerDown(button);
            game.Step();
            input.PointerUp();
            game.StepUntil(() => gold.Balance < before, 1f, "the purchase");

            // Every meat crop grew in the frame of the purchase; the crystal one kept its size.
            Assert.Equal(1.1f, game.Resources.Get(game.Kit.Meat)!.Multiplier, 5);
            Assert.Equal(before - 100, gold.Balance);
            for (var i = 0; i < crops.Length; i++)
            {
                var scale = crops[i].Harvestable!.Transform.LocalScale.X;
                if (ReferenceEquals(crops[i]._resource, game.Kit.Meat)) Assert.True(scale > scales[i], crops[i].SceneObject.Name);
                else Assert.Equal(scales[i], scale);
            }

            Assert.Equal(11, crops[0].Harvestable!.Yield);
            Assert.Equal("Increase from 1.1 to 1.2.", meat.Description);
            Assert.Equal("185", meat._cost.Value);

            // Short of the next price: the press changes nothing.
            gold.Balance = 184;
            Click(game, input, button);
            Assert.Equal(1.1f, game.Resources.Get(game.Kit.Meat)!.Multiplier, 5);
            Assert.Equal(184, gold.Balance);
            Assert.Equal("Increase from 1.1 to 1.2.", meat.Description);
            Assert.False(meat.ShownActive);

            // Walking out closes the window, and the entries go back to their pool.
            game.Hero.Transform.Position = new Vector3(2.5f, 0f, -1.5f);
            game.StepUntil(() => !window.IsOpen, 2f, "the window to close");
            Assert.Empty(window._holder.Content);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Gold is short for the portal; meat no price asks for pays for the meat multiplier.
    private const string BOT_LEVEL = """
        { "theme": "meadow", "randomizable": false, "lands": [
            { "cell": [0, 0], "start": true,
              "building": { "kind": "shop", "second": { "resource": "gold", "amount": 5 },
                            "upgrades": [ { "multiplier": "meat", "resource": "meat", "cost": 10, "increase": 10 } ] },
              "crops": [ { "resource": "gold", "amount": 6, "portions": 2, "regrow": 5 }, { "resource": "meat", "amount": 6 } ] },
            { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 900 } } ] }
        """;

    [Fact]
    public void The_bot_cuts_the_crops_it_is_short_of_and_spends_on_multipliers_what_no_price_asks_for()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-shop-bot-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, BOT_LEVEL);
        try
        {
            using var game = new GameWorld(levelFile: path);
            Assert.Empty(game.Boot.Library.Rejections);
            game.StepUntil(() => game.Playing, 3f, "the level to begin");
            var meat = game.Resources.Get(game.Kit.Meat)!;
            var crops = game.Bot!.Find<CropGoal>()!;
            var shop = game.Bot.Find<ShopGoal>()!;
            game.StepUntil(() => shop.Bought >= 2 && crops.Harvested >= 2, 120f, "the bot to cut crops and buy multipliers");

            // Meat went on its multiplier; the gold crop was cut again and again, the meat one not at all.
            Assert.True(meat.Multiplier > 1.15f);
            var meatCrop = game.Map!.SceneObject.GetComponentsInChildren<Harvest>(true).Single(c => ReferenceEquals(c._resource, game.Kit.Meat));
            Assert.Equal(meatCrop.Harvestable!.Groups.Count, meatCrop.Harvestable.PortionsLeft);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
