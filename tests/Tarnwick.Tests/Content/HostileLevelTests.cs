/*
 * Builds level files that break one limit or rule each and checks that they yield exactly one
 * problem while the remaining levels stay playable. Hostile turns a case name into JSON with the
 * help of Row, Grid, Spawner, Fence and Copies, and the theory runs that text through three
 * routes: reader and validator directly, a file named on its own, and a file among copies of the
 * shipped ones. Further tests start a whole GameWorld with such a file or with a small valid one.
 * The last test pins how a problem is worded into a rejection line.
 */
using System.Text;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

/// <summary>
/// Level files written to hurt: too much of everything, two graves in one cell, a misspelt amount,
/// settings at zero. Each is one problem at its first cause, named with its file, and the game
/// plays on without it.
/// </summary>
public sealed class HostileLevelTests : IDisposable
{
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>
    /// Unique for each test case, since the runner makes a new instance for each. A file placed
    /// directly in this folder is outside the level list; the theory later moves its file into the
    /// levels folder below.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-hostile-levels", Guid.NewGuid().ToString("N"));

    public HostileLevelTests() => Directory.CreateDirectory(Path.Combine(_root, LevelLibrary.FOLDER));

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static AssetFolder Shipped => new(AssetFolder.DefaultRoot());

    // A row of 12 lands on row 0, the start at the left end and the portal at the right; every
    // cell above and below them is zombie ground a spawner may take.
    private static string Row(string? start = null, string spawners = "", string fences = "", string? second = null)
    {
        // The start object is left open so that extra members can follow: a given start text is
        // put after a comma, then the brace is closed.
        var lands = new List<string> { """{ "cell": [0, 0], "start": true""" + (start == null ? "" : ", " + start) + " }" };
        // Columns 1 to 10 are plain gold lands; a given second replaces only the land at column 1,
        // so one faulty land sits in an otherwise good row.
        for (var c = 1; c < 11; c++) lands.Add(c == 1 && second != null ? second : $$"""{ "cell": [{{c}}, 0], "price": { "resource": "gold", "amount": 1 } }""");
        lands.Add("""{ "cell": [11, 0], "portal": true, "price": { "resource": "gold", "amount": 1 } }""");
        return """{ "theme": "meadow", "lands": [ """ + string.Join(", ", lands) + $$""" ], "spawners": [ {{spawners}} ], "fences": [ {{fences}} ] }""";
    }

    /// <summary>
    /// The default facing looks down from row 1 at the land in row 0. An unusable facing such as
    /// "north" makes the spawner itself faulty.
    /// </summary>
    private static string Spawner(int column = 0, int limit = 3, string facing = "down") =>
        $$"""{ "cell": [{{column}}, 1], "facing": "{{facing}}", "limit": {{limit}}, "zombies": [ { "kind": "walker", "from": 1 } ] }""";

    private static string Fence(int column = 0) => $$"""{ "cell": [{{column}}, 1], "side": "down" }""";

    /// <summary>
    /// Copies are identical, so repeated spawners share one cell and repeated fences one side. A
    /// count over the limit must therefore be reported before, and instead of, the overlaps.
    /// </summary>
    private static string Copies(int count, string item) => string.Join(", ", Enumerable.Repeat(item, count));

