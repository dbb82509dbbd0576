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
/// an object joins or leaves the top of the scene. Event frames are measured apart.
/// </summary>
public sealed class LevelAutoplayScenario : IScenario
{
    private const int WarmUpFrames = 600;

    public string Name => "level-autoplay";
    public string Summary => "level 1 played by the autoplay bot [--frames N] [--seed N]";

    public int Run(BenchArgs args, TextWriter output)
    {
        args.RejectUnknown("--frames", "--seed");
        var frames = args.Int("--frames", 3600, 1, 1_000_000);
        var seed = args.Int("--seed", 1, int.MinValue, int.MaxValue);

        // A throwaway run first, so the measured one meets compiled code.
        using (var warm = Boot(seed, out _)) warm.StepFrames(WarmUpFrames);

        var bootStart = Stopwatch.GetTimestamp();
        using var host = Boot(seed, out var store);
        var bootMs = (Stopwatch.GetTimestamp() - bootStart) * 1000.0 / Stopwatch.Frequency;
        var game = new Probe();
        var writesBefore = store.WritesSinceStart;
        var startTime = host.Engine.Time.Time;

        var frameMs = new double[frames];
        long allocated = 0, steadyAllocated = 0;
        int steady = 0, steadyAllocating = 0, events = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var f = 0; f < frames; f++)
        {
            var before = game.Read();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var t1 = Stopwatch.GetTimestamp();
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            allocated += used;
            var after = game.Read();
            if (after != before || after.Fading || after.Phase is not PlayingState)
            {
                events++;
                continue;
            }

            steady++;
            steadyAllocated += used;
            if (used > 0) steadyAllocating++;
        }

        var seconds = host.Engine.Time.Time - startTime;
        var writes = store.WritesSinceStart - writesBefore;
        var mean = BenchReport.Mean(frameMs);
        var p99 = BenchReport.Percentile(frameMs, 99);
        var perSteady = steady > 0 ? (double)steadyAllocated / steady : 0;
        var writesPerSecond = seconds > 0 ? writes / seconds : 0;
        var progress = game.Read();

        output.WriteLine($"level-autoplay: {frames} frames at 60 fps ({BenchReport.Number(seconds, 1)} s of play) after a {WarmUpFrames}-frame warm-up run; boot {BenchReport.Number(bootMs, 1)} ms");
        output.WriteLine($"  reached level {progress.Level}, {progress.Lands} lands open on it");
        output.WriteLine($"  frame time     mean {BenchReport.Number(mean)} ms   p99 {BenchReport.Number(p99)} ms   max {BenchReport.Number(BenchReport.Percentile(frameMs, 100))} ms");
        output.WriteLine($"  allocated      {BenchReport.Number(perSteady, 1)} bytes per steady frame ({steady} steady frames, {steadyAllocating} of them allocating)");
        output.WriteLine($"                 {BenchReport.Number(events > 0 ? (double)(allocated - steadyAllocated) / events : 0, 1)} bytes per event frame ({events} frames with a payment, an opening, a build or a presentation step); {BenchReport.Number((double)allocated / frames, 1)} bytes per frame over all");
        output.WriteLine($"  store          {writes} writes, {BenchReport.Number(writesPerSecond, 1)} per second of play");
        output.WriteLine(BenchReport.Line(
            ("scenario", Name),
            ("frames", frames.ToString()),
            ("frame_mean_ms", BenchReport.Number(mean)),
            ("frame_p99_ms", BenchReport.Number(p99)),
            ("alloc_bytes_per_steady_frame", BenchReport.Number(perSteady, 1)),
            ("steady_frames", steady.ToString()),
            ("event_frames", events.ToString()),
            ("alloc_bytes_per_frame", BenchReport.Number((double)allocated / frames, 1)),
            ("pref_writes_per_s", BenchReport.Number(writesPerSecond, 1)),
            ("level_reached", progress.Level.ToString()),
            ("boot_ms", BenchReport.Number(bootMs, 1))));
        return 0;
    }

    private static HeadlessHost Boot(int seed, out IPreferenceStore store)
    {
        ProcessReset.ResetAll();
        store = new MemoryPreferenceStore();
        var host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            Store = store,
            Input = new AutoplayInput(),
            Log = new PlatformLog(null, dev: false) { EchoToStderr = false },
            RethrowCallbackExceptions = true,
        });
        TarnwickGame.Boot(host.Engine);
        return host;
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
