using System.Numerics;

namespace Tarnwick;

public enum AutoplayCell : byte
{
    /// <summary>No land: a wall or a hole.</summary>
    None,
    Open,
    Locked,
}

/// <summary>
/// Decides where the autoplaying hero walks, from a picture of the map as a grid: the nearest
/// locked land whose price it can pay (by walking distance over open lands), and once nothing is
/// left to pay, the portal. Locked lands are solid, and a price is paid at its tag on the middle of
/// the edge shared with an open neighbour, so the hero leans on that edge's middle; a land open
/// only across a corner cannot be paid yet. All buffers are made once; planning allocates nothing.
/// </summary>
public sealed class AutoplayPlanner
{
    public const int MaxCells = LevelRules.MaxColumns * LevelRules.MaxRows;

    /// <summary>How far past the edge of the open land the hero aims, in cells: it leans on the locked land.</summary>
    public const float LEAN = 0.62f;

    private readonly AutoplayCell[] _cells = new AutoplayCell[MaxCells];
    private readonly bool[] _wanted = new bool[MaxCells];
    private readonly int[] _distance = new int[MaxCells];
    private readonly int[] _parent = new int[MaxCells];
    private readonly int[] _queue = new int[MaxCells];
    private int _columns;
    private int _rows;
    private Vector3 _origin;
    private float _cellSize = 5f;
    private int _portal = -1;

    private static readonly (int C, int R)[] Sides = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>The cell index the last plan aimed at (a locked land or the portal's), or -1.</summary>
    public int Target { get; private set; } = -1;

    /// <summary>The last plan leads into the portal.</summary>
    public bool ToPortal { get; private set; }

    /// <summary>Starts a new picture: <paramref name="origin"/> is the world centre of cell (0, 0).</summary>
    public void Reset(int columns, int rows, Vector3 origin, float cellSize)
    {
        _columns = Math.Clamp(columns, 0, LevelRules.MaxColumns);
        _rows = Math.Clamp(rows, 0, LevelRules.MaxRows);
        _origin = origin;
        _cellSize = cellSize > 0f ? cellSize : 5f;
        _portal = -1;
        Array.Clear(_cells);
        Array.Clear(_wanted);
    }

    /// <summary>What stands in a cell: open ground, or a locked land, wanted when its price can be paid now.</summary>
    public void SetCell(int column, int row, AutoplayCell kind, bool wanted, bool portal)
    {
        var i = Index(column, row);
        if (i < 0) return;
        _cells[i] = kind;
        _wanted[i] = kind == AutoplayCell.Locked && wanted;
        if (portal) _portal = i;
    }

    public int Index(int column, int row) =>
        column < 0 || row < 0 || column >= _columns || row >= _rows ? -1 : row * _columns + column;

    public Vector3 Centre(int index) =>
        _origin + new Vector3(index % _columns * _cellSize, 0f, index / _columns * _cellSize);

    /// <summary>The cell under a world position (clamped into the grid).</summary>
    public int CellAt(Vector3 position)
    {
        if (_columns == 0 || _rows == 0) return -1;
        var c = (int)MathF.Round((position.X - _origin.X) / _cellSize);
        var r = (int)MathF.Round((position.Z - _origin.Z) / _cellSize);
        return Index(Math.Clamp(c, 0, _columns - 1), Math.Clamp(r, 0, _rows - 1));
    }

    /// <summary>Where the hero should head now; false when there is nowhere to go.</summary>
    public bool Plan(Vector3 hero, out Vector3 goal)
    {
        goal = hero;
        Target = -1;
        ToPortal = false;
        var from = StartCell(hero);
        if (from < 0) return false;

        // The portal ends the level the moment the hero touches it: walk round it until it is the goal.
        Spread(from, false);

        // The nearest payable land, by the walk to an open land beside it.
        var best = -1;
        var bestApproach = -1;
        var bestCost = float.MaxValue;
        var count = _columns * _rows;
        for (var i = 0; i < count; i++)
        {
            if (!_wanted[i]) continue;
            var approach = Approach(i, Sides);
            if (approach < 0) continue;
            var cost = _distance[approach] * _cellSize + Vector3.Distance(hero, Centre(i)) * 0.01f;
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = i;
            bestApproach = approach;
        }

        if (best >= 0)
        {
            Target = best;
            var lean = Centre(bestApproach) + (Centre(best) - Centre(bestApproach)) * LEAN;
            goal = Step(from, bestApproach, lean);
            return true;
        }

        if (_portal >= 0 && _cells[_portal] == AutoplayCell.Open)
        {
            Spread(from, true);
            if (_distance[_portal] < 0) return false;
            Target = _portal;
            ToPortal = true;
            goal = Step(from, _portal, Centre(_portal));
            return true;
        }

        return false;
    }

    // The open cell the hero stands in, or the nearest open one when it stands somewhere odd.
    private int StartCell(Vector3 hero)
    {
        var at = CellAt(hero);
        if (at >= 0 && _cells[at] == AutoplayCell.Open) return at;
        var best = -1;
        var bestDistance = float.MaxValue;
        var count = _columns * _rows;
        for (var i = 0; i < count; i++)
        {
            if (_cells[i] != AutoplayCell.Open) continue;
            var d = Vector3.DistanceSquared(hero, Centre(i));
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }

        return best;
    }

    // Walking distances over open land, side to side only: diagonal steps would scrape the corners of locked lands.
    private void Spread(int from, bool throughPortal)
    {
        var count = _columns * _rows;
        Array.Fill(_distance, -1, 0, count);
        Array.Fill(_parent, -1, 0, count);
        var head = 0;
        var tail = 0;
        _distance[from] = 0;
        _queue[tail++] = from;
        while (head < tail)
        {
            var at = _queue[head++];
            var c = at % _columns;
            var r = at / _columns;
            for (var s = 0; s < Sides.Length; s++)
            {
                var next = Index(c + Sides[s].C, r + Sides[s].R);
                if (next < 0 || _distance[next] >= 0 || _cells[next] != AutoplayCell.Open) continue;
                if (next == _portal && !throughPortal) continue;
                _distance[next] = _distance[at] + 1;
                _parent[next] = at;
                _queue[tail++] = next;
            }
        }
    }

    private int Approach(int locked, (int C, int R)[] around)
    {
        var c = locked % _columns;
        var r = locked / _columns;
        var best = -1;
        for (var s = 0; s < around.Length; s++)
        {
            var next = Index(c + around[s].C, r + around[s].R);
            if (next < 0 || _distance[next] < 0) continue;
            if (best < 0 || _distance[next] < _distance[best]) best = next;
        }

        return best;
    }

    // The next point on the way: the centre of the next cell of the path, or the end point once there.
    private Vector3 Step(int from, int to, Vector3 end)
    {
        if (from == to) return end;
        var next = to;
        while (_parent[next] >= 0 && _parent[next] != from) next = _parent[next];
        return next == to ? Vector3.Lerp(Centre(to), end, 0.5f) : Centre(next);
    }
}
