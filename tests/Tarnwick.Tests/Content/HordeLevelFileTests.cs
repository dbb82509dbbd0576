/*
 * Checks how the spawners and fences of a level file are read, with what defaults, and with which
 * message a faulty one is refused. Load wraps the given entries and two fixed lands into one JSON
 * file under a temporary root and reads it back through LevelLibrary. The good case inspects the
 * resulting definition, and the faulty cases compare the problem text, first from LoadOne and then
 * from a load of the whole folder. The last test leaves the temporary files aside and holds the
 * shipped levels to rules of design, such as never having fewer spawners than the level before.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

/// <summary>The spawners and fences of a level file: what they become, and every fault named with its file and entry.</summary>
public sealed class HordeLevelFileTests : IDisposable
{
    /// <summary>
    /// The last argument names the zombie kinds a spawner may send. Its order shows in messages: an
    /// unknown kind is answered with "known kinds: walker, brute".
    /// </summary>
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.LAND }, ContentNames.LAND, ThemeTextures.Names, new[] { ContentNames.WALKER, ContentNames.BRUTE });

    /// <summary>
    /// Shipped levels also price in meat and crystal, so those kinds must be known here or the
    /// levels would be rejected. No zombie kinds are passed, which leaves that parameter at its
    /// default.
    /// </summary>
    private static readonly LevelRules ShippedRules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND }, ContentNames.LAND, ThemeTextures.Names);

    // Two lands in a column, (0, 0) and (0, 1), so the ring runs from column -1 to 1 and row -1 to 2.
    private const string Lands = """
        "theme": "meadow",
        "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 4 } } ]
        """;

    /// <summary>
    /// Stands right of the land at (0, 1) and faces it. That border needs GoodFence on the same
    /// cell and side, so the two are valid only together; either one alone is a case in BadHordes.
    /// </summary>
    private const string GoodSpawner = """{ "cell": [1, 1], "facing": "left", "zombies": [ { "kind": "walker", "from": 1 } ] }""";
    private const string GoodFence = """{ "cell": [1, 1], "side": "left" }""";

    /// <summary>
    /// The test runner makes a new instance for each test case, so the GUID gives each case a
    /// folder of its own and cases cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-horde-levels", Guid.NewGuid().ToString("N"));

    public HordeLevelFileTests() => Directory.CreateDirectory(Path.Combine(_root, LevelLibrary.FOLDER));

    public void Dispose()
    {
        // Clean-up is best effort: a folder that cannot be deleted because of an IOException must
        // not fail a test that has already passed.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Either argument may be empty, which gives an empty JSON array. The file stays on disk after
    /// the call, so a test can load the same folder again through LevelLibrary.Load; a second call
    /// would overwrite it.
    /// </summary>
    private LevelDefinition? Load(string spawners, string fences, out string? problem)
    {
        File.WriteAllText(Path.Combine(_root, LevelLibrary.FOLDER, "h.json"), "{" + Lands + ", \"spawners\": [" + spawners + "], \"fences\": [" + fences + "] }");
        return LevelLibrary.LoadOne(new AssetFolder(_root), "levels/h.json", Rules, out problem);
    }

    [Fact]
    public void A_good_spawner_and_fence_are_read_with_their_settings_and_defaults()
    {
        var level = Load(
            """{ "cell": [1, 1], "facing": "left", "rate": [2, 3.5], "limit": 4, "delay": 0, "side": 1, "zombies": [ { "kind": "brute", "from": 3 }, { "kind": "walker", "from": 1 } ] },"""
            + """{ "cell": [-1, 0], "facing": "right", "zombies": [ { "kind": "walker", "from": 1 } ] }""",
            GoodFence + """, { "cell": [-1, 0], "side": "right" }""", out var problem);

        Assert.Null(problem);
        Assert.NotNull(level);
        var spawner = level.Spawners[0];
        Assert.Equal((1, 1, CellSide.Left), (spawner.Column, spawner.Row, spawner.Facing));
        Assert.Equal((2f, 3.5f, 4, 0f, 1f), (spawner.RateMin, spawner.RateMax, spawner.Limit, spawner.Delay, spawner.Side));
        // The order is that of the file, brute from 3 before walker from 1: the entries are not
        // sorted by hero level.
        Assert.Equal(new[] { ("brute", 3), ("walker", 1) }, spawner.Zombies.Select(z => (z.Kind, z.From)));
        var plain = level.Spawners[1];
        // The second spawner gives only a cell, a facing and its zombies, so the five settings it
        // leaves out must come from the DEFAULT constants.
        Assert.Equal((SpawnerDefinition.DEFAULT_RATE_MIN, SpawnerDefinition.DEFAULT_RATE_MAX, SpawnerDefinition.DEFAULT_LIMIT, SpawnerDefinition.DEFAULT_DELAY, SpawnerDefinition.DEFAULT_SIDE),
            (plain.RateMin, plain.RateMax, plain.Limit, plain.Delay, plain.Side));
        Assert.Equal((1, 1, CellSide.Left), (level.Fences[0].Column, level.Fences[0].Row, level.Fences[0].Side));
        // Ground exists where a spawner stands, here (1, 1) and (-1, 0); (0, 1) is a land and so
        // is not zombie ground.
        Assert.True(level.IsZombieGround(1, 1));
        Assert.True(level.IsZombieGround(-1, 0));
        Assert.False(level.IsZombieGround(0, 1));
    }

    /// <summary>
    /// Each row holds the spawners, the fences and a piece of the expected message. Rows with a
    /// valid spawner vary the fences: (-1, 1) is on the map but has no spawner, so it is not zombie
    /// ground, and the up side of (1, 1) looks at (1, 2), where no land lies. Cells and indexes in
    /// the messages are those written in the file, with indexes counted from 0.
    /// </summary>
    public static TheoryData<string, string, string> BadHordes => new()
    {
        { """{ "cell": [1, 1], "facing": "left", "zombies": [ { "kind": "brute", "from": 2 } ] }""", GoodFence, "spawners[0] at (1, 1) has no zombie for hero level 1" },
        { """{ "cell": [1, 1], "facing": "left", "zombies": [ { "kind": "ghoul", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1), zombies[0]: unknown zombie kind \"ghoul\" (known kinds: walker, brute)" },
        { """{ "cell": [1, 1], "facing": "left", "zombies": [] }""", GoodFence, "spawners[0] at (1, 1) sends no zombies" },
        { """{ "cell": [1, 1], "facing": "right", "zombies": [ { "kind": "walker", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1) faces right, where (2, 1) holds no land; it must face the lands" },
        { """{ "cell": [1, 1], "facing": "north", "zombies": [ { "kind": "walker", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1) faces \"north\"; give \"facing\": left, right, up, down" },
        { """{ "cell": [0, 1], "facing": "down", "zombies": [ { "kind": "walker", "from": 1 } ] }""", "", "spawners[0] at (0, 1) stands on a land" },
        { """{ "cell": [3, 1], "facing": "left", "zombies": [ { "kind": "walker", "from": 1 } ] }""", "", "spawners[0] at (3, 1) is off the map: a spawner stands on a cell next to the lands (columns -1 to 1, rows -1 to 2)" },
        { """{ "cell": [1, 1], "facing": "left", "rate": [5, 2], "zombies": [ { "kind": "walker", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1) has a rate of [5, 2]" },
        { """{ "cell": [1, 1], "facing": "left", "limit": 0, "zombies": [ { "kind": "walker", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1) has a limit of 0" },
        { """{ "cell": [1, 1], "facing": "left", "side": 3, "zombies": [ { "kind": "walker", "from": 1 } ] }""", GoodFence, "spawners[0] at (1, 1) has a side of 3" },
        { GoodSpawner, "", "the zombie ground at (1, 1) borders the land at (0, 1) with no fence on its left side" },
        { GoodSpawner, GoodFence + """, { "cell": [5, 1], "side": "left" }""", "fences[1] at (5, 1) is off the map" },
        { GoodSpawner, GoodFence + """, { "cell": [-1, 1], "side": "right" }""", "fences[1] at (-1, 1) does not stand on zombie ground" },
        { GoodSpawner, GoodFence + """, { "cell": [1, 1], "side": "up" }""", "fences[1] at (1, 1) stands along its up side, which borders no land" },
        { GoodSpawner, GoodFence + ", " + GoodFence, "fences[0] and fences[1] both stand along the left side of (1, 1)" },
        { GoodSpawner, """{ "cell": [1, 1] }""", "fences[0] at (1, 1) needs \"side\"" },
    };

    [Theory]
    [MemberData(nameof(BadHordes))]
    public void A_faulty_horde_rejects_the_level_naming_the_file_the_entry_and_the_problem(string spawners, string fences, string expected)
    {
        // The text is searched for the expected part, not compared whole, so a row may cause
        // further problems without failing.
        Assert.Null(Load(spawners, fences, out var problem));
        Assert.Contains(expected, problem);
        // The library's line names the file.
        var library = LevelLibrary.Load(new AssetFolder(_root), Rules, null);
        Assert.Contains(library.Rejections, r => r.Contains("levels/h.json", StringComparison.Ordinal) && r.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_shipped_level_has_spawners_with_fenced_ground()
    {
        var library = LevelLibrary.Load(new AssetFolder(AssetFolder.DefaultRoot()), ShippedRules, null);
        Assert.Empty(library.Rejections);
        Assert.All(library.Levels, level =>
        {
            Assert.NotEmpty(level.Spawners);
            // A zombie from hero level 1 must be among them, or the spawner would have nothing to
            // send at the start.
            Assert.All(level.Spawners, s => Assert.Contains(s.Zombies, z => z.From == 1));
            Assert.True(level.Fences.Count >= level.Spawners.Count);
        });

        // The first two levels are walkers only; brutes come from the third on, and every level
        // after it has them. Each level asks at least as much of the fences as the one before.
        var designed = library.Levels.Count;
        // The walk is in library order, and each level is compared with its direct predecessor, so
        // equal counts pass and only a drop fails.
        for (var i = 0; i < designed; i++)
        {
            var level = library.Levels[i];
            var brutes = level.Spawners.Any(s => s.Zombies.Any(z => z.Kind == ContentNames.BRUTE));
            // The comparison binds tighter than the equality: this reads brutes == (i >= 2). At
            // index 1 brutes must be missing, at index 2 they must be sent.
            Assert.True(brutes == i >= 2, $"{level.Source}: brutes {(brutes ? "sent" : "missing")}");
            if (i == 0) continue;
            var before = library.Levels[i - 1];
            Assert.True(level.Spawners.Count >= before.Spawners.Count, $"{level.Source} has fewer spawners than {before.Source}");
            // The sum of the limits is the number of zombies that may be out at once over the
            // whole level, so fewer spawners could not be made up for by this check alone.
            Assert.True(level.Spawners.Sum(s => s.Limit) >= before.Spawners.Sum(s => s.Limit), $"{level.Source} keeps fewer zombies out than {before.Source}");
            Assert.True(level.Fences.Count >= before.Fences.Count, $"{level.Source} has fewer fences than {before.Source}");
        }
    }
}
