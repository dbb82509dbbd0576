using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The pooled object a spawner places. When it leaves play (back to its pool, or torn down) it
/// tells the spawner that placed it, once per placing.
/// </summary>
public sealed class Spawnable : Poolable
{
    private const float DIRECTION_EPSILON = 1e-10f;

    private Action? _unavailable;

    /// <summary>Puts the object at <paramref name="position"/> looking along <paramref name="direction"/>; <paramref name="unavailable"/> runs when it leaves play.</summary>
    public void Spawn(Vector3 position, Vector3 direction, Action? unavailable)
    {
        _unavailable = unavailable;
        Transform.Position = position;
        if (direction.LengthSquared() > DIRECTION_EPSILON) Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    protected override void OnDisable()
    {
        // Taken before the call: each placing is reported gone exactly once, however often the object is switched off.
        var unavailable = _unavailable;
        _unavailable = null;
        unavailable?.Invoke();
    }
}
