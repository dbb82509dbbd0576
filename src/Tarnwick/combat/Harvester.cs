using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The hero's striking side: it only decides whether the attack animation plays. The blows
/// themselves land through <see cref="HarvestHit"/>.
/// </summary>
public sealed class Harvester : IHarvester
{
    private const float MOVING_EPSILON = 1e-10f;
    private const float TURN_EPSILON = 1e-4f;

    private readonly CharacterAnimator? _animator;
    private readonly Rigidbody? _rigidbody;
    private readonly float _distance;
    private readonly float _radius;
    // A strike in a stress horde reaches past a hundred colliders; growing in a fight is an allocation.
    private Collider[] _buffer = new Collider[256];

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
    /// <summary>
    /// Compares squared lengths, so the threshold of 1e-10 means a speed of 1e-5.
    /// </summary>
    public bool IsMoving => _rigidbody != null && _rigidbody.Velocity.LengthSquared() >= MOVING_EPSILON;

    public void FixedTick()
    {
        _animator?.SetMultiplier(1f + 2f * RateFraction());
        // Outside play the hero lowers its sword, like every other world object stops.
        if (!LevelPlay.IsPlaying)
        {
            Stop();
            return;
        }

        var centre = Transform.Position + Transform.Forward * _distance;
        if (Strikable(centre, _radius, out _) != null)
        {
            Harvest();
            return;
        }

        // A hero who stands still turns to the nearest strikable thing within the zone's reach, so
        // stopping beside a zombie is enough; the zone itself stays in front, so nothing is struck
        // through the hero's back while it runs.
        if (!IsMoving && Strikable(Transform.Position, _distance + _radius, out var at) != null)
        {
            var flat = new Vector3(at.X - Transform.Position.X, 0f, at.Z - Transform.Position.Z);
            if (flat.LengthSquared() > TURN_EPSILON) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        }

        Stop();
    }

    // The nearest strikable thing overlapping the sphere, and where it stands.
    private IHarvestable? Strikable(Vector3 centre, float radius, out Vector3 at)
    {
        var physics = Engine.Current.Physics;
        var count = physics.OverlapSphere(centre, radius, _buffer);
        // A full buffer may have dropped colliders: grow it and ask again (rare, then never).
        while (count == _buffer.Length)
        {
            _buffer = new Collider[_buffer.Length * 2];
            count = physics.OverlapSphere(centre, radius, _buffer);
        }

        IHarvestable? best = null;
        at = default;
        var nearest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (collider == null || !collider.IsAlive) continue;
            var harvestable = collider.SceneObject.GetComponent<IHarvestable>();
            if (harvestable == null || !harvestable.Harvestable) continue;
            var position = harvestable.Transform.Position;
            var distance = Vector3.DistanceSquared(position, centre);
            if (distance >= nearest) continue;
            nearest = distance;
            best = harvestable;
            at = position;
        }

        return best;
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
