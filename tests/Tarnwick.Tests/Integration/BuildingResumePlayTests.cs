/*
 * Plays one small level of buildings through a scripted pointer in two games that share a store
 * file and a level file. The first game pays for buildings, upgrades the tower's weapon and
 * gathers stock, then is disposed as a quit would end it. The second opens the same store and must
 * yield an equal Snapshot, after which the hero leaves through the portal and the level begins
 * afresh. The order matters: the snapshot closes the first game, and its restored twin is taken
 * before the second game changes anything.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Buildings of the real game across a quit and a restart on a real store file, and across the portal.</summary>
public sealed class BuildingResumePlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives a test a folder with no
    /// earlier store in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-building-resume", Guid.NewGuid().ToString("N"));

    public BuildingResumePlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Runs after the test's own using blocks have ended. An IOException, such as from a file
        // still held open, is swallowed so that tidying up cannot fail a finished test.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Record equality lets one Assert.Equal compare every field, the floats exactly. The stages
    /// are kept as strings because arrays in a record would be compared by reference and two equal
    /// snapshots would differ.
    /// </summary>
    private sealed record Snapshot(
        string Tower, string TowerStages, int Stock, int StockMax, int Damage, int DamageLevel, int DamageCost, float Rate,
        string Exchanger, string ExchangerStages, int ExchangerRemaining, bool WestOpen,
        int Gold, int Meat, int Experience);

    /// <summary>
    /// One digit for each entry of Shown, in its order: only the first of three shown gives "100",
    /// all three give "111".
    /// </summary>
    private static string Stages(Initializable b) => string.Concat(TowerPlayTests.Shown(b).Select(s => s ? '1' : '0'));

    private static Snapshot Take(BuildingWalk w)
    {
        var tower = w.Tower;
        var weapon = tower.Gun!.Weapon!;
        var stock = tower.Gun.Accumulator!.Accumulations[0];
        var exchanger = w.ExchangerBuilding;
        // The price is read only while the exchanger is being paid for; in any other state -1
        // stands in, which no remaining amount equals.
        var remaining = TowerPlayTests.State(exchanger) == SaveKeys.STAGES_ACQUIRABLE ? TowerPlayTests.Price(exchanger).Current : -1;
        var game = w.Game;
        return new Snapshot(
            TowerPlayTests.State(tower), Stages(tower), stock.Current, stock.Max, weapon.Damage, weapon.DamageLevel, weapon.DamageCost, weapon.Rate,
            TowerPlayTests.State(exchanger), Stages(exchanger), remaining, game.LandAt(0, 0).Available,
            game.Balance(game.Kit.Gold), game.Balance(game.Kit.Meat), w.TotalExperience);
    }

    /// <summary>Leans towards <paramref name="towards"/> until <paramref name="done"/> holds (a locked land stops the hero at its edge).</summary>
    private static void Lean(BuildingWalk w, Vector3 towards, Func<bool> done, float seconds = 10f)
    {
        // The press gets a frame of its own before the first drag moves away from it.
        w.Input.PointerDown(BuildingWalk.Press);
        w.Game.Step();
        w.Game.StepUntil(() =>
        {
            // The direction is worked out anew each frame because the hero moves. Height is
            // dropped, and within 0.05 no drag is sent, since normalizing a zero vector gives NaN.
            var d = towards - w.Hero;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() > 0.05f) w.Input.PointerDrag(BuildingWalk.Press + Vector2.Normalize(flat) * 90f);
            return done();
        }, seconds, "the lean to pay off");
        w.Input.PointerUp();
        w.Game.Step();
    }

    [Fact]
    public void Phases_stages_remainders_stock_and_upgrades_come_back_exactly_and_the_portal_leaves_nothing_behind()
    {
        var path = Path.Combine(_folder, "prefs.db");
        // A level passed in is not owned by BuildingWalk, so disposing the first game leaves the
        // file for the second; the test deletes it at its end.
        var level = BuildingWalk.WriteLevel();
        Snapshot before;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var w = new BuildingWalk(new SqlitePreferenceStore(path, log), level))
        {
            var game = w.Game;
            TowerPlayTests.Buy(w, w.Tower, game.Balance(game.Kit.Gold), 20, 60);

            var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;
            TowerPlayTests.WalkToAnvil(w, w.Tower);
            w.Wait(1f, () => window.IsOpen);
            w.Click(window._damageUpgrade!.SceneObject.GetComponentInChildren<UI_Button>(true)!.GetComponent<RectTransform>()!.ScreenPosition);
            w.Click(window._rateUpgrade!.SceneObject.GetComponentInChildren<UI_Button>(true)!.GetComponent<RectTransform>()!.ScreenPosition);
            // A new weapon has damage 1 and rate 0, as the last checks show, so both values now
            // differ from the defaults and a restore that lost them would be noticed.
            Assert.Equal(2, w.Tower.Gun!.Weapon!.Damage);
            Assert.Equal(1f, w.Tower.Gun.Weapon.Rate);

            // The land to the west, then half of the exchanger standing on it.
            w.WalkTo(new Vector3(4f, 0f, 0f));
            Lean(w, new Vector3(1f, 0f, 0f), () => game.LandAt(0, 0).Available);
            var exchanger = w.ExchangerBuilding;
            Assert.Equal(SaveKeys.STAGES_ACQUIRABLE, TowerPlayTests.State(exchanger));
            w.WalkTo(exchanger._detector!.Transform.Position);
            // Of the 40 gold at most 20 is left when this wait ends. Walking off then stops the
            // payment partway, and the range of 1 to 19 proves the price is neither untouched nor
            // settled.
            w.Wait(10f, () => TowerPlayTests.Price(exchanger).Percentage >= 0.5f);
            w.WalkTo(new Vector3(0.5f, 0f, -1.2f));
            Assert.InRange(TowerPlayTests.Price(exchanger).Current, 1, 19);
            Assert.Equal("100", Stages(exchanger));

            // Some stock, stored at its last step.
            var stock = w.Tower.Gun.Accumulator!.Accumulations[0];
            w.Wait(10f, () => stock.Current >= 3);
            // Nothing steps the game between this snapshot and the end of the block, so it
            // describes the very state the quit leaves behind.
            before = Take(w);
            Assert.Equal(SaveKeys.STAGES_UNLOCKED, before.Tower);
            Assert.Equal("111", before.TowerStages);
            Assert.Equal(24, before.StockMax);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var w = new BuildingWalk(new SqlitePreferenceStore(path, log), level))
        {
            var game = w.Game;
            // Only one step before comparing: the stock fills with time, and a longer wait could
            // add to it and break the equality.
            w.Game.Step();
            var after = Take(w);
            Assert.Equal(before, after);
            Assert.True(w.Tower.Gun!._accumulatorUI!.Lines.Count == 1, "the stock sign is filled again");
            Assert.Equal(after.Stock + "/24", w.Tower.Gun!._accumulatorUI!.Lines[0].Shown);

            // A zombie keeps the tower shooting; the hero buys the portal land and walks in with a bullet in the air.
            w.Zombie(new Vector3(1f, 0f, 4f), 100000);
            w.WalkTo(new Vector3(5f, 0f, 0.5f));
            Lean(w, new Vector3(5f, 0f, 4f), () => game.LandAt(1, 1).Available);
            w.Wait(4f, () => TowerBullet.LiveCount > 0);
            // The portal ends the level the moment the hero steps in; shots in the air stop with the play.
            var stopped = -1;
            Lean(w, new Vector3(5f, 0f, 5f), () =>
            {
                if (game.Playing) return false;
                stopped = TowerBullet.LiveCount;
                return true;
            });
            Assert.True(stopped > 0, "a bullet was in the air as the level ended");
            w.Input.PointerUp();
            game.ContinueReport();
            game.StepUntil(() => game.Playing, 10f, "the next level to begin");
            Assert.Equal(2, game.Levels.LevelNumber.Current);
            Assert.Equal(0, TowerBullet.LiveCount);

            // The same level again: the tower on the same land starts from nothing.
            var tower = w.Tower;
            Assert.Equal(SaveKeys.DEFAULT_ACQUIRABLE, TowerPlayTests.State(tower));
            Assert.Equal(20, TowerPlayTests.Price(tower).Current);
            Assert.Equal(1, tower.Gun!.Weapon!.Damage);
            Assert.Equal(0f, tower.Gun.Weapon.Rate);
            Assert.Equal(0, tower.Gun.Accumulator!.Accumulations[0].Current);
            Assert.Equal("000", Stages(tower));
            var land = tower.Land!.Path;
            // The store is checked as well as the living objects, under keys built from the land's
            // path; a leftover there would otherwise show only at a later load.
            Assert.False(game.Store.HasKey(SaveKeys.BuildingStagedPrice(land)));
            Assert.Equal(0, game.Store.GetInt(SaveKeys.Accumulation(SaveKeys.GunWeapon(land), 0), 0));
            Assert.Equal(SaveKeys.DEFAULT_ACQUIRABLE, game.Store.GetString(SaveKeys.BuildingState(land, BuildingRecipe.TOWER_NAME)));
            var exchanger = w.ExchangerBuilding;
            Assert.False(game.LandAt(0, 0).Available);
            Assert.False(exchanger.Unlocked);
        }

        File.Delete(level);
    }
}
