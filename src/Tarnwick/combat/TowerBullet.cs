using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A tower's pooled homing shot: it leaves along the barrel, speeds up, turns ever faster towards
/// its target and strikes the first strikable thing it touches. It flies only while the level is
/// being played, and the level build sends every bullet still out back to its pool.
/// </summary>
public class TowerBullet : Poolable
{
    private const float NORMALIZE_EPSILON = 1e-5f;

    // Every bullet out of its pool, so the level build can take them all back.
    private static readonly LiveList<TowerBullet> s_live = new();

    internal float _waitTime = 2f;
    internal float _speed = 5f;
    internal float _speedIncrease = 3f;
    internal float _rotationSpeed = 2f;
    internal float _rotationIncrease = 4f;

    protected Vector3 _direction = Vector3.UnitZ;

    private IHarvester? _harvester;
    private IHarvestable? _harvestable;
    private float _currentSpeed;
    private float _currentRotation;
    private float _age;
    private bool _launched;

    /// <summary>Bullets out of their pools now.</summary>
    public static int LiveCount => s_live.Count;

    /// <summary>It has struck (or touched its dead target) and is spent.</summary>
    public bool Damaged { get; private set; }

    public Vector3 Direction => _direction;
    public float CurrentSpeed => _currentSpeed;

    /// <summary>Sends every bullet still out back to its pool. The level build calls this with the zombies'.</summary>
    public static void RecallAll() => s_live.ForEach(static bullet =>
    {
        if (bullet.IsAlive) bullet.Finish();
    });

    public void Launch(Vector3 position, Vector3 direction, IHarvestable? harvestable, IHarvester? harvester)
    {
        _harvestable = harvestable;
        _harvester = harvester;
        _currentSpeed = _speed;
        _currentRotation = _rotationSpeed;
        _age = 0f;
        Transform.Position = position;
        _direction = direction.LengthSquared() > NORMALIZE_EPSILON * NORMALIZE_EPSILON ? Vector3.Normalize(direction) : Vector3.UnitZ;
        Transform.Rotation = MathUtil.LookRotation(_direction, Vector3.UnitY);
        Damaged = false;
        _launched = true;
    }

    protected override void OnEnable() => s_live.Enter(this);

    protected override void OnDisable()
    {
        s_live.Leave(this);
        _launched = false;
        _harvestable = null;
        _harvester = null;
    }

    protected override void Update()
    {
        if (!_launched || !LevelPlay.IsPlaying) return;
        var dt = Engine.Current.Time.DeltaTime;
        // The lifetime counts only played time, like the flight itself.
        _age += dt;
        if (_age >= _waitTime || _harvestable == null || _harvestable is Component { IsAlive: false })
        {
            Finish();
            return;
        }

        _currentRotation += _rotationIncrease * dt;
        var difference = _harvestable.Transform.Position - Transform.Position;
        var length = difference.Length();
        var towards = length > NORMALIZE_EPSILON ? difference / length : Vector3.Zero;
        var turned = MathUtil.RotateTowards(_direction, towards, _currentRotation * dt);
        // Straight at the target (or on it): keep the heading rather than lose it.
        if (turned.LengthSquared() > NORMALIZE_EPSILON * NORMALIZE_EPSILON) _direction = Vector3.Normalize(turned);
        _currentSpeed += _speedIncrease * dt;
        Transform.Position += _direction * (_currentSpeed * dt);
        Transform.Rotation = MathUtil.LookRotation(_direction, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_launched || Damaged || !LevelPlay.IsPlaying || other == null) return;
        var harvestable = other.SceneObject.GetComponent<IHarvestable>();
        // Fences, scenery and the hero are flown through.
        if (harvestable == null) return;
        if (harvestable.Harvestable && _harvester != null) harvestable.Harvest(_harvester, false);
        Damaged = true;
        Finish();
    }

    private void Finish()
    {
        _launched = false;
        // Already back: a second return would put the same clone in the pool twice.
        if (!SceneObject.ActiveSelf) return;
        Return();
    }
}
