using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays the game by itself through the pointer, as a player would: it presses on the playing
/// surface and drags from the press point towards where the hero should go, so the floating
/// joystick steers. Where to go comes from <see cref="AutoplayPlanner"/>: the nearest price it can
/// pay, held until paid, then the next, and at last the portal. It reads the game only to decide;
/// everything it does to the game goes through input.
/// </summary>
public sealed class AutoplayInput : IInputBackend
{
    /// <summary>How far from the press point the pointer is dragged, in pixels.</summary>
    public const float DRAG = 90f;

    /// <summary>Closer than this to a goal (world units) the hero is told to stand.</summary>
    public const float ARRIVED = 0.15f;

    // Frames without progress after which the bot lets go and presses again (the joystick may have
    // been recentred under a held pointer, e.g. after a land presentation).
    private const int StuckFrames = 20;

    private readonly AutoplayPlanner _planner = new();
    private Map? _map;
    private Vector2 _anchor;
    private Vector2 _pointer;
    private bool _down;
    private bool _lift;
    private int _still;
    private Vector3 _lastHero;
    private int _portalCell = -1;
    private float _minX;
    private float _minZ;
    private Map? _mapRead;
    private bool _fingerDown;

    public AutoplayInput(DeviceType device = DeviceType.Desktop) => DeviceType = device;

    public DeviceType DeviceType { get; }

    /// <summary>The planner's picture of the current map (for tests and tools).</summary>
    public AutoplayPlanner Planner => _planner;

    /// <summary>Where the hero was last sent, or null when the bot stands still.</summary>
    public Vector3? Goal { get; private set; }

    public bool PointerDown => _down;

    public void Sample(InputSnapshot into)
    {
        into.DeviceType = DeviceType;
        Decide(Engine.CurrentOrNull);
        into.MousePosition = _pointer;
        if (DeviceType == DeviceType.Handheld)
        {
            Touch(into);
        }
        else
        {
            into.MouseButtons[0] = _down;
        }
    }

    // One finger, landing, moving and lifting like a real one.
    private void Touch(InputSnapshot into)
    {
        TouchPhase phase;
        if (_down && !_fingerDown)
        {
            _fingerDown = true;
            phase = TouchPhase.Began;
        }
        else if (_down)
        {
            phase = TouchPhase.Moved;
        }
        else if (_fingerDown)
        {
            _fingerDown = false;
            phase = TouchPhase.Ended;
        }
        else
        {
            return;
        }

        into.Touches.Add(new Touch { FingerId = 0, Position = _pointer, Phase = phase });
    }

    private void Decide(Engine? engine)
    {
        if (_lift)
        {
            // One frame up, so the next press is a fresh tap.
            _lift = false;
            Release();
            return;
        }

        if (engine == null || !Playable(out var hero))
        {
            Goal = null;
            Release();
            return;
        }

        ReadMap();
        var position = hero.Transform.Position;
        if (!_planner.Plan(position, out var goal))
        {
            Goal = null;
            Release();
            return;
        }

        Goal = goal;
        var delta = goal - position;
        var flat = new Vector2(delta.X, delta.Z);
        if (flat.Length() < ARRIVED)
        {
            Release();
            return;
        }

        var screen = engine.Screen;
        if (!_down)
        {
            // Low in the middle of the screen: clear of the HUD at the top, and below the hero, so
            // the joystick does not hide it.
            _anchor = new Vector2(screen.Width * 0.5f, screen.Height * 0.16f);
            _pointer = _anchor;
            _down = true;
            _still = 0;
            _lastHero = position;
            return;
        }

        _pointer = _anchor + Vector2.Normalize(flat) * DRAG;
        var moved = Vector3.DistanceSquared(position, _lastHero) > 1e-6f;
        _lastHero = position;
        _still = moved || Paying() ? 0 : _still + 1;
        if (_still >= StuckFrames)
        {
            _still = 0;
            _lift = true;
        }
    }

    private void Release() => _down = false;

    // The hero can be steered now: a level is being played and the hero is in its moving state.
    private bool Playable(out Character hero)
    {
        hero = null!;
        var manager = SceneServices.Get<InGameStateManager>();
        if (manager?.Machine?.Current is not PlayingState) return false;
        var character = SceneServices.Get<Character>();
        if (character?.Movement == null || !character.Movement.Allow) return false;
        if (character.States?.Current is not CharacterMovementState) return false;
        _map = manager.State<LevelBuilderState>()?.Map;
        if (_map == null || !_map.IsAlive) return false;
        hero = character;
        return true;
    }

    // The map as the planner sees it: open, locked (wanted when its price can be paid now) or nothing.
    private void ReadMap()
    {
        var map = _map!;
        if (!ReferenceEquals(map, _mapRead)) Measure(map);
        var lands = map.Lands;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land) continue;
            Cell(land.Transform.Position, out var column, out var row);
            if (land.Available)
            {
                _planner.SetCell(column, row, AutoplayCell.Open, false, _planner.Index(column, row) == _portalCell);
                continue;
            }

            _planner.SetCell(column, row, AutoplayCell.Locked, Payable(land), _planner.Index(column, row) == _portalCell);
        }
    }

    private void Measure(Map map)
    {
        _mapRead = map;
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

        if (minX > maxX)
        {
            _planner.Reset(0, 0, Vector3.Zero, Land.SIZE);
            return;
        }

        _minX = minX;
        _minZ = minZ;
        var columns = (int)MathF.Round((maxX - minX) / Land.SIZE) + 1;
        var rows = (int)MathF.Round((maxZ - minZ) / Land.SIZE) + 1;
        _planner.Reset(columns, rows, new Vector3(minX, 0f, minZ), Land.SIZE);
        var portal = map.SceneObject.GetComponentInChildren<Portal>(true);
        _portalCell = portal == null ? -1 : _planner.CellAt(portal.Transform.Position);
    }

    private void Cell(Vector3 position, out int column, out int row)
    {
        column = (int)MathF.Round((position.X - _minX) / Land.SIZE);
        row = (int)MathF.Round((position.Z - _minZ) / Land.SIZE);
    }

    // A price paid in a resource (not a threshold), shown beside an open land, that the balance covers.
    private static bool Payable(Land land)
    {
        if (land.Neighbours == null || !land.Neighbours.Available()) return false;
        if (land._lockedState?.Acquirable is not Acquirable price) return false;
        var resource = price.Resource;
        return resource != null && price.Current > 0 && resource.Balance >= price.Current;
    }

    // The hero stands in the detector of the land it is paying for: standing still is expected.
    private bool Paying()
    {
        var target = _planner.Target;
        if (target < 0 || _planner.ToPortal || _map == null) return false;
        var lands = _map.Lands;
        for (var i = 0; i < lands.Count; i++)
        {
            if (lands[i] is not Land land || land.Available) continue;
            Cell(land.Transform.Position, out var column, out var row);
            if (_planner.Index(column, row) != target) continue;
            return land._lockedState?._detector?.Harvester != null;
        }

        return false;
    }
}
