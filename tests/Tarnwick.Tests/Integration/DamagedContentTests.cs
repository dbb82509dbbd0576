using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The game starts whatever state the level files are in.</summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "tarnwick-damaged", Guid.NewGuid().ToString("N"));

    public DamagedContentTests() => Copy(AssetFolder.DefaultRoot(), _assets);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_assets, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ABrokenLevelIsSkippedWithAMessageAndTheOthersArePlayed()
    {
        File.WriteAllText(Path.Combine(_assets, "levels", "00-broken.json"), """{ "theme": "meadow", "lands": [ { "cell": [0, 0] } ] }""");

        using var game = new GameWorld(assetRoot: _assets);

        var warning = Assert.Single(game.Warnings(), w => w.Contains("levels/00-broken.json", StringComparison.Ordinal));
        Assert.Contains("rejected", warning);
        Assert.Contains("no starting land", warning);
        Assert.Equal(4, game.Boot.Levels.Count);
        game.StepUntil(() => game.Playing, 1f, "the first good level to begin");
        Assert.Equal(12, game.Lands().Count());
    }

    [Fact]
    public void WithoutAnyGoodLevelTheBuiltInLevelIsPlayedToTheEnd()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(_assets, "levels"))) File.Delete(file);
        File.WriteAllText(Path.Combine(_assets, "levels", "01-empty.json"), "{}");

        using var game = new GameWorld(assetRoot: _assets);

        Assert.True(game.Boot.Library.UsesFallback);
        Assert.Contains(game.Warnings(), w => w.Contains(LevelLibrary.BUILT_IN, StringComparison.Ordinal));
        game.StepUntil(() => game.Playing, 1f, "the built-in level to begin");
        Assert.Equal(LevelLibrary.BuiltIn().Lands.Count, game.Lands().Count());
        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 120f, "the built-in level to be finished");
        game.StepUntil(() => game.Playing, 3f, "the built-in level to begin again");
    }

    [Fact]
    public void MissingStartingBalancesAreReportedAndEveryKindStartsEmpty()
    {
        File.Delete(Path.Combine(_assets, StartingBalancesFile.PATH));

        using var game = new GameWorld(assetRoot: _assets);

        Assert.Contains(game.Warnings(), w => w.Contains(StartingBalancesFile.PATH, StringComparison.Ordinal));
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.Equal(0, game.Balance(game.Kit.Gold));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
