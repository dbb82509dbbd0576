namespace Tarnwick.Platform;

/// <summary>Where saved progress and the log live on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "tarnwick";
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "tarnwick.log";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (from --data-dir) when given, else
    /// $XDG_DATA_HOME/tarnwick (default ~/.local/share/tarnwick) on Linux and the application-data
    /// folder elsewhere. The folder is created; if that fails the path is still returned and the
    /// store and log fall back on their own, with their own warnings.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, bool xdg)
    {
        var path = Path.GetFullPath(Locate(overrideDir, environment, xdg));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported by whoever next fails to write there.
        }

        return path;
    }

    /// <summary>The path <see cref="Resolve(string?)"/> gives, without creating anything; null when it is not a path at all.</summary>
    public static string? PathOf(string? overrideDir)
    {
        try
        {
            return Path.GetFullPath(Locate(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    public const string LevelRunsFolderName = "level-runs";

    /// <summary>
    /// A data folder of its own for playing one level file, under the player's data folder: a
    /// designer's run must neither advance nor wipe the player's saved game, and two level files
    /// must not share land states. The name keeps the file's plain letters and adds a hash of its
    /// full path, so no file name can reach outside the folder.
    /// </summary>
    public static string ForLevelFile(string dataDir, string levelFile)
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
        return Resolve(Path.Combine(dataDir, LevelRunsFolderName, name));
    }

    public static string PrefsPath(string dataDir) => Path.Combine(dataDir, PrefsFileName);
    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogFileName);

    private static string Locate(string? overrideDir, Func<string, string?> environment, bool xdg)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;
        if (xdg)
        {
            // The XDG rules say a relative value is to be ignored.
            var dataHome = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, AppFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData)) appData = AppContext.BaseDirectory;
        return Path.Combine(appData, AppFolderName);
    }
}
