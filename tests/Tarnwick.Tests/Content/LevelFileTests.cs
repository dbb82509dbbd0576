/*
 * Checks the reading of level files through LevelLibrary: the shipped levels, the rules a level
 * must meet, the wording and number of reported problems, size and encoding, the built-in fallback
 * and the warnings on unspent drops. Most tests write JSON with Write into a temporary levels
 * folder and read it back, using LoadOne to look at one file's problem text or Load to see the
 * list, rejections and warnings together. Problems reject a file, whereas warnings leave it in
 * play. Shipped points at the real assets, while Folder points at this test's own root.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// No zombie kinds are passed, so that parameter keeps its default; the levels further down
    /// still use walkers and brutes under it.
    /// </summary>
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>
    /// The runner makes a new instance for each test case, so each one starts with an empty levels
    /// folder of its own. Several tests need that, as they expect a single level or a single
    /// rejection.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-levels", Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(Path.Combine(_root, LevelLibrary.FOLDER));

    public void Dispose()
    {
        // Failing to delete the folder with an IOException is ignored, so clean-up cannot turn a
        // passed test into a failed one.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static AssetFolder Shipped => new(AssetFolder.DefaultRoot());

    [Fact]
    public void Every_shipped_level_loads_and_carries_what_a_level_needs()
    {
        var library = LevelLibrary.Load(Shipped, Rules, null);

        // The whole of each message, so a broken shipped level says what to mend.
        Assert.True(library.Rejections.Count == 0, string.Join(Environment.NewLine, library.Rejections));
        // Every kind a level's zombies drop is spent somewhere in that level.
        Assert.True(library.Warnings.Count == 0, string.Join(Environment.NewLine, library.Warnings));
        Assert.False(library.UsesFallback);
        Assert.True(library.Levels.Count >= 3, $"only {library.Levels.Count} levels");
        // The opening level must stay out of the random choice that follows the designed ones.
        Assert.False(library.Levels[0].Randomizable);
        var randomizable = 0;
        var themes = new HashSet<string>();
        foreach (var level in library.Levels)
        {
            if (level.Randomizable) randomizable++;
            themes.Add(level.Theme);
            // Single also returns the match, so one line checks that there is exactly one start
            // and keeps it for the distance test below.
            var start = Assert.Single(level.Lands, l => l.Start);
            var portal = Assert.Single(level.Lands, l => l.Portal);
            // A portal without a price would stand open from the beginning, so the price must be
            // of some kind.
            Assert.NotEqual(LandPriceKind.None, portal.Price);
            Assert.Contains(level.Lands, l => l.Price == LandPriceKind.Level);
            // A price in LAND counts opened lands rather than a carried resource; a shipped level
            // must use it at least once, and a price by level too.
            Assert.Contains(level.Lands, l => l.Price == LandPriceKind.Resource && l.Resource == ContentNames.LAND);
            Assert.True(level.Rows > level.Columns, $"{level.Source} is not portrait");

            // The first lands a player can buy: gold prices right beside the start.
            var beside = level.Lands.Where(l => Math.Abs(l.Column - start.Column) + Math.Abs(l.Row - start.Row) == 1).ToList();
            Assert.Contains(beside, l => l.Price == LandPriceKind.Resource && l.Resource == ContentNames.GOLD);
        }

        // The designed levels grow, then the list goes on at random among at least two.
        Assert.True(library.Levels[0].Lands.Count < library.Levels[1].Lands.Count && library.Levels[1].Lands.Count < library.Levels[2].Lands.Count);
        // At least two, so that the random choice has more than one level to pick from.
        Assert.True(randomizable >= 2);
        Assert.Equal(3, themes.Count);
    }

    [Fact]
    public void Cells_count_from_the_lower_left_land()
    {
        Write("a.json", """{ "theme": "frost", "lands": [ { "cell": [3, 5], "start": true }, { "cell": [3, 6], "portal": true, "price": { "resource": "gold", "amount": 4 } } ] }""");

        var level = LevelLibrary.LoadOne(Folder(), "levels/a.json", Rules, out var problem);

        Assert.Null(problem);
        Assert.NotNull(level);
        // The lowest column, 3, and the lowest row, 5, are taken off each cell: (3, 5) becomes (0,
        // 0) and (3, 6) becomes (0, 1). The size follows from that as one column by two rows.
        Assert.Equal((1, 2), (level.Columns, level.Rows));
        Assert.True(level.Find(0, 0)!.Start);
        Assert.Equal(4, level.Find(0, 1)!.Amount);
        // The file does not mention the setting, so this checks its default.
        Assert.True(level.Randomizable);
    }

    /// <summary>
    /// Each row pairs a whole file with a part of its message and breaks one thing in a level of
    /// two or three lands. The land at (0, 3) leaves a gap to the start, so it cannot be reached. A
    /// portal priced at 2 opened lands fails because no other land can be opened before it. A price
    /// by level must ask for at least 2. The row with "prize" shows that an unknown field is
    /// refused rather than passed over.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "price": { "resource": "gold", "amount": 5 } }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""", "no starting land" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "wood", "amount": 5 } } ] }""", "priced in \"wood\", which is not a resource kind" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 9 } } ] }""", "overlap at (0, 1)" },
        { """{ "theme": "lava", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""", "unknown theme \"lava\"" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 5 } } ] }""", "no portal" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true, "portal": true }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 5 } } ] }""", "must stand behind a price" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 3], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""", "touches no land that leads to the starting land" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "land", "amount": 2 } } ] }""", "waits for 2 opened lands, but only 0" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "level": 1 } } ] }""", "ask for 2 or more" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true } ] }""", "has no price" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "prize": { "resource": "gold", "amount": 5 } } ] }""", "prize" },
        { """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true } """, "the JSON is broken at line 1" },
        { """{ "theme": "meadow", "lands": [ ] }""", "no lands" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_is_rejected_with_the_file_and_the_problem(string json, string problem)
    {
        // The good file sorts before the bad one although it is written after it; both are in
        // place before the load, so the order of writing does not matter.
        Write("02-bad.json", json);
        Write("01-good.json", """{ "theme": "autumn", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 3 } } ] }""");
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };

        var library = LevelLibrary.Load(Folder(), Rules, log);

        var rejection = Assert.Single(library.Rejections);
        Assert.Contains("levels/02-bad.json", rejection);
        Assert.Contains(problem, rejection);
        // One rejected file costs one warning as long as a good level remains; compare the
        // fallback test, where two are logged.
        Assert.Equal(1, log.WarningCount);
        var kept = Assert.Single(library.Levels);
        Assert.Equal("levels/01-good.json", kept.Source);
    }

    [Fact]
    public void Every_problem_of_a_file_is_told_at_once_in_plain_words()
    {
        Write("03-typos.json", """
            {
              "theme": "lava",
              "lands": [
                { "cell": [0, 0], "start": true },
                { "cell": [0, 1], "price": { "resource": "gold", "ammount": 5 } },
                { "cell": [0, 2], "price": { "resource": "gold", "amount": "ten" } },
                { "cell": [0, "3"], "portal": "yes", "price": { "level": 2 } },
                7
              ]
            }
            """);

        Assert.Null(LevelLibrary.LoadOne(Folder(), "levels/03-typos.json", Rules, out var problem));

        Assert.NotNull(problem);
        Assert.Contains("unknown field 'ammount' (in lands[1].price, line 5)", problem);
        Assert.Contains("'amount' must be a whole number, not \"ten\" (lands[2].price.amount, line 6)", problem);
        Assert.Contains("'cell[1]' must be a whole number, not \"3\" (lands[3].cell[1], line 7)", problem);
        Assert.Contains("'portal' must be true or false, not \"yes\" (lands[3].portal, line 7)", problem);
        Assert.Contains("unknown theme \"lava\"", problem);
        Assert.Contains("'lands[4]' must be an object { … }, not 7 (line 8)", problem);

        // Each is told at its first cause: what the reader could not read is not blamed again, nor
        // a field missing beside one it did not know (the misspelt amount), nor a portal missing
        // where the one portal could not be read.
        Assert.DoesNotContain("lands[3] needs", problem);
        Assert.DoesNotContain("lands[4] is empty", problem);
        Assert.DoesNotContain("the land at (0, 2) needs an amount", problem);
        Assert.DoesNotContain("the land at (0, 1) needs an amount", problem);
        Assert.DoesNotContain("no portal", problem);
        // Problems are joined by "; ", so the number of pieces is the number of problems: the
        // misspelt field, the amount, the cell, the portal, the theme and the bare 7.
        Assert.Equal(6, problem!.Split("; ").Length);
        // Six problems fit within the number that is shown, so there must be no closing count of
        // further ones.
        Assert.DoesNotContain("more problem", problem);
        // Keeps exception and type names of the parser out of a message meant for the author of a
        // level.
        Assert.DoesNotContain("System.", problem);
        Assert.DoesNotContain("Json", problem);
    }

    [Fact]
    public void Hundreds_of_problems_are_counted_but_only_the_first_are_told()
    {
        // The largest map, every land but the start and the portal priced at nothing.
        var lands = new List<string> { """{ "cell": [0, 0], "start": true }""", """{ "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 3 } }""" };
        for (var r = 0; r < LevelRules.MaxRows; r++)
        {
            for (var c = 0; c < LevelRules.MaxColumns; c++)
            {
                // Leaves out (0, 0) and (1, 0), which hold the start and the portal. The first
                // land priced at nothing is therefore (2, 0), where the message has to begin.
                if (r > 0 || c > 1) lands.Add($$"""{ "cell": [{{c}}, {{r}}], "price": { "resource": "gold", "amount": 0 } }""");
            }
        }

        Write("04-free.json", "{ \"theme\": \"meadow\", \"lands\": [\n" + string.Join(",\n", lands) + " ] }");

        Assert.Null(LevelLibrary.LoadOne(Folder(), "levels/04-free.json", Rules, out var problem));

        Assert.StartsWith("the price of the land at (2, 0) needs an amount of at least 1, not 0; the price of the land at (3, 0) needs an amount", problem);
        // The full map has 288 lands, of which 286 are priced at 0. With 10 of these problems
        // told, 276 are left to be counted.
        Assert.EndsWith("; and 276 more problems", problem);
        // The closing "and 276 more problems" is a piece of its own after the split, so it is
        // taken off before comparing with the number shown.
        Assert.Equal(ProblemList.DEFAULT_SHOWN, problem!.Split("; ").Length - 1);
    }

    [Fact]
    public void Thousands_of_lands_are_one_problem_and_are_not_checked_one_by_one()
    {
        // All the copies lie on (0, 1) and overlap, but only the count may be reported. At about
        // 66 bytes each they come to some 528,000 bytes, so the file stays below the size limit
        // and is really read.
        var copies = string.Join(",\n", Enumerable.Repeat("""{ "cell": [0, 1], "price": { "resource": "gold", "amount": 5 } }""", 8000));
        Write("04-crowd.json", "{ \"theme\": \"meadow\", \"lands\": [ { \"cell\": [0, 0], \"start\": true }, { \"cell\": [0, 2], \"portal\": true, \"price\": { \"level\": 2 } },\n" + copies + " ] }");
        // Taken after the file is written, so building the JSON is not counted. The counter
        // belongs to the current thread and sees what LoadOne allocates on it.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(LevelLibrary.LoadOne(Folder(), "levels/04-crowd.json", Rules, out var problem));

        // The shift binds tighter than the comparison: 16 << 20 is 16,777,216 bytes. Making a
        // message for each of the thousands of lands would work against this bound.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "reading and refusing 8000 lands allocated more than 16 MiB");
        // 8,000 copies plus the start and the portal make 8,002, and the message is compared whole
        // to show that nothing else was added.
        Assert.Equal($"8002 lands; a level holds at most {LevelRules.MaxLands}", problem);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        const string good = """{ "theme": "autumn", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 3 } } ] }""";
        // Trailing spaces leave the JSON valid, so the length alone can cause the refusal. The
        // padding by itself equals the limit, and the JSON puts the file over it.
        Write("05-padded.json", good + new string(' ', (int)LevelLibrary.MAX_FILE_BYTES));

        Assert.Null(LevelLibrary.LoadOne(Folder(), "levels/05-padded.json", Rules, out var problem));

        Assert.Contains("more than the 1 MiB a file of this kind may hold; it is not read", problem);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        // Written directly rather than through Write, because File.WriteAllText puts no byte order
        // mark in front unless an encoding that emits one is given.
        File.WriteAllText(Path.Combine(_root, LevelLibrary.FOLDER, "06-marked.json"),
            """{ "theme": "frost", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 4 } } ] }""",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var level = LevelLibrary.LoadOne(Folder(), "levels/06-marked.json", Rules, out var problem);

        Assert.Null(problem);
        Assert.Equal("frost", level!.Theme);
    }

    [Fact]
    public void With_no_good_level_the_built_in_one_is_played()
    {
        Write("01-bad.json", "not json");
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };

        var library = LevelLibrary.Load(Folder(), Rules, log);

        Assert.True(library.UsesFallback);
        var level = Assert.Single(library.Levels);
        Assert.Equal(LevelLibrary.BUILT_IN, level.Source);
        // One warning for the rejected file and one more for falling back, as a single rejection
        // beside a good level logs just one.
        Assert.Equal(2, log.WarningCount);
        Assert.Contains(level.Lands, l => l.Portal);
    }

    [Fact]
    public void No_level_folder_at_all_also_falls_back()
    {
        // The folder is never created. A missing folder is not a rejected file, so the fallback
        // comes with an empty list of rejections.
        var library = LevelLibrary.Load(new AssetFolder(Path.Combine(_root, "nowhere")), Rules, null);

        Assert.True(library.UsesFallback);
        Assert.Empty(library.Rejections);
    }

    // A start land with a spawner below it; the portal is priced in PORTAL, and a second land and
    // an exchanger take what the cases put there.
    private const string SpendLevel = """
        { "theme": "meadow", "lands": [
            { "cell": [0, 0], "start": true },
            { "cell": [1, 0], "price": { "resource": "gold", "amount": 5 }, "building": BUILDING },
            { "cell": [0, 1], "portal": true, "price": { "resource": "PORTAL", "amount": 5 } } ],
          "spawners": [ { "cell": [0, -1], "facing": "up", "zombies": [ ZOMBIES ] } ],
          "fences": [ { "cell": [0, -1], "side": "up" } ] }
        """;

    /// <summary>
    /// Still a building, but one paid in gold, so it uses up neither meat nor crystal.
    /// </summary>
    private const string NoBuilding = """{ "kind": "blacksmith", "second": { "resource": "gold", "amount": 9 } }""";
    /// <summary>
    /// Spends crystal through what it takes in exchange, not through a price.
    /// </summary>
    private const string CrystalExchanger = """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 9 }, "takes": { "resource": "crystal", "amount": 3 } }""";
    private const string MeatExchanger = """{ "kind": "exchanger", "second": { "resource": "gold", "amount": 9 }, "takes": { "resource": "meat", "amount": 3 } }""";
    /// <summary>
    /// Spends crystal through its first price, which shows that building prices count as a use just
    /// like those of lands.
    /// </summary>
    private const string CrystalTower = """{ "kind": "tower", "first": { "resource": "crystal", "amount": 4 }, "second": { "resource": "gold", "amount": 9 } }""";

    /// <summary>
    /// Walkers drop meat and brutes drop crystal, and a kind counts as spent if a price or an
    /// exchanger takes it. For example, walkers and brutes with a portal priced in crystal leave
    /// meat over, while a portal in meat with an exchanger that takes crystal leaves nothing. The
    /// last column lists the unused kinds, separated by spaces, in the order of the warnings.
    /// </summary>
    public static TheoryData<string, string, string, string> SpentKinds => new()
    {
        // zombies, the portal's kind, the building; the kinds left without a use
        { """{ "kind": "walker", "from": 1 }""", "meat", NoBuilding, "" },
        { """{ "kind": "walker", "from": 1 }""", "gold", NoBuilding, "meat" },
        { """{ "kind": "walker", "from": 1 }""", "gold", MeatExchanger, "" },
        { """{ "kind": "walker", "from": 1 }, { "kind": "brute", "from": 3 }""", "meat", NoBuilding, "crystal" },
        { """{ "kind": "walker", "from": 1 }, { "kind": "brute", "from": 3 }""", "meat", CrystalExchanger, "" },
        { """{ "kind": "walker", "from": 1 }, { "kind": "brute", "from": 3 }""", "crystal", NoBuilding, "meat" },
        { """{ "kind": "walker", "from": 1 }, { "kind": "brute", "from": 3 }""", "gold", CrystalTower, "meat" },
        { """{ "kind": "brute", "from": 1 }""", "gold", NoBuilding, "crystal" },
        { """{ "kind": "walker", "from": 1 }, { "kind": "brute", "from": 2 }""", "gold", NoBuilding, "meat crystal" },
    };

    [Theory]
    [MemberData(nameof(SpentKinds))]
    public void A_level_whose_zombies_drop_a_kind_it_never_spends_is_played_with_a_warning(string zombies, string portal, string building, string unused)
    {
        // The zombie text goes in first, and later replacements also run over it; it holds none of
        // the capital words, so it is left as it is.
        Write("01-drops.json", SpendLevel.Replace("ZOMBIES", zombies).Replace("PORTAL", portal).Replace("BUILDING", building));
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };

        var library = LevelLibrary.Load(Folder(), Rules, log);

        // Played all the same: a kind without a use is a fault of design, not of the file.
        Assert.Empty(library.Rejections);
        var level = Assert.Single(library.Levels);
        // An empty text must give no entries. Without the option, Split would return one empty
        // string and the test would expect one warning.
        var expected = unused.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Length, library.Warnings.Count);
        Assert.Equal(expected.Length, log.WarningCount);
        for (var i = 0; i < expected.Length; i++)
        {
            var warning = library.Warnings[i];
            Assert.StartsWith("Level 'levels/01-drops.json' is played, but its zombies drop " + expected[i] + " (", warning);
            Assert.Contains("which no price or exchanger of the level takes", warning);
            // The warning also names who drops the kind: brutes for crystal, walkers for meat, the
            // only other kind in the cases.
            Assert.Contains(expected[i] == ContentNames.CRYSTAL ? "brutes" : "walkers", warning);
        }

        // With one level loaded, the library's warnings are that level's own, so the two counts
        // must agree.
        Assert.Equal(library.Warnings.Count, level.Warnings.Count);
    }

    [Fact]
    public void A_level_without_zombies_is_never_warned_about_drops()
    {
        // No spawners means no drops, so nothing can be left unspent even though the level takes
        // only gold.
        Write("01-quiet.json", """{ "theme": "autumn", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 3 } } ] }""");

        var library = LevelLibrary.Load(Folder(), Rules, null);

        Assert.Single(library.Levels);
        Assert.Empty(library.Warnings);
    }

    /// <summary>
    /// Points at the root above the levels folder, which is why the paths given to LoadOne begin
    /// with "levels/".
    /// </summary>
    private AssetFolder Folder() => new(_root);

    /// <summary>
    /// Writes UTF-8 without a byte order mark, and replaces a file of the same name.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, LevelLibrary.FOLDER, name), json);
}
