using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A sphere that pulls particles towards its centre and slows them. It acts only on the systems
/// that list it (<see cref="ParticleSystem.AddInfluence"/>), and only while it is active and enabled.
/// </summary>
public sealed class ParticleForceField : Behaviour
{
    /// <summary>Reach from the centre in world units; particles farther away are left alone.</summary>
    public float Radius { get; set; } = 5f;

    /// <summary>Acceleration towards the centre in units per second squared; negative pushes away.</summary>
    public float Strength { get; set; } = 10f;

    /// <summary>Fraction of velocity lost per second inside the field.</summary>
    public float Drag { get; set; }

    /// <summary>Changes a world-space velocity for one step of a particle at a world position.</summary>
    internal bool Affect(Vector3 worldPosition, float dt, out Vector3 acceleration, out float velocityFactor)
    {
        acceleration = Vector3.Zero;
        velocityFactor = 1f;
        var offset = Transform.Position - worldPosition;
        var d2 = offset.LengthSquared();
        var r = Radius;
        if (!(r > 0f) || d2 > r * r) return false;
        if (d2 > 1e-10f) acceleration = offset / MathF.Sqrt(d2) * Strength;
        if (Drag > 0f) velocityFactor = MathF.Max(0f, 1f - Drag * dt);
        return true;
    }
}
