using System.Diagnostics;
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Colliders, bodies, trigger pairs and queries for one engine. Everything sits on a uniform
/// spatial grid, so a step costs in proportion to the bodies and what is near them, not to the
/// size of the world.
///
/// A physics step (once per fixed interval, after the physics-step callbacks):
/// 1. kinematic bodies go to the place MovePosition asked for;
/// 2. every collider's transform is compared with the pose its shape was built from, and a changed
///    one is rebuilt and re-binned when its cell range changed. That is how colliders moved by
///    game code (static ones included) are picked up: a compare of cached values per collider,
///    no scene walk;
/// 3. non-kinematic bodies move by velocity in sub-steps no longer than half their thickness
///    along the motion (so they cannot pass through a thin wall) and are pushed out of static
///    and kinematic solids after each;
/// 4. trigger pairs are found from the bodies' colliders through the grid; new pairs call
///    OnTriggerEnter on both objects, pairs that ended call OnTriggerExit.
/// Queries read the grid as the last step (or registration, or <see cref="SyncTransforms"/>) left
/// it, with each candidate's shape brought up to date: a collider moved since then is tested where
/// it is now if it is still found near where it was; one moved far is found after the next step.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxSubSteps = 16;
    private const int PushIterations = 4;

    // Overlaps shallower than this are contact, not penetration.
    private const float Slop = 1e-4f;

    private readonly Engine _engine;
    private readonly SpatialGrid _grid = new();
    private readonly SlotList<Collider> _colliders = new(256);
    private readonly SlotList<Rigidbody> _bodies = new(64);
    private readonly uint[] _layerMasks = new uint[32];
    // Per layer, a count of the changes a query could see; see ChangeStamp.
    private readonly int[] _layerChanges = new int[32];
    // Live trigger pairs: key → slot in a pooled node array. Each node sits on two intrusive lists,
    // one per collider, so a collider leaving finds its pairs at once, and nothing is allocated per
    // collider or per pair once the pool has grown to the largest number of pairs seen.
    // Sized for a base full of towers and a horde at its fences, so a new pair never grows it mid-step.
    private readonly Dictionary<long, int> _pairs = new(1024);
    private PairNode[] _nodes = new PairNode[1024];
    private int _nodeCount;
    private int _freeNode = -1;
    // Scratch lists, sized so ordinary play never grows them.
    private readonly List<Candidate> _candidates = new(256);
    private readonly List<long> _stale = new(64);
    private readonly List<int> _gather = new(256);
    private readonly List<Collider> _found = new(64);
    private readonly List<RaycastHit> _hits = new(64);
    private int _stepStamp;
    private bool _warnedBadMotion;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    /// <summary>Colliders that exist for physics now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Enabled bodies on active objects.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Collider pairs whose world boxes were compared in the last step (trigger search and push-out).</summary>
    public int PairTestsLastStep { get; private set; }

    /// <summary>Time spent finding trigger pairs in the last step, in <see cref="Stopwatch"/> ticks (for the bench).</summary>
    internal long PairPhaseTicksLastStep { get; private set; }

    /// <summary>Overlap queries and ray casts made since the last <see cref="TakeQueryCount"/> (for the bench).</summary>
    public int QueryCount { get; private set; }

    /// <summary>Colliders that queries put through a shape test since the engine started: the ones that passed the layer mask and trigger filter.</summary>
    internal long NarrowPhaseTests { get; private set; }

    /// <summary>Reads the query count and starts it again from zero.</summary>
    public int TakeQueryCount()
    {
        var count = QueryCount;
        QueryCount = 0;
        return count;
    }

    /// <summary>Physics steps run since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Edge of a grid cell in world units (default 4). Changing it re-bins every collider; a value that is not a positive number throws.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "PhysicsWorld.CellSize must be a positive number.");
            }

            _grid.Reset(value);
            foreach (var c in _colliders)
            {
                c.RefreshShape();
                _grid.Update(c);
            }
        }
    }

    /// <summary>
    /// Makes the grid cells over a level's area up front, so bodies roaming into empty parts of it
    /// later do not allocate. Cells outside it are still made when needed. Areas needing more than
    /// a million cells are refused with a warning.
    /// </summary>
    public void ReserveArea(Bounds area)
    {
        const int MaxCells = 1 << 20;
        if (!_grid.Reserve(area.Min, area.Max, MaxCells))
        {
            _engine.Log.Warning($"PhysicsWorld.ReserveArea({area}) ignored: it would take more than {MaxCells} cells of {CellSize}. Should Fix.");
        }
    }

    // ---- layers ----

    /// <summary>Whether colliders on the two layers form trigger pairs and push each other out. Queries ignore it.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "Layers are 0 to 31.");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "Layers are 0 to 31.");

        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// A number that changes whenever what a query over <paramref name="layerMask"/> could find
    /// changes: a collider on one of those layers registered or gone (enabled, disabled, destroyed),
    /// re-shaped or moved (seen when its shape is next brought up to date: by a query that meets
    /// it or at the next step), made or unmade a trigger, or moved to or from one of the layers;
    /// and whenever <see cref="MarkChanged"/> names one of them. A probe that has not moved can
    /// keep its last answer while this stays the same.
    /// </summary>
    public int ChangeStamp(int layerMask)
    {
        var sum = 0;
        var bits = (uint)layerMask;
        while (bits != 0)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            sum += _layerChanges[layer];
            bits &= bits - 1;
        }

        return sum;
    }

    /// <summary>Says that something physics cannot see changed on a layer (a component that probes look for came or went).</summary>
    public void MarkChanged(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        _layerChanges[layer]++;
    }

    internal void NoteShapeChanged(Collider c)
    {
        if (c.Slot >= 0) _layerChanges[_grid.Hot[c.Slot].Layer]++;
    }

    /// <summary>An object changed layer: its colliders' copies follow at once.</summary>
    internal void OnLayerChanged(SceneObject obj, int from)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.World != this || c.Slot < 0) continue;
            _grid.Hot[c.Slot].Layer = obj.Layer;
            _layerChanges[from]++;
            _layerChanges[obj.Layer]++;
        }
    }

    public bool LayersCollide(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerMasks[a] & (1u << b)) != 0;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        _colliders.Add(c);
        // Room for every collider to touch a few cells, made now rather than mid-play.
        _grid.EnsureEntries(_colliders.Count * 4);
        c.RefreshShape();
        _grid.AddSlot(c);
        _grid.Update(c);
        _layerChanges[c.Layer]++;
        SetBody(c, ResolveBody(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        SetBody(c, null);
        if (c.Slot >= 0) _layerChanges[_grid.Hot[c.Slot].Layer]++;
        _grid.RemoveSlot(c);
        _colliders.Remove(c);
        c.World = null;

        // Every pair it was in ends now, on both sides, so nobody's "who is inside" goes stale.
        // Callbacks may end more pairs meanwhile, so take the head afresh each time.
        while (c.FirstPair >= 0)
        {
            var pair = _nodes[c.FirstPair];
            RemovePair(c.FirstPair);
            DeliverExit(pair);
        }
    }

    internal void RegisterBody(Rigidbody b)
    {
        if (b.World != null) return;
        b.World = this;
        _bodies.Add(b);
        RefreshBodies(b.SceneObject);
    }

    internal void UnregisterBody(Rigidbody b)
    {
        if (b.World != this) return;
        _bodies.Remove(b);
        b.World = null;
        RefreshBodies(b.SceneObject);
        // Anything left (should be nothing) loses the body.
        while (b.Colliders.Count > 0) SetBody(b.Colliders[^1], null);
    }

    /// <summary>An object moved in the hierarchy: the colliders under it may now belong to another body.</summary>
    internal void OnReparented(SceneObject obj)
    {
        if (_colliders.Count > 0) RefreshBodies(obj);
    }

    private void RefreshBodies(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.World == this) SetBody(c, ResolveBody(c));
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshBodies(children[i].SceneObject);
    }

    internal static Rigidbody? ResolveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.World != null) return rb;
            }
        }

        return null;
    }

    private void SetBody(Collider c, Rigidbody? body)
    {
        if (c.Body == body) return;
        c.Body?.Colliders.Remove(c);
        c.Body = body;
        body?.Colliders.Add(c);
        if (c.Slot >= 0) _grid.Hot[c.Slot].BodyId = body?.InstanceId ?? 0;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Slot < 0) return;
        _grid.Hot[c.Slot].Trigger = c.IsTrigger;
        _layerChanges[_grid.Hot[c.Slot].Layer]++;
    }

    /// <summary>
    /// Brings every collider's shape and grid cell up to date with its transform now, for game
    /// code that moves colliders and queries them before the next physics step.
    /// </summary>
    public void SyncTransforms()
    {
        foreach (var c in _colliders)
        {
            c.RefreshShape();
            if (c.BinStale) Rebin(c);
        }
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var tests = 0;

        foreach (var b in _bodies)
        {
            if (b.IsKinematic && b.HasTarget)
            {
                b.HasTarget = false;
                b.Transform.Position = b.Target;
            }
        }

        SyncTransforms();

        foreach (var b in _bodies)
        {
            if (!b.IsKinematic) MoveBody(b, dt, ref tests);
        }

        foreach (var b in _bodies)
        {
            var cs = b.Colliders;
            for (var j = 0; j < cs.Count; j++)
            {
                var c = cs[j];
                c.RefreshShape();
                if (c.BinStale) Rebin(c);
            }
        }

        var started = Stopwatch.GetTimestamp();
        FindTriggerPairs(ref tests);
        PairPhaseTicksLastStep = Stopwatch.GetTimestamp() - started;
        PairTestsLastStep = tests;
        StepCount++;
        DeliverPairs();
    }

    // A collider re-binned may now be found by queries that missed it (or the other way round).
    private void Rebin(Collider c)
    {
        _grid.Update(c);
        _layerChanges[_grid.Hot[c.Slot].Layer]++;
    }

    private void MoveBody(Rigidbody b, float dt, ref int tests)
    {
        var motion = b.Velocity * dt;
        if (b.HasTarget)
        {
            b.HasTarget = false;
            motion += b.Target - b.Transform.Position;
        }

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (!_warnedBadMotion)
            {
                _warnedBadMotion = true;
                _engine.Log.Warning($"Rigidbody on '{b.SceneObject.Name}' has a velocity or target that is not a number ({b.Velocity}); it does not move. Must Fix.");
            }

            motion = Vector3.Zero;
        }

        var length = motion.Length();
        var dir = length > 1e-9f ? motion / length : Vector3.Zero;
        var thickness = float.MaxValue;
        var solid = false;
        var cs = b.Colliders;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsTrigger) continue;
            solid = true;
            thickness = MathF.Min(thickness, ThicknessAlong(c.Shape, dir));
        }

        if (!solid)
        {
            if (length > 0f) b.Transform.Position += motion;
            return;
        }

        var steps = 1;
        if (length > 0f)
        {
            var maxStep = MathF.Max(thickness * 0.5f, 1e-3f);
            steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubSteps);
        }

        var stepMotion = motion / steps;
        for (var s = 0; s < steps; s++)
        {
            if (length > 0f) b.Transform.Position += stepMotion;
            PushOut(b, ref tests);
        }
    }

    private static float ThicknessAlong(in Shape s, Vector3 dir)
    {
        if (!s.IsBox || dir == Vector3.Zero) return s.Thickness;
        return s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, dir))
            + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, dir))
            + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, dir));
    }

    /// <summary>Moves the body's solid colliders out of static and kinematic solids, shortest way first.</summary>
    private void PushOut(Rigidbody b, ref int tests)
    {
        var cs = b.Colliders;
        var bodyId = b.InstanceId;
        for (var iter = 0; iter < PushIterations; iter++)
        {
            var pushed = false;
            for (var i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c.IsTrigger) continue;
                c.RefreshShape();
                _grid.Gather(c.Shape.Min, c.Shape.Max, _gather);
                var mask = _layerMasks[c.SceneObject.Layer];
                var hot = _grid.Hot;
                var items = _grid.Items;
                for (var j = 0; j < _gather.Count; j++)
                {
                    var s = _gather[j];
                    ref readonly var h = ref hot[s];
                    if (h.Trigger || h.BodyId == bodyId || (mask & (1u << h.Layer)) == 0) continue;
                    tests++;
                    var min = c.Shape.Min;
                    var max = c.Shape.Max;
                    if (min.X > h.Max.X || max.X < h.Min.X || min.Z > h.Max.Z || max.Z < h.Min.Z || min.Y > h.Max.Y || max.Y < h.Min.Y) continue;
                    var o = items[s]!;
                    if (o.Body != null && !o.Body.IsKinematic) continue;
                    if (!Geometry.Penetration(c.Shape, o.Shape, out var normal, out var depth) || depth <= Slop) continue;
                    b.Transform.Position += normal * depth;
                    c.RefreshShape();
                    pushed = true;
                }
            }

            if (!pushed) break;
        }
    }

    private void FindTriggerPairs(ref int tests)
    {
        _candidates.Clear();
        var hot = _grid.Hot;
        var items = _grid.Items;
        foreach (var b in _bodies)
        {
            var bodyId = b.InstanceId;
            var cs = b.Colliders;
            for (var j = 0; j < cs.Count; j++)
            {
                var a = cs[j];
                var min = a.Shape.Min;
                var max = a.Shape.Max;
                _grid.Gather(min, max, _gather);
                ref readonly var ha = ref hot[a.Slot];
                var mask = _layerMasks[ha.Layer];
                var aId = ha.Id;
                var aTrigger = ha.Trigger;
                for (var k = 0; k < _gather.Count; k++)
                {
                    var s = _gather[k];
                    ref readonly var h = ref hot[s];
                    if (h.BodyId == bodyId) continue; // same body, itself included
                    // Two bodies' colliders: the one with the lower id reports the pair.
                    if (h.BodyId != 0 && h.Id < aId) continue;
                    if (!aTrigger && !h.Trigger) continue;
                    if ((mask & (1u << h.Layer)) == 0) continue;
                    tests++;
                    if (min.X > h.Max.X || max.X < h.Min.X || min.Z > h.Max.Z || max.Z < h.Min.Z || min.Y > h.Max.Y || max.Y < h.Min.Y) continue;
                    var o = items[s]!;
                    if (!Geometry.Overlaps(a.Shape, o.Shape)) continue;
                    _candidates.Add(new Candidate(a, o, PairKey(aId, h.Id)));
                }
            }
        }
    }

    private void DeliverPairs()
    {
        var stamp = ++_stepStamp;
        // Until a callback runs, every candidate is still in physics: a pair that goes on is
        // stamped from the key alone, without touching a crowd's colliders again.
        var called = false;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var (a, o, key) = _candidates[i];
            // A callback earlier in this pass may have taken either out of physics.
            if (called && (a.World != this || o.World != this)) continue;
            if (_pairs.TryGetValue(key, out var existing))
            {
                _nodes[existing].Stamp = stamp;
                continue;
            }

            called = true;
            var n = AddPair(key, a, o, stamp);
            DeliverTo(a, o, enter: true);
            // A's callbacks may have ended the pair already; then B never hears of it.
            if (!_pairs.TryGetValue(key, out var still) || still != n) continue;
            _nodes[n].EnteredB = true;
            DeliverTo(o, a, enter: true);
        }

        _stale.Clear();
        foreach (var kv in _pairs)
        {
            if (_nodes[kv.Value].Stamp != stamp) _stale.Add(kv.Key);
        }

        for (var i = 0; i < _stale.Count; i++)
        {
            if (!_pairs.TryGetValue(_stale[i], out var n)) continue;
            var pair = _nodes[n];
            RemovePair(n);
            DeliverExit(pair);
        }

        _candidates.Clear();
    }

    private int AddPair(long key, Collider a, Collider b, int stamp)
    {
        int n;
        if (_freeNode >= 0)
        {
            n = _freeNode;
            _freeNode = _nodes[n].NextA;
        }
        else
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            n = _nodeCount++;
        }

        _nodes[n] = new PairNode
        {
            A = a,
            B = b,
            Key = key,
            Stamp = stamp,
            EnteredA = true,
            PrevA = -1,
            NextA = a.FirstPair,
            PrevB = -1,
            NextB = b.FirstPair,
        };
        SetPrev(a.FirstPair, a, n);
        SetPrev(b.FirstPair, b, n);
        a.FirstPair = n;
        b.FirstPair = n;
        _pairs.Add(key, n);
        return n;
    }

    private void RemovePair(int n)
    {
        ref var node = ref _nodes[n];
        Unlink(node.A, node.PrevA, node.NextA);
        Unlink(node.B, node.PrevB, node.NextB);
        _pairs.Remove(node.Key);
        node = default;
        node.NextA = _freeNode;
        _freeNode = n;
    }

    private void Unlink(Collider c, int prev, int next)
    {
        if (prev >= 0) SetNext(prev, c, next);
        else c.FirstPair = next;
        SetPrev(next, c, prev);
    }

    private void SetPrev(int n, Collider c, int value)
    {
        if (n < 0) return;
        if (_nodes[n].A == c) _nodes[n].PrevA = value;
        else _nodes[n].PrevB = value;
    }

    private void SetNext(int n, Collider c, int value)
    {
        if (_nodes[n].A == c) _nodes[n].NextA = value;
        else _nodes[n].NextB = value;
    }

    private void DeliverExit(in PairNode pair)
    {
        if (pair.EnteredA) DeliverTo(pair.A, pair.B, enter: false);
        if (pair.EnteredB) DeliverTo(pair.B, pair.A, enter: false);
    }

    /// <summary>Calls the trigger callback on every enabled behaviour of <paramref name="self"/>'s object.</summary>
    private void DeliverTo(Collider self, Collider other, bool enter)
    {
        var comps = self.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Enabled rather than active: on deactivation the object's own behaviours hear the exit too.
            if (comps[i] is not Behaviour b || !b.Awoken || !b.Enabled || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _engine.ReportCallbackException(ex, b, enter ? nameof(Behaviour.OnTriggerEnter) : nameof(Behaviour.OnTriggerExit));
            }
        }
    }

    private static long PairKey(int x, int y)
    {
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    // ---- overlap queries ----

    /// <summary>Colliders touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        Overlap(Shape.Sphere(center, radius), layerMask, queryTriggers, null);
        return _found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many. Allocates nothing.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        Overlap(Shape.Sphere(center, radius), layerMask, queryTriggers, results);

    /// <summary>Colliders touching the box (half extents, rotated by <paramref name="orientation"/>).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        Overlap(Shape.Box(center, halfExtents, SafeRotation(orientation)), layerMask, queryTriggers, null);
        return _found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the box; returns how many. Allocates nothing.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        Overlap(Shape.Box(center, halfExtents, SafeRotation(orientation)), layerMask, queryTriggers, results);

    private static Quaternion SafeRotation(Quaternion q)
    {
        var len = q.LengthSquared();
        return len > 1e-12f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private int Overlap(in Shape query, int layerMask, QueryTriggers triggers, Collider[]? results)
    {
        QueryCount++;
        _found.Clear();
        if (results is { Length: 0 }) return 0;
        _grid.Gather(query.Min, query.Max, _gather, layerMask, triggers == QueryTriggers.Ignore);
        var items = _grid.Items;
        var count = 0;
        for (var i = 0; i < _gather.Count; i++)
        {
            var c = items[_gather[i]]!;
            NarrowPhaseTests++;
            c.RefreshShape();
            if (!query.AabbOverlaps(c.Shape) || !Geometry.Overlaps(query, c.Shape)) continue;
            if (results == null)
            {
                _found.Add(c);
                continue;
            }

            results[count++] = c;
            if (count == results.Length) break;
        }

        return results == null ? _found.Count : count;
    }

    // ---- ray casts ----

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: false);
        var all = _hits.ToArray();
        _hits.Clear();
        return all;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many. Allocates nothing.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, RaycastHit[] results, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: false);
        var n = Math.Min(_hits.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = _hits[i];
        // The scratch list lets go of what it hit: a collider of a map that is then destroyed
        // would otherwise keep that whole map alive until the next cast.
        _hits.Clear();
        return n;
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        Cast(origin, direction, maxDistance, layerMask, queryTriggers, nearestOnly: true);
        if (_hits.Count == 0)
        {
            hit = default;
            return false;
        }

        hit = _hits[0];
        _hits.Clear();
        return true;
    }

    private void Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, bool nearestOnly)
    {
        QueryCount++;
        _hits.Clear();
        var ray = new Ray(origin, direction);
        var d = ray.Direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return;
        var best = float.MaxValue;
        var stamp = _grid.NextStamp();
        var skipTriggers = triggers == QueryTriggers.Ignore;
        var large = _grid.Large;
        var items = _grid.Items;
        var hot = _grid.Hot;
        for (var i = 0; i < large.Count; i++)
        {
            var s = large[i];
            hot[s].Stamp = stamp;
            if (SpatialGrid.Passes(hot[s], layerMask, skipTriggers)) TestRay(items[s]!, origin, d, maxDistance, nearestOnly, ref best);
        }

        var walk = _grid.WalkRay(origin, d, maxDistance);
        while (walk.Next(out var cell, out var exit))
        {
            _grid.CollectCell(cell, stamp, _gather, layerMask, skipTriggers);
            for (var i = 0; i < _gather.Count; i++) TestRay(items[_gather[i]]!, origin, d, maxDistance, nearestOnly, ref best);

            // Nothing in a later cell can be nearer than a hit already inside this one.
            if (nearestOnly && best <= exit) break;
        }

        if (!nearestOnly) SortHits();
    }

    /// <summary>The shape test of one collider that passed the query's layer mask and trigger filter.</summary>
    private void TestRay(Collider c, Vector3 origin, Vector3 d, float maxDistance, bool nearestOnly, ref float best)
    {
        NarrowPhaseTests++;
        // Shapes are refreshed in place; re-binning waits for the step.
        c.RefreshShape();
        var limit = nearestOnly ? MathF.Min(maxDistance, best) : maxDistance;
        if (!Geometry.Raycast(c.Shape, origin, d, limit, out var t, out var normal)) return;
        var hit = new RaycastHit { Collider = c, Point = origin + d * t, Normal = normal, Distance = t };
        if (nearestOnly)
        {
            if (t >= best) return;
            best = t;
            if (_hits.Count == 0) _hits.Add(hit);
            else _hits[0] = hit;
            return;
        }

        _hits.Add(hit);
    }

    private void SortHits()
    {
        // Insertion sort: hit lists are short and this allocates nothing.
        for (var i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Distance > h.Distance)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = h;
        }
    }

    /// <summary>All registered colliders, for tools and the bench.</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The enabled colliders, read-only, for debug views: <c>foreach</c> walks them without allocating.</summary>
    public ColliderView EnabledColliders => new(_colliders);

    /// <summary>
    /// Writes the grid cells that hold at least one collider (cell indices along X and Z; a cell
    /// spans <see cref="CellSize"/>) into <paramref name="into"/>, as many as fit; returns how many
    /// there are in all. Read-only, for debug views.
    /// </summary>
    public int CopyOccupiedCells(Span<(int X, int Z)> into) => _grid.CopyOccupied(into);

    /// <summary>A read-only window on the collider registry.</summary>
    public readonly struct ColliderView
    {
        private readonly SlotList<Collider> _list;

        internal ColliderView(SlotList<Collider> list) => _list = list;

        public int Count => _list.Count;

        public SlotList<Collider>.Enumerator GetEnumerator() => _list.GetEnumerator();
    }

    private readonly record struct Candidate(Collider A, Collider B, long Key);

    private struct PairNode
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Stamp;
        public bool EnteredA;
        public bool EnteredB;

        // Links of A's and B's lists of pairs (slots in the pool, -1 at the ends).
        public int PrevA;
        public int NextA;
        public int PrevB;
        public int NextB;
    }
}
