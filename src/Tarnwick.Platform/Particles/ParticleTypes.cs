using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>One live particle. Positions and velocities are in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; a particle at 0 or below is removed.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size after the size-over-lifetime curve, in world units.</summary>
    public float CurrentSize;

    /// <summary>Colour after the colour-over-lifetime blend.</summary>
    public Color CurrentColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f);
}

/// <summary>A value picked uniformly between two bounds for each particle.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value)
    {
        Min = value;
        Max = value;
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float At(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float value) => new(value);

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A number of particles emitted at once at a time of the system's cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    /// <summary>How many times it fires per cycle; 0 or less fires every <see cref="Interval"/> for ever.</summary>
    public int Cycles;

    /// <summary>Seconds between repeats.</summary>
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}

public enum ParticleShape
{
    /// <summary>From the system's origin in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of the shape radius, outwards.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius across local X/Y, along local +Z spread by the cone angle.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles ride along with the system's transform.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
}

/// <summary>Overrides for one <see cref="ParticleSystem.Emit(EmitParams, int)"/>; unset values come from the settings.</summary>
public struct EmitParams
{
    /// <summary>Where to emit, in the system's simulation space (world coordinates for a world-space system).</summary>
    public Vector3? Position;

    public Vector3? Velocity;
    public float? StartLifetime;
    public float? StartSize;
    public Color? StartColor;
}
