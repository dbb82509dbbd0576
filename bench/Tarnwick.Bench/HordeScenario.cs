using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// The real game from the real content, booted headless on a generated level as large as a level
/// file may be (12 by 24 lands): 50 spawners of 20 zombies on the ground round it, each behind its
/// fence, and 50 shooting towers on the lands along the edges. At boot every land but the portal is
/// opened and every tower bought by completing their prices (the same call a paid-up price makes),
/// so the game's own state machines open and build them. The autoplay bot then plays the hero while
/// the spawners fill to their limits, and once the horde is up the frames are measured: frame time,
/// bytes allocated, physics queries, zombies and bullets out.
/// The horde is at its height through the measured frames: zombies come and fall all the time, and
/// nothing else (no opening, no build, no presentation) happens. A frame is steady unless a pool made
/// a clone in it (a new record of zombies, shots or effects out at once); those are counted apart.
/// </summary>
public sealed class HordeScenario : IScenario
{
    public const int Columns = LevelRules.MaxColumns;
    public const int Rows = LevelRules.MaxRows;
    public const int SpawnerLimit = 20;
    public const int SpawnerCount = 50;
    public const int TowerCount = 50;

    // The portal stays shut behind a price the run never earns, so the level is never left.
    private const int PortalColumn = 6;
    private const int PortalRow = Rows - 1;

    // After the fill: the pools of shots, bursts, sounds and swarms reach their working size.
    private const int SettleFrames = 1800;

    public string Name => "horde";
    public string Summary => "1000 zombies at the fences of a 12x24 level, 50 towers, the bot fighting [--frames N] [--seed N] [--zombies N] [--fill N]; --level PATH plays a file as it stands";

