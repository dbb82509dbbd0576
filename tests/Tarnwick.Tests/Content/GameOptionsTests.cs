/*
 * Checks which folder GameOptions.SaveFolder picks: the given data folder itself, or a folder made
 * for one level file beneath it. Paths are built below a temporary folder that Dispose removes.
 */
namespace Tarnwick.Tests.Content;

/// <summary>Where a run keeps its progress: the player's data folder, or a level file's own folder below it.</summary>
public sealed class GameOptionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that created nothing still ends well.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string File(string relative) => Path.GetFullPath(Path.Combine(_dir, relative));

    /// <summary>
    /// Other characters than letters and "-" become "_": in "a b;rm -rf $(x)" the run " $(" gives
    /// three. "....json" loses its extension and leaves "...", hence "___".
    /// </summary>
    [Theory]
    [InlineData("designer.json", "designer-")]
    [InlineData("../../etc/passwd", "passwd-")]
    [InlineData("a b;rm -rf $(x).json", "a_b_rm_-rf___x_-")]
    [InlineData("....json", "___-")]
    public void A_level_file_gets_a_data_folder_of_its_own_inside_the_players(string file, string prefix)
    {
        var data = File("data");
        var folder = new GameOptions { LevelFile = File(file) }.SaveFolder(data);

        var parent = Path.Combine(data, GameOptions.LEVEL_RUNS_FOLDER);
        Assert.Equal(parent, Path.GetDirectoryName(folder));
        Assert.StartsWith(prefix, Path.GetFileName(folder), StringComparison.Ordinal);
        Assert.True(Directory.Exists(folder));
        // The same file finds the same folder again; another file with the same name does not.
        Assert.Equal(folder, GameOptions.LevelRunFolder(data, File(file)));
        // Same file name, different directory: the part after the prefix must depend on the full
        // path.
        Assert.NotEqual(folder, GameOptions.LevelRunFolder(data, File("elsewhere/" + Path.GetFileName(file))));
    }

    [Fact]
    public void Without_a_level_file_the_game_keeps_the_players_folder()
    {
        var data = File("data");
        Assert.Equal(data, GameOptions.Default.SaveFolder(data));
        Assert.Equal(data, (GameOptions.Default with { Language = "de" }).SaveFolder(data));
        Assert.False(Directory.Exists(Path.Combine(data, GameOptions.LEVEL_RUNS_FOLDER)));
    }
}
