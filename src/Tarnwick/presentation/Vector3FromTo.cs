using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Two vectors an animation moves between.</summary>
public sealed class Vector3FromTo
{
    public Vector3FromTo()
    {
    }

    public Vector3FromTo(Vector3 from, Vector3 to)
    {
        From = from;
        To = to;
    }

    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>A private copy, so an owner may bend its path without touching the shared asset.</summary>
    public Vector3FromTo Copy() => new(From, To);

    public Vector3 Lerp(float percentage) => Lerp(percentage, From, To);

    public static Vector3 Lerp(float percentage, Vector3 from, Vector3 to)
    {
        var p = Math.Clamp(percentage, 0f, 1f);
        return from + (to - from) * p;
    }
}
