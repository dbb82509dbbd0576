using System.Diagnostics;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// The real game from the real content, booted headless on level 1 and played by the autoplay
/// bot through the pointer for a number of frames at 60 fps. Measures the frame, the bytes each
/// frame allocates, and how often the game writes to its preference store.
/// Steady frames are those of plain play: the level is being played and, in the frame, nothing
/// changed but positions. A frame is an event frame when the level cycle is building, reporting
/// or fading, a land opens, a land presentation starts or ends, a balance changes (each unit of a
/// price paid writes the store, relabels and pops its tag and may send a swarm), a resumable
/// routine starts (a land's pieces growing in one by one, a swarm taking off, a tag popping), or
/// an object joins or leaves the top of the scene. Event frames are measured apart, and so are
/// commit frames: otherwise steady frames in which the store was written (and, on the SQLite
/// store, committed).
/// With <c>--store sqlite</c> the game keeps its progress in the real store in a temporary folder;
/// <c>--hold-lock</c> adds a second process holding that store's write lock for the whole run and
/// through the exit, as another program reading the file might.
/// Each level the bot finishes adds its game time, from the start of play to the portal, as
/// <c>level_N_s</c>, and the managed bytes still live after a full collection at its end (taken
/// between frames, outside the timed step) as <c>level_N_live_kb</c>: with a large
/// <c>--frames</c> that is the soak's memory curve.
/// </summary>
public sealed class LevelAutoplayScenario : IScenario
{
    private const int WarmUpFrames = 600;

    public string Name => "level-autoplay";
    public string Summary => "level 1 played by the autoplay bot [--frames N] [--seed N] [--store memory|sqlite] [--hold-lock]";

