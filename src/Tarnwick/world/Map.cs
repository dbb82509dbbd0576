using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Root of a level's map. When the level is built it walks a grid of square cells over its
/// rectangle, gives every land it finds its grid index (from which the land's save keys come)
/// and fills cells holding something else with a filler tile; then it starts and ticks the lands.
/// </summary>
public sealed class Map : Behaviour
{
    private const float ProbeScale = 0.75f;

    internal SceneObject? _empty;
    internal SceneObject? _holder;
    internal Vector3 _position;
    internal Vector2 _worldSize;
    internal float _radius = Land.SIZE / 2f;

    private float _diameter;
    private int _gridSizeX;
    private int _gridSizeY;
    private readonly List<ILand> _lands = new();
    private Collider[] _buffer = new Collider[32];

    /// <summary>The lands found, in the order found (or as last shuffled).</summary>
    public IReadOnlyList<ILand> Lands => _lands;

    public int GridSizeX => _gridSizeX;
    public int GridSizeY => _gridSizeY;

    public void Initialize()
    {
        _diameter = _radius * 2f;
        _gridSizeX = CellCount(_worldSize.X);
        _gridSizeY = CellCount(_worldSize.Y);
        BuildGrid();
    }

    // Halves round to the even neighbour: 2.5 cells make 2, 3.5 make 4.
    private int CellCount(float extent)
    {
        if (_diameter <= 0f || float.IsNaN(extent)) return 0;
        var cells = MathF.Round(extent / _diameter, MidpointRounding.ToEven);
        return cells > 0f && cells < int.MaxValue ? (int)cells : 0;
    }

    private void BuildGrid()
    {
        var halfExtents = new Vector3(ProbeScale * _radius);
        for (var i = 0; i < _gridSizeX; i++)
        {
            for (var j = 0; j < _gridSizeY; j++)
            {
                var center = new Vector3(
                    _position.X - _worldSize.X / 2f + _diameter * i + _radius,
                    _position.Y,
                    _position.Z - _worldSize.Y / 2f + _diameter * j + _radius);
                var count = Overlap.Box(center, halfExtents, ref _buffer);
                if (count == 0) continue;
                var land = Overlap.FirstLand(_buffer, count);
                Array.Clear(_buffer, 0, count);
                if (land != null)
                {
                    _lands.Add(land);
                    land.Initialize(j + i * _gridSizeY);
                    continue;
                }

                PlaceFiller(center);
            }
        }
    }

    private void PlaceFiller(Vector3 center)
    {
        if (_empty == null) return;
        var parent = _holder != null ? _holder.Transform : Transform;
        var tile = SceneObject.Instantiate(_empty, parent);
        tile.Transform.Position = center;
    }

    public void Begin()
    {
        for (var i = 0; i < _lands.Count; i++) _lands[i].Begin();
    }

    public void Tick()
    {
        for (var i = 0; i < _lands.Count; i++) _lands[i].Tick();
    }

    /// <summary>Gives every <see cref="ChangeableTheme"/> of the map's active objects the level's theme.</summary>
    public void SetTheme(Theme? theme)
    {
        if (theme == null) return;
        var themes = SceneObject.GetComponentsInChildren<ChangeableTheme>(false);
        for (var i = 0; i < themes.Length; i++) themes[i].UpdateTheme(theme);
    }

    /// <summary>The first starting land's position, or the origin with a message when there is none.</summary>
    public Vector3 GetStartingPosition()
    {
        for (var i = 0; i < _lands.Count; i++)
        {
            if (_lands[i].StartingLand) return _lands[i].GetPositionWithOffsetY(0f);
        }

        Debugger.Logger<DebugLogger>().Log("There is no default starting land. Should Fix.", this);
        return Vector3.Zero;
    }

    /// <summary>
    /// A land position raised by <paramref name="offsetY"/>, at least <paramref name="target"/> away
    /// from <paramref name="position"/>. Shuffles the land order, which later calls keep.
    /// </summary>
    public Vector3 GetRandomPosition(float offsetY, float target, Vector3 position)
    {
        _lands.Shuffle();
        for (var i = 0; i < _lands.Count; i++)
        {
            var candidate = _lands[i].GetPositionWithOffsetY(offsetY);
            if (Vector3.Distance(candidate, position) >= target) return candidate;
        }

        Debugger.Logger<WarningLogger>().Log("Such Map Position Couldn't Be Found. Must Fix. Returning The Zero Vector.", this);
        return Vector3.Zero;
    }
}
