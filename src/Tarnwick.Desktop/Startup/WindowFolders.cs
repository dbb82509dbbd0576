using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Where a run of the window keeps things: the saves (and the lock) in the data folder, the log in
/// the state folder, the glyph cache in the cache folder (<see cref="DataFolder.Kind"/>). With
/// --data-dir all three are that folder. A level file played on its own has data and state folders
/// of its own below the player's (<see cref="GameOptions.SaveFolder"/>); the glyph cache is shared.
/// </summary>
internal sealed class WindowFolders
{
    private readonly List<(bool Warning, string Text)> _notes = new();

    // The folder the glyph cache was kept in before it had one of its own.
    private readonly string _oldCache;

    private WindowFolders(string data, string state, string cache, string oldCache)
    {
        Data = data;
        State = state;
        Cache = cache;
        _oldCache = oldCache;
    }

    public string Data { get; }
    public string State { get; private set; }
    public string Cache { get; }

    public string LogPath => DataFolder.LogPath(State);
    public string PrefsPath => DataFolder.PrefsPath(Data);
    public string GlyphCachePath => Path.Combine(Cache, FaceCache.FileName);

    /// <summary>Where the glyph cache is read from, without creating anything (before the display is known); null when no path can be made.</summary>
    public static string? GlyphCacheOf(DesktopOptions options) =>
        DataFolder.PathOf(options.DataDir, DataFolder.Kind.Cache) is { } folder ? Path.Combine(folder, FaceCache.FileName) : null;

    /// <summary>The run's folders, created (a state folder that cannot be made leaves the log beside the saves).</summary>
    public static WindowFolders Resolve(DesktopOptions options)
    {
        if (options.DataDir != null)
        {
            var only = DataFolder.Resolve(options.DataDir);
            return new WindowFolders(only, only, only, only);
        }

        var dataRoot = DataFolder.Resolve(null);
        var folders = new WindowFolders(
            options.Game.SaveFolder(dataRoot),
            options.Game.SaveFolder(DataFolder.Resolve(null, DataFolder.Kind.State)),
            DataFolder.Resolve(null, DataFolder.Kind.Cache),
            dataRoot);
        if (!Directory.Exists(folders.State))
        {
            folders._notes.Add((true, $"The state folder {folders.State} could not be made; the log stays beside the saves in {folders.Data}."));
            folders.State = folders.Data;
        }

        return folders;
    }

    /// <summary>
    /// Moves a log and a glyph cache left beside the saves by an older version into their own
    /// folders, once: afterwards nothing is left to move. A log never overwrites another (the older
    /// one is kept beside it under a dated name), and a log that cannot be moved stays where it is,
    /// which the notes say. Call it before the log is opened.
    /// </summary>
    public void MoveOlderFiles()
    {
        if (State != Data)
        {
            MoveLog(DataFolder.LogFileName);
            MoveLog(DataFolder.LogFileName + ".1");
        }

        if (Cache != _oldCache) MoveGlyphCache();
    }

    /// <summary>Something for the log to say once it is open.</summary>
    public void Note(bool warning, string text) => _notes.Add((warning, text));

    /// <summary>What resolving and moving found to say (and the notes given), for the log once it is open.</summary>
    public void WriteNotes(PlatformLog log)
    {
        foreach (var (warning, text) in _notes)
        {
            if (warning) log.Warning(text);
            else log.Info(text);
        }

        _notes.Clear();
    }

    private void MoveLog(string name)
    {
        var from = Path.Combine(Data, name);
        if (!File.Exists(from)) return;
        var to = Path.Combine(State, name);
        if (File.Exists(to)) to += ".old-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(from, to);
            _notes.Add((false, $"The log {from} was moved to {to}."));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _notes.Add((true, $"The log {from} could not be moved to {to} ({ex.Message}); it stays where it is."));
        }
    }

    // A cache is made again when lost, so one already in the cache folder wins.
    private void MoveGlyphCache()
    {
        var from = Path.Combine(_oldCache, FaceCache.FileName);
        if (!File.Exists(from)) return;
        try
        {
            if (File.Exists(GlyphCachePath)) File.Delete(from);
            else File.Move(from, GlyphCachePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _notes.Add((true, $"The old glyph cache {from} could not be moved to {GlyphCachePath} ({ex.Message}); it stays where it is."));
        }
    }
}
