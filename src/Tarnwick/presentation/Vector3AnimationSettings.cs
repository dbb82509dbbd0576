using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One pop: how long it takes, the scales it runs between and the curve that shapes it.</summary>
public sealed class Vector3AnimationSettings
{
    internal float _duration = 0.3f;
    internal Vector3 _from = Vector3.Zero;
    internal Vector3 _to = Vector3.One;
    internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public Vector3AnimationSettings()
    {
    }

    public Vector3AnimationSettings(float duration, Vector3 from, Vector3 to, AnimationCurve? curve = null)
    {
        _duration = duration;
        _from = from;
        _to = to;
        if (curve != null) _curve = curve;
    }

    public float Duration => _duration;
    public Vector3 From => _from;
    public Vector3 To => _to;
    public AnimationCurve Curve => _curve;
}
