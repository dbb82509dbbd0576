/*
 * Feeds small level files to LevelLibrary and checks what becomes of the building on the land at
 * (0, 1). Level splices a building into a fixed level of three lands. A bad one is written into a
 * temporary asset folder and goes through LevelLibrary.Load, which must report one rejection; a
 * good one goes through the private Load, which hands back the parsed definition or the reason it
 * was refused. The last test reads the shipped levels instead. Temporary paths carry a new Guid,
 * so cases do not meet on disk.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

/// <summary>The "building" of a land in a level file: read, checked and turned into what the recipes build.</summary>
public sealed class BuildingFileTests
{
    /// <summary>
    /// "land" is listed among the resource kinds and then named again as the one counted in lands.
    /// That is why a building price in "land" is refused as "counted in lands", while "wood" is
    /// refused as unknown, and why the known kinds in that message are gold, meat and crystal
    /// alone.
    /// </summary>
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>A level whose land at (0, 1) carries <paramref name="building"/> (the text after "building":, or a whole member).</summary>
    private static string Level(string building, bool member = false) =>
        """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 5 } }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 5 }, """
        + (member ? building : "\"building\": " + building) + " } ] }";

    /// <summary>
    /// Goes through a real file because LoadFile reads from a path; the finally removes it even
    /// when reading throws. A null result means the level was refused, and callers then show the
    /// problem as their assertion message.
    /// </summary>
    private static LevelDefinition? Load(string json, out string? problem)
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-building-file-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            return LevelLibrary.LoadFile(path, "levels/09-test.json", Rules, out problem);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The closing brace is left off: each user appends further members, starting with a comma, and
    /// then closes the object. Used alone it is not valid JSON.
    /// </summary>
    private const string TOWER = """{ "kind": "tower", "first": { "resource": "gold", "amount": 20 }, "second": { "resource": "gold", "amount": 40 }""";

    /// <summary>
    /// Each row holds the building text, whether that text is a whole member (see Level), and a
    /// piece of the expected message. Most rows break one rule by a small step: a stock rate of
    /// 0.01 lies under the lowest 0.1, and a rate upgrade with start 4 and max 2 tops out below its
    /// start. A cost of 2000000000 growing by 2000000000 reaches 4000000000 after one step, beyond
    /// the 2147483647 an int can hold. In the last row the single and the list form are counted
    /// together, 1 + 1 = 2.
    /// </summary>
    public static TheoryData<string, bool, string> BadBuildings => new()
    {
        { """{ "kind": "mill", "second": { "resource": "gold", "amount": 4 } }""", false, "the building on the land at (0, 1) is of unknown kind \"mill\" (known kinds: tower, blacksmith, exchanger, shop)" },
        { """{ "second": { "resource": "gold", "amount": 4 } }""", false, "the building on the land at (0, 1) has no \"kind\"" },
        { """{ "kind": "tower", "first": { "resource": "gold", "amount": 4 } }""", false, "the tower on the land at (0, 1) has no \"second\" price" },
        { """{ "kind": "tower", "second": { "level": 3 } }""", false, "the second price of the tower on the land at (0, 1) must be an amount of a resource kind" },
        { """{ "kind": "blacksmith", "first": { "resource": "land", "amount": 2 }, "second": { "resource": "gold", "amount": 4 } }""", false, "the first price of the blacksmith on the land at (0, 1) is counted in lands" },
        { """{ "kind": "blacksmith", "second": { "resource": "wood", "amount": 4 } }""", false, "the second price of the blacksmith on the land at (0, 1) is in \"wood\", which is not a resource kind (known kinds: gold, meat, crystal)" },
        { """{ "kind": "blacksmith", "second": { "resource": "gold", "amount": 0 } }""", false, "needs an amount of at least 1, not 0" },
        { """{ "kind": "blacksmith", "second": { "resource": "gold", "amount": 4 }, "stock": { "rate": 2 } }""", false, "the blacksmith on the land at (0, 1) has \"stock\", which only a tower has" },
        { """{ "kind": "tower", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "meat", "amount": 2 } }""", false, "which only an exchanger has" },
        { TOWER + """, "stock": { "rate": 0.01 } }""", false, "the tower on the land at (0, 1) makes stock every 0.01 s; give 0.1 to 600 seconds" },
        { TOWER + """, "stock": { "kinds": [ { "resource": "land" } ] } }""", false, "the tower on the land at (0, 1) makes \"land\", which is not a resource kind it can make" },
        { TOWER + """, "stock": { "kinds": [ { "resource": "gold" }, { "resource": "gold", "auto": true } ] } }""", false, "lists the stock kind \"gold\" twice" },
        { TOWER + """, "damage": { "starting": 0 } }""", false, "the damage upgrade of the tower on the land at (0, 1) starts at 0; start at 1 or more" },
        { TOWER + """, "rate": { "starting": 4, "max": 2 } }""", false, "the rate upgrade of the tower on the land at (0, 1) tops out at 2, below its start 4" },
        { TOWER + """, "rate": { "cost": 2000000000, "costIncrease": 2000000000 } }""", false, "grows too dear to count" },
        { """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 4 } }""", false, "the exchanger on the land at (0, 1) has no \"takes\"" },
        { """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "gold", "amount": 5 } }""", false, "takes gold for gold" },
        { """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "meat", "amount": 0 } }""", false, "takes 0 meat per exchange; take at least 1" },
        { """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "meat", "amount": 5 }, "gives": -1 }""", false, "gives -1 gold per exchange" },
        { """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "level": 2 } }""", false, "must take an amount of a resource kind, not a level" },
        { """{ "kind": "tower", "second": { "resource": "gold", "amount": 4 }, "secnd": 1 }""", false, "secnd" },
        // Two buildings on one land would pay each other's prices.
        { """ "buildings": [ { "kind": "tower", "second": { "resource": "gold", "amount": 4 } }, { "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "meat", "amount": 5 } } ] """, true, "the land at (0, 1) carries 2 buildings; a land may carry at most one" },
        { """ "building": { "kind": "blacksmith", "second": { "resource": "gold", "amount": 4 } }, "buildings": [ { "kind": "tower", "second": { "resource": "gold", "amount": 4 } } ] """, true, "carries 2 buildings" },
    };

    /// <summary>
    /// Loads a whole library rather than one file, so it also proves that the reader's problem
    /// reaches the rejection list under the file's name, and that a library whose only level is
    /// refused turns to its fallback.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBuildings))]
    public void A_bad_building_rejects_its_level_naming_the_file_the_land_and_the_problem(string building, bool member, string problem)
    {
        // A fresh folder with one level in it, so that Assert.Single counts this level's rejection
        // and nothing else.
        var assets = Path.Combine(Path.GetTempPath(), "tarnwick-building-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, LevelLibrary.FOLDER));
        try
        {
            File.WriteAllText(Path.Combine(assets, LevelLibrary.FOLDER, "09-test.json"), Level(building, member));
            // The rejection is expected here, so the log does not echo it to the error stream.
            var log = new PlatformLog(null, dev: false) { EchoToStderr = false };
            var library = LevelLibrary.Load(new AssetFolder(assets), Rules, log);
            var rejection = Assert.Single(library.Rejections);
            Assert.StartsWith("Level 'levels/09-test.json' is rejected", rejection);
            // Contains, not Equal, because the rows give only the telling part of the message.
            Assert.Contains(problem, rejection);
            Assert.True(library.UsesFallback);
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void A_good_building_is_read_with_its_settings_and_its_defaults()
    {
        var tower = Load(Level(TOWER + """, "stock": { "rate": 2.5, "kinds": [ { "resource": "gold" }, { "resource": "meat", "auto": true } ] }, "rate": { "max": 8 } }"""), out var problem);
        // The loader's problem is passed as the message, so a refused level fails with its reason
        // and not just with a null.
        Assert.True(tower != null, problem);
        var b = tower!.Find(0, 1)!.Building!;
        Assert.Equal(BuildingKind.Tower, b.Kind);
        Assert.Equal(new BuildingPrice(LandPriceKind.Resource, "gold", 20), b.First);
        Assert.Equal(new BuildingPrice(LandPriceKind.Resource, "gold", 40), b.Second);
        Assert.Equal(2.5f, b.StockRate);
        // Order counts: the kinds must come out as the file lists them. Gold has no "auto" in the
        // file and must read as false.
        Assert.Equal(new[] { new StockKind("gold", false), new StockKind("meat", true) }, b.StockKinds);
        Assert.Equal(BuildingDefinition.DefaultDamage, b.Damage);
        // The file gives only "max", so the other rate settings must keep their defaults: a
        // partial object overrides member by member and does not replace the whole setting.
        Assert.Equal(BuildingDefinition.DefaultRate with { Max = 8 }, b.Rate);
        // A land without a building has null here, so code that walks the lands must check before
        // it reads the kind.
        Assert.Null(tower.Find(0, 0)!.Building);

        // Left out: no first phase, a gold stock every 3 s, one gold for the exchange.
        var plain = Load(Level("""{ "kind": "tower", "second": { "resource": "gold", "amount": 9 } }"""), out problem)!.Find(0, 1)!.Building!;
        // A missing "first" is not null: it becomes a price of level 1 with no resource name. Only
        // "second" is compulsory, as the bad rows show.
        Assert.Equal(new BuildingPrice(LandPriceKind.Level, null, 1), plain.First);
        Assert.Equal(BuildingDefinition.DEFAULT_STOCK_RATE, plain.StockRate);
        Assert.Equal(new[] { new StockKind("gold", false) }, plain.StockKinds);
        var exchanger = Load(Level("""{ "kind": "exchanger", "second": { "resource": "gold", "amount": 9 }, "takes": { "resource": "meat", "amount": 10 } }"""), out problem)!.Find(0, 1)!.Building!;
        // With "gives" left out, 10 meat buys 1.
        Assert.Equal(("meat", 10, 1), (exchanger.Takes, exchanger.TakesAmount, exchanger.Gives));

        // The list form with one entry is the same as the single form.
        var listed = Load(Level(""" "buildings": [ { "kind": "blacksmith", "second": { "resource": "gold", "amount": 9 } } ] """, member: true), out problem);
        Assert.True(listed != null, problem);
        Assert.Equal(BuildingKind.Blacksmith, listed!.Find(0, 1)!.Building!.Kind);
    }

    /// <summary>
    /// Runs on the game's own asset folder, so a change to the shipped levels can fail it. A tower
    /// is demanded of each level, a blacksmith and an exchanger only of all levels taken together.
    /// </summary>
    [Fact]
    public void Every_shipped_level_carries_a_tower_and_together_they_hold_each_kind()
    {
        var library = LevelLibrary.Load(new AssetFolder(AssetFolder.DefaultRoot()), Rules, null);
        Assert.Empty(library.Rejections);
        var kinds = new List<BuildingKind>();
        foreach (var level in library.Levels)
        {
            var buildings = level.Lands.Where(l => l.Building != null).Select(l => l.Building!.Kind).ToList();
            Assert.Contains(BuildingKind.Tower, buildings);
            kinds.AddRange(buildings);
        }

        // The count is fixed and must be changed along with the number of shipped levels. It also
        // keeps the loop above from passing because there was nothing to walk.
        Assert.Equal(10, library.Levels.Count);
        Assert.Contains(BuildingKind.Blacksmith, kinds);
        Assert.Contains(BuildingKind.Exchanger, kinds);
    }
}
