using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>How long an animation runs and how its progress is shaped.</summary>
public sealed class DurationCurve
{
    internal float _duration = 1f;
    internal AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public DurationCurve()
    {
    }

    public DurationCurve(float duration, AnimationCurve? curve = null)
    {
        _duration = duration;
        if (curve != null) _curve = curve;
    }

    public float Duration => _duration;
    public AnimationCurve Curve => _curve;
}
