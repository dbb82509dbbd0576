/*
 * Plants one odd value in the preferences, starts a game on it and checks what the game reads,
 * what it writes back and how often it warns. The database cases go through Seed, which inserts
 * the row by hand, and Boot, which opens a game on that file; a second start shows that the
 * correction was saved. The in-memory cases write through the store's own setters instead. Whole
 * numbers within range are kept, and the others fall back to level 1 or the starting gold.
 */
using Microsoft.Data.Sqlite;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// Numbers found in the store file under another kind than the game writes (edited by hand, or
/// written by another program): never read as the default without a word.
/// </summary>
public sealed class StoredKindTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-kinds", Guid.NewGuid().ToString("N"));

    public StoredKindTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted is left behind and doesn't fail the test.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private const string Level = "CurrentLevelNumber";
    private const string Gold = "Resource-gold";
    /// <summary>
    /// What the gold cases expect when the stored value can't be used. In the cases below, 3.0 is
    /// whole and gives level 3, while 3.5 gives level 1 with a warning; 1e12 is whole too, but
    /// beyond the range of an int.
    /// </summary>
    private const int StartingGold = 300;

    // Key, the stored value's kind column and value, then what the game must read and whether it warns.
    public static TheoryData<string, int, object, int, bool> Cases => new()
    {
        { Level, 3, "3", 3, false },
        { Level, 3, " 3 ", 3, false },
        { Level, 3, "three", 1, true },
        { Level, 3, "3.5", 1, true },
        { Level, 2, 3.0, 3, false },
        { Level, 2, 3.5, 1, true },
        { Level, 2, 1e12, 1, true },
        { Level, 1, new byte[] { 3 }, 1, true },
        { Gold, 3, "250", 250, false },
        { Gold, 3, "lots", StartingGold, true },
        { Gold, 1, "250", 250, false },
        { Gold, 2, 250.0, 250, false },
        { Gold, 1, 250.0, 250, false },
        { Gold, 2, double.MaxValue, StartingGold, true },
        { Gold, 1, new byte[] { 0xFA, 0 }, StartingGold, true },
        { Gold, 3, new byte[] { (byte)'2', (byte)'5', (byte)'0' }, StartingGold, true },
    };

    /// <summary>
    /// The kind column and the value's own type needn't agree: gold under kind 1 holding the real
    /// 250.0 still reads as 250.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_number_stored_as_another_kind_is_read_when_whole_and_corrected_with_one_warning_otherwise(string key, int kindColumn, object stored, int expected, bool warns)
    {
        var path = Path.Combine(_folder, "prefs.db");
        Seed(path, key, kindColumn, stored);

        using (var game = Boot(path))
        {
            var read = key == Level ? game.Levels.LevelNumber.Current : game.Balance(game.Kit.Gold);
            Assert.Equal(expected, read);
            // The stored entry itself must have become an integer, even where the value was
            // readable and no warning was due.
            Assert.Equal(PreferenceKind.Int, game.Store.KindOf(key));
            Assert.Equal(expected, game.Store.GetInt(key, -1));
            Assert.Equal(warns ? 1 : 0, Naming(game, key));
        }

        // Written back as an integer: the next start reads it cleanly.
        using (var again = Boot(path))
        {
            Assert.Equal(expected, again.Store.GetInt(key, -1));
            Assert.Equal(0, Naming(again, key));
        }
    }

    // The same through the in-memory store, which holds text and reals as the game wrote them.
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("seven", 1, true)]
    [InlineData(7f, 7, false)]
    [InlineData(7.25f, 1, true)]
    public void A_level_number_written_as_text_or_a_real_keeps_the_players_level(object stored, int expected, bool warns)
    {
        var store = new MemoryPreferenceStore();
        // The inline data holds strings and floats, so what isn't a string can be unboxed as a
        // float.
        if (stored is string text) store.SetString(Level, text);
        else store.SetFloat(Level, (float)stored);
        using var game = new GameWorld(store);

        Assert.Equal(expected, game.Levels.LevelNumber.Current);
        Assert.Equal(expected, store.GetInt(Level, -1));
        Assert.Equal(warns ? 1 : 0, Naming(game, Level));
    }

    private GameWorld Boot(string path) => new(new SqlitePreferenceStore(path, new PlatformLog(Path.Combine(_folder, "store.log"), dev: false) { EchoToStderr = false }));

    /// <summary>
    /// Counts the warnings that name the key in double quotes, so a longer key containing it
    /// doesn't match.
    /// </summary>
    private static int Naming(GameWorld game, string key) => game.Warnings().Count(w => w.Contains("\"" + key + "\"", StringComparison.Ordinal));

    private static void Seed(string path, string key, int kind, object value)
    {
        // Opened and closed once so that the store creates its table; the insert below needs it.
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (new SqlitePreferenceStore(path, log))
        {
        }

        // Without pooling, disposing the connection really closes the file before the game opens
        // it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $kind, $v);";
        insert.Parameters.AddWithValue("$k", key);
        insert.Parameters.AddWithValue("$kind", kind);
        // Bound by its runtime type: a string goes in as text, a double as a real, a byte array as
        // a blob.
        insert.Parameters.AddWithValue("$v", value);
        Assert.Equal(1, insert.ExecuteNonQuery());
    }
}
