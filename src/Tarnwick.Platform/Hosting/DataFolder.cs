namespace Tarnwick.Platform;

/// <summary>Where saved progress, the log and what can be made again live on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "tarnwick";
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "tarnwick.log";

    /// <summary>The three kinds of folder, each below its own base folder (the XDG ones on Linux).</summary>
    public enum Kind
    {
        /// <summary>Saved progress: $XDG_DATA_HOME (~/.local/share), the application-data folder elsewhere.</summary>
        Data,

        /// <summary>The log: $XDG_STATE_HOME (~/.local/state), the local application-data folder elsewhere.</summary>
        State,

        /// <summary>What is made again when lost (the glyph cache): $XDG_CACHE_HOME (~/.cache), the local application-data folder elsewhere.</summary>
        Cache,
    }

    /// <summary>
    /// The folder of this <paramref name="kind"/>: <paramref name="overrideDir"/> (from --data-dir)
    /// when given, for every kind alike; else "tarnwick" below the kind's base folder. The folder is
    /// created; if that fails the path is still returned and whoever writes there falls back on
    /// their own, with their own warnings.
    /// </summary>
    public static string Resolve(string? overrideDir, Kind kind = Kind.Data) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), kind);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, bool xdg, Kind kind = Kind.Data)
    {
        var path = Path.GetFullPath(Locate(overrideDir, environment, xdg, kind));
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

    /// <summary>The path <see cref="Resolve(string?, Kind)"/> gives, without creating anything; null when it is not a path at all.</summary>
    public static string? PathOf(string? overrideDir, Kind kind = Kind.Data)
    {
        try
        {
            return Path.GetFullPath(Locate(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), kind));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    public static string PrefsPath(string dataDir) => Path.Combine(dataDir, PrefsFileName);
    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogFileName);

    private static string Locate(string? overrideDir, Func<string, string?> environment, bool xdg, Kind kind)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;
        if (xdg)
        {
            var (variable, belowHome) = kind switch
            {
                Kind.State => ("XDG_STATE_HOME", Path.Combine(".local", "state")),
                Kind.Cache => ("XDG_CACHE_HOME", ".cache"),
                _ => ("XDG_DATA_HOME", Path.Combine(".local", "share")),
            };
            // The XDG rules say a relative value is to be ignored.
            var chosen = environment(variable);
            if (!string.IsNullOrEmpty(chosen) && Path.IsPathRooted(chosen)) return Path.Combine(chosen, AppFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, belowHome, AppFolderName);
        }

        var appData = Environment.GetFolderPath(kind == Kind.Data ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(appData)) appData = AppContext.BaseDirectory;
        return Path.Combine(appData, AppFolderName);
    }
}
