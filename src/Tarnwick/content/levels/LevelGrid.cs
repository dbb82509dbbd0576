using System.Globalization;

namespace Tarnwick;

/// <summary>
/// The cells of a level under review, in the file's own numbering: which land stands on each
/// cell, and on the ring of cells round the lands (one beyond the outermost, and the holes
/// between them) which spawner stands there and which of its sides carry a fence. Every lookup
/// is a slot of a fixed array, so the checks stay linear in the number of entries.
/// </summary>
internal sealed class LevelGrid
{
    private const int NONE = -1;

    // The ring's extra column and row on each side.
    private const int WIDTH = LevelRules.MaxColumns + 2;
    private const int HEIGHT = LevelRules.MaxRows + 2;

    private readonly int[] _lands = new int[WIDTH * HEIGHT];
    private readonly int[] _spawners = new int[WIDTH * HEIGHT];
    private readonly bool[] _ground = new bool[WIDTH * HEIGHT];
    private readonly int[] _fences = new int[WIDTH * HEIGHT * 4];
    private readonly bool[] _fenceFault = new bool[WIDTH * HEIGHT];

    /// <param name="minColumn">The lands' extent, which must fit <see cref="LevelRules.MaxColumns"/> by <see cref="LevelRules.MaxRows"/>.</param>
    public LevelGrid(int minColumn, int minRow, int maxColumn, int maxRow)
    {
        if ((long)maxColumn - minColumn + 1 > LevelRules.MaxColumns || (long)maxRow - minRow + 1 > LevelRules.MaxRows || maxColumn < minColumn || maxRow < minRow)
        {
            throw new ArgumentOutOfRangeException(nameof(maxColumn), "The lands do not fit the largest map.");
        }

        MinColumn = minColumn;
        MinRow = minRow;
        MaxColumn = maxColumn;
        MaxRow = maxRow;
        Array.Fill(_lands, NONE);
        Array.Fill(_spawners, NONE);
        Array.Fill(_fences, NONE);
    }

    public int MinColumn { get; }
    public int MinRow { get; }
    public int MaxColumn { get; }
    public int MaxRow { get; }

    /// <summary>The cells round the lands on which spawners and fences may stand, as messages name them.</summary>
    public string Ring => string.Create(CultureInfo.InvariantCulture, $"columns {MinColumn - 1} to {MaxColumn + 1}, rows {MinRow - 1} to {MaxRow + 1}");

    /// <summary>On the lands' extent or the ring round it.</summary>
    public bool OnMap(int column, int row) => column >= MinColumn - 1 && column <= MaxColumn + 1 && row >= MinRow - 1 && row <= MaxRow + 1;

    public bool IsLand(int column, int row) => LandAt(column, row) != NONE;

    /// <summary>The index of the land on the cell, or -1.</summary>
    public int LandAt(int column, int row) => OnMap(column, row) ? _lands[Slot(column, row)] : NONE;

    /// <summary>Puts land <paramref name="index"/> on its cell; false, with the land already there, when the cell is taken.</summary>
    public bool PlaceLand(int column, int row, int index, out int first)
    {
        var slot = Slot(column, row);
        first = _lands[slot];
        if (first != NONE) return false;
        _lands[slot] = index;
        return true;
    }

    /// <summary>The index of the first spawner written on the cell, accepted or not, or -1.</summary>
    public int SpawnerAt(int column, int row) => OnMap(column, row) ? _spawners[Slot(column, row)] : NONE;

    /// <summary>Notes the first spawner on a cell of the map; later ones are the file's fault.</summary>
    public void ClaimSpawner(int column, int row, int index)
    {
        var slot = Slot(column, row);
        if (_spawners[slot] == NONE) _spawners[slot] = index;
    }

    /// <summary>The spawner on the cell passed its checks: the cell is zombie ground.</summary>
    public void AcceptGround(int column, int row) => _ground[Slot(column, row)] = true;

    /// <summary>Zombie ground: an accepted spawner stands on it.</summary>
    public bool IsGround(int column, int row) => OnMap(column, row) && _ground[Slot(column, row)];

    /// <summary>A spawner stands on the cell that was rejected: what stands with it is not blamed for that.</summary>
    public bool HasRejectedSpawner(int column, int row) => SpawnerAt(column, row) != NONE && !IsGround(column, row);

    /// <summary>The index of the fence along that side of the cell, or -1.</summary>
    public int FenceAt(int column, int row, CellSide side) => OnMap(column, row) ? _fences[Slot(column, row) * 4 + (int)side] : NONE;

    public void PlaceFence(int column, int row, CellSide side, int index) => _fences[Slot(column, row) * 4 + (int)side] = index;

    /// <summary>A fence on the cell was rejected: the cell is not blamed for the side it may have meant.</summary>
    public void MarkFenceFault(int column, int row) => _fenceFault[Slot(column, row)] = true;

    public bool HasFenceFault(int column, int row) => OnMap(column, row) && _fenceFault[Slot(column, row)];

    /// <summary>Cells counted from the lower-left land, as a checked level holds them.</summary>
    public int Column(int column) => column - MinColumn;

    public int Row(int row) => row - MinRow;

    private int Slot(int column, int row) => (row - MinRow + 1) * WIDTH + (column - MinColumn + 1);
}
