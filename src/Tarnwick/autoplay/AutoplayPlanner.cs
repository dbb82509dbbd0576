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
/// The bot's picture of the map as a grid, and the walks over it: the nearest locked land whose
/// price it can pay (by walking distance over open lands), the nearest one it is short for, the
/// portal, or any open cell. Locked lands are solid, and a price is paid at its tag on the middle
/// of the edge shared with an open neighbour, so the hero leans on that edge's middle; a land open
/// only across a corner cannot be paid yet. The portal is walked round unless it is the goal. All
/// buffers are made once; planning allocates nothing.
/// </summary>
public sealed class AutoplayPlanner
{
    public const int MaxCells = LevelRules.MaxColumns * LevelRules.MaxRows;

    /// <summary>How far past the edge of the open land the hero aims, in cells: it leans on the locked land.</summary>
    public const float LEAN = 0.62f;

    private readonly AutoplayCell[] _cells = new AutoplayCell[MaxCells];
    private readonly bool[] _wanted = new bool[MaxCells];
    private readonly bool[] _short = new bool[MaxCells];
    private readonly int[] _distance = new int[MaxCells];
    private readonly int[] _parent = new int[MaxCells];
    private readonly int[] _queue = new int[MaxCells];
    private int _columns;
    private int _rows;
    private Vector3 _origin;
    private float _cellSize = 5f;
    private int _portal = -1;
    private int _from = -1;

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
        Array.Clear(_short);
    }

    /// <summary>
    /// What stands in a cell: open ground, or a locked land, wanted when its price can be paid now,
    /// short when its price is shown but the balance does not cover it.
    /// </summary>
    public void SetCell(int column, int row, AutoplayCell kind, bool wanted, bool portal, bool isShort = false)
    {
        var i = Index(column, row);
        if (i < 0) return;
        _cells[i] = kind;
        _wanted[i] = kind == AutoplayCell.Locked && wanted;
        _short[i] = kind == AutoplayCell.Locked && !wanted && isShort;
        if (portal) _portal = i;
    }

    public AutoplayCell Kind(int index) => index < 0 || index >= _columns * _rows ? AutoplayCell.None : _cells[index];

    /// <summary>Cells walked from the hero's cell to <paramref name="index"/> in the last spread, or -1 when it cannot be reached.</summary>
    public int Steps(int index) => index < 0 || index >= _columns * _rows ? -1 : _distance[index];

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

    /// <summary>Where the hero should head now: a price it can pay, else the portal; false when there is nowhere to go.</summary>
    public bool Plan(Vector3 hero, out Vector3 goal) => PlanPrice(hero, out goal) || PlanPortal(hero, out goal);

    /// <summary>
    /// Measures the walks from the hero's cell over open land (round the portal); the queries below
    /// read them. False when the hero stands on no open land of the picture.
    /// </summary>
    public bool Look(Vector3 hero)
    {
        Target = -1;
        ToPortal = false;
        _from = StartCell(hero);
        if (_from < 0) return false;
        Spread(_from, false);
        return true;
    }

    /// <summary>The way to the nearest price that can be paid now, leaning on its land.</summary>
    public bool PlanPrice(Vector3 hero, out Vector3 goal)
    {
        goal = hero;
        if (!Look(hero)) return false;
        if (!Nearest(hero, _wanted, out var best, out var approach)) return false;
        Target = best;
        var lean = Centre(approach) + (Centre(best) - Centre(approach)) * LEAN;
        goal = Step(_from, approach, lean);
        return true;
    }

    /// <summary>The nearest shown price the balance is short for, that the hero could walk to; -1 when none.</summary>
    public int NearestShort(Vector3 hero)
    {
        if (!Look(hero)) return -1;
        return Nearest(hero, _short, out var best, out _) ? best : -1;
    }

    /// <summary>The way into the open portal; false when it is shut or cannot be walked to.</summary>
    public bool PlanPortal(Vector3 hero, out Vector3 goal)
    {
        goal = hero;
        Target = -1;
        ToPortal = false;
        if (_portal < 0 || _cells[_portal] != AutoplayCell.Open) return false;
        _from = StartCell(hero);
        if (_from < 0) return false;
        Spread(_from, true);
        if (_distance[_portal] < 0) return false;
        Target = _portal;
        ToPortal = true;
        goal = Step(_from, _portal, Centre(_portal));
        return true;
    }

    /// <summary>
    /// The way to <paramref name="end"/>, a point inside the open cell <paramref name="cell"/>, round
    /// the portal; false when that cell cannot be walked to.
    /// </summary>
    public bool PlanTo(Vector3 hero, int cell, Vector3 end, out Vector3 goal)
    {
        goal = hero;
        if (!Look(hero) || Kind(cell) != AutoplayCell.Open || _distance[cell] < 0) return false;
        Target = cell;
        goal = _from == cell ? end : Step(_from, cell, end);
        return true;
    }

    // The nearest marked locked land, by the walk to an open land beside it.
    private bool Nearest(Vector3 hero, bool[] marked, out int best, out int bestApproach)
    {
        best = -1;
        bestApproach = -1;
        var bestCost = float.MaxValue;
        var count = _columns * _rows;
        for (var i = 0; i < count; i++)
        {
            if (!marked[i]) continue;
            var approach = Approach(i, Sides);
            if (approach < 0) continue;
            var cost = _distance[approach] * _cellSize + Vector3.Distance(hero, Centre(i)) * 0.01f;
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = i;
            bestApproach = approach;
        }

        return best >= 0;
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
