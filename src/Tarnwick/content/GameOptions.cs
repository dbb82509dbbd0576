using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What a host asks of the game when it boots it (<see cref="TarnwickGame.Boot"/>), beside the
/// engine's own options. The window reads it from its command line; the tests and the bench make
/// their own. A host that changes a setting makes a copy with <c>with</c>.
/// </summary>
public sealed record GameOptions
{
    public static readonly GameOptions Default = new();

    /// <summary>The folder under the player's data folder where level files played on their own keep their progress.</summary>
    public const string LEVEL_RUNS_FOLDER = "level-runs";

    /// <summary>A level file to play instead of the shipped list (a designer's run), or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A two-letter language chosen by the player, or null for the device's.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Where this run keeps its progress, given the player's data folder: that folder itself, or
    /// for a level file played on its own a folder of its own below it (<see cref="LevelRunFolder"/>).
    /// </summary>
    public string SaveFolder(string dataDir) => LevelFile == null ? dataDir : LevelRunFolder(dataDir, LevelFile);

    /// <summary>
    /// A data folder of its own for playing one level file, under the player's data folder: a
    /// designer's run must neither advance nor wipe the player's saved game, and two level files
    /// must not share land states. The name keeps the file's plain letters and adds a hash of its
    /// full path, so no file name can reach outside the folder. The folder is created.
    /// </summary>
    public static string LevelRunFolder(string dataDir, string levelFile)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(levelFile);
        var full = Path.GetFullPath(levelFile);
        var stem = Path.GetFileNameWithoutExtension(full);
        var plain = new System.Text.StringBuilder(Math.Min(stem.Length, 40));
        foreach (var c in stem)
        {
            if (plain.Length == 40) break;
            plain.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(full));
        var name = (plain.Length > 0 ? plain + "-" : "") + Convert.ToHexStringLower(hash, 0, 4);
        return DataFolder.Resolve(Path.Combine(dataDir, LEVEL_RUNS_FOLDER, name));
    }
}
