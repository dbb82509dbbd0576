using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// What the pair search reads of a collider, kept together in one array so the search walks
/// compact memory and touches the collider object only for a pair that passes the world boxes.
/// </summary>
internal struct ColliderHot
{
    public Vector3 Min;
    public Vector3 Max;
    public int Stamp;
    public int Layer;
    public int BodyId; // the attached body's instance id, 0 for none
    public int Id;     // the collider's instance id
    public bool Trigger;
}

/// <summary>
/// Uniform grid over the ground plane (X and Z; the world is top-down, so height is not split):
/// a hash from cell coordinates to the colliders whose world box touches the cell. Colliders that
/// would cover very many cells (floors, huge triggers) live in one "large" list every query reads,
/// so they cost one test per query rather than hundreds of cell entries.
///
/// Each registered collider has a slot; cells hold slots, chained through one shared entry pool,
/// so a crowded cell never grows a list of its own. Walks stamp the slots they visit, which
/// dedupes without allocating.
/// </summary>
internal sealed class SpatialGrid
{
    public const float DefaultCellSize = 4f;

    /// <summary>A collider covering more cells than this goes to the large list.</summary>
    public const int LargeCellCount = 256;

    private const int MaxCoord = 1 << 20;

    /// <summary>Above this many cells in the box of cells in use, lookups go through the hash alone.</summary>
    private const int MaxDenseCells = 1 << 20;

    private readonly Dictionary<long, Cell> _cells = new(new CellKeyComparer());

    // A flat array over the box of cells in use, for lookups without hashing; rebuilt when the
    // box grows (rare once a level's colliders are in), dropped when the box gets too big.
    private Cell?[]? _dense;
    private int _denseMinX;
    private int _denseMinZ;
    private int _denseWidth;
    private int _denseHeight;
    private readonly List<Cell> _cellList = new();
    private readonly List<int> _large = new();
    private Collider?[] _items = new Collider?[256];
    private ColliderHot[] _hot = new ColliderHot[256];
    private int _slotCount;
    private int _freeSlot = -1;
    private Entry[] _entries = new Entry[1024];
    private int _entryCount;
    private int _freeEntry = -1;
    private float _cellSize = DefaultCellSize;
    private float _inv = 1f / DefaultCellSize;
    private int _stamp;
    private int _minX = int.MaxValue;
    private int _minZ = int.MaxValue;
    private int _maxX = int.MinValue;
    private int _maxZ = int.MinValue;

    private struct Entry
    {
        public int Slot;
        public int Next;
    }

    internal sealed class Cell
    {
        public int Head = -1;
        public readonly int X;
        public readonly int Z;

        public Cell(int x, int z)
        {
            X = x;
            Z = z;
        }
    }

    /// <summary>
    /// The default hash of a long folds its halves together (x ^ z), which sends most cells of a
    /// square field to a few buckets; mix the bits instead.
    /// </summary>
    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    public float CellSize => _cellSize;
    public int CellCount => _cellList.Count;

    /// <summary>The cells holding an entry, as many as fit in <paramref name="into"/>; returns the full count.</summary>
    public int CopyOccupied(Span<(int X, int Z)> into)
    {
        var n = 0;
        for (var i = 0; i < _cellList.Count; i++)
        {
            var cell = _cellList[i];
            if (cell.Head < 0) continue;
            if (n < into.Length) into[n] = (cell.X, cell.Z);
            n++;
        }

        return n;
    }
    public List<int> Large => _large;

    /// <summary>The slot arrays, for tight loops. Only <see cref="AddSlot"/> replaces them.</summary>
    public ColliderHot[] Hot => _hot;

    public Collider?[] Items => _items;

    // ---- slots ----

    public void AddSlot(Collider c)
    {
        int s;
        if (_freeSlot >= 0)
        {
            s = _freeSlot;
            _freeSlot = _hot[s].Stamp;
        }
        else
        {
            if (_slotCount == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _hot, _hot.Length * 2);
            }

            s = _slotCount++;
        }

