using System.Numerics;

namespace Tarnwick;

/// <summary>
/// What the bot sees in the frame it decides: the hero, the map as the planner's grid, the lands
/// and the prices by cell, and the fences. It is refilled every frame from the game and only read
/// by the goals; the per-map parts (grid size, portal, fences) are measured once per map. All
/// buffers are made once, so seeing allocates nothing.
/// </summary>
public sealed class AutoplaySight
{
    private readonly Land?[] _lands = new Land?[AutoplayPlanner.MaxCells];
    private readonly ResourceType?[] _need = new ResourceType?[AutoplayPlanner.MaxCells];
    private readonly List<Fence> _fences = new();
    private Map? _measured;
    private int _portalCell = -1;
    private float _minX;
    private float _minZ;

    public AutoplayPlanner Planner { get; } = new();

    public Character? Hero { get; private set; }

    public Vector3 HeroPosition { get; private set; }

    public Map? Map { get; private set; }

    /// <summary>Game time of the frame, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>The fences of the map, where zombies stop and the hero strikes them.</summary>
    public IReadOnlyList<Fence> Fences => _fences;

    /// <summary>The land standing on a cell of the grid, or null.</summary>
    public Land? LandAt(int cell) => cell < 0 || cell >= _lands.Length ? null : _lands[cell];

    /// <summary>The resource a shown price on that cell asks for and the balance does not cover, or null.</summary>
    public ResourceType? Need(int cell) => cell < 0 || cell >= _need.Length ? null : _need[cell];

    /// <summary>Reads the frame: the hero where it stands, each land open, payable, short or out of reach.</summary>
    public void See(Character hero, Map map, double time)
    {
        Hero = hero;
        Map = map;
        Time = time;
        HeroPosition = hero.Transform.Position;
        if (!ReferenceEquals(map, _measured)) Measure(map);
        var planner = Planner;
        var lands = map.Lands;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land) continue;
            Cell(land.Transform.Position, out var column, out var row);
            var index = planner.Index(column, row);
            if (index < 0) continue;
            _lands[index] = land;
            _need[index] = null;
            var portal = index == _portalCell;
            if (land.Available)
            {
                planner.SetCell(column, row, AutoplayCell.Open, false, portal);
                continue;
            }

            var shown = Price(land, out var price);
            var payable = shown && price!.Resource!.Balance >= price.Current;
            if (shown && !payable) _need[index] = price!.Resource!.Get();
            planner.SetCell(column, row, AutoplayCell.Locked, payable, portal, shown && !payable);
        }
    }

    /// <summary>Play stopped or the map went: nothing is seen until the next frame of play.</summary>
    public void Forget()
    {
        Hero = null;
        Map = null;
    }

    private void Measure(Map map)
    {
        _measured = map;
        Array.Clear(_lands);
        Array.Clear(_need);
        _fences.Clear();
        map.SceneObject.GetComponentsInChildren(false, _fences);
        var lands = map.Lands;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land) continue;
            var p = land.Transform.Position;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        _portalCell = -1;
        if (minX > maxX)
        {
            Planner.Reset(0, 0, Vector3.Zero, Land.SIZE);
            return;
        }

        _minX = minX;
        _minZ = minZ;
        var columns = (int)MathF.Round((maxX - minX) / Land.SIZE) + 1;
        var rows = (int)MathF.Round((maxZ - minZ) / Land.SIZE) + 1;
        Planner.Reset(columns, rows, new Vector3(minX, 0f, minZ), Land.SIZE);
        var portal = map.SceneObject.GetComponentInChildren<Portal>(true);
        _portalCell = portal == null ? -1 : Planner.CellAt(portal.Transform.Position);
    }

    private void Cell(Vector3 position, out int column, out int row)
    {
        column = (int)MathF.Round((position.X - _minX) / Land.SIZE);
        row = (int)MathF.Round((position.Z - _minZ) / Land.SIZE);
    }

    // A price paid in a resource (not a threshold), shown beside an open land, with something left to pay.
    private static bool Price(Land land, out Acquirable? price)
    {
        price = null;
        if (land.Neighbours == null || !land.Neighbours.Available()) return false;
        if (land._lockedState?.Acquirable is not Acquirable acquirable) return false;
        if (acquirable.Resource == null || acquirable.Current <= 0) return false;
        price = acquirable;
        return true;
    }
}
