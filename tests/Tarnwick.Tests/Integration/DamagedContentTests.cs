/*
 * Boots the real game on damaged copies of the shipped assets and checks that it reports the
 * damage and still begins a level. DamagedAssets makes the copy before a test's body and deletes
 * it afterwards, so the shipped files stay untouched. A test first damages its copy, then
 * constructs GameWorld on it, since the checks concern what the boot reads; afterwards it inspects
 * the warnings and the level library and steps until play begins. The memory test has its own
 * class because it measures the whole process and so needs its own collection.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>A copy of the shipped assets for one test to damage, deleted after it.</summary>
public abstract class DamagedAssets : IDisposable
{
    protected readonly string _assets = Path.Combine(Path.GetTempPath(), "tarnwick-damaged", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit constructs the class anew for each test and each theory case, so damage done by one is
    /// not seen by another.
    /// </summary>
    protected DamagedAssets() => Copy(AssetFolder.DefaultRoot(), _assets);

    public void Dispose()
    {
        // An IOException here would otherwise fail a test whose checks had passed; at worst a
        // folder stays behind in the temp directory.
        try
        {
            Directory.Delete(_assets, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        // The target must exist before File.Copy writes into it. Each subfolder is then copied the
        // same way under its own name, to any depth.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

/// <summary>The game starts whatever state the level files are in.</summary>
public sealed class DamagedContentTests : DamagedAssets
{

    [Fact]
    public void A_broken_level_is_skipped_with_a_message_and_the_others_are_played()
    {
        // Valid JSON that breaks a level rule: its single land is no start. The prefix 00 puts the
        // file ahead of the shipped ones by name, so the first level played has to be found past
        // it.
        File.WriteAllText(Path.Combine(_assets, "levels", "00-broken.json"), """{ "theme": "meadow", "lands": [ { "cell": [0, 0] } ] }""");

        using var game = new GameWorld(assetRoot: _assets);

        var warning = Assert.Single(game.Warnings(), w => w.Contains("levels/00-broken.json", StringComparison.Ordinal));
        Assert.Contains("rejected", warning);
        Assert.Contains("no starting land", warning);
        // The rejected file is not counted, so the total is that of the shipped levels alone.
        Assert.Equal(ShippedLevelRun.LEVELS, game.Boot.Levels.Count);
        game.StepUntil(() => game.Playing, 1f, "the first good level to begin");
        Assert.Equal(12, game.Lands().Count());
    }

    [Fact]
    public void Without_any_good_level_the_built_in_level_is_played_to_the_end()
    {
        // Every shipped level goes, and an empty object takes their place, so the folder holds a
        // level file but no usable level.
        foreach (var file in Directory.GetFiles(Path.Combine(_assets, "levels"))) File.Delete(file);
        File.WriteAllText(Path.Combine(_assets, "levels", "01-empty.json"), "{}");

        using var game = new GameWorld(assetRoot: _assets);

        Assert.True(game.Boot.Library.UsesFallback);
        Assert.Contains(game.Warnings(), w => w.Contains(LevelLibrary.BUILT_IN, StringComparison.Ordinal));
        game.StepUntil(() => game.Playing, 1f, "the built-in level to begin");
        Assert.Equal(LevelLibrary.BuiltIn().Lands.Count, game.Lands().Count());
        // Level number 2 is reached only by finishing the built-in level. Steps of 1/30 s keep the
        // 900 s limit to at most 27000 frames.
        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 900f, "the built-in level to be finished", 1f / 30f);
        game.StepUntil(() => game.Playing, 3f, "the built-in level to begin again");
    }

    [Fact]
    public void Missing_starting_balances_are_reported_and_every_kind_starts_empty()
    {
        File.Delete(Path.Combine(_assets, StartingBalancesFile.PATH));

        using var game = new GameWorld(assetRoot: _assets);

        Assert.Contains(game.Warnings(), w => w.Contains(StartingBalancesFile.PATH, StringComparison.Ordinal));
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.Equal(0, game.Balance(game.Kit.Gold));
    }

    [Fact]
    public void A_broken_resource_kind_is_one_message_and_the_levels_priced_in_it_are_rejected()
    {
        File.WriteAllText(Path.Combine(_assets, ContentKit.RESOURCES_FOLDER, "03-crystal.json"), "{ \"name\": \"crystal\", \"colour\": 3 }");

        using var game = new GameWorld(assetRoot: _assets);

        // Collects the warnings that name the file, so that Single proves the damage is told once,
        // with field, line and consequence in the same message.
        var kinds = game.Warnings().Where(w => w.Contains("03-crystal.json", StringComparison.Ordinal)).ToList();
        var kindWarning = Assert.Single(kinds);
        Assert.Contains("unknown field 'colour' (line 1)", kindWarning);
        Assert.Contains("the resource kind \"crystal\" is not loaded", kindWarning);
        // The filter above sees only messages naming the file; this rules out a further one,
        // worded differently, about the same missing kind.
        Assert.DoesNotContain(game.Warnings(), w => w.Contains("used as empty", StringComparison.Ordinal));

        // The service holds the kinds that loaded, and no level is played that asks for the others:
        // only the first two, which send no brutes, spend no crystal.
        Assert.Equal(new[] { "gold", "meat", "land" }, game.Resources.Current.Select(r => r.Get().Name));
        Assert.Equal(new[] { "levels/01-meadow.json", "levels/02-orchard.json" }, game.Boot.Library.Levels.Select(l => l.Source));
        // Two levels loaded and the rest rejected add up to the shipped count, so no level
        // disappears without a reason given.
        Assert.Equal(ShippedLevelRun.LEVELS - 2, game.Boot.Library.Rejections.Count);
        Assert.All(game.Boot.Library.Rejections, r => Assert.Contains("priced in \"crystal\", which is not a resource kind (known kinds: gold, meat, land)", r));
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
    }

    [Fact]
    public void A_level_file_given_to_the_game_is_played_alone_and_again_after_the_portal()
    {
        // The file lies beside the asset copy, not in it, so Dispose would not remove it and the
        // finally block does. GetFullPath resolves the ".." so that SingleFile can be compared as
        // plain text.
        var file = Path.Combine(_assets, "..", Path.GetFileName(_assets) + "-designer.json");
        File.WriteAllText(file, """{ "theme": "autumn", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [1, 0], "price": { "resource": "gold", "amount": 5 } }, { "cell": [1, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""");
        try
        {
            using var game = new GameWorld(assetRoot: _assets, levelFile: Path.GetFullPath(file));

            Assert.Equal(Path.GetFullPath(file), game.Boot.Library.SingleFile);
            Assert.Empty(game.Warnings());
            game.StepUntil(() => game.Playing, 1f, "the designer's level to begin");
            Assert.Equal(3, game.Lands().Count());
            game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 60f, "the designer's level to be finished");
            game.StepUntil(() => game.Playing, 3f, "the next level to begin");
            // The level number has risen to 2, yet the three lands show that the same file is
            // played again.
            Assert.Equal(3, game.Lands().Count());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The first case is a number where a boolean belongs, and its expected text runs on into the
    /// next sentence to pin where the problem ends. The null case writes no file at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "theme": "autumn", "lands": [ { "cell": [0, 0], "start": true, "portal": 1 } ] }""", "'portal' must be true or false, not 1 (lands[0].portal, line 1). The shipped levels")]
    [InlineData(null, "the file does not exist")]
    public void ABadLevelFileGivenToTheGameIsNamedAndTheShippedLevelsArePlayed(string? json, string problem)
    {
        // Placed in the asset root rather than in "levels", so it reaches the game only through
        // the levelFile argument.
        var file = Path.Combine(_assets, "designer.json");
        if (json != null) File.WriteAllText(file, json);

        using var game = new GameWorld(assetRoot: _assets, levelFile: file);

        // Single without a filter: the whole boot gives one warning, which names the file, the
        // problem and what is played instead.
        var warning = Assert.Single(game.Warnings());
        Assert.StartsWith($"Level file '{file}' is rejected: ", warning);
        Assert.Contains(problem, warning);
        Assert.EndsWith(". The shipped levels are played instead.", warning);
        Assert.Null(game.Boot.Library.SingleFile);
        Assert.Equal(ShippedLevelRun.LEVELS, game.Boot.Levels.Count);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.Equal(12, game.Lands().Count());
    }
}

/// <summary>
/// The boot's memory with a huge bad level file, counted over the whole process (the boot may use
/// other threads): alone, so no other test's allocations are counted with it.
/// </summary>
[Collection(ProcessWide.NAME)]
public sealed class DamagedContentMemoryTests : DamagedAssets
{
    [Fact]
    public void A_file_of_thousands_of_lands_is_refused_in_one_line_and_the_game_starts_in_ordinary_memory()
    {
        var levels = Path.Combine(_assets, "levels");
        // 8000 lands on one cell, plus the start and the portal, make the 8002 of the expected
        // message. That message gives only the count, with no complaint for each repeated cell.
        var copies = string.Join(",\n", Enumerable.Repeat("""{ "cell": [0, 1], "price": { "resource": "gold", "amount": 5 } }""", 8000));
        File.WriteAllText(Path.Combine(levels, "11-crowd.json"),
            "{ \"theme\": \"meadow\", \"lands\": [ { \"cell\": [0, 0], \"start\": true }, { \"cell\": [0, 2], \"portal\": true, \"price\": { \"level\": 2 } },\n" + copies + " ] }");
        // A good level saved with a UTF-8 byte order mark, which must load although the file
        // before it is refused.
        File.WriteAllText(Path.Combine(levels, "12-marked.json"),
            """{ "theme": "frost", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "price": { "resource": "gold", "amount": 4 } }, { "cell": [0, 2], "portal": true, "price": { "resource": "gold", "amount": 6 } } ] }""",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // 0xEF is the first byte of the mark; without this check the test could pass on a file
        // that never had one.
        Assert.Equal(0xEF, File.ReadAllBytes(Path.Combine(levels, "12-marked.json"))[0]);

        // This counter covers all threads and does not fall when memory is collected, so the
        // difference is everything allocated during the boot. The test files are written before it
        // is read.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using var game = new GameWorld(assetRoot: _assets);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        var warning = Assert.Single(game.Warnings());
        Assert.Equal($"Level 'levels/11-crowd.json' is rejected and skipped: 8002 lands; a level holds at most {LevelRules.MaxLands}.", warning);
        // By name this file comes last, so finding it at the end shows that loading went on past
        // the refused one.
        Assert.Equal("levels/12-marked.json", game.Boot.Library.Levels[^1].Source);
        Assert.Equal(ShippedLevelRun.LEVELS + 1, game.Boot.Levels.Count);
        // 48L << 20 is 48 MiB, or 50,331,648 bytes; the shift by 20 in the message turns bytes
        // back into whole MiB.
        Assert.True(allocated < 48L << 20, $"booting with the bad file allocated {allocated >> 20} MiB");
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
    }
}