    public int Run(BenchArgs args, TextWriter output)
    {
        args.RejectUnknownWithFlags(["--hold-lock"], "--frames", "--seed", "--store");
        var frames = args.Int("--frames", 3600, 1, 1_000_000);
        var seed = args.Int("--seed", 1, int.MinValue, int.MaxValue);
        var storeKind = args.Choice("--store", "memory", "memory", "sqlite");
        var holdLock = args.Flag("--hold-lock");
        if (holdLock && storeKind != "sqlite") throw new BenchArgumentException("--hold-lock needs --store sqlite.");

        var folder = storeKind == "sqlite" ? Directory.CreateTempSubdirectory("tarnwick-bench-").FullName : null;
        try
        {
            return Measure(output, frames, seed, storeKind, holdLock, folder);
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
    }

    private int Measure(TextWriter output, int frames, int seed, string storeKind, bool holdLock, string? folder)
    {
        // A throwaway run first, so the measured one meets compiled code.
        using (var warm = Boot(seed, folder == null ? null : Path.Combine(folder, "warm.db"), out _, out _)) warm.StepFrames(WarmUpFrames);

        var storePath = folder == null ? null : Path.Combine(folder, "prefs.db");
        var bootStart = Stopwatch.GetTimestamp();
        var host = Boot(seed, storePath, out var store, out var log, echo: storePath != null);
        var bootMs = Elapsed(bootStart);
        // The store has made its table by now; from here on every commit meets the held lock.
        var holder = holdLock ? StoreLockHolder.Start(storePath!) : null;
        double exitMs;
        int exitPending, warnings;
        var frameMs = new double[frames];
        var commitMs = new List<double>(frames);
        long allocated = 0, steadyAllocated = 0, commitAllocated = 0;
        int steady = 0, steadyAllocating = 0, events = 0, commits = 0, commitAllocating = 0;
        var game = new Probe();
        var levelTimes = new LevelTimes(frames);
        levelTimes.Attach();
        int writes;
        double seconds;
        Probe.State progress;
        try
        {
            var writesBefore = store.WritesSinceStart;
            var startTime = host.Engine.Time.Time;

            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (var f = 0; f < frames; f++)
            {
                var before = game.Read();
                var storeWrites = store.WritesSinceStart;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var t1 = Stopwatch.GetTimestamp();
                var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frameMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                levelTimes.MeasureLiveIfDue();
                allocated += used;
                var after = game.Read();
                var wrote = store.WritesSinceStart != storeWrites;
                if (wrote) commitMs.Add(frameMs[f]);
                if (after != before || after.Fading || after.Phase is not PlayingState)
                {
                    events++;
                    continue;
                }

                if (wrote)
                {
                    commits++;
                    commitAllocated += used;
                    if (used > 0) commitAllocating++;
                    continue;
                }

                steady++;
                steadyAllocated += used;
                if (used > 0) steadyAllocating++;
            }

            seconds = host.Engine.Time.Time - startTime;
            writes = store.WritesSinceStart - writesBefore;
            progress = game.Read();
            exitPending = store is SqlitePreferenceStore sqlite ? sqlite.PendingChanges : 0;
        }
        finally
        {
            // The exit with the lock still held: the store waits its bounded time and gives up.
            var exitStart = Stopwatch.GetTimestamp();
            host.Dispose();
            warnings = log.WarningCount;
            exitMs = Elapsed(exitStart);
            holder?.Dispose();
        }

        var runMs = 0.0;
        foreach (var ms in frameMs) runMs += ms;
        var mean = BenchReport.Mean(frameMs);
        var p99 = BenchReport.Percentile(frameMs, 99);
        var perSteady = steady > 0 ? (double)steadyAllocated / steady : 0;
        var perCommit = commits > 0 ? (double)commitAllocated / commits : 0;
        var perEvent = events > 0 ? (double)(allocated - steadyAllocated - commitAllocated) / events : 0;
        var commitTimes = commitMs.ToArray();
        var writesPerSecond = seconds > 0 ? writes / seconds : 0;
        var storeName = storeKind == "sqlite" ? holdLock ? "sqlite, write lock held by another process" : "sqlite" : "memory";

        output.WriteLine($"level-autoplay: {frames} frames at 60 fps ({BenchReport.Number(seconds, 1)} s of play) after a {WarmUpFrames}-frame warm-up run; boot {BenchReport.Number(bootMs, 1)} ms; store {storeName}");
        output.WriteLine($"  reached level {progress.Level}, {progress.Lands} lands open on it");
        output.WriteLine($"  frame time     mean {BenchReport.Number(mean)} ms   p99 {BenchReport.Number(p99)} ms   max {BenchReport.Number(BenchReport.Percentile(frameMs, 100))} ms   all frames {BenchReport.Number(runMs, 1)} ms");
        output.WriteLine($"                 frames that wrote the store: {commitTimes.Length}, mean {BenchReport.Number(BenchReport.Mean(commitTimes))} ms   max {BenchReport.Number(BenchReport.Percentile(commitTimes, 100))} ms");
        output.WriteLine($"  allocated      {BenchReport.Number(perSteady, 1)} bytes per steady frame ({steady} steady frames, {steadyAllocating} of them allocating)");
        output.WriteLine($"                 {BenchReport.Number(perCommit, 1)} bytes per commit frame ({commits} otherwise steady frames that wrote the store, {commitAllocating} of them allocating)");
        output.WriteLine($"                 {BenchReport.Number(perEvent, 1)} bytes per event frame ({events} frames with a payment, an opening, a build or a presentation step); {BenchReport.Number((double)allocated / frames, 1)} bytes per frame over all");
        if (levelTimes.Count > 0)
        {
            var finished = new System.Text.StringBuilder();
            for (var i = 0; i < levelTimes.Count; i++)
            {
                if (i > 0) finished.Append(", ");
                finished.Append("level ").Append(levelTimes.Level(i)).Append(' ').Append(BenchReport.Number(levelTimes.Seconds(i), 1)).Append(" s");
            }

            output.WriteLine($"  levels played  {finished} (game time from the start of play to the portal)");
            var live = new System.Text.StringBuilder();
            for (var i = 0; i < levelTimes.Count; i++)
            {
                if (i > 0) live.Append(", ");
                live.Append(levelTimes.Level(i)).Append(": ").Append(BenchReport.Number(levelTimes.LiveBytes(i) / 1048576.0, 2));
            }

            output.WriteLine($"  live memory    MB after a full collection at each level's end: {live}");
        }

        output.WriteLine($"  store          {writes} writes, {BenchReport.Number(writesPerSecond, 1)} per second of play");
        if (storeKind == "sqlite")
        {
            output.WriteLine($"                 {exitPending} changes queued at the end; exit took {BenchReport.Number(exitMs, 1)} ms; {warnings} store warnings in the run (on stderr)");
        }

        var figures = new List<(string, string)>
        {
            ("scenario", Name),
            ("store", holdLock ? "sqlite-locked" : storeKind),
            ("frames", frames.ToString()),
            ("frame_mean_ms", BenchReport.Number(mean)),
            ("frame_p99_ms", BenchReport.Number(p99)),
            ("frames_total_ms", BenchReport.Number(runMs, 1)),
            ("alloc_bytes_per_steady_frame", BenchReport.Number(perSteady, 1)),
            ("steady_frames", steady.ToString()),
            ("alloc_bytes_per_commit_frame", BenchReport.Number(perCommit, 1)),
            ("commit_frames", commits.ToString()),
            ("event_frames", events.ToString()),
            ("alloc_bytes_per_frame", BenchReport.Number((double)allocated / frames, 1)),
            ("pref_writes_per_s", BenchReport.Number(writesPerSecond, 1)),
            ("level_reached", progress.Level.ToString()),
            ("boot_ms", BenchReport.Number(bootMs, 1)),
            ("exit_ms", BenchReport.Number(exitMs, 1)),
        };
        for (var i = 0; i < levelTimes.Count; i++) figures.Add(($"level_{levelTimes.Level(i)}_s", BenchReport.Number(levelTimes.Seconds(i), 2)));
        for (var i = 0; i < levelTimes.Count; i++) figures.Add(($"level_{levelTimes.Level(i)}_live_kb", (levelTimes.LiveBytes(i) / 1024).ToString()));
        output.WriteLine(BenchReport.Line([.. figures]));
        return 0;
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    private static HeadlessHost Boot(int seed, string? storePath, out IPreferenceStore store, out PlatformLog log, bool echo = false)
    {
        ProcessReset.ResetAll();
        // What the store says about its file is part of the figures of a real-store run.
        log = new PlatformLog(null, dev: false) { EchoToStderr = echo };
        store = storePath == null ? new MemoryPreferenceStore() : new SqlitePreferenceStore(storePath, log);
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            Store = store,
            Input = new AutoplayInput(),
            Log = log,
            RethrowCallbackExceptions = true,
        });
        TarnwickGame.Boot(host.Engine);
        return host;
    }

