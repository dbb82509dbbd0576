/*
 * Holds the BuildingKinds table to the BuildingKind enum and to what the game really builds. The
 * first test looks for missing, doubled or clashing rows. The theory draws its cases from the
 * table, writes a level file for each row, starts a GameWorld on it and compares the built
 * component and the bot's view with that row. The last test hands the recipe a kind outside the
 * enum and expects a refusal. A new row is therefore tested without being added here.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

/// <summary>The table of building kinds: every kind has one row, every row builds, and a kind no row names is never built as another.</summary>
public sealed class BuildingKindTests
{
    [Fact]
    public void Every_kind_has_one_row_and_no_two_rows_share_a_name()
    {
        // Assert.Single fails on no row as well as on two, so a new enum value needs its row
        // before this passes.
        foreach (var kind in Enum.GetValues<BuildingKind>()) Assert.Single(BuildingKinds.All, row => row.Kind == kind);
        Assert.Equal(BuildingKinds.All.Count, BuildingKinds.All.Select(r => r.Name).Distinct().Count());
        Assert.Equal(BuildingKinds.All.Count, BuildingKinds.All.Select(r => r.SaveName).Distinct().Count());
        Assert.Equal(BuildingKinds.All.Count, BuildingKinds.All.Select(r => r.Type).Distinct().Count());
        Assert.All(BuildingKinds.All, row => Assert.True(typeof(Initializable).IsAssignableFrom(row.Type), row.Name));

        // The messages name the kinds that read a setting.
        Assert.Equal("a tower", BuildingKinds.Readers(BuildingSettings.Stock));
        // The article is part of the returned phrase, because it is set straight into messages
        // such as "which only an exchanger has".
        Assert.Equal("an exchanger", BuildingKinds.Readers(BuildingSettings.Exchange));
        Assert.Equal("a shop", BuildingKinds.Readers(BuildingSettings.Upgrades));
    }

    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var row in BuildingKinds.All) data.Add(row.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_in_the_table_builds_from_a_level_file_and_the_bot_knows_what_to_do_there(string name)
    {
        var row = BuildingKinds.Find(name)!;
        // A level is refused when an exchanger lacks "takes" or a shop lacks "upgrades", and also
        // when another kind carries them, so each is added only if the row's settings ask for it.
        var takes = (row.Settings & BuildingSettings.Exchange) != 0 ? """, "takes": { "resource": "meat", "amount": 5 }""" : "";
        if ((row.Settings & BuildingSettings.Upgrades) != 0) takes += """, "upgrades": [ { "multiplier": "meat", "resource": "gold", "cost": 50 } ]""";
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-kind-" + Guid.NewGuid().ToString("N") + ".json");
        // With two dollar signs, single braces are plain JSON and only doubled ones are filled in.
        // The building stands on the start land, which has no price.
        File.WriteAllText(path, $$"""
            { "theme": "meadow", "lands": [
                { "cell": [0, 0], "start": true, "building": { "kind": "{{name}}", "second": { "resource": "gold", "amount": 5 }{{takes}} } },
                { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }
            """);
        try
        {
            using var game = new GameWorld(input: new ScriptedInput(), levelFile: path);
            Assert.Empty(game.Boot.Library.Rejections);
            game.StepUntil(() => game.Playing, 3f, "the level to begin");

            var building = Assert.Single(game.Map!.SceneObject.GetComponentsInChildren<Initializable>(true));
            Assert.Equal(row.Type, building.GetType());
            Assert.Equal(row.SaveName, building._name);
            Assert.Equal($"Building {row.DisplayName} (0, 0)", building.SceneObject.Name);
            Assert.Same(row, BuildingKinds.Of(building));

            var sight = new AutoplaySight();
            sight.See(game.Hero, game.Map, 0);
            // All four are asked, not just the expected one, so a building the bot takes for two
            // things at once fails too.
            var found = (Stock: sight.StockOf(0) != null, Trade: sight.ExchangerOf(0) != null, Smith: sight.SmithOf(0) != null, Shop: sight.ShopOf(0) != null);
            // A new BuildingUse falls to the last arm and throws until its expected sight is
            // written here.
            var expected = row.Use switch
            {
                BuildingUse.CollectStock => (true, false, false, false),
                BuildingUse.Trade => (false, true, false, false),
                BuildingUse.UpgradeWeapon => (false, false, true, false),
                BuildingUse.BuyMultipliers => (false, false, false, true),
                _ => throw new ArgumentOutOfRangeException(nameof(name), row.Use, "a use this test does not know"),
            };
            Assert.Equal(expected, found);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_kind_with_no_row_is_not_built_as_another_kind()
    {
        using var world = new TestWorld();
        // Relies on the kinds being numbered from 0 without gaps: four kinds numbered 0 to 3 give
        // 4, which names none of them.
        var unknown = (BuildingKind)Enum.GetValues<BuildingKind>().Length;
        var land = new LandDefinition(0, 0, true, false, LandPriceKind.None, null, 0)
        {
            Building = new BuildingDefinition(unknown, new BuildingPrice(LandPriceKind.Level, null, 1), new BuildingPrice(LandPriceKind.Resource, ContentNames.GOLD, 5)),
        };
        var kit = ContentKit.Load(world.Engine);
        var parent = new SceneObject("Lands");

        Assert.Throws<ArgumentOutOfRangeException>(() => BuildingKinds.Of(unknown));
        Assert.Throws<ArgumentOutOfRangeException>(() => BuildingRecipe.Build(parent.Transform, land, kit, Vector3.Zero));
        // The recipe must throw before it attaches anything, so that a refused building leaves no
        // half-built land under the parent.
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