    // Lands on every cell of a grid, the start and the portal side by side at the bottom left.
    private static string Grid(int columns, int rows, int extra = 0, int buildings = 0)
    {
        var lands = new List<string>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // The land's object stays open here because a building may still be added; the
                // closing brace comes with the Add below.
                var land = (c, r) switch
                {
                    (0, 0) => """{ "cell": [0, 0], "start": true""",
                    (1, 0) => """{ "cell": [1, 0], "portal": true, "price": { "resource": "gold", "amount": 1 }""",
                    _ => $$"""{ "cell": [{{c}}, {{r}}], "price": { "resource": "gold", "amount": 1 }""",
                };
                // The test of r comes first, so row 0 with the start and the portal neither gets a
                // building nor uses up the count. With 101 asked for, the first 101 lands from row
                // 1 on get one.
                if (r > 0 && buildings-- > 0) land += """, "building": { "kind": "blacksmith", "second": { "resource": "gold", "amount": 4 } }""";
                lands.Add(land + " }");
            }
        }

        // These repeat the cell (5, 5). On a full grid that is also an overlap, yet the count of
        // lands is the problem expected.
        for (var i = 0; i < extra; i++) lands.Add("""{ "cell": [5, 5], "price": { "resource": "gold", "amount": 1 } }""");
        return """{ "theme": "meadow", "lands": [ """ + string.Join(",\n", lands) + " ] }";
    }

    /// <summary>
    /// The rate of 0 is below the smallest allowed stock time of 0.1 s. The leading text has no
    /// braces of its own because Row inserts it as a member of the start land.
    /// </summary>
    private const string Tower = """ "building": { "kind": "tower", "second": { "resource": "gold", "amount": 4 }, "stock": { "rate": 0 } } """;
    private const string Exchanger = """ "building": { "kind": "exchanger", "second": { "resource": "gold", "amount": 4 }, "takes": { "resource": "meat", "amount": 5 }, "gives": 0 } """;

    /// <summary>
    /// The names must match those in HostileLevels; one without a case here throws. The sizes are
    /// taken from the LevelRules limits plus one, save for the zombies: 21 spawners at the full
    /// limit give 2100, past the 2000 a level may have out, while 21 is well within the number of
    /// spawners.
    /// </summary>
    private static string Hostile(string name) => name switch
    {
        "spawners" => Row(spawners: Copies(LevelRules.MaxSpawners + 1, Spawner()), fences: Fence()),
        "zombies" => Row(spawners: Copies(21, Spawner(limit: LevelRules.MaxLimit)), fences: Fence()),
        "fences" => Row(spawners: Spawner(), fences: Copies(LevelRules.MaxFences + 1, Fence())),
        "buildings" => Grid(LevelRules.MaxColumns, 10, buildings: LevelRules.MaxBuildings + 1),
        "lands" => Grid(LevelRules.MaxColumns, LevelRules.MaxRows, extra: 1),
        "two spawners on a cell" => Row(spawners: Spawner() + ", " + Spawner(limit: 5), fences: Fence()),
        "a fence by a rejected spawner" => Row(spawners: Spawner(facing: "north"), fences: Fence()),
        "a misspelt amount" => Row(second: """{ "cell": [1, 0], "price": { "resource": "gold", "ammount": 5 } }"""),
        "stock every 0 s" => Row(start: Tower),
        "0 gold an exchange" => Row(start: Exchanger),
        "a building kind that is no text" => Row(start: """ "building": { "kind": 5, "second": { "resource": "gold", "amount": 4 } } """),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Pairs a case name with part of its message. The counts are written out as numbers, so a
    /// change to a limit in LevelRules shows up here as a failed case. For the fence beside the
    /// rejected spawner only the facing may be reported, not the fence that is left without ground.
    /// </summary>
    public static TheoryData<string, string> HostileLevels => new()
    {
        { "spawners", "101 spawners; a level holds at most 100" },
        { "zombies", "2100 zombies out at once (the sum of the spawners' limits); a level holds at most 2000" },
        { "fences", "401 fences; a level holds at most 400" },
        { "buildings", "101 buildings; a level holds at most 100" },
        { "lands", "289 lands; a level holds at most 288" },
        { "two spawners on a cell", "spawners[0] and spawners[1] both stand on (0, 1); a cell holds one spawner" },
        { "a fence by a rejected spawner", "spawners[0] at (0, 1) faces \"north\"; give \"facing\": left, right, up, down" },
        // The reader's own words: only what they are about is pinned here.
        { "a misspelt amount", "ammount" },
        { "stock every 0 s", "the tower on the land at (0, 0) makes stock every 0 s; give 0.1 to 600 seconds (or leave it out for 3)" },
        { "0 gold an exchange", "the exchanger on the land at (0, 0) gives 0 gold per exchange; give at least 1 (or leave it out for 1)" },
        { "a building kind that is no text", "lands[0].building.kind" },
    };

    [Theory]
    [MemberData(nameof(HostileLevels))]
    public void A_hostile_level_is_one_problem_named_with_its_file_and_the_shipped_levels_are_played(string name, string expected)
    {
        var path = Path.Combine(_root, "hostile.json");
        File.WriteAllText(path, Hostile(name));

        var problems = new ProblemList();
        var file = AssetFolder.ReadFile<LevelFile>(path, LevelLibrary.MAX_FILE_BYTES, problems);
        // A null file has nothing to validate. Otherwise reader and validator add to the same
        // list, so the counts below cover both.
        Assert.Null(file == null ? null : LevelValidator.Validate("hostile.json", file, Rules, problems));
        var problem = Assert.Single(problems.Shown);
        // The list of shown problems may be shorter than the number found, so the total is checked
        // as well.
        Assert.Equal(1, problems.Count);
        Assert.Contains(expected, problem);

        // Named on the command line: left out, and the shipped levels are played.
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };
        var library = LevelLibrary.Load(Shipped, path, Rules, log);
        // The rejection must carry the same problem text that the direct route gave.
        Assert.Equal(LevelLibrary.FileRejection(path, problem), Assert.Single(library.Rejections));
        // With the named file refused, no single file is in play, and the built-in fallback is not
        // needed because the shipped levels are there.
        Assert.Null(library.SingleFile);
        Assert.False(library.UsesFallback);
        // A load without the named file is the yardstick: same levels, same order.
        Assert.Equal(LevelLibrary.Load(Shipped, Rules, null).Levels.Select(l => l.Source), library.Levels.Select(l => l.Source));

        // Among the shipped ones: left out, and the others kept.
        foreach (var shipped in Directory.GetFiles(Path.Combine(Shipped.Root, LevelLibrary.FOLDER)))
        {
            File.Copy(shipped, Path.Combine(_root, LevelLibrary.FOLDER, Path.GetFileName(shipped)));
        }

        // Moved only now, after the load by path, since the same file serves both routes. Its new
        // name puts it in the folder that the next load lists.
        File.Move(path, Path.Combine(_root, LevelLibrary.FOLDER, "07-hostile.json"));
        var folder = LevelLibrary.Load(new AssetFolder(_root), Rules, null);
        // A file found in the list is worded by Rejection with its path relative to the root, one
        // named on its own by FileRejection with the path as given.
        Assert.Equal(LevelLibrary.Rejection("levels/07-hostile.json", problem), Assert.Single(folder.Rejections));
        Assert.Equal(library.Levels.Select(l => l.Source), folder.Levels.Select(l => l.Source));
    }

    [Fact]
    public void A_level_of_ten_thousand_spawners_is_refused_at_once_and_the_game_plays_the_shipped_levels()
    {
        var path = Path.Combine(_root, "buried.json");
        File.WriteAllText(path, Row(spawners: Copies(10_000, Spawner()), fences: Fence()));
        // The size must stay under the file limit, or the file would be refused for its length and
        // the spawner count never reached. Each copy takes about 98 bytes with its separator, so
        // 10,000 make roughly 980,000.
        Assert.InRange(new FileInfo(path).Length, 500_000, LevelLibrary.MAX_FILE_BYTES);

        using var game = new GameWorld(levelFile: path);

        var warning = Assert.Single(game.Warnings());
        // The single warning names the count and nothing about the 10,000 spawners sharing a cell.
        Assert.Equal(LevelLibrary.FileRejection(path, "10000 spawners; a level holds at most 100"), warning);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.Equal(12, game.Lands().Count());
        game.StepUntil(() => Zombie.LiveCount > 0, 30f, "the first zombies of level 1");
        Assert.InRange(Zombie.LiveCount, 1, 10);
    }

    [Fact]
    public void A_level_file_played_alone_is_drawn_again_without_a_warning_about_the_level_list()
    {
        var path = Path.Combine(_root, "alone.json");
        File.WriteAllText(path, """{ "theme": "autumn", "randomizable": false, "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "price": { "resource": "gold", "amount": 5 } }, { "cell": [1, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""");

        using var game = new GameWorld(dev: true, levelFile: path);

        // Level number 3 means the one file has been completed twice, so it is repeated although
        // it says "randomizable": false.
        game.StepUntil(() => game.Levels.LevelNumber.Current == 3, 120f, "the level file to be played twice");
        game.StepUntil(() => game.Playing, 3f, "the level file to begin a third time");
        Assert.Equal(3, game.Lands().Count());
        Assert.DoesNotContain(game.Warnings(), w => w.Contains("Randomizable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_problem_that_ends_in_a_full_stop_of_its_own_gets_no_second_one()
    {
        const string denied = "the file cannot be read: Access to the path '/x/level.json' is denied.";

        // The problem already ends in a full stop, so the sentence that follows is joined by a
        // space alone. Rejection does the same, while "no lands" has no stop and gets one.
        Assert.Equal("Level file '/x/level.json' is rejected: " + denied + " The shipped levels are played instead.", LevelLibrary.FileRejection("/x/level.json", denied));
        Assert.Equal("Level 'levels/x.json' is rejected and skipped: " + denied, LevelLibrary.Rejection("levels/x.json", denied));
        Assert.Equal("Level 'levels/x.json' is rejected and skipped: no lands.", LevelLibrary.Rejection("levels/x.json", "no lands"));
    }
}
