/*
 * Tests what SqlitePreferenceStore does with its file: saving, reopening, foreign rows, failed
 * commits and files it cannot use. Changes are held in memory until Commit or Dispose writes them,
 * so the tests open a second store on the same path to see what the file really contains. Some use
 * a raw SqliteConnection to plant rows, hold a lock or build a wrong table. Warnings are counted
 * through the log that all stores of a test share.
 */
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly PlatformLog _log;
    private readonly string _path;

    public SqlitePreferenceStoreTests()
    {
        _log = _dir.QuietLog();
        _path = _dir.File("prefs.db");
    }

    /// <summary>
    /// Tests close their own stores, so the log is the last open file here and has to be released
    /// before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Each call makes a new store on the same path, so a test can reopen the file or read it
    /// beside a store that is still open.
    /// </summary>
    private SqlitePreferenceStore Open() => new(_path, _log);

    private string LogText() => File.ReadAllText(_log.FilePath!);

    [Fact]
    public void Values_of_every_kind_survive_dispose_and_reopen()
    {
        // Commit is never called in this block, so the values can reach the file only through
        // Dispose.
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("third", 1f / 3f);
            // SQLite turns a NaN bound as a REAL into NULL, so this value would be lost if it were
            // stored as a plain number.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            // Quotes and SQL inside the text would break a statement put together from strings, so
            // it has to come back character for character.
            store.SetString("text", "Zäh \"quoted\" '; DROP TABLE prefs; --");
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(1f / 3f, reopened.GetFloat("third"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("Zäh \"quoted\" '; DROP TABLE prefs; --", reopened.GetString("text"));
        Assert.Equal("", reopened.GetString("empty", "x"));
        Assert.False(reopened.HasKey("gone"));
        // Kinds survive too: an int stays unreadable as text.
        Assert.Equal("d", reopened.GetString("min", "d"));
        // Nine keys' worth of calls leave seven: two ints, three floats and two strings, with
        // "gone" deleted before the save.
        Assert.Equal(7, reopened.Count);
    }

    // Rows written by something else: the value's own storage decides what the key holds, so a
    // reader can see a number written as text (or a blob) instead of getting its default in silence.
    public static TheoryData<int, object, PreferenceKind> ForeignRows => new()
    {
        { 1, "3", PreferenceKind.Text },
        { 1, 7.5, PreferenceKind.Float },
        { 1, new byte[] { 1, 2 }, PreferenceKind.Blob },
        { 3, 5L, PreferenceKind.Int },
        { 3, new byte[] { 65 }, PreferenceKind.Blob },
        { 2, 4L, PreferenceKind.Float },
        { 2, "-Infinity", PreferenceKind.Float },
        { 2, "lots", PreferenceKind.Text },
    };

    /// <summary>
    /// The kind column does not decide alone: 5 in a row marked 3 is held as an Int, yet 4 in a row
    /// marked 2 becomes a Float. A blob is reported as Blob whatever the column says.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignRows))]
    public void A_row_is_held_as_what_its_value_is_and_kept_untouched_by_other_commits(int kindColumn, object value, PreferenceKind held)
    {
        // Opening a store first creates the prefs table that the raw insert below needs.
        using (var store = Open()) store.SetInt("other", 1);
        // Without pooling, closing the connection really lets go of the file before the store
        // opens it again.
        using (var connection = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ('k', $kind, $v);";
            insert.Parameters.AddWithValue("$kind", kindColumn);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }

        using (var store = Open())
        {
            Assert.Equal(held, store.KindOf("k"));
            if (held == PreferenceKind.Text) Assert.Equal((string)value, store.GetString("k"));
            if (held == PreferenceKind.Int) Assert.Equal(5, store.GetInt("k"));
            // The text "-Infinity" is read as the float it names, while 7.5 and 4 are converted as
            // numbers.
            if (held == PreferenceKind.Float) Assert.Equal(value is string ? float.NegativeInfinity : Convert.ToSingle(value), store.GetFloat("k"));
            // Commits a different key. If the store rewrote all rows, the foreign one could come
            // back changed, which the reopened store would show.
            store.SetInt("other", 2);
            store.Commit();
        }

        using var reopened = Open();
        Assert.Equal(held, reopened.KindOf("k"));
        // Such rows are accepted quietly: neither the reading nor the commit may log a warning.
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void Writes_reach_the_file_only_when_committed_and_a_crash_loses_only_the_uncommitted()
    {
        var store = Open();
        store.SetInt("CurrentLevelNumber", 3);
        store.SetString("_Land_4_State", "_Land_Unlocked_State");
        Assert.Equal(2, store.PendingChanges);

        // Another reader sees the file as it stands.
        using (var peek = Open()) Assert.False(peek.HasKey("CurrentLevelNumber"));

        store.Commit();
        Assert.Equal(0, store.PendingChanges);
        using (var peek = Open())
        {
            Assert.Equal(3, peek.GetInt("CurrentLevelNumber"));
            Assert.Equal("_Land_Unlocked_State", peek.GetString("_Land_4_State"));
        }

        // Leaves one overwrite, one delete and one new key uncommitted, so that each sort of
        // change is shown to be lost. The store itself already answers with the new value.
        store.SetInt("CurrentLevelNumber", 4);
        store.DeleteKey("_Land_4_State");
        store.SetInt("Resource-Gold", 50);
        Assert.Equal(4, store.GetInt("CurrentLevelNumber"));
        // Plays the part of the crash: the file is closed and the pending changes are dropped.
        store.CloseWithoutCommit();

        using var after = Open();
        Assert.Equal(3, after.GetInt("CurrentLevelNumber"));
        Assert.Equal("_Land_Unlocked_State", after.GetString("_Land_4_State"));
        Assert.False(after.HasKey("Resource-Gold"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wipe_and_its_write_backs_land_together_or_not_at_all(bool committed)
    {
        using (var store = Open())
        {
            store.SetInt("CurrentLevelNumber", 1);
            store.SetInt("Resource-Gold", 900);
            store.SetInt("_Land_0_Land_Locked_State", 20);
            store.SetInt("HapticsEnabled", 1);
            store.Commit();

            // The wipe and the two writes after it are pending together. If the wipe reached the
            // file on its own, a crash at this point would leave the player with nothing.
            store.DeleteAll();
            store.SetInt("CurrentLevelNumber", 2);
            store.SetInt("Resource-Gold", 10);
            // The using block still disposes the store after CloseWithoutCommit, and that must not
            // save the pending changes after all.
            if (committed) store.Commit();
            else store.CloseWithoutCommit();
        }

        using var after = Open();
        if (committed)
        {
            Assert.Equal(2, after.Count);
            Assert.Equal(2, after.GetInt("CurrentLevelNumber"));
            Assert.Equal(10, after.GetInt("Resource-Gold"));
            Assert.False(after.HasKey("HapticsEnabled"));
        }
        else
        {
            // The file still holds the four keys of the first commit, as neither the wipe nor the
            // later writes arrived.
            Assert.Equal(4, after.Count);
            Assert.Equal(1, after.GetInt("CurrentLevelNumber"));
            Assert.Equal(900, after.GetInt("Resource-Gold"));
            Assert.Equal(20, after.GetInt("_Land_0_Land_Locked_State"));
        }
    }

    [Fact]
    public void A_failed_commit_is_reported_once_keeps_the_changes_and_succeeds_later()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.Commit();

        using (var rival = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            rival.Open();
            using var hold = rival.BeginTransaction(); // BEGIN IMMEDIATE: holds the write lock
            store.SetInt("a", 2);
            store.SetString("b", "x");
            // Both commits meet the lock and fail without throwing. The two changes stay pending
            // and readable, and the second failure adds no further warning.
            store.Commit();
            store.Commit();
            Assert.Equal(2, store.PendingChanges);
            Assert.Equal(2, store.GetInt("a"));
            Assert.Equal(1, _log.WarningCount);
            hold.Rollback();
        }

        // The lock is gone, so the same pending changes go through without being set again.
        store.Commit();
        Assert.Equal(0, store.PendingChanges);
        using var after = Open();
        Assert.Equal(2, after.GetInt("a"));
        Assert.Equal("x", after.GetString("b"));
        Assert.Contains("could not save", LogText());
    }

    /// <summary>
    /// "garbage" is not a database at all, while "wrong-schema" is a valid one whose prefs table
    /// has other columns. Both must end the same way.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "garbage", "wrong-schema" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_store_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(string bad)
    {
        byte[] original;
        if (bad == "garbage")
        {
            original = new byte[4096];
            new Random(5).NextBytes(original);
            File.WriteAllBytes(_path, original);
        }
        else
        {
            // The block closes the connection before the bytes are read, so the copy holds the
            // finished file.
            using (var other = new SqliteConnection($"Data Source={_path};Pooling=False"))
            {
                other.Open();
                using var cmd = other.CreateCommand();
                cmd.CommandText = "CREATE TABLE prefs (name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('Gold', 3);";
                cmd.ExecuteNonQuery();
            }

            original = File.ReadAllBytes(_path);
        }

        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            // Nothing is taken over from the bad file, not even the Gold row of the wrong table.
            Assert.Equal(0, store.Count);
            store.SetInt("CurrentLevelNumber", 5);
        }

        // Exactly one file may be set aside. Its name carries a stamp of eight digits, a T, six
        // digits and a Z, and its bytes must equal the original so that nothing is lost.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("moved it to", LogText());

        using var reopened = Open();
        // The replacement is a proper store, so the next open finds nothing to move and reads the
        // value saved at dispose.
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("CurrentLevelNumber"));
    }

    [Fact]
    public void A_store_path_that_cannot_be_opened_runs_in_memory_and_moves_nothing()
    {
        Directory.CreateDirectory(_path); // a folder where the file should be

        using var store = Open();
        // A path that cannot be opened is not treated as a corrupt file: the store goes on in
        // memory, logs one warning and leaves the folder where it is.
        Assert.False(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        store.SetInt("a", 1);
        // With no file behind it, Commit still has to return normally, and the value stays
        // readable.
        store.Commit();
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(Directory.Exists(_path));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "prefs.db.corrupt-*"));
        Assert.Equal(1, _log.WarningCount);
    }
}
