using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Anything that deals blows: the hero, a tower's gun.</summary>
public interface IHarvester
{
    Transform Transform { get; }
    Weapon? Weapon { get; }

    /// <summary>A kill by this harvester always drops resources.</summary>
    bool Drop { get; }

    bool IsMoving { get; }
    void FixedTick();
}

/// <summary>Anything that can be struck (a zombie).</summary>
public interface IHarvestable
{
    Transform Transform { get; }

    /// <summary>It can be struck now.</summary>
    bool Harvestable { get; }

    void Harvest(IHarvester harvester, bool isPlayer);
}

/// <summary>
/// The hero's striking side: it only decides whether the attack animation plays. The blows
/// themselves land through <see cref="HarvestHit"/>.
/// </summary>
public sealed class Harvester : IHarvester
{
    private const float MOVING_EPSILON = 1e-10f;

    private readonly CharacterAnimator? _animator;
    private readonly Rigidbody? _rigidbody;
    private readonly float _distance;
    private readonly float _radius;
    private Collider[] _buffer = new Collider[16];

    public Harvester(CharacterAnimator? animator, Weapon? weapon, Transform transform, Rigidbody? rigidbody, float distance, float radius, bool drop)
    {
        _animator = animator;
        Weapon = weapon;
        Transform = transform;
        _rigidbody = rigidbody;
        _distance = distance;
        _radius = radius;
        Drop = drop;
    }

    public Transform Transform { get; }
    public Weapon? Weapon { get; }
    public bool Drop { get; }
    public bool IsMoving => _rigidbody != null && _rigidbody.Velocity.LengthSquared() >= MOVING_EPSILON;

    public void FixedTick()
    {
        _animator?.SetMultiplier(1f + 2f * RateFraction());

        var centre = Transform.Position + Transform.Forward * _distance;
        var physics = Engine.Current.Physics;
        var count = physics.OverlapSphere(centre, _radius, _buffer);
        // A full buffer may have dropped colliders: grow it and ask again (rare, then never).
        while (count == _buffer.Length)
        {
            _buffer = new Collider[_buffer.Length * 2];
            count = physics.OverlapSphere(centre, _radius, _buffer);
        }

        for (var i = 0; i < count; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (collider == null || !collider.IsAlive) continue;
            var harvestable = collider.SceneObject.GetComponent<IHarvestable>();
            if (harvestable == null || !harvestable.Harvestable) continue;
            Array.Clear(_buffer, i, count - i);
            Harvest();
            return;
        }

        Stop();
    }

    public void Harvest() => _animator?.Attack(true);

    public void Stop() => _animator?.Attack(false);

    private float RateFraction()
    {
        var weapon = Weapon;
        if (weapon == null || weapon.MaxRate == 0f) return 0f;
        return Math.Clamp(weapon.Rate / weapon.MaxRate, 0f, 1f);
    }
}

/// <summary>The hero's hit volume: whatever strikable thing enters it takes one blow.</summary>
public sealed class HarvestHit : Behaviour
{
    internal Audio? _audio = null;
    private IHarvester? _harvester;

    public void Initialize(IHarvester? harvester) => _harvester = harvester;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_harvester == null || other == null) return;
        var harvestable = other.SceneObject.GetComponent<IHarvestable>();
        if (harvestable == null || !harvestable.Harvestable) return;
        harvestable.Harvest(_harvester, true);
        _audio?.Get<Audio>(true)?.Play();
    }
}

/// <summary>
/// A trigger volume that notices the hero walking in and out and holds the hero's harvester
/// meanwhile. Everything else that passes through is ignored.
/// </summary>
public sealed class HarvesterDetector : Behaviour
{
    private const float NORMALIZE_EPSILON = 1e-5f;

    public IHarvester? Harvester { get; private set; }
    public Listeners<IHarvester> OnDetected { get; } = new();
    public Listeners OnLeft { get; } = new();

    /// <summary>The point <paramref name="distance"/> from the hero towards <paramref name="target"/>.</summary>
    public Vector3 GetClosestPosition(Transform target, float distance)
    {
        if (Harvester == null) return Transform.Position;
        var position = Harvester.Transform.Position;
        var difference = target.Position - position;
        if (difference.Length() <= NORMALIZE_EPSILON) return position;
        return position + Vector3.Normalize(difference) * distance;
    }

    public bool IsCloseEnough(float distance) =>
        Harvester != null && Vector3.Distance(Transform.Position, Harvester.Transform.Position) <= distance;

    public bool IsFarEnoughFrom(Transform target, float maxDistance) =>
        Harvester == null || Vector3.Distance(target.Position, Harvester.Transform.Position) >= maxDistance;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var character = other?.SceneObject.GetComponent<Character>();
        if (character == null) return;
        Harvester = character.Harvester;
        if (Harvester != null) OnDetected.Raise(Harvester);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.GetComponent<Character>() == null) return;
        Harvester = null;
        OnLeft.Raise();
    }
}