    public int Run(BenchArgs args, TextWriter output)
    {
        args.RejectUnknown("--frames", "--seed", "--zombies", "--fill", "--level");
        var file = args.Text("--level");
        if (file != null) return PlayFile(output, Path.GetFullPath(file), args.Int("--frames", 1200, 1, 1_000_000), args.Int("--seed", 1, int.MinValue, int.MaxValue));
        var frames = args.Int("--frames", 1200, 1, 1_000_000);
        var seed = args.Int("--seed", 1, int.MinValue, int.MaxValue);
        // The crowd held at the fences: the spawners' limits share it out, past what a level file may ask.
        var crowd = args.Int("--zombies", SpawnerCount * SpawnerLimit, SpawnerCount, 100_000);
        var fill = args.Int("--fill", crowd * 95 / 100, 0, crowd);

        var folder = Directory.CreateTempSubdirectory("tarnwick-horde-").FullName;
        try
        {
            var level = Path.Combine(folder, "horde.json");
            File.WriteAllText(level, LevelJson());
            return Measure(output, level, frames, seed, crowd, fill);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private int Measure(TextWriter output, string level, int frames, int seed, int crowd, int fill)
    {
        var bootStart = Stopwatch.GetTimestamp();
        using var host = Boot(level, seed, out var log);
        var bootMs = Elapsed(bootStart);
        var engine = host.Engine;

        // Play begins; then the lands open and the towers rise, through their own prices.
        var setupStart = Stopwatch.GetTimestamp();
        var setupFrames = 0;
        while (!Playing())
        {
            host.Step();
            if (++setupFrames > 60 * 30) throw new InvalidOperationException("The horde level never began: " + log.WarningCount + " warnings.");
        }

        var opened = 0;
        var towers = 0;
        for (var guard = 0; ; guard++)
        {
            if (guard > 60 * 120) throw new InvalidOperationException($"The lands and towers did not all open: {opened} lands, {towers} towers.");
            var done = OpenAll(out opened, out towers);
            host.Step();
            setupFrames++;
            if (done) break;
        }

        var setupMs = Elapsed(setupStart);
        ShareCrowd(crowd);

        // The spawners fill; the first shots, drops and pops fill their pools on the way.
        var fillFrames = 0;
        while (Zombie.LiveCount < fill && fillFrames < 60 * 120)
        {
            host.Step();
            fillFrames++;
        }

        host.StepFrames(SettleFrames);
        var filled = Zombie.LiveCount;

        var frameMs = new double[frames];
        var queries = new int[frames];
        long allocated = 0, steadyAllocated = 0;
        int allocating = 0, steady = 0, steadyAllocating = 0;
        long zombies = 0, bullets = 0;
        int fewestZombies = int.MaxValue, mostBullets = 0;
        var struck = 0;
        var startTime = engine.Time.Time;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var collections = GC.CollectionCount(0);
        engine.Physics.TakeQueryCount();
        for (var f = 0; f < frames; f++)
        {
            var clones = ObjectPools.ClonesMade;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var t1 = Stopwatch.GetTimestamp();
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            queries[f] = engine.Physics.TakeQueryCount();
            frameMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            allocated += used;
            if (used > 0) allocating++;
            // A frame in which a pool made a clone grew the game's working set; the rest are steady.
            if (ObjectPools.ClonesMade == clones)
            {
                steady++;
                steadyAllocated += used;
                if (used > 0) steadyAllocating++;
            }
            zombies += Zombie.LiveCount;
            bullets += TowerBullet.LiveCount;
            fewestZombies = Math.Min(fewestZombies, Zombie.LiveCount);
            mostBullets = Math.Max(mostBullets, TowerBullet.LiveCount);
            if (AnyStruckByHero()) struck++;
        }

        collections = GC.CollectionCount(0) - collections;
        var seconds = engine.Time.Time - startTime;
        var stillPlaying = Playing();
        var warnings = log.WarningCount;

        var runMs = 0.0;
        foreach (var ms in frameMs) runMs += ms;
        var mean = BenchReport.Mean(frameMs);
        var p99 = BenchReport.Percentile(frameMs, 99);
        var perFrame = (double)allocated / frames;
        var perSteady = steady > 0 ? (double)steadyAllocated / steady : 0;
        double queryMean = 0;
        var queryMost = 0;
        foreach (var q in queries)
        {
            queryMean += q;
            queryMost = Math.Max(queryMost, q);
        }

        queryMean /= frames;
        var zombieMean = (double)zombies / frames;
        var bulletMean = (double)bullets / frames;
        var physics = engine.Physics;

        output.WriteLine($"horde: {frames} frames at 60 fps ({BenchReport.Number(seconds, 1)} s of play) on a generated {Columns}x{Rows} level; boot {BenchReport.Number(bootMs, 1)} ms, opening {opened} lands and {towers} towers {BenchReport.Number(setupMs, 1)} ms, fill to {filled} zombies in {fillFrames} frames + {SettleFrames}");
        output.WriteLine($"  frame time     mean {BenchReport.Number(mean)} ms   p99 {BenchReport.Number(p99)} ms   max {BenchReport.Number(BenchReport.Percentile(frameMs, 100))} ms   all frames {BenchReport.Number(runMs, 1)} ms");
        output.WriteLine($"  allocated      {BenchReport.Number(perSteady, 1)} bytes per steady frame ({steady} steady frames, {steadyAllocating} of them allocating)");
        output.WriteLine($"                 {BenchReport.Number(perFrame, 1)} bytes per frame over all ({frames - steady} frames grew a pool; {allocating} frames allocating); {collections} gen-0 collections");
        output.WriteLine($"  physics        {BenchReport.Number(queryMean, 1)} queries per frame (most {queryMost}); {physics.ColliderCount} colliders, {physics.BodyCount} bodies, {physics.TriggerPairCount} trigger pairs, {physics.PairTestsLastStep} pair tests in the last step");
        output.WriteLine($"  in play        {BenchReport.Number(zombieMean, 1)} zombies (fewest {fewestZombies}), {BenchReport.Number(bulletMean, 1)} bullets (most {mostBullets}); a zombie struck by the hero in play in {struck} frames");
        output.WriteLine($"  level          {(stillPlaying ? "still being played" : "left play")}; {warnings} warnings logged");
        output.WriteLine(BenchReport.Line(
            ("scenario", Name),
            ("frames", frames.ToString(CultureInfo.InvariantCulture)),
            ("frame_mean_ms", BenchReport.Number(mean)),
            ("frame_p99_ms", BenchReport.Number(p99)),
            ("frames_total_ms", BenchReport.Number(runMs, 1)),
            ("alloc_bytes_per_steady_frame", BenchReport.Number(perSteady, 1)),
            ("steady_frames", steady.ToString(CultureInfo.InvariantCulture)),
            ("steady_allocating_frames", steadyAllocating.ToString(CultureInfo.InvariantCulture)),
            ("alloc_bytes_per_frame", BenchReport.Number(perFrame, 1)),
            ("physics_queries_per_frame", BenchReport.Number(queryMean, 1)),
            ("zombies_mean", BenchReport.Number(zombieMean, 1)),
            ("us_per_zombie", BenchReport.Number(zombieMean > 0 ? mean * 1000.0 / zombieMean : 0)),
            ("zombies_min", fewestZombies.ToString(CultureInfo.InvariantCulture)),
            ("bullets_mean", BenchReport.Number(bulletMean, 1)),
            ("towers", towers.ToString(CultureInfo.InvariantCulture)),
            ("lands_open", opened.ToString(CultureInfo.InvariantCulture)),
            ("boot_ms", BenchReport.Number(bootMs, 1))));
        return stillPlaying ? 0 : 1;
    }

    /// <summary>
    /// A level file played as it stands, from boot, for as many frames as the window would run it:
    /// what the headless game has in play at the end (the window's stress file is checked so).
    /// </summary>
    private int PlayFile(TextWriter output, string file, int frames, int seed)
    {
        if (!File.Exists(file)) throw new BenchArgumentException($"--level: no file at {file}.");
        using var host = Boot(file, seed, out var log);
        var frameMs = new double[frames];
        var most = 0;
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameMs[f] = Elapsed(t0);
            most = Math.Max(most, Zombie.LiveCount);
        }

        var towers = 0;
        var map = SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>()?.Map;
        if (map != null) foreach (var t in map.SceneObject.GetComponentsInChildren<ShootingTower>(false)) if (t.Unlocked) towers++;
        var struck = 0;
        var live = Zombie.Live;
        for (var i = 0; i < live.Count; i++) if (live[i].DamagedByPlayer) struck++;
        output.WriteLine($"horde: {file} played from boot for {frames} frames; {Zombie.LiveCount} zombies in play at the end (most {most}), {struck} of them struck by the hero, {TowerBullet.LiveCount} bullets, {towers} towers built; {log.WarningCount} warnings");
        output.WriteLine(BenchReport.Line(
            ("scenario", Name),
            ("level", Path.GetFileName(file)),
            ("frames", frames.ToString(CultureInfo.InvariantCulture)),
            ("frame_mean_ms", BenchReport.Number(BenchReport.Mean(frameMs))),
            ("frame_p99_ms", BenchReport.Number(BenchReport.Percentile(frameMs, 99))),
            ("zombies_end", Zombie.LiveCount.ToString(CultureInfo.InvariantCulture)),
            ("zombies_most", most.ToString(CultureInfo.InvariantCulture)),
            ("towers_built", towers.ToString(CultureInfo.InvariantCulture)),
            ("playing", Playing() ? "yes" : "no")));
        return Playing() ? 0 : 1;
    }

    /// <summary>Gives the spawners limits that add up to <paramref name="crowd"/>, as evenly as they go, and their zombies' pools room for it.</summary>
    private static void ShareCrowd(int crowd)
    {
        var map = SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>()?.Map
            ?? throw new InvalidOperationException("The horde level has no map.");
        var spawners = map.SceneObject.GetComponentsInChildren<Spawner>(true);
        if (spawners.Length == 0) throw new InvalidOperationException("The horde level has no spawners.");
        for (var i = 0; i < spawners.Length; i++)
        {
            var spawner = spawners[i];
            spawner._limit = crowd / spawners.Length + (i < crowd % spawners.Length ? 1 : 0);
            // Each kind's pool may then hold the whole crowd.
            foreach (var row in spawner._settings)
            {
                if (row?.Spawnable is { } template && template._limit < crowd) template._limit = crowd;
            }
        }
    }

    private static bool AnyStruckByHero()
    {
        var live = Zombie.Live;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i].DamagedByPlayer) return true;
        }

        return false;
    }

    private static bool Playing() => SceneServices.Get<InGameStateManager>()?.Machine?.Current is PlayingState;

    /// <summary>
    /// Completes the price of every locked land but the portal and of every tower phase now
    /// waiting; true once all of them are open and built.
    /// </summary>
    private static bool OpenAll(out int opened, out int towers)
    {
        opened = 0;
        towers = 0;
        var map = SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>()?.Map
            ?? throw new InvalidOperationException("The horde level has no map.");
        var done = true;
        foreach (var land in map.Lands)
        {
            if (land is not Land l) continue;
            if (l.Available)
            {
                opened++;
                continue;
            }

            if (IsPortal(l)) continue;
            done = false;
            if (l.States?.Current is LandLockedState { Acquirable: { } price }) price.Acquire();
        }

        foreach (var tower in map.SceneObject.GetComponentsInChildren<ShootingTower>(false))
        {
            if (tower.Unlocked)
            {
                towers++;
                continue;
            }

            done = false;
            if (tower.States?.Current is PayingPhaseState { Acquirable: { } price }) price.Acquire();
        }

        return done;
    }

    private static bool IsPortal(Land land)
    {
        var p = land.Transform.Position;
        return (int)MathF.Round(p.X / Land.SIZE) == PortalColumn && (int)MathF.Round(p.Z / Land.SIZE) == PortalRow;
    }

    private static HeadlessHost Boot(string level, int seed, out PlatformLog log)
    {
        log = new PlatformLog(null, dev: false) { EchoToStderr = true };
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            Store = new MemoryPreferenceStore(),
            Input = new AutoplayInput(),
            Log = log,
            RethrowCallbackExceptions = true,
        });
        TarnwickGame.Boot(host.Engine, new GameOptions { LevelFile = level });
        return host;
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The level: every cell a land, the start in the middle, the portal at the top behind a price in
    /// crystal the run never earns. Spawners stand on the whole ground left and right of the lands
    /// and two below, each with a fence on its land side; the towers stand on the lands along the
    /// left and right edges and two on the bottom row, facing them.
    /// </summary>
    public static string LevelJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  // Generated by the horde bench: the largest open level, a horde at every fence.\n");
        sb.Append("  \"theme\": \"meadow\",\n  \"randomizable\": false,\n  \"lands\": [\n");
        var first = true;
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append(CultureInfo.InvariantCulture, $"    {{ \"cell\": [{c}, {r}]");
                if (c == Columns / 2 - 1 && r == Rows / 2) sb.Append(", \"start\": true }");
                else if (c == PortalColumn && r == PortalRow) sb.Append(", \"price\": { \"resource\": \"crystal\", \"amount\": 1000000 }, \"portal\": true }");
                else
                {
                    sb.Append(", \"price\": { \"resource\": \"gold\", \"amount\": 1 }");
                    if (IsTowerLand(c, r))
                    {
                        sb.Append(",\n      \"building\": { \"kind\": \"tower\", \"first\": { \"level\": 1 }, \"second\": { \"resource\": \"gold\", \"amount\": 40 },");
                        sb.Append(" \"stock\": { \"rate\": 3, \"kinds\": [ { \"resource\": \"gold\" }, { \"resource\": \"meat\", \"auto\": true } ] } }");
                    }

                    sb.Append(" }");
                }
            }
        }

        sb.Append("\n  ],\n  \"spawners\": [\n");
        var spawners = Spawners();
        for (var i = 0; i < spawners.Length; i++)
        {
            var (c, r, facing, _) = spawners[i];
            if (i > 0) sb.Append(",\n");
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"cell\": [{c}, {r}], \"facing\": \"{facing}\", \"rate\": [0.5, 1.5], \"limit\": {SpawnerLimit}, \"delay\": 0, \"zombies\": [ {{ \"kind\": \"walker\", \"from\": 1 }}, {{ \"kind\": \"brute\", \"from\": 4 }} ] }}");
        }

        sb.Append("\n  ],\n  \"fences\": [\n");
        for (var i = 0; i < spawners.Length; i++)
        {
            var (c, r, _, side) = spawners[i];
            if (i > 0) sb.Append(",\n");
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"cell\": [{c}, {r}], \"side\": \"{side}\" }}");
        }

        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    // The two outer columns of lands, and two in the middle of the bottom row.
    private static bool IsTowerLand(int c, int r) => c == 0 || c == Columns - 1 || (r == 0 && (c == Columns / 2 - 1 || c == Columns / 2));

    private static (int C, int R, string Facing, string Side)[] Spawners()
    {
        var list = new List<(int, int, string, string)>(SpawnerCount);
        for (var r = 0; r < Rows; r++)
        {
            list.Add((-1, r, "right", "right"));
            list.Add((Columns, r, "left", "left"));
        }

        list.Add((Columns / 2 - 1, -1, "up", "up"));
        list.Add((Columns / 2, -1, "up", "up"));
        return [.. list];
    }
}
