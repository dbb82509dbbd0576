/*
 * Starts the real game without --data-dir and checks which files end up in which folder.
 * Environment points the home and XDG variables into a temporary folder, LeaveOlderFiles plants
 * what an earlier version would have left, and Play runs three frames and insists on a clean exit.
 * The tests then look only at the files, the log lines and stderr. Older files must be planted
 * before the first Play, because the move happens during a start.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Where a start without --data-dir keeps things: saves in the data folder, the log in the state
/// folder, the glyph cache in the cache folder, and what an older version left beside the saves
/// moved over once. Every folder is a temporary one named through the XDG variables.
/// </summary>
public sealed class FolderTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-folders-" + Guid.NewGuid().ToString("N"));

    public FolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// These three are the folders the game is expected to derive: its own name below each XDG
    /// folder set in Environment.
    /// </summary>
    private string Saves => Path.Combine(_dir, "data", "tarnwick");
    private string State => Path.Combine(_dir, "state", "tarnwick");
    private string Cache => Path.Combine(_dir, "cache", "tarnwick");

    /// <summary>
    /// Gives the game process its folders, so the player's real ones stay out of the test. A test
    /// can pass another stateHome to make just that folder fail.
    /// </summary>
    private Dictionary<string, string?> Environment(string? stateHome = null) => new()
    {
        ["HOME"] = Path.Combine(_dir, "home"),
        ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        ["XDG_STATE_HOME"] = stateHome ?? Path.Combine(_dir, "state"),
        ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache"),
    };

    // What an older version left beside the saves.
    private void LeaveOlderFiles()
    {
        Directory.CreateDirectory(Saves);
        File.WriteAllText(Path.Combine(Saves, "tarnwick.log"), "an older line\n");
        // Three bytes are no usable glyph cache. The length also serves as a mark: a cache longer
        // than 3 bytes later on must have been written anew.
        File.WriteAllBytes(Path.Combine(Saves, "glyphs.cache"), [1, 2, 3]);
    }

    /// <summary>
    /// Runs the game briefly and fails the test on a time-out or a non-zero exit, so callers can go
    /// straight to the files. Extra arguments follow the frame count.
    /// </summary>
    private DesktopProcess.Result Play(VirtualDisplay display, Dictionary<string, string?> environment, params string[] extra)
    {
        var args = new List<string> { "--frames", "3" };
        args.AddRange(extra);
        var run = DesktopProcess.Run(args, Timeout, display.Name, environment);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        return run;
    }

    [SkippableFact]
    public void Saves_log_and_glyph_cache_each_have_their_folder_and_older_ones_move_there_once()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        LeaveOlderFiles();

        Play(display!, Environment());
        Assert.True(File.Exists(Path.Combine(Saves, "prefs.db")), "no store in the data folder");
        Assert.False(File.Exists(Path.Combine(Saves, "tarnwick.log")), "the old log is still beside the saves");
        Assert.False(File.Exists(Path.Combine(Saves, "glyphs.cache")), "the old glyph cache is still beside the saves");
        // The damaged old cache was moved, found wanting and written anew.
        Assert.True(new FileInfo(Path.Combine(Cache, "glyphs.cache")).Length > 3, "no glyph cache in the cache folder");
        var log = File.ReadAllLines(Path.Combine(State, "tarnwick.log"));
        // The old line in first place shows that the log was moved with its content and that the
        // new run added to its end.
        Assert.Equal("an older line", log[0]);
        Assert.Contains(log, l => l.EndsWith($": saves in {Saves}, log in {State}, glyph cache in {Cache}.", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains($"The log {Path.Combine(Saves, "tarnwick.log")} was moved to {Path.Combine(State, "tarnwick.log")}.", StringComparison.Ordinal));

        // The next start adds to the moved log and moves nothing.
        Play(display!, Environment());
        Assert.False(File.Exists(Path.Combine(Saves, "tarnwick.log")), "a log was written beside the saves again");
        log = File.ReadAllLines(Path.Combine(State, "tarnwick.log"));
        Assert.Equal("an older line", log[0]);
        // Two starts leave two lines naming the folders but a single one about the move, so the
        // second start found nothing left to move.
        Assert.Equal(2, Array.FindAll(log, l => l.Contains(": saves in ", StringComparison.Ordinal)).Length);
        Assert.Single(log, l => l.Contains(" was moved to ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_state_folder_that_cannot_be_made_leaves_the_log_beside_the_saves_and_says_so()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        LeaveOlderFiles();
        // A regular file where the state folder's parent should be.
        var blocker = Path.Combine(_dir, "not-a-folder");
        // The state folder would have to be made inside this file, which no file system allows.
        File.WriteAllText(blocker, "");

        var run = Play(display!, Environment(stateHome: blocker));
        // The player is told on stderr as well as in the log, and the run still ends with exit
        // code 0, as Play has checked.
        Assert.Contains($"The state folder {Path.Combine(blocker, "tarnwick")} could not be made; the log stays beside the saves", run.Stderr);
        var log = File.ReadAllLines(Path.Combine(Saves, "tarnwick.log"));
        // Here the old log stays where it was and is carried on, so its first line must survive in
        // the saves folder.
        Assert.Equal("an older line", log[0]);
        Assert.Contains(log, l => l.Contains("could not be made; the log stays beside the saves", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Saves, "prefs.db")));
    }

    [SkippableFact]
    public void A_level_file_played_alone_keeps_its_saves_and_its_log_in_level_runs_folders()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var level = Path.Combine(_dir, "mine.json");
        // A copy of a level that comes with the game, under another name, gives a valid level
        // whose file name can be recognised in the folder name.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "01-meadow.json"), level);

        Play(display!, Environment(), "--level", level);
        var runs = Directory.GetDirectories(Path.Combine(Saves, "level-runs"));
        // Exactly one folder may exist for the one level played. Its name starts with the level's
        // file name and a dash; the rest is left open, so the real name is reused below.
        var run = Assert.Single(runs);
        Assert.StartsWith("mine-", Path.GetFileName(run), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(run, "prefs.db")), "the level's progress is not in its own folder");
        // The log sits under the state folder in a folder of the same name, which ties it to the
        // saves of that level.
        Assert.True(File.Exists(Path.Combine(State, "level-runs", Path.GetFileName(run), "tarnwick.log")), "the level's log is not in its own state folder");
        // No older files were planted in this test, so a store or log in the player's own folders
        // could only come from this run.
        Assert.False(File.Exists(Path.Combine(Saves, "prefs.db")), "the level run touched the player's saves");
        Assert.False(File.Exists(Path.Combine(State, "tarnwick.log")), "the level run wrote the player's log");
    }
}
