/*
 * Verifies that a building's phase, remaining prices, visible stages and companions survive a
 * shutdown. Each test runs two BuildingRigs in turn on the same database path: the first plays or
 * writes a situation and is disposed, the second opens the file without setting balances and
 * builds the same building again. One test compares full snapshots from before and after; the
 * other two write inconsistent or damaged records by hand and check how Begin recovers. Restoring
 * must not repeat the effects or the experience of a phase already finished.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>Stopping with a building half bought and starting again on the same SQLite file.</summary>
public sealed class BuildingResumeTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for every case, so each one gets its own folder
    /// and starts without a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-building-resume", Guid.NewGuid().ToString("N"));

    public BuildingResumeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            // An I/O error during clean-up is swallowed, so a file still held open cannot turn a
            // passing test into a failure.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A record compares by value, which lets one assertion cover the whole state. The stages are
    /// joined into a string because an array member would compare by reference.
    /// </summary>
    private sealed record Snapshot(
        string State, string Stored, int First, int Second, string Stages, bool Visuals, bool Foundation,
        int Gold, int Wood, int Experience, bool Exchanging, bool Smith);

    /// <summary>
    /// The defaults "absent" and -1 keep a missing key distinct from a stored remainder of 0, which
    /// means fully paid.
    /// </summary>
    private static Snapshot Take(BuildingRig rig, TestBuilding b) => new(
        b.State,
        rig.Store.GetString("_Land_7_Blacksmith_Building_State", "absent"),
        rig.Store.GetInt("_Land_7_DefaultAcquirable", -1),
        rig.Store.GetInt("_Land_7_StagesAcquirable", -1),
        string.Join(",", b.StagesShown()),
        b.Visuals.ActiveSelf,
        b.Foundation.ActiveSelf,
        rig.GoldBalance.Balance,
        rig.WoodBalance.Balance,
        rig.Experience,
        b.Exchanger?.Initialized ?? false,
        b.Blacksmith?.Initialized ?? false);

    /// <summary>
    /// With gold given, the run also starts with 40 wood. Without it neither balance is touched, so
    /// the second run shows what the store brought back.
    /// </summary>
    private BuildingRig Start(string path, PlatformLog log, int? gold = null) =>
        new(new SqlitePreferenceStore(path, log), gold: gold, wood: gold.HasValue ? 40 : null);

    /// <summary>
    /// The two prices add up to 130, the experience expected after unlocking. Both runs must use
    /// the same setup for their snapshots to be comparable.
    /// </summary>
    private static BuildingSetup Setup(BuildingRig rig, bool smith) => new()
    {
        First = rig.GoldPrice(30),
        Second = rig.GoldPrice(100),
        Stages = new[] { 0.1f, 0.5f, 1f },
        Exchanger = !smith,
        Blacksmith = smith,
    };

    [Theory]
    [InlineData("first", false)]
    [InlineData("second", false)]
    [InlineData("unlocked", false)]
    [InlineData("unlocked", true)]
    public void Phase_stages_and_remainders_come_back_exactly(string stop, bool smith)
    {
        var path = Path.Combine(_folder, "prefs.db");
        Snapshot before;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log, gold: 200))
        {
            var b = rig.Build(Setup(rig, smith));
            rig.StandOn(b);
            // The stopping points lie inside a phase: 13 or less left of 30, or 37 or less left of
            // 100. The defaults 99 and 999 exceed those limits, so a key not yet written does not
            // end the wait.
            Func<bool> until = stop switch
            {
                "first" => () => rig.Store.GetInt("_Land_7_DefaultAcquirable", 99) <= 13,
                "second" => () => rig.Store.GetInt("_Land_7_StagesAcquirable", 999) <= 37,
                _ => () => b.State == "_StagesUnlocked",
            };
            rig.FramesUntil(b, until);
            // The snapshot has to be taken here, while the rig is alive; leaving the block
            // disposes the rig first and then the log.
            before = Take(rig, b);
            // Finishing it is felt: one tiny pulse and a shake, the moment it opens.
            Assert.Equal(stop == "unlocked" ? new[] { VibrationStrength.Tiny } : Array.Empty<VibrationStrength>(), rig.Vibration.Pulses);
            Assert.Equal(stop == "unlocked", rig.Shake.Shaking);
        }

        Assert.Equal(stop switch { "first" => "_DefaultAcquirable", "second" => "_StagesAcquirable", _ => "_StagesUnlocked" }, before.State);

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log))
        {
            var b = rig.Build(Setup(rig, smith));
            // Taken straight after Build, before any further frame, so the match comes from
            // restoring and not from renewed payments.
            var after = Take(rig, b);

            Assert.Equal(before, after);
            // Coming back is not finishing again: no effect, no experience, companions hooked anew.
            Assert.False(b.Effect.IsPlaying);
            Assert.False(b.Rise._percentage!.Playing);
            Assert.Empty(rig.Vibration.Pulses);
            Assert.False(rig.Shake.Shaking);
            Assert.Equal(System.Numerics.Vector3.One, b.Visuals.Transform.LocalScale);
            // Ten more frames give a late grant of experience time to show up.
            rig.Frames(b, 10);
            Assert.Equal(before.Experience, rig.Experience);
            if (stop == "unlocked")
            {
                Assert.True(smith ? after.Smith : after.Exchanging);
                Assert.Equal(130, after.Experience);
            }
        }
    }

    [Fact]
    public void A_phase_left_paid_but_unrecorded_moves_on_without_paying_experience_again()
    {
        var path = Path.Combine(_folder, "prefs.db");
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log, gold: 200))
        {
            // The first price was paid and its experience granted; the phase change itself was lost.
            rig.Store.SetString("_Land_7_Blacksmith_Building_State", "_DefaultAcquirable");
            // A remainder of 0 next to the name of the first phase describes a payment that
            // finished without its phase change being stored.
            rig.Store.SetInt("_Land_7_DefaultAcquirable", 0);
            rig.Hero.Experience!.Increase(30);
            rig.Step();
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log))
        {
            var b = rig.Build(Setup(rig, smith: false));

            Assert.Equal("_StagesAcquirable", b.State);
            Assert.Equal("_StagesAcquirable", rig.Store.GetString("_Land_7_Blacksmith_Building_State", "absent"));
            // Still 30 and not 60: moving on to the second phase repairs the record without
            // granting the first reward again.
            Assert.Equal(30, rig.Experience);
            Assert.False(b.Effect.IsPlaying);
            Assert.True(b.Visuals.ActiveSelf);
        }
    }

    [Fact]
    public void A_damaged_phase_name_of_a_paid_building_comes_back_unlocked()
    {
        var path = Path.Combine(_folder, "prefs.db");
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log, gold: 200))
        {
            // The stored text has a NUL character in it and is cut short, so it equals none of the
            // phase names. The two zero remainders are then what shows that the building is paid
            // for.
            rig.Store.SetString("_Land_7_Blacksmith_Building_State", "_Stages\u0000Unlo");
            rig.Store.SetInt("_Land_7_DefaultAcquirable", 0);
            rig.Store.SetInt("_Land_7_StagesAcquirable", 0);
            rig.Step();
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = Start(path, log))
        {
            var b = rig.Build(Setup(rig, smith: false));

            Assert.Equal("_StagesUnlocked", b.State);
            Assert.True(b.Exchanger!.Initialized);
            // The first run granted no experience, so 0 shows that recovery adds none; the
            // unchanged 200 gold shows that it charges nothing either.
            Assert.Equal(0, rig.Experience);
            Assert.Equal(200, rig.GoldBalance.Balance);
            Assert.Contains(rig.Warnings(), w => w.Contains("_Land_7_Blacksmith_Building_State", StringComparison.Ordinal));
        }
    }
}
