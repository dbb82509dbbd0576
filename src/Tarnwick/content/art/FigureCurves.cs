using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The keyframed curves the figures' procedural clips are made of.</summary>
internal static class FigureCurves
{
    /// <summary>From a to b and back over one period, eased at the turns.</summary>
    internal static AnimationCurve Loop(float period, float a, float b) =>
        new(new Keyframe(0f, a), new Keyframe(period * 0.5f, b), new Keyframe(period, a));

    /// <summary>From +amplitude to -amplitude and back: one stride.</summary>
    internal static AnimationCurve Swing(float period, float amplitude) =>
        new(new Keyframe(0f, amplitude), new Keyframe(period * 0.5f, -amplitude), new Keyframe(period, amplitude));

    internal static AnimationCurve Shift(AnimationCurve curve, float by)
    {
        var keys = curve.Keys;
        for (var i = 0; i < keys.Length; i++) keys[i].Value += by;
        return new AnimationCurve(keys);
    }

    internal static AnimationCurve Keys(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value);
        return new AnimationCurve(frames);
    }
}
