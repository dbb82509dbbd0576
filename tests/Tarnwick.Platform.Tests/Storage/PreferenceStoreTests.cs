/*
 * Runs one set of rules against three ways of getting a preference store: in memory, on SQLite,
 * and on SQLite opened in the background. Each theory takes a kind name, builds the store with
 * Make and uses it through IPreferenceStore. Make registers what it creates in _open, and Dispose
 * closes those before it deletes the folder. Two further tests look at the wrapper itself, once
 * while the open is still pending and once after it failed.
 */
namespace Tarnwick.Platform.Tests.Storage;

/// <summary>What every preference store must do, run against the memory and the SQLite store alike.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // The list is ordered for closing, each store ahead of the log it writes to. The folder
        // goes last, when the files in it are no longer held.
        foreach (var d in _open) d.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite", "opening" };

    private IPreferenceStore Make(string kind)
    {
        IPreferenceStore store;
        if (kind == "memory")
        {
            store = new MemoryPreferenceStore();
        }
        else
        {
            var log = _dir.QuietLog();
            _open.Add(log);
            var path = _dir.File("prefs.db");
            // "opening": the SQLite store, opened on another thread behind the wrapper the window boots with.
            store = kind == "sqlite"
                ? new SqlitePreferenceStore(path, log)
                : new OpeningPreferenceStore(Task.Run(() => (IPreferenceStore)new SqlitePreferenceStore(path, log)));
        }

        // Inserted at the front, so that the store is closed before its log, which was added just
        // above.
        _open.Insert(0, store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_round_trip_and_absent_keys_give_the_default(string kind)
    {
        var store = Make(kind);
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Equal("", store.GetString("missing"));

        store.SetInt("CurrentLevelNumber", -3);
        store.SetFloat("f", 0.1f);
        store.SetString("Character_Weapon", "{\"Level\":1}");
        store.SetString("empty", "");

        Assert.Equal(-3, store.GetInt("CurrentLevelNumber", 1));
        Assert.Equal(0.1f, store.GetFloat("f"));
        Assert.Equal("{\"Level\":1}", store.GetString("Character_Weapon"));
        // An empty string is a stored value and not a missing key, so the read below must return
        // it and not the default.
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_read_as_another_kind_gives_the_default(string kind)
    {
        var store = Make(kind);
        Assert.Equal(PreferenceKind.None, store.KindOf("k"));
        store.SetInt("k", 5);
        Assert.Equal(PreferenceKind.Int, store.KindOf("k"));
        // A kind mismatch is not converted: the stored 5 is not read as 5f, the caller gets its
        // default.
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("d", store.GetString("k", "d"));

        // Writing another kind replaces the value: the old kind is gone.
        store.SetString("k", "text");
        Assert.Equal(PreferenceKind.Text, store.KindOf("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("text", store.GetString("k"));
        store.SetFloat("k", 2f);
        Assert.Equal(PreferenceKind.Float, store.KindOf("k"));
        store.DeleteKey("k");
        Assert.Equal(PreferenceKind.None, store.KindOf("k"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKey_and_DeleteAll_remove_values_and_every_write_is_counted(string kind)
    {
        var store = Make(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.SetInt("a", 1); // same value again still counts as a write

        store.DeleteKey("a");
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(4, store.GetInt("a", 4));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        store.SetInt("CurrentLevelNumber", 2);
        Assert.Equal(2, store.GetInt("CurrentLevelNumber"));
        // Four sets, two deletes, one DeleteAll and one more set make 8. The delete of a key that
        // was never there counts too.
        Assert.Equal(8, store.WritesSinceStart);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reading_and_writing_an_existing_int_key_and_an_empty_commit_allocate_nothing(string kind)
    {
        var store = Make(kind);
        store.SetInt("Resource-Gold", 10);
        store.Commit();

        // Runs the same calls once before measuring, so that one-time allocations do not count.
        var sum = Churn(store, 10);
        store.Commit();
        store.Commit();

        var before = GC.GetAllocatedBytesForCurrentThread();
        sum += Churn(store, 1000);
        var afterSets = GC.GetAllocatedBytesForCurrentThread();
        store.Commit(); // writes the dirty key: allowed to allocate
        var beforeEmpty = GC.GetAllocatedBytesForCurrentThread();
        // Nothing is pending after the commit above, so these calls have to return without
        // building anything.
        for (var i = 0; i < 100; i++) store.Commit();
        var afterEmpty = GC.GetAllocatedBytesForCurrentThread();

        Assert.True(sum != 0);
        Assert.Equal(0, afterSets - before);
        Assert.Equal(0, afterEmpty - beforeEmpty);
    }

    /// <summary>
    /// Writes a different number each round, so the measured writes really change the value. Each
    /// round adds i + 1 to the sum, which makes 55 for n = 10.
    /// </summary>
    private static long Churn(IPreferenceStore store, int n)
    {
        long sum = 0;
        for (var i = 0; i < n; i++)
        {
            store.SetInt("Resource-Gold", i);
            sum += store.GetInt("Resource-Gold");
            sum += store.HasKey("Resource-Gold") ? 1 : 0;
        }

        return sum;
    }

    [Fact]
    public async Task A_store_still_opening_is_waited_for_at_its_first_use_and_closed_with_its_wrapper()
    {
        var log = _dir.QuietLog();
        _open.Add(log);
        var path = _dir.File("opening.db");
        // Holds the background open back until the test sets it, which makes the wait happen on
        // purpose and not by chance.
        var gate = new ManualResetEventSlim();
        SqlitePreferenceStore? real = null;
        var opening = Task.Run(() =>
        {
            gate.Wait();
            return (IPreferenceStore)(real = new SqlitePreferenceStore(path, log));
        });
        var store = new OpeningPreferenceStore(opening);

        var reading = Task.Run(() => store.GetInt("Level", 7));
        // The delay has to win the race: a read that finished first would have answered before the
        // store was open.
        Assert.NotSame(reading, await Task.WhenAny(reading, Task.Delay(100)));
        gate.Set();
        Assert.Equal(7, await reading);
        // The reader is held for about 100 ms. Asking for 50 leaves room for a read task that
        // started late.
        Assert.True(store.Waited > TimeSpan.FromMilliseconds(50), $"waited {store.Waited}");

        store.SetInt("Level", 3);
        store.Commit();
        store.Dispose();
        // The read has completed, so the background task has already assigned this variable.
        // IsPersistent turning false shows that the inner store was closed.
        Assert.False(real!.IsPersistent, "the store was not closed with its wrapper");

        using var again = new SqlitePreferenceStore(path, log);
        Assert.Equal(3, again.GetInt("Level"));
    }

    [Fact]
    public void An_open_that_failed_fails_the_first_use_and_disposing_is_quiet()
    {
        var store = new OpeningPreferenceStore(Task.FromException<IPreferenceStore>(new IOException("disk gone")));
        // The caller sees the IOException itself, not one wrapped in an AggregateException,
        // because Assert.Throws accepts the exact type alone.
        Assert.Equal("disk gone", Assert.Throws<IOException>(() => store.GetInt("Level")).Message);
        store.Dispose();
    }
}