        c.Slot = s;
        _items[s] = c;
        _hot[s] = new ColliderHot
        {
            Min = c.Shape.Min,
            Max = c.Shape.Max,
            Layer = c.Layer,
            Id = c.InstanceId,
            Trigger = c.IsTrigger,
        };
    }

    public void RemoveSlot(Collider c)
    {
        Remove(c);
        var s = c.Slot;
        if (s < 0) return;
        _items[s] = null;
        _hot[s] = default;
        _hot[s].Stamp = _freeSlot; // free slots chain through the stamp
        _freeSlot = s;
        c.Slot = -1;
    }

    /// <summary>Empties the cells and changes the cell size; slots stay. The caller bins everything again.</summary>
    public void Reset(float cellSize)
    {
        for (var s = 0; s < _slotCount; s++)
        {
            if (_items[s] is { } c)
            {
                c.Binned = false;
                c.InLarge = false;
            }
        }

        _cells.Clear();
        _cellList.Clear();
        _large.Clear();
        _dense = null;
        _denseWidth = _denseHeight = 0;
        Array.Clear(_entries);
        _entryCount = 0;
        _freeEntry = -1;
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
    }

    /// <summary>A fresh stamp for a deduping walk.</summary>
    public int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            // Wrap-around: clear every live stamp so an old one cannot match a new walk.
            for (var s = 0; s < _slotCount; s++)
            {
                if (_items[s] != null) _hot[s].Stamp = 0;
            }

            _stamp = 0;
        }

        return ++_stamp;
    }

    private int CellOf(float v)
    {
        var f = MathF.Floor(v * _inv);
        if (!(f > -MaxCoord)) return -MaxCoord; // also catches NaN
        if (f > MaxCoord) return MaxCoord;
        return (int)f;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    // ---- binning ----

    /// <summary>
    /// Copies the collider's current world box into its slot, and moves it between cells when its
    /// cell range changed.
    /// </summary>
    public void Update(Collider c)
    {
        c.BinStale = false;
        ref var hot = ref _hot[c.Slot];
        hot.Min = c.Shape.Min;
        hot.Max = c.Shape.Max;
        var minX = CellOf(c.Shape.Min.X);
        var minZ = CellOf(c.Shape.Min.Z);
        var maxX = CellOf(c.Shape.Max.X);
        var maxZ = CellOf(c.Shape.Max.Z);
        if (maxX < minX) maxX = minX;
        if (maxZ < minZ) maxZ = minZ;
        var large = (long)(maxX - minX + 1) * (maxZ - minZ + 1) > LargeCellCount;
        if (c.Binned)
        {
            if (large && c.InLarge) return;
            if (!large && !c.InLarge)
            {
                if (minX == c.BinMinX && minZ == c.BinMinZ && maxX == c.BinMaxX && maxZ == c.BinMaxZ) return;
                MoveBetweenRanges(c, minX, minZ, maxX, maxZ);
                return;
            }

            Remove(c);
        }

        c.Binned = true;
        if (large)
        {
            c.InLarge = true;
            _large.Add(c.Slot);
            return;
        }

        c.InLarge = false;
        SetRange(c, minX, minZ, maxX, maxZ);
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++) AddToCell(GetOrAddCell(x, z), c.Slot);
        }
    }

    private void MoveBetweenRanges(Collider c, int minX, int minZ, int maxX, int maxZ)
    {
        // Leave the cells only the old range covers, join those only the new one covers.
        for (var x = c.BinMinX; x <= c.BinMaxX; x++)
        {
            for (var z = c.BinMinZ; z <= c.BinMaxZ; z++)
            {
                if (x >= minX && x <= maxX && z >= minZ && z <= maxZ) continue;
                RemoveFromCell(x, z, c.Slot);
            }
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (x >= c.BinMinX && x <= c.BinMaxX && z >= c.BinMinZ && z <= c.BinMaxZ) continue;
                AddToCell(GetOrAddCell(x, z), c.Slot);
            }
        }

        SetRange(c, minX, minZ, maxX, maxZ);
    }

    private static void SetRange(Collider c, int minX, int minZ, int maxX, int maxZ)
    {
        c.BinMinX = minX;
        c.BinMinZ = minZ;
        c.BinMaxX = maxX;
        c.BinMaxZ = maxZ;
    }

    /// <summary>Takes the collider out of its cells (it keeps its slot).</summary>
    public void Remove(Collider c)
    {
        if (!c.Binned) return;
        c.Binned = false;
        if (c.InLarge)
        {
            c.InLarge = false;
            var i = _large.IndexOf(c.Slot);
            if (i >= 0)
            {
                _large[i] = _large[^1];
                _large.RemoveAt(_large.Count - 1);
            }

            return;
        }

        for (var x = c.BinMinX; x <= c.BinMaxX; x++)
        {
            for (var z = c.BinMinZ; z <= c.BinMaxZ; z++) RemoveFromCell(x, z, c.Slot);
        }
    }

    /// <summary>Grows the entry pool ahead of need, so it is not grown mid-play.</summary>
    public void EnsureEntries(int count)
    {
        if (_entries.Length >= count) return;
        var size = _entries.Length;
        while (size < count) size *= 2;
        Array.Resize(ref _entries, size);
    }

    private void AddToCell(Cell cell, int slot)
    {
        int e;
        if (_freeEntry >= 0)
        {
            e = _freeEntry;
            _freeEntry = _entries[e].Next;
        }
        else
        {
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            e = _entryCount++;
        }

        _entries[e].Slot = slot;
        _entries[e].Next = cell.Head;
        cell.Head = e;
    }

    private Cell? Find(int x, int z)
    {
        if (_dense != null)
        {
            var dx = x - _denseMinX;
            var dz = z - _denseMinZ;
            return (uint)dx < (uint)_denseWidth && (uint)dz < (uint)_denseHeight ? _dense[dz * _denseWidth + dx] : null;
        }

        return _cells.TryGetValue(Key(x, z), out var cell) ? cell : null;
    }

    private void RemoveFromCell(int x, int z, int slot)
    {
        var cell = Find(x, z);
        if (cell == null) return;
        var prev = -1;
        for (var e = cell.Head; e >= 0; prev = e, e = _entries[e].Next)
        {
            if (_entries[e].Slot != slot) continue;
            if (prev < 0) cell.Head = _entries[e].Next;
            else _entries[prev].Next = _entries[e].Next;
            _entries[e].Next = _freeEntry;
            _freeEntry = e;
            return;
        }
    }

    // Empty cells are kept: the world is bounded, and a cell that was used once is likely used again.
    private Cell GetOrAddCell(int x, int z)
    {
        var found = Find(x, z);
        if (found != null) return found;
        var cell = new Cell(x, z);
        _cells.Add(Key(x, z), cell);
        _cellList.Add(cell);
        _minX = Math.Min(_minX, x);
        _maxX = Math.Max(_maxX, x);
        _minZ = Math.Min(_minZ, z);
        _maxZ = Math.Max(_maxZ, z);
        var dx = x - _denseMinX;
        var dz = z - _denseMinZ;
        if (_dense != null && (uint)dx < (uint)_denseWidth && (uint)dz < (uint)_denseHeight) _dense[dz * _denseWidth + dx] = cell;
        else RebuildDense();
        return cell;
    }

    private void RebuildDense()
    {
        var width = (long)_maxX - _minX + 1;
        var height = (long)_maxZ - _minZ + 1;
        if (width * height > MaxDenseCells)
        {
            _dense = null;
            _denseWidth = _denseHeight = 0;
            return;
        }

        // Grow with some room, so a box creeping outwards cell by cell is not rebuilt every time.
        var padX = (int)Math.Min(width / 4 + 2, 64);
        var padZ = (int)Math.Min(height / 4 + 2, 64);
        var w = (int)width + 2 * padX;
        var h = (int)height + 2 * padZ;
        if ((long)w * h > MaxDenseCells)
        {
            padX = padZ = 0;
            w = (int)width;
            h = (int)height;
        }

        _denseMinX = _minX - padX;
        _denseMinZ = _minZ - padZ;
        _denseWidth = w;
        _denseHeight = h;
        _dense = new Cell?[w * h];
        foreach (var c in _cellList) _dense[(c.Z - _denseMinZ) * _denseWidth + (c.X - _denseMinX)] = c;
    }

    /// <summary>
    /// Makes the cells over an area now, so bodies reaching them for the first time later do not
    /// allocate. Returns false (and makes none) when the area would need more than
    /// <paramref name="maxCells"/> cells.
    /// </summary>
    public bool Reserve(Vector3 min, Vector3 max, int maxCells)
    {
        var minX = CellOf(MathF.Min(min.X, max.X));
        var maxX = CellOf(MathF.Max(min.X, max.X));
        var minZ = CellOf(MathF.Min(min.Z, max.Z));
        var maxZ = CellOf(MathF.Max(min.Z, max.Z));
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > maxCells) return false;
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++) GetOrAddCell(x, z);
        }

        return true;
    }

    // ---- walks ----

    /// <summary>
    /// Every slot whose cells touch the box, once each (large ones included), into
    /// <paramref name="output"/> (cleared first). Walks only the covered cells, or every live
    /// cell when that is fewer.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, List<int> output, int layerMask = ~0, bool skipTriggers = false)
    {
        output.Clear();
        var stamp = NextStamp();
        for (var i = 0; i < _large.Count; i++)
        {
            var s = _large[i];
            ref var h = ref _hot[s];
            h.Stamp = stamp;
            if (Passes(h, layerMask, skipTriggers)) output.Add(s);
        }

        if (_cellList.Count == 0) return;
        var minX = Math.Max(CellOf(min.X), _minX);
        var minZ = Math.Max(CellOf(min.Z), _minZ);
        var maxX = Math.Min(CellOf(max.X), _maxX);
        var maxZ = Math.Min(CellOf(max.Z), _maxZ);
        if (maxX < minX || maxZ < minZ) return;
        var range = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        if (range > _cellList.Count)
        {
            for (var i = 0; i < _cellList.Count; i++)
            {
                var cell = _cellList[i];
                if (cell.X < minX || cell.X > maxX || cell.Z < minZ || cell.Z > maxZ) continue;
                AddCell(cell, stamp, output, layerMask, skipTriggers);
            }

            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var cell = Find(x, z);
                if (cell != null) AddCell(cell, stamp, output, layerMask, skipTriggers);
            }
        }
    }

    /// <summary>
    /// Whether a slot is one a query asks for. Tested on the slot's own copy of layer and trigger
    /// flag, before the collider is gathered, so a crowd on other layers costs no collider reads.
    /// </summary>
    public static bool Passes(in ColliderHot h, int layerMask, bool skipTriggers) =>
        (layerMask & (1 << h.Layer)) != 0 && !(skipTriggers && h.Trigger);

    private void AddCell(Cell cell, int stamp, List<int> output, int layerMask, bool skipTriggers)
    {
        var entries = _entries;
        var hot = _hot;
        for (var e = cell.Head; e >= 0; e = entries[e].Next)
        {
            var s = entries[e].Slot;
            ref var h = ref hot[s];
            if (h.Stamp == stamp) continue;
            h.Stamp = stamp;
            if (Passes(h, layerMask, skipTriggers)) output.Add(s);
        }
    }

    /// <summary>
    /// The slots of one cell not yet stamped with <paramref name="stamp"/> that pass the layer mask
    /// and trigger filter, stamped now, into <paramref name="output"/> (cleared first).
    /// </summary>
    public void CollectCell(Cell cell, int stamp, List<int> output, int layerMask = ~0, bool skipTriggers = false)
    {
        output.Clear();
        AddCell(cell, stamp, output, layerMask, skipTriggers);
    }

    /// <summary>Walks the cells a ray crosses, nearest first, within the cells in use.</summary>
    public RayWalk WalkRay(Vector3 origin, Vector3 dir, float maxDistance) => new(this, origin, dir, maxDistance);

    internal bool TryGetCell(int x, int z, out Cell cell)
    {
        cell = Find(x, z)!;
        return cell != null;
    }

    /// <summary>Grid traversal along a ray over the X-Z cells.</summary>
    internal struct RayWalk
    {
        private readonly SpatialGrid _grid;
        private readonly int _stepX;
        private readonly int _stepZ;
        private readonly float _deltaX;
        private readonly float _deltaZ;
        private readonly float _end;
        private int _x;
        private int _z;
        private float _nextX;
        private float _nextZ;
        private int _budget;
        private bool _done;

        public RayWalk(SpatialGrid grid, Vector3 o, Vector3 d, float maxDistance)
        {
            _grid = grid;
            _stepX = _stepZ = 0;
            _deltaX = _deltaZ = float.PositiveInfinity;
            _nextX = _nextZ = float.PositiveInfinity;
            _x = _z = 0;
            _budget = 0;
            _end = 0f;
            _done = true;
            if (grid._cellList.Count == 0) return;

            // Clip the ray to the box of cells in use.
            var cs = grid._cellSize;
            float lo = 0f, hi = maxDistance;
            if (!ClipAxis(o.X, d.X, grid._minX * cs, (grid._maxX + 1) * cs, ref lo, ref hi)) return;
            if (!ClipAxis(o.Z, d.Z, grid._minZ * cs, (grid._maxZ + 1) * cs, ref lo, ref hi)) return;
            if (!(lo <= hi)) return;

            var start = o + d * lo;
            _x = Math.Clamp(grid.CellOf(start.X), grid._minX, grid._maxX);
            _z = Math.Clamp(grid.CellOf(start.Z), grid._minZ, grid._maxZ);
            _end = hi;
            if (d.X > 1e-12f)
            {
                _stepX = 1;
                _deltaX = cs / d.X;
                _nextX = ((_x + 1) * cs - o.X) / d.X;
            }
            else if (d.X < -1e-12f)
            {
                _stepX = -1;
                _deltaX = -cs / d.X;
                _nextX = (_x * cs - o.X) / d.X;
            }

            if (d.Z > 1e-12f)
            {
                _stepZ = 1;
                _deltaZ = cs / d.Z;
                _nextZ = ((_z + 1) * cs - o.Z) / d.Z;
            }
            else if (d.Z < -1e-12f)
            {
                _stepZ = -1;
                _deltaZ = -cs / d.Z;
                _nextZ = (_z * cs - o.Z) / d.Z;
            }

            _budget = (grid._maxX - grid._minX + 1) + (grid._maxZ - grid._minZ + 1) + 2;
            _done = false;
        }

        private static bool ClipAxis(float o, float d, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > lo) lo = t1;
            if (t2 < hi) hi = t2;
            return lo <= hi;
        }

        /// <summary>The next cell that exists (missing ones are skipped) and the ray distance where it is left.</summary>
        public bool Next(out Cell cell, out float exit)
        {
            while (!_done)
            {
                var x = _x;
                var z = _z;
                exit = MathF.Min(_nextX, _nextZ);
                if (exit >= _end || --_budget <= 0)
                {
                    exit = _end;
                    _done = true;
                }
                else if (_nextX < _nextZ)
                {
                    _x += _stepX;
                    _nextX += _deltaX;
                }
                else
                {
                    _z += _stepZ;
                    _nextZ += _deltaZ;
                }

                if (x < _grid._minX || x > _grid._maxX || z < _grid._minZ || z > _grid._maxZ)
                {
                    _done = true;
                    break;
                }

                if (_grid.TryGetCell(x, z, out cell)) return true;
            }

            cell = null!;
            exit = 0f;
            return false;
        }
    }
}
