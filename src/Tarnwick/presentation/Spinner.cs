/*
 * Each frame adds a small turn to the object's local rotation and, when a bob is set, sways its
 * height around the one recorded on waking.
 */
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

    protected override void Awake() => _baseY = Transform.LocalPosition.Y;

    protected override void Update()
    {
        var dt = Engine.Current.Time.DeltaTime;
        _time += dt;
        // Multiplying on the right turns about the object's own axis, however it is tilted.
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _degreesPerSecond * dt * MathUtil.Deg2Rad);
        if (_bob != 0f)
        {
            var p = Transform.LocalPosition;
            // Set from the base height, not added to, so errors never build up.
            Transform.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin(_time * _bobSpeed) * _bob, p.Z);
        }
    }
}
