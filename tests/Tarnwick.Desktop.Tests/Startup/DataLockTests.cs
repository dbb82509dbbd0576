/*
 * Tests that one data folder serves one running game at a time. The first two tests call DataLock
 * directly in this process; the others start real game processes on a virtual display and judge
 * them by exit code, stderr, log and store. Three outcomes are kept apart throughout: the lock is
 * taken, it is held by someone else, or the lock file cannot be made. Each test works in its own
 * temporary folder, removed afterwards.
 */
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>One game per data folder: a second start is refused and touches nothing; a crash leaves no lock behind.</summary>
public sealed class DataLockTests : IDisposable
{
    /// <summary>
    /// Bounds both a whole run and the wait for a single log line.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-lock-" + Guid.NewGuid().ToString("N"));

    public DataLockTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_second_lock_on_a_folder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataLock.Take(_dir, out var held, out var problem))
        {
            Assert.NotNull(first);
            Assert.False(held);
            Assert.Null(problem);

            // The first lock is still open here. A refusal gives null with held set and no problem
            // text, which is how a caller tells a running game from a folder that cannot be used.
            Assert.Null(DataLock.Take(_dir, out held, out problem));
            Assert.True(held);
            Assert.Null(problem);
        }

        // The using block above has disposed the first lock, so the same folder can be taken again
        // in the same process.
        using var again = DataLock.Take(_dir, out var heldAgain, out _);
        Assert.NotNull(again);
        Assert.False(heldAgain);
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_is_a_problem_not_a_running_game()
    {
        // A regular file where the folder should be: nothing can be made inside it.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        // The path runs through a regular file, so the folder cannot be created. That must come
        // back as a problem with held false, or the player would be told that a game is running.
        Assert.Null(DataLock.Take(Path.Combine(blocker, "data"), out var held, out var problem));
        Assert.False(held);
        Assert.NotNull(problem);
    }

    [SkippableFact]
    public void A_start_on_a_data_folder_another_process_holds_exits_1_and_leaves_the_store_alone()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var data = Path.Combine(_dir, "data");
        // The test opens the lock file before any game has run, so the folder has to exist
        // already.
        Directory.CreateDirectory(data);
        // Held as a running game holds it: an exclusive lock on the file, by another process than the window's.
        using (new FileStream(Path.Combine(data, DataLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var run = DesktopProcess.Run(new[] { "--frames", "5", "--data-dir", data }, Timeout, display!.Name);
            Assert.False(run.TimedOut, run.Stderr);
            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
            Assert.Contains($"Tarnwick is already running with the data folder {data}", run.Stderr);
            Assert.Contains($"Tarnwick is already running with the data folder {data}", File.ReadAllText(Path.Combine(data, "tarnwick.log")));
            // No prefs.db means the refusal came before the store was opened, and the missing
            // window line below shows it came before the window too.
            Assert.False(File.Exists(Path.Combine(data, "prefs.db")), "the store was opened");
            Assert.DoesNotContain("Window ", run.Stderr);
        }
    }

    [SkippableFact]
    public void Of_two_windows_on_one_data_folder_the_second_is_refused_and_the_first_keeps_its_progress()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var data = Path.Combine(_dir, "shared");
        var log = Path.Combine(data, "tarnwick.log");
        using var first = DesktopProcess.Start(new[] { "--frames", "600", "--autoplay", "--data-dir", data }, display!.Name);
        // The second start must wait for this line; begun earlier, it could win the lock itself
        // and the roles would be swapped.
        Assert.True(DesktopProcess.WaitForLine(log, "Window ", first, Timeout), "the first window did not come up\n" + first.Stderr);

        var second = DesktopProcess.Run(new[] { "--frames", "600", "--autoplay", "--data-dir", data }, Timeout, display.Name);
        Assert.True(second.ExitCode == 1, $"the second exited with {second.ExitCode}\n{second.Stderr}");
        Assert.Contains($"Tarnwick is already running with the data folder {data}", second.Stderr);
        // Checked before Finish, which waits for the end: had the first game already gone, the
        // refusal would not show two games side by side.
        Assert.False(first.HasExited, "the first window did not outlive the second start");

        var ended = first.Finish(Timeout);
        Assert.True(ended.ExitCode == 0 && !ended.TimedOut, $"the first exited with {ended.ExitCode}\n{ended.Stderr}");
        // This log has no file and no echo; it is here only because the store needs one.
        using var quiet = new PlatformLog(null, dev: false) { EchoToStderr = false };
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), quiet);
        // The store is read after the first game has ended. The key must exist, and the value must
        // differ from 300, which is also the fallback passed to GetInt, so an untouched amount
        // fails as well.
        Assert.True(store.HasKey("Resource-gold"), "the first window's progress is not in the store");
        Assert.NotEqual(300, store.GetInt("Resource-gold", 300));
    }

    [SkippableFact]
    public void A_lock_left_by_a_killed_game_does_not_block_the_next_start()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var data = Path.Combine(_dir, "killed");
        // So many frames keep the game from ending by itself before it is killed.
        using (var killed = DesktopProcess.Start(new[] { "--frames", "100000", "--data-dir", data }, display!.Name))
        {
            Assert.True(DesktopProcess.WaitForLine(Path.Combine(data, "tarnwick.log"), "Window ", killed, Timeout), "the window did not come up\n" + killed.Stderr);
            killed.Kill();
        }

        // The file outlives the killed process, but the operating system drops the lock with it.
        // The next start must therefore go by the lock and not by the file being there.
        Assert.True(File.Exists(Path.Combine(data, DataLock.FileName)), "the killed game left no lock file to test against");
        var next = DesktopProcess.Run(new[] { "--frames", "5", "--data-dir", data }, Timeout, display.Name);
        Assert.True(next.ExitCode == 0 && !next.TimedOut, $"the next start exited with {next.ExitCode}\n{next.Stderr}");
    }
}
