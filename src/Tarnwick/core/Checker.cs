using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A ray probe that reports the first component of kind <typeparamref name="T"/> in front of
/// (or, for <see cref="Direction.Down"/>, below) an object. Hits go into a buffer of its own,
/// so a check allocates nothing. <see cref="Recheck"/> keeps the last answer while neither the
/// probe nor anything on its layers moved.
/// </summary>
public sealed class Checker<T> where T : class
{
    public const float VERTICAL_OFFSET = 1.0f;
    private const int MAX_HITS = 32;

    private readonly Transform _transform;
    private readonly Direction _direction;
    private readonly int _layer;
    private readonly float _distance;
    private readonly RaycastHit[] _hits = new RaycastHit[MAX_HITS];

    // What the last cast was made from, and what it said.
    private bool _probed;
    private bool _found;
    private Vector3 _origin;
    private Vector3 _along;
    private int _stamp;

    public Checker(Transform transform, int layer, Direction direction, float distance)
    {
        _transform = transform;
        _layer = layer;
        _direction = direction;
        _distance = distance;
    }

    /// <summary>What the last check found; kept when a check hits nothing at all.</summary>
    public T? Component { get; private set; }

    /// <summary>Drops what the last check found, so a probe left unused holds nothing of the world.</summary>
    public void Forget()
    {
        Component = null;
        _probed = false;
    }

    public bool Check()
    {
        var origin = _transform.Position + Vector3.UnitY * VERTICAL_OFFSET;
        var direction = _direction == Direction.Down ? -_transform.Up : _transform.Forward;
        return Cast(Engine.Current.Physics, origin, direction);
    }

    /// <summary>
    /// The same answer as <see cref="Check"/>, without a cast when the probe stands where it was
    /// for the last one and nothing on its layers has changed since: a zombie at a fence asks
    /// every frame, and the fence only changes when it is built, removed or switched off.
    /// </summary>
    public bool Recheck()
    {
        var physics = Engine.Current.Physics;
        var origin = _transform.Position + Vector3.UnitY * VERTICAL_OFFSET;
        var direction = _direction == Direction.Down ? -_transform.Up : _transform.Forward;
        if (_probed && origin == _origin && direction == _along && physics.ChangeStamp(_layer) == _stamp) return _found;
        return Cast(physics, origin, direction);
    }

    private bool Cast(PhysicsWorld physics, Vector3 origin, Vector3 direction)
    {
        _probed = true;
        _origin = origin;
        _along = direction;
        _stamp = physics.ChangeStamp(_layer);
        _found = Probe(physics, origin, direction);
        return _found;
    }

    private bool Probe(PhysicsWorld physics, Vector3 origin, Vector3 direction)
    {
        var count = physics.RaycastAll(origin, direction, _distance, _hits, _layer, QueryTriggers.Collide);
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            _hits[i] = default;
            Component = collider?.SceneObject.GetComponent<T>();
            if (Component != null)
            {
                for (var k = i + 1; k < count; k++) _hits[k] = default;
                return true;
            }
        }

        return false;
    }
}
