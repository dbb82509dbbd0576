using System.Diagnostics;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// A crowd of bodies wandering a 100 x 100 field: trigger and solid spheres and boxes, bouncing
/// off the edges, brushing static trigger zones and sliding along solid blocks. Measures the
/// frame, what a steady frame allocates, and how the grid's pair search compares with testing
/// every pair of world boxes over the same colliders on the same frames.
/// On a fixed field more bodies also means a denser crowd, so the pairs that really overlap grow
/// with the square of the count whatever the search; <c>--field</c> widens the field to keep the
/// density when comparing counts.
/// </summary>
public sealed class PhysicsCrowdScenario : IScenario
{
    private const int WarmUpFrames = 120;

    public string Name => "physics-crowd";
    public string Summary => "bodies with triggers and solids on a 100x100 field [--bodies N] [--frames N] [--field SIDE] [--seed N]";

    public int Run(BenchArgs args, TextWriter output)
    {
        args.RejectUnknown("--bodies", "--frames", "--field", "--seed");
        var bodies = args.Int("--bodies", 1000, 1, 100_000);
        var frames = args.Int("--frames", 600, 1, 1_000_000);
        float field = args.Int("--field", 100, 10, 10_000);
        var seed = args.Int("--seed", 1, int.MinValue, int.MaxValue);

        WarmUpJit(bodies, field, seed);

        using var host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowCallbackExceptions = true });
        var world = host.Engine.Physics;
        // As a level would: the grid's cells for the field are made before play.
        world.ReserveArea(Bounds.FromMinMax(new Vector3(-4f, 0f, -4f), new Vector3(field + 4f, 0f, field + 4f)));
        var rng = new Random(seed);
        var blocks = Math.Max(8, bodies / 12);
        var zones = Math.Max(4, bodies / 25);
        var wanderers = Build(rng, field, bodies, blocks, zones);

        host.StepFrames(WarmUpFrames);

        var frameMs = new double[frames];
        var mins = new Vector3[world.ColliderCount];
        var maxs = new Vector3[world.ColliderCount];
        long allocated = 0, gridTicks = 0, allPairsTicks = 0, pairTests = 0, referenceOverlaps = 0;
        var steps = 0;
        var eventsBefore = Events(wanderers);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        for (var f = 0; f < frames; f++)
        {
            var stepsBefore = world.StepCount;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;

            if (world.StepCount == stepsBefore) continue;
            // One physics step at most per 60 fps frame (the step is 0.02 s), so the last step's figures are this frame's.
            steps++;
            gridTicks += world.PairPhaseTicksLastStep;
            pairTests += world.PairTestsLastStep;
            referenceOverlaps += AllPairs(world.Colliders, ref mins, ref maxs, out var ticks);
            allPairsTicks += ticks;
        }

        var mean = BenchReport.Mean(frameMs);
        var p99 = BenchReport.Percentile(frameMs, 99);
        var max = BenchReport.Percentile(frameMs, 100);
        var perFrame = (double)allocated / frames;
        var ratio = allPairsTicks > 0 ? (double)gridTicks / allPairsTicks : 0;
        var tickMs = 1000.0 / Stopwatch.Frequency;
        var events = Events(wanderers) - eventsBefore;

        output.WriteLine($"physics-crowd: {bodies} bodies, {blocks} solid blocks, {zones} trigger zones on {field}x{field}; {world.ColliderCount} colliders, cell size {world.CellSize}");
        output.WriteLine($"  {frames} frames at 60 fps after {WarmUpFrames} warm-up frames, {steps} physics steps");
        output.WriteLine($"  frame time     mean {BenchReport.Number(mean)} ms   p99 {BenchReport.Number(p99)} ms   max {BenchReport.Number(max)} ms");
        output.WriteLine($"  allocated      {BenchReport.Number(perFrame, 1)} bytes per frame ({allocated} in all)");
        output.WriteLine($"  pair search    grid {BenchReport.Number(steps > 0 ? gridTicks * tickMs / steps : 0, 4)} ms/step ({(steps > 0 ? pairTests / steps : 0)} pair tests per step, push-out included)");
        output.WriteLine($"                 all pairs of world boxes {BenchReport.Number(steps > 0 ? allPairsTicks * tickMs / steps : 0, 4)} ms/step ({(steps > 0 ? referenceOverlaps / steps : 0)} overlapping boxes per step)");
        output.WriteLine($"                 grid / all-pairs time {BenchReport.Number(ratio, 4)}");
        output.WriteLine($"  trigger events {events} enters and exits on the bodies");
        output.WriteLine(BenchReport.Line(
            ("scenario", Name),
            ("bodies", bodies.ToString()),
            ("frames", frames.ToString()),
            ("field", field.ToString()),
            ("frame_mean_ms", BenchReport.Number(mean)),
            ("frame_p99_ms", BenchReport.Number(p99)),
            ("alloc_bytes_per_frame", BenchReport.Number(perFrame, 1)),
            ("grid_vs_allpairs", BenchReport.Number(ratio, 4)),
            ("colliders", world.ColliderCount.ToString()),
            ("pair_tests_per_step", (steps > 0 ? pairTests / steps : 0).ToString()),
            ("trigger_events", events.ToString())));
        return 0;
    }

    /// <summary>
    /// Runs a throwaway copy of the scene for a second of wall time first, so the measured run
    /// meets compiled code rather than the first tiers of the JIT, and stays the same run
    /// whatever the machine's speed.
    /// </summary>
    private static void WarmUpJit(int bodies, float field, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowCallbackExceptions = true });
        var rng = new Random(seed);
        Build(rng, field, bodies, Math.Max(8, bodies / 12), Math.Max(4, bodies / 25));
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (var f = 0; f < 20_000 && (f < 200 || Stopwatch.GetTimestamp() < until); f++) host.Step();
    }

    private static List<Wanderer> Build(Random rng, float field, int bodies, int blocks, int zones)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 Spot(float margin) => new(R(margin, field - margin), 0f, R(margin, field - margin));

        for (var i = 0; i < blocks; i++)
        {
            var block = new SceneObject("block" + i);
            block.Transform.Position = Spot(3f);
            block.Transform.Rotation = MathUtil.FromEuler(0f, R(0f, 90f), 0f);
            block.AddComponent<BoxCollider>().Size = new Vector3(R(1f, 5f), 2f, R(1f, 5f));
        }

        for (var i = 0; i < zones; i++)
        {
            var zone = new SceneObject("zone" + i);
            zone.Transform.Position = Spot(3f);
            var c = zone.AddComponent<SphereCollider>();
            c.Radius = R(1.5f, 3f);
            c.IsTrigger = true;
        }

        var wanderers = new List<Wanderer>(bodies);
        for (var i = 0; i < bodies; i++)
        {
            var o = new SceneObject("body" + i);
            o.Transform.Position = Spot(1f);
            Collider c;
            if (i % 4 < 2)
            {
                var s = o.AddComponent<SphereCollider>();
                s.Radius = R(0.3f, 0.6f);
                c = s;
            }
            else
            {
                var b = o.AddComponent<BoxCollider>();
                b.Size = new Vector3(R(0.5f, 1.2f), 1f, R(0.5f, 1.2f));
                c = b;
            }

            c.IsTrigger = i % 2 == 0;
            var rb = o.AddComponent<Rigidbody>();
            var angle = R(0f, MathF.Tau);
            rb.Velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * R(1f, 6f);
            var w = o.AddComponent<Wanderer>();
            w.Body = rb;
            w.Field = field;
            wanderers.Add(w);
        }

        return wanderers;
    }

    private static long Events(List<Wanderer> wanderers)
    {
        long n = 0;
        foreach (var w in wanderers) n += w.Events;
        return n;
    }

    /// <summary>The reference: every pair of world boxes tested, timed apart from taking the boxes.</summary>
    private static long AllPairs(IReadOnlyList<Collider> colliders, ref Vector3[] mins, ref Vector3[] maxs, out long ticks)
    {
        var n = colliders.Count;
        if (mins.Length < n)
        {
            mins = new Vector3[n * 2];
            maxs = new Vector3[n * 2];
        }

        for (var i = 0; i < n; i++)
        {
            var b = colliders[i].Bounds;
            mins[i] = b.Min;
            maxs[i] = b.Max;
        }

        var t0 = Stopwatch.GetTimestamp();
        long overlaps = 0;
        for (var i = 0; i < n; i++)
        {
            var aMin = mins[i];
            var aMax = maxs[i];
            for (var j = i + 1; j < n; j++)
            {
                var bMin = mins[j];
                var bMax = maxs[j];
                if (aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y) overlaps++;
            }
        }

        ticks = Stopwatch.GetTimestamp() - t0;
        return overlaps;
    }

    /// <summary>
    /// Keeps its body on the field by turning it back at the edges, turns round when a corner
    /// between blocks holds it (so the crowd does not pile up in traps as the run goes on), and
    /// counts its trigger calls.
    /// </summary>
    private sealed class Wanderer : Behaviour
    {
        public Rigidbody Body = null!;
        public float Field;
        public long Events;
        private Vector3 _last = new(float.NaN);

        protected internal override void FixedUpdate()
        {
            var p = Body.Position;
            var v = Body.Velocity;
            var expected = v.Length() * Engine.Time.FixedDeltaTime;
            if (Vector3.Distance(p, _last) < expected * 0.25f) v = -v;
            if ((p.X < 0.5f && v.X < 0f) || (p.X > Field - 0.5f && v.X > 0f)) v.X = -v.X;
            if ((p.Z < 0.5f && v.Z < 0f) || (p.Z > Field - 0.5f && v.Z > 0f)) v.Z = -v.Z;
            Body.Velocity = v;
            _last = p;
        }

        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }
}
