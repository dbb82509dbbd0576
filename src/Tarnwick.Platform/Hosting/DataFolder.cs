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
