using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Turns its object about its own up axis (the portal's swirl, a bobbing gem).</summary>
public sealed class Spinner : Behaviour
{
    internal float _degreesPerSecond = 90f;
    internal float _bob;
    internal float _bobSpeed = 2f;
    private float _time;
    private float _baseY;

    protected internal override void Awake() => _baseY = Transform.LocalPosition.Y;

    protected internal override void Update()
    {
        var dt = Engine.Current.Time.DeltaTime;
        _time += dt;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _degreesPerSecond * dt * MathUtil.Deg2Rad);
        if (_bob != 0f)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin(_time * _bobSpeed) * _bob, p.Z);
        }
    }
}

/// <summary>Gives the camera the colour of the level's sky while the map lives.</summary>
public sealed class MapBackdrop : Behaviour
{
    internal Color _color = Color.FromHex("#8fd3f4");

    protected internal override void OnEnable()
    {
        var camera = SceneServices.Get<DefaultCamera>()?.Camera ?? Camera.Main;
        if (camera != null) camera.BackgroundColor = _color;
    }
}

/// <summary>Makes the physics grid's cells over the map as it is built, so play does not make them later.</summary>
public sealed class MapArea : Behaviour
{
    internal Bounds _bounds;

    protected internal override void Awake() => Engine.Current.Physics.ReserveArea(_bounds);
}

/// <summary>
/// A scenery tile dropped by the map into a cell without a land: it shows one of its prepared
/// looks, picked from where it stands, so the border does not repeat itself.
/// </summary>
public sealed class SceneryTile : Behaviour
{
    internal SceneObject[] _variants = Array.Empty<SceneObject>();

    /// <summary>How many of the first variants are low enough to stand between the camera and the lands.</summary>
    internal int _low = 1;

    /// <summary>Tiles nearer the camera than this (world z) take only low looks; maps put their first row at z = 0.</summary>
    internal float _frontZ = -1f;

    protected internal override void Start()
    {
        if (_variants.Length == 0) return;
        var p = Transform.Position;
        var hash = Hash((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
        var choices = p.Z < _frontZ ? Math.Clamp(_low, 1, _variants.Length) : _variants.Length;
        var pick = hash % (uint)choices;
        for (var i = 0; i < _variants.Length; i++) _variants[i]?.SetActive(i == pick);
    }

    internal static uint Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }
}

/// <summary>
/// Keeps a world point where a screen widget shows, a little in front of the camera, so swarms
/// flying to the HUD head for the right spot on screen however the camera moves.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    internal RectTransform? _target;
    internal float _depth = 10f;
    private Camera? _camera;

    protected internal override void LateUpdate() => Place();

    public void Place()
    {
        if (_camera is not { IsAlive: true }) _camera = SceneServices.Get<DefaultCamera>()?.Camera ?? Camera.Main;
        var camera = _camera;
        if (_target == null || camera == null || _target.IsDestroyed) return;
        var screen = _target.ScreenRect.Center;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, _depth));
    }
}

/// <summary>
/// Sends every pooled swarm clone on one flight when the game starts, far below the map, towards
/// a point it never reaches, then takes the point away: each clone sizes its buffers and goes
/// back to its pool without a sound, so the first real flights build nothing.
/// </summary>
public sealed class PoolWarmer : Behaviour
{
    private static readonly System.Numerics.Vector3 Far = new(0f, -200f, 0f);

    internal (Particle Template, int Count)[] _swarms = Array.Empty<(Particle, int)>();
    private SceneObject? _target;
    private int _frames;

    protected internal override void Start()
    {
        _target = new SceneObject("Pool Warmer Target", Transform);
        _target.Transform.Position = Far + new System.Numerics.Vector3(0f, -100f, 0f);
        var taken = new List<Particle>();
        foreach (var (template, count) in _swarms)
        {
            for (var i = 0; i < count; i++)
            {
                var clone = template.Get<Particle>(true);
                if (clone == null) continue;
                taken.Add(clone);
                clone.Play(Far, _target.Transform, 0f, 0f);
            }
        }
    }

    protected internal override void Update()
    {
        // Two frames: one for the flight to begin, one for it to see its target gone.
        if (++_frames == 2 && _target != null) SceneObject.Destroy(_target);
        if (_frames > 4) SceneObject.Destroy(SceneObject);
    }
}
