namespace Tarnwick.Platform;

/// <summary>One key of a curve: a value at a time, with the slopes on either side of it.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}; {InTangent}/{OutTangent})";
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,

    /// <summary>Repeats the key range.</summary>
    Loop,

    /// <summary>Runs the key range forwards then backwards.</summary>
    PingPong,
}

/// <summary>
/// A keyframed float curve, cubic Hermite between keys. An infinite tangent on either side of a
/// segment makes it a step that holds the left key's value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        Keys = keys;
    }

    /// <summary>A copy of the keys in time order; setting sorts and copies.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var copy = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            // Insertion sort is stable: keys sharing a time keep their given order (a hard jump).
            for (var i = 1; i < copy.Length; i++)
            {
                var key = copy[i];
                var j = i - 1;
                while (j >= 0 && copy[j].Time > key.Time)
                {
                    copy[j + 1] = copy[j];
                    j--;
                }

                copy[j + 1] = key;
            }

            _keys = copy;
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public WrapMode PreWrap { get; set; } = WrapMode.Clamp;
    public WrapMode PostWrap { get; set; } = WrapMode.Clamp;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public float Duration => EndTime - StartTime;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1 (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key, keeping time order; returns its index. Flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var keys = new Keyframe[_keys.Length + 1];
        var index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time) index++;
        Array.Copy(_keys, 0, keys, 0, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) return;
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, keys, 0, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
    }

    /// <summary>Sets every tangent so each segment is a straight line.</summary>
    public AnimationCurve SetLinearTangents()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].InTangent = i > 0 ? Slope(i - 1, i) : 0f;
            _keys[i].OutTangent = i < _keys.Length - 1 ? Slope(i, i + 1) : 0f;
        }

        return this;
    }

    /// <summary>
    /// Sets tangents for a smooth pass through every key (the slope between its neighbours);
    /// the end keys are flat unless the curve loops, in which case they match each other.
    /// </summary>
    public AnimationCurve SetSmoothTangents()
    {
        var n = _keys.Length;
        for (var i = 1; i < n - 1; i++)
        {
            var s = Slope(i - 1, i + 1);
            _keys[i].InTangent = s;
            _keys[i].OutTangent = s;
        }

        if (n >= 3 && PostWrap == WrapMode.Loop && PreWrap == WrapMode.Loop)
        {
            // The seam behaves as one key with neighbours n-2 and 1.
            var span = _keys[n - 1].Time - _keys[n - 2].Time + (_keys[1].Time - _keys[0].Time);
            var s = span <= 0f ? 0f : (_keys[1].Value - _keys[n - 2].Value) / span;
            _keys[0].InTangent = _keys[0].OutTangent = s;
            _keys[n - 1].InTangent = _keys[n - 1].OutTangent = s;
        }
        else if (n >= 1)
        {
            _keys[0].InTangent = _keys[0].OutTangent = 0f;
            _keys[n - 1].InTangent = _keys[n - 1].OutTangent = 0f;
        }

        return this;
    }

    private float Slope(int a, int b)
    {
        var dt = _keys[b].Time - _keys[a].Time;
        return dt <= 0f ? 0f : (_keys[b].Value - _keys[a].Value) / dt;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].Value;

        var start = keys[0].Time;
        var end = keys[n - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrap);
        else if (time > end) time = Wrap(time, start, end, PostWrap);

        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[n - 1].Value;

        // Last key whose time is at or before t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }

        return Segment(in keys[lo], in keys[hi], time);
    }

    private static float Wrap(float time, float start, float end, WrapMode mode)
    {
        var length = end - start;
        if (mode == WrapMode.Clamp || length <= 0f || float.IsInfinity(time)) return time;
        var offset = (time - start) % length;
        if (offset < 0f) offset += length;
        if (mode == WrapMode.Loop) return start + offset;

        // Ping-pong: even laps run forwards, odd laps backwards.
        var lap = (long)MathF.Floor((time - start) / length);
        return (lap & 1) == 0 ? start + offset : end - offset;
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
