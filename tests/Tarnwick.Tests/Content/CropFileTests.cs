/*
 * Puts crops and shop upgrades on the land at (0, 1) of a small level file and checks how
 * LevelLibrary reads them. Level wraps the given members in a fixed level of three lands, and Shop
 * writes the building member for a shop with the given upgrades. Each row of BadEntries is loaded
 * as the only level of a temporary asset folder and must come back as one rejection holding the
 * expected text. The good case reads one file directly and compares the crops and upgrades with
 * expected definitions, defaults included.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

/// <summary>The "crops" of a land and the "upgrades" of a shop in a level file: read, checked and turned into what the recipes build.</summary>
public sealed class CropFileTests
{
    /// <summary>
    /// "land" is listed as a resource kind and then named as the one counted in lands. Crops and
    /// upgrades may not use it, so the messages for a wrong kind offer gold, meat and crystal only.
    /// </summary>
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>A level whose land at (0, 1) carries <paramref name="members"/>.</summary>
    private static string Level(string members) =>
        """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 5 } }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 5 }, """
        + members + " } ] }";

    /// <summary>
    /// Returns a whole "building" member whose upgrades are the given JSON array. Only the
    /// building's own brace is closed, so a caller may append a comma and further members of the
    /// same land, such as "crops".
    /// </summary>
    private static string Shop(string upgrades) =>
        """ "building": { "kind": "shop", "second": { "resource": "gold", "amount": 9 }, "upgrades": """ + upgrades + " }";

    private static string? Problems(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-crop-file-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            LevelLibrary.LoadFile(path, "levels/09-test.json", Rules, out var problem);
            return problem;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row holds the land's members and a piece of the expected message; indexes in messages
    /// count from 0. The crop limit depends on the corners left over: 4 on a bare land, 4 - 1 = 3
    /// beside a shop, and 4 - 2 = 2 beside a tower, whose anvil takes a corner as well. The rows go
    /// one over each: 5, 4 and 3 crops. In the row with five upgrades the last two are empty
    /// objects, and the rejection must still report the count of 5 against the limit of 4.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { """ "crops": [ { "resource": "wood", "amount": 5 } ] """, "crops[0] on the land at (0, 1) grows \"wood\", which is not a resource kind it can grow (known kinds: gold, meat, crystal)" },
        { """ "crops": [ { "resource": "land", "amount": 5 } ] """, "crops[0] on the land at (0, 1) grows \"land\"" },
        { """ "crops": [ { "amount": 5 } ] """, "crops[0] on the land at (0, 1) has no \"resource\"" },
        { """ "crops": [ { "resource": "meat" } ] """, "crops[0] on the land at (0, 1) has no \"amount\"" },
        { """ "crops": [ { "resource": "meat", "amount": 0 } ] """, "crops[0] on the land at (0, 1) yields 0; give 1 to 10000" },
        { """ "crops": [ { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5, "portions": 0 } ] """, "crops[1] on the land at (0, 1) is cut in 0 portions; give 1 to 20 (or leave it out for 4)" },
        { """ "crops": [ { "resource": "meat", "amount": 5, "regrow": 0.1 } ] """, "crops[0] on the land at (0, 1) grows back in 0.1 s; give 0.5 to 600 seconds (or leave it out for 20)" },
        { """ "crops": [ null ] """, "crops[0] on the land at (0, 1) is empty" },
        {
            """ "crops": [ { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 } ] """,
            "the land at (0, 1) has 5 crops; a land holds at most 4 (one to a corner)"
        },
        {
            Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 5 } ]""") + """, "crops": [ { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 } ] """,
            "the land at (0, 1) has 4 crops; a land holds at most 3 (one to a corner, and its building takes one)"
        },
        {
            """ "building": { "kind": "tower", "second": { "resource": "gold", "amount": 9 } }, "crops": [ { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 }, { "resource": "meat", "amount": 5 } ] """,
            "the land at (0, 1) has 3 crops; a land holds at most 2 (one to a corner, and its tower and the tower's anvil take two)"
        },
        { """ "crops": [ { "resource": "meat", "ammount": 5 } ] """, "unknown field 'ammount'" },
        { Shop("[]"), "the shop on the land at (0, 1) sells nothing; give \"upgrades\"" },
        { """ "building": { "kind": "shop", "second": { "resource": "gold", "amount": 9 } } """, "the shop on the land at (0, 1) sells nothing" },
        { Shop("""[ { "multiplier": "wood", "resource": "gold", "cost": 5 } ]"""), "upgrades[0] of the shop on the land at (0, 1) raises \"wood\", which is not a resource kind (known kinds: gold, meat, crystal)" },
        { Shop("""[ { "multiplier": "meat", "resource": "land", "cost": 5 } ]"""), "upgrades[0] of the shop on the land at (0, 1) is paid in \"land\", which is not a resource kind" },
        { Shop("""[ { "resource": "gold", "cost": 5 } ]"""), "upgrades[0] of the shop on the land at (0, 1) has no \"multiplier\"" },
        { Shop("""[ { "multiplier": "meat", "resource": "gold" } ]"""), "upgrades[0] of the shop on the land at (0, 1) has no \"cost\"" },
        { Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 0 } ]"""), "upgrades[0] of the shop on the land at (0, 1) costs 0; cost at least 1" },
        { Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 5, "increase": -1 } ]"""), "upgrades[0] of the shop on the land at (0, 1) grows dearer by -1; give 0 or more (or leave it out for 85)" },
        {
            Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 5 }, { "multiplier": "meat", "resource": "crystal", "cost": 5 } ]"""),
            "the shop on the land at (0, 1) sells the multiplier of \"meat\" twice"
        },
        {
            Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 5 }, { "multiplier": "gold", "resource": "gold", "cost": 5 }, { "multiplier": "crystal", "resource": "gold", "cost": 5 }, {}, {} ]"""),
            "the shop on the land at (0, 1) sells 5 multipliers; at most 4 fit its window"
        },
        {
            """ "building": { "kind": "tower", "second": { "resource": "gold", "amount": 9 }, "upgrades": [ { "multiplier": "meat", "resource": "gold", "cost": 5 } ] } """,
            "the tower on the land at (0, 1) has \"upgrades\", which only a shop has"
        },
    };

    /// <summary>
    /// Takes the way through LevelLibrary.Load, so the text must survive from the reader into the
    /// rejection list. The start of the rejection has to name the file, and the row's text has to
    /// name the entry and what is wrong with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_crop_or_shop_rejects_its_level_naming_the_file_the_entry_and_the_problem(string members, string problem)
    {
        // A new folder per case holds this one level, so a single rejection can only be about it.
        var assets = Path.Combine(Path.GetTempPath(), "tarnwick-crop-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, LevelLibrary.FOLDER));
        try
        {
            File.WriteAllText(Path.Combine(assets, LevelLibrary.FOLDER, "09-test.json"), Level(members));
            // Refusals are the expected outcome, so they are not echoed to the error stream.
            var log = new PlatformLog(null, dev: false) { EchoToStderr = false };
            var library = LevelLibrary.Load(new AssetFolder(assets), Rules, log);
            var rejection = Assert.Single(library.Rejections);
            Assert.StartsWith("Level 'levels/09-test.json' is rejected", rejection);
            Assert.Contains(problem, rejection);
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// Leaves some settings out and gives others, so one load shows both that defaults are filled
    /// in and that given values win over them.
    /// </summary>
    [Fact]
    public void Good_crops_and_a_good_shop_are_read_with_their_defaults()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarnwick-crop-file-" + Guid.NewGuid().ToString("N") + ".json");
        // Shop supplies the first member and "crops" follows it, so one land carries both. Two
        // crops stay within the limit of 3 beside a shop.
        File.WriteAllText(path, Level(Shop("""[ { "multiplier": "meat", "resource": "gold", "cost": 60 }, { "multiplier": "gold", "resource": "crystal", "cost": 7, "increase": 3 } ]""")
            + """, "crops": [ { "resource": "meat", "amount": 8 }, { "resource": " gold ", "amount": 12, "portions": 3, "regrow": 9.5 } ] """));
        try
        {
            var level = LevelLibrary.LoadFile(path, "levels/09-test.json", Rules, out var problem);
            // Carries the loader's reason into the failure message if the level is refused.
            Assert.True(level != null, problem);
            var land = level!.Find(0, 1)!;
            // The first crop leaves out portions and regrow and must get the defaults, 4 and 20 by
            // the messages above. The second is written as " gold " and must come out trimmed, or
            // it would match no resource name. Order in the file is kept.
            Assert.Equal(new[] { new CropDefinition("meat", 8, CropDefinition.DEFAULT_PORTIONS, CropDefinition.DEFAULT_REGROW), new CropDefinition("gold", 12, 3, 9.5f) }, land.Crops);
            Assert.Equal(BuildingKind.Shop, land.Building!.Kind);
            // The first upgrade leaves out "increase" and gets the default, 85 by the message
            // above; the second keeps its own 3. The default is taken from
            // ResourceMultiplierUpgrade, so changing it there also changes what level files mean
            // when they leave it out.
            Assert.Equal(new[] { new MultiplierDefinition("meat", "gold", 60, ResourceMultiplierUpgrade.DEFAULT_INCREASE), new MultiplierDefinition("gold", "crystal", 7, 3) }, land.Building.Upgrades);
            // A land without crops has an empty list, not null, unlike its building, which is null
            // when absent.
            Assert.Empty(level.Find(0, 0)!.Crops);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
