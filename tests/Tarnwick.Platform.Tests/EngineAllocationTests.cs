/*
 * Runs one busy scene in a headless engine and checks that 300 frames of it allocate no managed
 * memory on the test's thread. The private behaviours each load one side of the engine:
 * transforms, routines, fixed steps, trigger callbacks, object switching and physics queries. The
 * test builds the scene, steps it 400 frames to get first-time work done, notes the counters and
 * then measures. The counters are compared again afterwards, because a scene that had gone idle
 * would also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>
/// A steady frame allocates nothing: updates, routines, bodies, trigger pairs coming and going,
/// objects switched off and on, and buffered queries, all at once.
/// </summary>
public sealed class EngineAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.Rotate(new Vector3(0f, 90f * Engine.Time.DeltaTime, 0f));
        protected internal override void LateUpdate() => Transform.LocalScale = Vector3.One;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One instance is yielded again and again; a new wait on each pass would allocate and fail
        /// the test.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        public int Frames;
        public int Waits;

        protected internal override void Start()
        {
            // Both iterator objects are created here, once, so their cost falls in the warm-up
            // frames.
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenth());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }

        private IEnumerator EveryTenth()
        {
            while (true)
            {
                Waits++;
                yield return _wait;
            }
        }
    }

    /// <summary>Drives its body back and forth through the zones.</summary>
    private sealed class Shuttle : Behaviour
    {
        public Rigidbody Body = null!;
        public int Period;
        private int _steps;

        protected internal override void FixedUpdate()
        {
            // Period must be set before the first fixed step, since a remainder by zero throws.
            // With Period 60 the velocity flips on steps 60, 120, 180 and so on.
            if (++_steps % Period == 0) Body.Velocity = -Body.Velocity;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Switches an object off and on, and asks the world questions with buffers.</summary>
    private sealed class Prober : Behaviour
    {
        public SceneObject Target = null!;
        public int Found;
        /// <summary>
        /// Both result buffers live as long as the behaviour, so a query can write its results
        /// without a new array.
        /// </summary>
        private readonly Collider[] _colliders = new Collider[32];
        private readonly RaycastHit[] _hits = new RaycastHit[32];
        private int _frames;

        protected internal override void Update()
        {
            // Toggles on every 20th update, which makes about 15 switches in the 300 measured
            // frames.
            if (++_frames % 20 == 0) Target.SetActive(!Target.ActiveSelf);
            var physics = Engine.Physics;
            Found += physics.OverlapSphere(Vector3.Zero, 6f, _colliders);
            Found += physics.OverlapBox(new Vector3(0f, 0f, 3f), new Vector3(4f, 1f, 1f), Quaternion.Identity, _colliders, ~0, QueryTriggers.Ignore);
            Found += physics.RaycastAll(new Vector3(-10f, 0f, 0f), Vector3.UnitX, 20f, _hits);
            if (physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out _, 30f)) Found++;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var counters = new List<Counter>();
        for (var i = 0; i < 40; i++)
        {
            var spinner = new SceneObject("spinner" + i);
            spinner.AddComponent<Spinner>();
        }

        var tickers = new List<Ticker>();
        for (var i = 0; i < 10; i++) tickers.Add(new SceneObject("ticker" + i).AddComponent<Ticker>());

        for (var row = 0; row < 8; row++)
        {
            // Rows lie 1.5 apart, from z = -6 for row 0 to z = 4.5 for row 7.
            var z = row * 1.5f - 6f;
            var zone = new SceneObject("zone" + row);
            zone.Transform.Position = new Vector3(0f, 0f, z);
            var zc = zone.AddComponent<SphereCollider>();
            zc.IsTrigger = true;
            counters.Add(zone.AddComponent<Counter>());

            // A solid body through the trigger, and a trigger body through a solid post.
            for (var k = 0; k < 2; k++)
            {
                var mover = new SceneObject("mover" + row + "_" + k);
                mover.Transform.Position = new Vector3(-3f - k, 0f, z);
                Collider mc = k == 0 ? mover.AddComponent<SphereCollider>() : mover.AddComponent<BoxCollider>();
                mc.IsTrigger = k == 1;
                var rb = mover.AddComponent<Rigidbody>();
                rb.Velocity = new Vector3(5f, 0f, 0f);
                var shuttle = mover.AddComponent<Shuttle>();
                shuttle.Body = rb;
                // Periods run from 60 to 88 and no two movers share one, because row steps are
                // multiples of 3 and the second mover adds 7. The movers therefore drift out of
                // step instead of all turning at once.
                shuttle.Period = 60 + row * 3 + k * 7;
                counters.Add(mover.AddComponent<Counter>());
            }
        }

        // A wall the solid movers keep running into, a post for the trigger movers.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(2.5f, 0f, 0f);
        // Twenty units along z, centred on z = 0, reaches past the outermost rows.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 20f);
        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        post.AddComponent<CapsuleCollider>().Height = 20f;
        post.GetComponent<CapsuleCollider>()!.Direction = 2;

        var blinker = new SceneObject("blinker");
        blinker.AddComponent<SphereCollider>().Radius = 0.3f;
        blinker.AddComponent<Rigidbody>();
        var prober = new SceneObject("prober").AddComponent<Prober>();
        prober.Target = blinker;

        // Start calls, iterator creation and the first growth of any internal list belong in these
        // frames, not in the measured ones.
        host.StepFrames(400);
        // Baselines are taken before the byte count is read, so the summing stays outside the
        // measurement.
        var enters = Sum(counters, c => c.Enters);
        var exits = Sum(counters, c => c.Exits);
        var frames = tickers[0].Frames;
        var waits = tickers[0].Waits;

        // Counts the bytes allocated by this thread alone; work moved to another thread would not
        // show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did the work they were meant to.
        Assert.True(Sum(counters, c => c.Enters) - enters > 50);
        Assert.True(Sum(counters, c => c.Exits) - exits > 50);
        Assert.Equal(300, tickers[0].Frames - frames);
        // If a frame is 1/60 s, a 0.1 s wait takes six frames and gives 50 waits, or about 42 if
        // it rounds up to seven. The range covers both.
        Assert.InRange(tickers[0].Waits - waits, 40, 55);
        Assert.True(prober.Found > 0);
        Assert.Equal(0, host.Engine.CallbackExceptionCount);
    }

    private static int Sum(List<Counter> counters, Func<Counter, int> pick)
    {
        var n = 0;
        foreach (var c in counters) n += pick(c);
        return n;
    }
}
