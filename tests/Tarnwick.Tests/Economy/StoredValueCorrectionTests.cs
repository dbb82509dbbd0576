/*
 * Puts damaged values into the preference store and checks what the code reading them makes of
 * each: balances, raw integers, the experience record and a weapon record. Most tests go through a
 * world with its store and count its warnings with Naming. The 32-bit test needs a value the
 * store's own SetInt cannot take, so it edits the database file over a separate connection and
 * reads the log file back.
 */
using Microsoft.Data.Sqlite;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>Damaged stored values are corrected to a safe one with a single warning naming the key.</summary>
public class StoredValueCorrectionTests
{
    /// <summary>
    /// The quotes around the key keep a longer key that merely starts the same from being counted.
    /// </summary>
    private static int Naming(TestWorld world, string key) =>
        world.Warnings().Count(w => w.Contains("\"" + key + "\"", StringComparison.Ordinal));

    /// <summary>
    /// A stored -1 gives 0 and not the starting 50, since a damaged balance still counts as stored.
    /// A stored 0 is valid and raises no warning.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(int.MinValue, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue, int.MaxValue, 0)]
    public void A_negative_stored_balance_becomes_zero_with_one_warning_and_is_written_back(int stored, int safe, int warnings)
    {
        // Not under --dev: the warning must reach the platform log all the same.
        using var w = new EconomyWorld(dev: false);
        w.Store.SetInt("Resource-Gold", stored);
        var gold = w.Kind("Gold");
        var resources = w.Resources(EconomyWorld.Balances((gold, 50)));

        Assert.Equal(safe, resources.Get(gold)!.Balance);
        Assert.Equal(safe, w.Store.GetInt("Resource-Gold", -1));
        Assert.Equal(warnings, Naming(w.World, "Resource-Gold"));
    }

    /// <summary>
    /// 4,294,967,301 is 2^32 + 5, so cutting it to 32 bits would yield a plausible 5. Negative
    /// values saturate at int.MinValue here; turning them into 0 is left to the balance.
    /// </summary>
    [Theory]
    [InlineData(5_000_000_000L, int.MaxValue, 1)]
    [InlineData(4_294_967_301L, int.MaxValue, 1)]
    [InlineData(-5_000_000_000L, int.MinValue, 1)]
    [InlineData(1234L, 1234, 0)]
    public void A_stored_integer_past_the_32_bit_range_saturates_instead_of_wrapping(long stored, int safe, int warnings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-wide", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
            using (var first = new SqlitePreferenceStore(path, log))
            {
                // This creates the table and the row that the UPDATE below changes; the store is
                // closed before the file is opened again.
                first.SetInt("Resource-Gold", 1);
            }

            // A row no 32-bit write could have made: the file was edited or written by something else.
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                connection.Open();
                using var update = connection.CreateCommand();
                update.CommandText = "UPDATE prefs SET value = $v WHERE key = 'Resource-Gold';";
                update.Parameters.AddWithValue("$v", stored);
                Assert.Equal(1, update.ExecuteNonQuery());
            }

            var logPath = Path.Combine(folder, "store.log");
            using (var log = new PlatformLog(logPath, dev: false) { EchoToStderr = false })
            using (var store = new SqlitePreferenceStore(path, log))
            {
                Assert.Equal(safe, store.GetInt("Resource-Gold", -99));
                Assert.Equal(warnings, log.WarningCount);
            }

            // Read after the log has been disposed, so the file is complete.
            Assert.Equal(warnings, HeadlessWorld.ReadLog(logPath).Count(l => l.Contains("\"Resource-Gold\"", StringComparison.Ordinal)));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static readonly int[] Table = { 10, 20, 30 };

    /// <summary>
    /// Required is recomputed from the level: the table covers levels 1 to 3, and each level beyond
    /// adds 15, so level 5 needs 30 + 2 * 15 = 60. Levels below 1 become 1 and negative experience
    /// becomes 0, while the other readable fields are kept. A record that cannot be parsed starts
    /// over at level 1.
    /// </summary>
    [Theory]
    [InlineData("not json", 1, 0, 10)]
    [InlineData("{\"Experience\":4,\"Required\":20,\"Level\":2}", 2, 4, 20)]
    [InlineData("{\"Experience\":4,\"Required\":0,\"Level\":2}", 2, 4, 20)]
    [InlineData("{\"Experience\":4,\"Required\":-7,\"Level\":5}", 5, 4, 60)]
    [InlineData("{\"Experience\":-9,\"Required\":30,\"Level\":3}", 3, 0, 30)]
    [InlineData("{\"Experience\":3,\"Required\":10,\"Level\":0}", 1, 3, 10)]
    [InlineData("{\"Experience\":3,\"Required\":10,\"Level\":-2147483648}", 1, 3, 10)]
    [InlineData("{\"Experience\":1}", 1, 1, 10)]
    [InlineData("{\"Experience\":\"many\",\"Required\":10,\"Level\":1}", 1, 0, 10)]
    public void A_broken_experience_record_keeps_what_still_makes_sense(string stored, int level, int current, int required)
    {
        using var w = new TestWorld();
        w.Store.SetString(Experience.KEY, stored);
        var experience = new Experience(new SceneObject("Hero").Transform, Table, 15);

        Assert.Equal((level, current, required), (experience.Level, experience.Current, experience.Required));
        var valid = stored == "{\"Experience\":4,\"Required\":20,\"Level\":2}";
        // One warning per record, even where several fields are missing or wrong.
        Assert.Equal(valid ? 0 : 1, Naming(w, Experience.KEY));

        // Corrected in the store too: the next start reads it cleanly.
        experience.Load();
        // Warnings add up over the life of the world, so an unchanged count means the second load
        // raised none.
        Assert.Equal(valid ? 0 : 1, Naming(w, Experience.KEY));
        Assert.Equal((level, current, required), (experience.Level, experience.Current, experience.Required));
    }

    [Fact]
    public void An_unreadable_weapon_record_warns_once_naming_its_key()
    {
        using var w = new TestWorld();
        w.Store.SetString("Character_Weapon", "{broken");
        var weapon = new Weapon(null, new UpgradeSettings { Starting = 3 }, new UpgradeSettings(), null, "Character_Weapon", "Hero");
        Assert.Equal(3, weapon.Damage);
        // Construction and this second load together may produce just one warning.
        weapon.Load();
        Assert.Equal(1, Naming(w, "Character_Weapon"));
        weapon.Dispose();
    }
}
