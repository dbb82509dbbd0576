/*
 * Checks how the SQLite preference store behaves when its file is locked by another writer, cannot
 * be written, or holds somebody else's tables. The tests mostly follow one path: save a baseline,
 * put the obstacle in place, queue changes with the setters, call Commit or Dispose, then compare
 * the queue length, the warning count and log text, and what a second store or a raw connection
 * finds in the file. The store and its observers share one path and one log, so warnings from any
 * of them add to the same count. A held lock has to be released, and a read-only path restored,
 * before the final look at the file.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>The store file when someone else has it: a busy write lock, a read-only file, a database that is not ours.</summary>
public sealed class SqliteStoreFaultTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly PlatformLog _log;
    private readonly string _path;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the database and the warning count start
    /// fresh. The folder is made here because neither SQLite nor File.WriteAllBytes creates missing
    /// directories, and some tests write the file before any store opens it.
    /// </summary>
    public SqliteStoreFaultTests()
    {
        _log = _dir.QuietLog();
        _path = _dir.File("data/prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
    }

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private SqlitePreferenceStore Open() => new(_path, _log);

    /// <summary>
    /// Reads the log while _log is still open, so an assertion sees only what has already been
    /// written through to the file.
    /// </summary>
    private string LogText() => File.ReadAllText(_log.FilePath!);

    /// <summary>
    /// Dividing by 1000.0 style arithmetic keeps fractions: at a frequency of 10,000,000 ticks a
    /// second, 25,000 ticks give 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Commits 120 frames against a held lock, then releases it and expects a single commit to
    /// write the whole queue, including a wipe made halfway through.
    /// </summary>
    [Fact]
    public void With_the_write_lock_held_frames_do_not_wait_and_the_queue_is_written_whole_once_it_frees()
    {
        using var store = Open();
        store.SetInt("CurrentLevelNumber", 1);
        store.SetInt("Resource-Gold", 900);
        store.SetInt("_Land_3_Land_Locked_State", 40);
        store.Commit();

        // Taken only after the baseline commit, so the file holds three known values to compare
        // with while it is locked.
        using var holder = new WriteLockHolder(_path);
        var slowest = 0.0;
        // Starts at -1 so that the later check for 0 fails if frame 100 never takes its sample.
        var blockedBytes = -1L;
        for (var frame = 0; frame < 120; frame++)
        {
            store.SetInt("Resource-Gold", 900 - frame);
            if (frame == 30)
            {
                // The level wipe and its write-backs, queued behind the lock with everything else.
                store.DeleteAll();
                store.SetInt("CurrentLevelNumber", 2);
                store.SetInt("Resource-Gold", 10);
            }

            if (frame == 60) store.SetString("Character_Weapon", "{\"Level\":2}");
            // Read after the setters have run, so the sample covers the commit and not the cost of
            // queueing values.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            store.Commit();
            slowest = Math.Max(slowest, Ms(Stopwatch.GetTimestamp() - t0));
            // Frame 100 comes well after the last new key joins the queue at frame 60 and after
            // the first blocked commit has logged its warning, so what is sampled is a repeated
            // blocked commit.
            if (frame == 100) blockedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        // The old store waited a second per frame here; the bound leaves room for a loaded machine.
        Assert.True(slowest < 500, $"a blocked commit took {slowest:F1} ms");
        Assert.Equal(0, blockedBytes);
        // One warning for 120 blocked commits: the store reports the lock once and not once a
        // frame. The count is read before peek opens, because peek writes to the same log.
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("holds its write lock", LogText());

        // Nothing of the queue reached the file, not even part of a frame.
        using (var peek = new SqlitePreferenceStore(_path, _log))
        {
            Assert.Equal(1, peek.GetInt("CurrentLevelNumber"));
            Assert.Equal(900, peek.GetInt("Resource-Gold"));
            Assert.Equal(40, peek.GetInt("_Land_3_Land_Locked_State"));
            // The lock is still held here, and peek has changed nothing that would need saving.
            peek.CloseWithoutCommit();
        }

        holder.Release();
        // One more change after the release, so the commit below carries the backlog and a fresh
        // value together; 7 must win over the 781 queued by frame 119.
        store.SetInt("Resource-Gold", 7);
        store.Commit();
        Assert.Equal(0, store.PendingChanges);
        Assert.Contains("saving again", LogText());

        using var after = new SqlitePreferenceStore(_path, _log);
        // Level, gold and weapon make three. The land key was in the baseline and is gone because
        // the wipe of frame 30 was replayed before the values set after it.
        Assert.Equal(3, after.Count);
        Assert.Equal(2, after.GetInt("CurrentLevelNumber"));
        Assert.Equal(7, after.GetInt("Resource-Gold"));
        Assert.Equal("{\"Level\":2}", after.GetString("Character_Weapon"));
        Assert.False(after.HasKey("_Land_3_Land_Locked_State"));
    }

    [Fact]
    public void Three_hundred_engine_frames_take_about_as_long_with_the_lock_held_as_without()
    {
        // Times 300 engine frames on a database of its own, so the runs share no file. Host.Step
        // is what commits: the unheld run ends with nothing pending although this code never calls
        // Commit.
        double Run(string file, bool held)
        {
            var path = _dir.File(file);
            using var host = new HeadlessHost(new EngineOptions { Store = new SqlitePreferenceStore(path, _log), Log = _dir.QuietLog(file + ".log") });
            var store = (SqlitePreferenceStore)host.Engine.Prefs;
            store.ExitWait = TimeSpan.Zero;
            // Declared after the host, so it is disposed first and the lock is gone before the
            // host shuts down. A using on null disposes nothing, which serves the run without a
            // lock.
            using var holder = held ? new WriteLockHolder(path) : null;
            var t0 = Stopwatch.GetTimestamp();
            for (var frame = 0; frame < 300; frame++)
            {
                store.SetInt("Resource-Gold", frame);
                if (frame % 50 == 0) store.SetString("_Land_" + frame + "_State", "_Land_Unlocked_State");
                host.Step();
            }

            // Taken before the assertion and the disposals, so shutdown is not part of the
            // measured time.
            var ms = Ms(Stopwatch.GetTimestamp() - t0);
            // With the lock held the queue keeps one entry a key, not one a write: Resource-Gold
            // once, plus the six land keys of frames 0, 50, 100, 150, 200 and 250, makes 7.
            Assert.Equal(held ? 7 : 0, store.PendingChanges);
            return ms;
        }

        // The result is dropped. This run takes the JIT and first-use costs, which would otherwise
        // be charged to the free run and distort the comparison.
        Run("warm.db", held: true);
        var free = Run("free.db", held: false);
        // The allowance of 15,000 ms over the free run comes to 50 ms a frame, far less than a
        // one-second wait on each.
        var locked = Run("locked.db", held: true);

        // Before, each of these frames waited a second for the lock: five minutes in all.
        Assert.True(locked < free + 15_000, $"300 frames took {locked:F0} ms with the lock held, {free:F0} ms without");
    }

    [Fact]
    public void Commits_of_changed_keys_allocate_nothing()
    {
        using var store = Open();
        store.SetInt("Resource-Gold", 1);
        store.SetString("_Land_2_State", "_Land_Locked_State");
        // This commit meets the one-time costs for both keys before the byte count starts.
        store.Commit();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            store.SetInt("Resource-Gold", i);
            // Both values differ from the round before, so each commit has two rows to write. The
            // texts are literals, so the test itself allocates nothing inside the measured loop.
            store.SetString("_Land_2_State", (i & 1) == 0 ? "_Land_Unlocked_State" : "_Land_Locked_State");
            store.Commit();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, store.PendingChanges);
    }

    /// <summary>
    /// Number of keys queued, whether a wipe comes first, and the end of the expected log line. The
    /// line names at most eight keys and counts the rest: of 20 keys, k00 to k07 are named and 12
    /// are left over.
    /// </summary>
    public static TheoryData<int, bool, string> LostOnExit => new()
    {
        { 3, false, "lost 3 changed keys: k00, k01, k02." },
        { 1, true, "lost the wipe of every stored key and 1 changed key: k00." },
        { 20, false, "lost 20 changed keys: k00, k01, k02, k03, k04, k05, k06, k07 and 12 more." },
    };

    [Theory]
    [MemberData(nameof(LostOnExit))]
    public void Exit_with_the_lock_held_waits_a_bounded_time_and_says_what_was_lost(int keys, bool wipe, string expected)
    {
        // No using here, because Dispose is the step being timed.
        var store = Open();
        store.SetInt("kept", 1);
        store.Commit();

        using var holder = new WriteLockHolder(_path);
        if (wipe) store.DeleteAll();
        for (var i = 0; i < keys; i++) store.SetInt($"k{i:00}", i);
        // These 400 ms are the 0.4 s that the log line has to quote.
        store.ExitWait = TimeSpan.FromMilliseconds(400);

        var t0 = Stopwatch.GetTimestamp();
        store.Dispose();
        var waited = Ms(Stopwatch.GetTimestamp() - t0);

        // At least the wait it was given; the upper bound only says it stopped waiting.
        Assert.InRange(waited, 350, 15_000);
        // No Commit runs while the lock is held, so the one warning comes from the exit itself.
        Assert.Equal(1, _log.WarningCount);
        var log = LogText();
        Assert.Contains("warning: ", log);
        Assert.Contains("could not save before exit (its write lock stayed taken for 0.4 s); " + expected, log);

        holder.Release();
        using var after = Open();
        // This also covers the wipe case: kept is still there, so the wipe was lost together with
        // the new keys and not applied alone.
        Assert.Equal(1, after.Count);
        Assert.Equal(1, after.GetInt("kept"));
    }

    // A trigger stands in for any refusal the database gives in the middle of a commit (a full
    // disk, a constraint): the log must carry the database's reason, both at the frame and at exit.
    [Fact]
    public void A_commit_the_database_refuses_is_logged_with_its_reason_and_the_changes_stay_queued()
    {
        // No Commit is needed because disposing a store saves its queue. This also creates the
        // prefs table that the trigger below attaches to.
        using (var first = Open()) first.SetInt("kept", 1);
        // Without pooling the file handle is closed on dispose; a pooled connection could keep the
        // database open behind the store's back.
        using (var connection = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            connection.Open();
            using var trigger = connection.CreateCommand();
            // Only an insert of the key 'refused' raises the error, so 'kept' would be accepted on
            // its own.
            trigger.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'refused' BEGIN SELECT RAISE(ABORT, 'the shelf is full'); END;";
            trigger.ExecuteNonQuery();
        }

        var store = Open();
        store.SetInt("refused", 1);
        store.SetInt("kept", 2);
        store.Commit();
        // Both changes are still queued, though only one was refused: a commit succeeds or fails
        // as a whole.
        Assert.Equal(2, store.PendingChanges);
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("could not save (the shelf is full)", LogText());

        store.ExitWait = TimeSpan.FromMilliseconds(100);
        store.Dispose();
        // One warning from the frame and a second from the exit, which tries again and is refused
        // again.
        Assert.Equal(2, _log.WarningCount);
        var log = LogText();
        Assert.Contains("could not save before exit (the shelf is full); lost 2 changed keys: kept, refused.", log);
        // "not an error" is SQLite's text for result code 0. It would appear if the reason were
        // read after a later successful call had replaced the failure.
        Assert.DoesNotContain("not an error", log);

        // Nothing of the refused transaction reached the file.
        using var after = new SqliteConnection($"Data Source={_path};Pooling=False;Mode=ReadOnly");
        after.Open();
        using var read = after.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'kept';";
        // SQLite integers come back as long, hence 1L. The value is the baseline and not the 2
        // that shared the refused transaction.
        Assert.Equal(1L, read.ExecuteScalar());
    }

    [Fact]
    public void Exit_saves_when_the_lock_frees_within_the_wait()
    {
        var store = Open();
        store.Commit();
        // No using here, because the timer below disposes the holder.
        var holder = new WriteLockHolder(_path);
        store.SetInt("CurrentLevelNumber", 4);
        store.Commit();
        // Confirms that the lock really blocked the commit, so only the exit can save the value.
        Assert.Equal(1, store.PendingChanges);

        // Fires once on a pool thread, since Dispose blocks this thread and could not release the
        // lock itself.
        using var release = new Timer(_ => holder.Dispose(), null, 300, Timeout.Infinite);
        // The clock starts after the timer is armed, so the measured wait can fall a little short
        // of 300 ms; the lower bound is therefore 200.
        var t0 = Stopwatch.GetTimestamp();
        store.Dispose();
        var waited = Ms(Stopwatch.GetTimestamp() - t0);

        // It saved before its 2 s wait ran out: the lock freed at 0.3 s.
        Assert.True(waited >= 200, $"the exit returned after {waited:F0} ms, before the lock freed");
        Assert.DoesNotContain("could not save before exit", LogText());
        using var after = Open();
        Assert.Equal(4, after.GetInt("CurrentLevelNumber"));
    }

    /// <summary>
    /// Runs once with the file write-protected and once with its folder. The folder matters by
    /// itself because SQLite creates its journal beside the database, even if the database file is
    /// writable.
    /// </summary>
    [SkippableTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_store_loads_its_progress_and_keeps_new_progress_in_memory(string what)
    {
        using (var store = Open())
        {
            store.SetInt("CurrentLevelNumber", 6);
            store.SetString("_Land_5_State", "_Land_Unlocked_State");
            store.SetFloat("f", 0.25f);
        }

        // Read after the first store has closed and before the path is restricted, to prove later
        // that not one byte changed.
        var original = File.ReadAllBytes(_path);
        var folder = Path.GetDirectoryName(_path)!;
        // The inner store is disposed at the end of this block, before the restriction is lifted,
        // so its exit also meets the read-only path.
        using (new ReadOnlyPath(what == "file" ? _path : folder))
        {
            using var store = Open();
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            // A file that cannot be written must not be mistaken for a foreign one and moved
            // aside.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(6, store.GetInt("CurrentLevelNumber"));
            Assert.Equal("_Land_Unlocked_State", store.GetString("_Land_5_State"));
            Assert.Equal(0.25f, store.GetFloat("f"));

            store.SetInt("CurrentLevelNumber", 7);
            store.DeleteAll();
            store.SetInt("Resource-Gold", 3);
            store.Commit();
            // Reads are answered from memory, where the wipe and the new value took effect
            // although nothing can be saved.
            Assert.Equal(3, store.GetInt("Resource-Gold"));
            Assert.False(store.HasKey("CurrentLevelNumber"));
        }

        // Opening, changing, committing and closing give one warning between them.
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("will not be kept", LogText());
        Assert.Equal(original, File.ReadAllBytes(_path));
        Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
    }

    /// <summary>
    /// A label for the failure message and the SQL that builds the file. These are valid databases
    /// whose tables do not fit the store. Where a prefs table or view exists it holds one row, so
    /// adopting it would show up as a count of 1. SQLite ignores case in table names, so PREFS
    /// clashes with prefs too, and its NOT NULL owner column would reject rows written without an
    /// owner.
    /// </summary>
    public static TheoryData<string, string> ForeignFiles => new()
    {
        { "other tables", "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 30);" },
        { "prefs is a view", "CREATE TABLE t (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO t VALUES ('CurrentLevelNumber', 1, 9); CREATE VIEW prefs AS SELECT key, kind, value FROM t;" },
        { "key not the primary key", "CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('CurrentLevelNumber', 1, 9);" },
        { "key in a pair key", "CREATE TABLE prefs (key TEXT, kind INTEGER, value, PRIMARY KEY (key, kind)); INSERT INTO prefs VALUES ('CurrentLevelNumber', 1, 9);" },
        { "an extra column", "CREATE TABLE PREFS (key TEXT PRIMARY KEY, kind INTEGER, value, owner TEXT NOT NULL); INSERT INTO PREFS VALUES ('CurrentLevelNumber', 1, 9, 'x');" },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_that_is_not_ours_is_moved_aside_untouched_and_a_fresh_store_starts(string shape, string sql)
    {
        // (Garbage and a prefs table without a key column are in SqlitePreferenceStoreTests.)
        using (var other = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        // Taken once the foreign connection has closed, so these are the final bytes that the
        // moved file must match.
        var original = File.ReadAllBytes(_path);
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.MovedAsidePath != null, $"{shape}: left in place");
            Assert.Equal(0, store.Count);
            // Left uncommitted on purpose: closing the store must save it into the fresh file.
            store.SetInt("CurrentLevelNumber", 5);
        }

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_path)!, "prefs.db.corrupt-*"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("moved it to", LogText());
        Assert.Contains("not a preference store", LogText());

        // The fresh file has to pass the same ownership check on the next start, or progress would
        // be moved aside at each launch.
        using var reopened = Open();
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("CurrentLevelNumber"));
    }

    [Theory]
    [InlineData("zero bytes")]
    [InlineData("no tables left")]
    public void An_empty_database_is_ours_to_set_up(string shape)
    {
        if (shape == "zero bytes")
        {
            // SQLite treats a file of zero length as a new, empty database.
            File.WriteAllBytes(_path, Array.Empty<byte>());
        }
        else
        {
            using var other = new SqliteConnection($"Data Source={_path};Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            // Creating and dropping a table leaves a file with a valid SQLite header and an empty
            // schema, unlike the zero-byte case.
            command.CommandText = "CREATE TABLE gone (x); DROP TABLE gone;";
            command.ExecuteNonQuery();
        }

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            store.SetInt("CurrentLevelNumber", 2);
        }

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_path)!, "prefs.db.corrupt-*"));
        Assert.Equal(0, _log.WarningCount);
        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("CurrentLevelNumber"));
    }
}
