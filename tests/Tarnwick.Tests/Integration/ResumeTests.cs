/*
 * Plays a game on an SQLite store in a temporary folder, disposes it, then starts a new GameWorld
 * on the same file and compares what comes back. Covered are lands, prices, weapon and experience,
 * the map drawn past the shipped levels, and the mute and vibration settings. Take, Layout and
 * OpenLands turn a running game into sorted, comparable values, and FinishLevel moves it on to the
 * next level. The first game must be disposed before the second opens the file.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Quitting mid-level and starting again, with a real store file in between.</summary>
public sealed class ResumeTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests from meeting each other's prefs.db.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-resume", Guid.NewGuid().ToString("N"));

    public ResumeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind instead of
        // failing a test that has already passed; other exceptions still surface.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Record equality compares the numbers and strings by value but the Open array by reference,
    /// so two snapshots with equal lands are not equal as they stand.
    /// </summary>
    private sealed record Snapshot(
        string[] Open, string Partial, int Remaining, int Gold, int Meat,
        int Experience, int Required, int Level,
        int Damage, int DamageLevel, int DamageCost, float Rate, int RateCost);

    [Fact]
    public void Opened_lands_unpaid_remainders_weapon_and_experience_come_back_exactly()
    {
        var path = Path.Combine(_folder, "prefs.db");
        Snapshot before;
        // Stacked usings dispose in reverse order: the game goes first, while the log handed to
        // its store is still usable.
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log)))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var weapon = game.Hero.Weapon!;
            Assert.True(weapon.CanAffordDamage());
            // One upgrade is bought so that the snapshot holds more than the weapon's starting
            // state.
            weapon.IncreaseDamage();

            // Stop in the middle of a price, after a few lands are open.
            Land? partial = null;
            game.StepUntil(() =>
            {
                if (game.LandCount < 3) return false;
                // Both ends of the price are shut out, so the land is neither untouched nor paid
                // off. With Required at 50, a Current of 1 to 48 is accepted, while 0, 49 and 50
                // are not.
                partial = game.Lands().FirstOrDefault(l => !l.Available && l._lockedState!.Acquirable is Acquirable a && a.Current > 0 && a.Current < a.Required - 1);
                return partial != null;
            }, 60f, "a land paid in part");

            before = Take(game, partial!);
            // LandCount is one less than the number of available lands, so a count of at least 3
            // means four open paths or more. The same offset is checked after the restart.
            Assert.True(before.Open.Length >= 4);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "the level to begin again");
            // The Land objects of the first game are gone, so the land is found again by its path;
            // Single throws if that path is missing or occurs twice.
            var partial = game.Lands().Single(l => l.Path == before.Partial);
            var after = Take(game, partial);

            // Open is replaced by the other array so that its reference comparison can't fail the
            // record; the next assertion then compares the paths one by one.
            Assert.Equal(before with { Open = after.Open }, after);
            Assert.Equal(before.Open, after.Open);
            Assert.Equal(before.Open.Length - 1, game.LandCount);
            Assert.Equal(1, game.Levels.LevelNumber.Current);
        }
    }

    // Past the four shipped levels every level is drawn; these seeds draw more than one of them.
    private static readonly int[] Seeds = { 2, 3, 5, 8, 13, 21, 34, 55 };

    /// <summary>
    /// Positions are sorted as text, so the order in which lands are listed doesn't matter, only
    /// where they stand on X and Z. Height is not compared.
    /// </summary>
    private static string Layout(GameWorld game) => string.Join(" ",
        game.Lands().Select(l => $"{l.Transform.Position.X}/{l.Transform.Position.Z}").OrderBy(p => p, StringComparer.Ordinal));

    private static string[] OpenLands(GameWorld game) =>
        game.Lands().Where(l => l.Available).Select(l => l.Path).OrderBy(p => p, StringComparer.Ordinal).ToArray();

    // Ends the level as the portal would.
    private static void FinishLevel(GameWorld game, int next)
    {
        game.Cycle.Machine!.Set(typeof(ReportState));
        if (game.Bot == null) game.ContinueReport();
        game.StepUntil(() => game.Playing && game.Levels.LevelNumber.Current == next, 5f, $"level {next} to begin");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drawn_level_is_built_again_after_a_restart_whatever_the_seed(bool crash)
    {
        var path = Path.Combine(_folder, "prefs.db");
        string chosen, layout;
        string[] open;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        {
            var store = new SqlitePreferenceStore(path, log);
            // Starts just past the shipped levels, so this level and the next are both drawn. With
            // four shipped levels these are numbers 5 and 6.
            store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, ShippedLevelRun.LEVELS + 1);
            using var game = new GameWorld(store, seed: 1);
            game.StepUntil(() => game.Playing, 1f, "the first drawn level to begin");
            var fifth = game.Levels.GetCurrent<MapLevel>()!;
            FinishLevel(game, ShippedLevelRun.LEVELS + 2);

            var sixth = game.Levels.GetCurrent<MapLevel>()!;
            Assert.NotSame(fifth, sixth);
            chosen = sixth.Id;
            // The stored choice carries its level number in front of the map's id, so with four
            // shipped levels it reads "6:" followed by the id.
            Assert.Equal($"{ShippedLevelRun.LEVELS + 2}:" + chosen, store.GetString(SaveKeys.CURRENT_LEVEL_CHOICE));
            layout = Layout(game);

            // Some progress on this map that must come back on the same map only.
            game.StepUntil(() => game.LandCount >= 2, 60f, "two lands opened on the second drawn level");
            game.Step();
            open = OpenLands(game);
            // In the crash case the store closes without a commit, before the game is disposed.
            // The level choice and the open lands must therefore have been committed earlier to be
            // found below.
            if (crash) store.CloseWithoutCommit();
        }

        var redrawn = new HashSet<string>(StringComparer.Ordinal);
        // All eight seeds reopen the same file in turn, so the choice and the lands must also
        // outlast the starts before them: the last seed comes after seven.
        foreach (var seed in Seeds)
        {
            using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
            using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput(), seed: seed))
            {
                game.StepUntil(() => game.Playing, 1f, $"the second drawn level to begin again (seed {seed})");
                Assert.Equal(ShippedLevelRun.LEVELS + 2, game.Levels.LevelNumber.Current);
                Assert.Equal(chosen, game.Levels.GetCurrent<MapLevel>()!.Id);
                Assert.Equal(layout, Layout(game));
                Assert.Equal(open, OpenLands(game));
                Assert.Empty(game.Warnings());
            }

            // What this seed draws without the stored choice: the table must matter.
            var fresh = new MemoryPreferenceStore();
            // Only the level number is set, in a store of its own, so here the seed alone decides
            // the map.
            fresh.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, ShippedLevelRun.LEVELS + 2);
            using var control = new GameWorld(fresh, new ScriptedInput(), seed: seed);
            redrawn.Add(control.Levels.GetCurrent<MapLevel>()!.Id);
        }

        // If each seed drew the stored map by itself, the loop above would pass even with the
        // stored choice ignored. This assertion rules that out.
        Assert.True(redrawn.Count > 1 && redrawn.Any(id => id != chosen), "the seeds all draw the stored level anyway");
    }

    [Fact]
    public void A_muted_game_stays_muted_after_a_finished_level_and_a_restart()
    {
        var path = Path.Combine(_folder, "prefs.db");
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            Volume.Muted = true;
            FinishLevel(game, 2);
            // A stored 1 means muted; -1 would mean that the key was never written.
            Assert.Equal(1, game.Store.GetInt(SaveKeys.VOLUME_MUTED, -1));
            Assert.True(Volume.Muted);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 2 to begin");
            Assert.Equal(2, game.Levels.LevelNumber.Current);
            Assert.True(Volume.Muted);
            var music = game.Engine.Scene.FindObjectOfType<Music>(includeInactive: true);
            Assert.NotNull(music);
            // The mute flag silences the music too; its own switch in the settings was left on.
            Assert.True(GameSettings.MusicEnabled);
            // A missing Instance and a missing AudioSource both end as null here, so the one check
            // below covers both.
            var source = music.Instance?.GetComponent<AudioSource>();
            Assert.NotNull(source);
            Assert.True(source.Mute);
        }
    }

    [Fact]
    public void Vibration_turned_off_stays_off_after_a_finished_level_and_a_restart()
    {
        var path = Path.Combine(_folder, "prefs.db");
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            Haptics.Enabled = false;
            FinishLevel(game, 2);
            // Off is stored as 0, and the fallback of -1 keeps a key that was never written from
            // passing as off.
            Assert.Equal(0, game.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 2 to begin");
            Assert.False(Haptics.Enabled);
            // A vibration is asked for outright: the restored flag must hold back the pulse, not
            // just read as false.
            Haptics.Vibrator<TinyVibrator>().Vibrate();
            Assert.Empty(game.Vibration.Pulses);
        }
    }

    /// <summary>
    /// Open is sorted by ordinal path so that two games can be compared element by element. The
    /// given land must still be locked behind an Acquirable price, otherwise reading the price
    /// throws.
    /// </summary>
    private static Snapshot Take(GameWorld game, Land partial)
    {
        var open = game.Lands().Where(l => l.Available).Select(l => l.Path).OrderBy(p => p, StringComparer.Ordinal).ToArray();
        var price = (Acquirable)partial._lockedState!.Acquirable!;
        var xp = game.Hero.Experience!;
        var weapon = game.Hero.Weapon!;
        return new Snapshot(open, partial.Path, price.Current, game.Balance(game.Kit.Gold), game.Balance(game.Kit.Meat),
            xp.Current, xp.Required, xp.Level, weapon.Damage, weapon.DamageLevel, weapon.DamageCost, weapon.Rate, weapon.RateCost);
    }
}