    /// <summary>
    /// The game time each finished level was played: from the moment play began (the playing state
    /// entered) to the portal (the report state, which only the portal enters). The slots are taken
    /// before the run, so a finished level allocates nothing inside the measured frames.
    /// </summary>
    private sealed class LevelTimes
    {
        private readonly int[] _levels;
        private readonly double[] _seconds;
        private readonly long[] _live;
        private double _began = double.NaN;
        private int _level;
        private bool _liveDue;

        // Play before a portal lasts at least a second, so one slot per 60 frames is plenty.
        public LevelTimes(int frames)
        {
            var slots = frames / 60 + 2;
            _levels = new int[slots];
            _seconds = new double[slots];
            _live = new long[slots];
        }

        public int Count { get; private set; }

        public int Level(int i) => _levels[i];

        public double Seconds(int i) => _seconds[i];

        /// <summary>Managed bytes live after a full collection, taken after the frame that ended level <see cref="Level"/>.</summary>
        public long LiveBytes(int i) => _live[i];

        /// <summary>Between frames: the full collection the last finished level asked for.</summary>
        public void MeasureLiveIfDue()
        {
            if (!_liveDue) return;
            _liveDue = false;
            _live[Count - 1] = GC.GetTotalMemory(forceFullCollection: true);
        }

        public void Attach()
        {
            var cycle = SceneServices.Get<InGameStateManager>() ?? throw new InvalidOperationException("The game has no level cycle to time.");
            var playing = cycle.State<PlayingState>() ?? throw new InvalidOperationException("The level cycle has no playing state.");
            var report = cycle.State<ReportState>() ?? throw new InvalidOperationException("The level cycle has no report state.");
            playing.OnBegin += Began;
            report.OnBegin += Finished;
        }

        private void Began()
        {
            _began = Engine.Current.Time.Time;
            _level = SceneServices.Get<LevelManager>()?.LevelNumber.Current ?? 0;
        }

        private void Finished()
        {
            if (double.IsNaN(_began) || Count == _levels.Length) return;
            _levels[Count] = _level;
            _seconds[Count] = Engine.Current.Time.Time - _began;
            Count++;
            _began = double.NaN;
            _liveDue = true;
        }
    }

    /// <summary>What tells a steady frame from one in which something happened.</summary>
    private sealed class Probe
    {
        private InGameStateManager? _cycle;
        private Resources? _resources;
        private LandUnlockedQueue? _queue;
        private ResourceType? _land;
        private UI_Fader? _fader;

        public readonly record struct State(object? Phase, int Level, int Lands, bool Presenting, int Wealth, long Routines, int Roots, bool Fading);

        public State Read()
        {
            _cycle ??= SceneServices.Get<InGameStateManager>();
            _resources ??= SceneServices.Get<Resources>();
            _queue ??= SceneServices.Get<LandUnlockedQueue>();
            _land ??= SceneServices.Get<AcquirableFactory>()?._type;
            var level = SceneServices.Get<LevelManager>()?.LevelNumber.Current ?? 0;
            var lands = _resources?.Get(_land)?.Balance ?? 0;
            var wealth = 0;
            var all = _resources?.Current;
            if (all != null) for (var i = 0; i < all.Count; i++) wealth += all[i].Balance;
            var engine = Engine.Current;
            return new State(_cycle?.Machine?.Current, level, lands, _queue?.Running ?? false, wealth, engine.Routines.StartedCount, engine.Scene.Roots.Count, Fading());
        }

        // The view is covered or uncovered between levels: the old map goes, the new one settles.
        private bool Fading()
        {
            _fader ??= SceneServices.Get<UI_Fader>();
            return _fader?._percentage?.Playing ?? false;
        }
    }
}
