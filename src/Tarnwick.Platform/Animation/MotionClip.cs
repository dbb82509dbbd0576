namespace Tarnwick.Platform;

/// <summary>Which local value of a transform a clip channel drives.</summary>
public enum MotionProperty
{
    LocalPosition,

    /// <summary>Local rotation as Euler degrees (see <see cref="MathUtil.FromEuler(System.Numerics.Vector3)"/>).</summary>
    LocalEulerRotation,

    LocalScale,
}

public enum MotionAxis
{
    X,
    Y,
    Z,
}

/// <summary>One animated value: a transform found by path and one of its local properties, a curve per axis.</summary>
public sealed class MotionChannel
{
    internal MotionChannel(string path, MotionProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>
    /// Names of transforms below the animator's object, joined with '/' ("Body/ArmR"); empty for
    /// the animator's own object. A single name that is not a direct child is searched for deeper.
    /// </summary>
    public string Path { get; }

    public MotionProperty Property { get; }

    /// <summary>Curves per axis; an axis without one keeps its rest value.</summary>
    public AnimationCurve? X { get; internal set; }
    public AnimationCurve? Y { get; internal set; }
    public AnimationCurve? Z { get; internal set; }

    public AnimationCurve? this[MotionAxis axis] => axis switch
    {
        MotionAxis.X => X,
        MotionAxis.Y => Y,
        _ => Z,
    };
}

/// <summary>
/// A procedural animation: channels sampled at the state's time and written to the transforms
/// they name. Built in code by recipes, shared by every animator that plays it:
/// <code>new MotionClip("Run").Rotate("ArmR", MotionAxis.X, swing).Rotate("ArmL", MotionAxis.X, counter)</code>
/// </summary>
public sealed class MotionClip
{
    private readonly List<MotionChannel> _channels = new();
    private float? _length;

    // Samples taken this frame, by sample time: figures in the same clip and phase share one.
    // A handful of slots picked by the time's bits; a clash overwrites. Keyed by frame, so a
    // curve edited between frames is sampled afresh.
    private const int CacheSlots = 16;
    private readonly CacheEntry[] _cache = new CacheEntry[CacheSlots];
    private float[] _cacheValues = Array.Empty<float>();

    private struct CacheEntry
    {
        public GameTime? Clock;
        public long Frame;
        public int TimeBits;
    }

    public MotionClip(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<MotionChannel> Channels => _channels;

    /// <summary>Seconds one pass takes: set, or else the latest key time of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            var end = 0f;
            for (var i = 0; i < _channels.Count; i++)
            {
                var c = _channels[i];
                end = MathF.Max(end, c.X?.EndTime ?? 0f);
                end = MathF.Max(end, c.Y?.EndTime ?? 0f);
                end = MathF.Max(end, c.Z?.EndTime ?? 0f);
            }

            return end;
        }
        set
        {
            _length = value >= 0f && float.IsFinite(value) ? value : null;
            _lengthClock = null;
        }
    }

    private GameTime? _lengthClock;
    private long _lengthFrame;
    private float _lengthThisFrame;

    /// <summary><see cref="Length"/>, worked out once a frame of <paramref name="clock"/> (its curves may change between frames).</summary>
    internal float LengthAt(GameTime clock)
    {
        var frame = clock.FrameCount;
        if (_lengthClock == clock && _lengthFrame == frame) return _lengthThisFrame;
        _lengthThisFrame = Length;
        _lengthClock = clock;
        _lengthFrame = frame;
        return _lengthThisFrame;
    }

    /// <summary>Bumped on every change so animators know to bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>Drives the local rotation (Euler degrees) about one axis.</summary>
    public MotionClip Rotate(string path, MotionAxis axis, AnimationCurve degrees) =>
        Set(path, MotionProperty.LocalEulerRotation, axis, degrees);

    /// <summary>Drives one axis of the local position.</summary>
    public MotionClip Move(string path, MotionAxis axis, AnimationCurve position) =>
        Set(path, MotionProperty.LocalPosition, axis, position);

    /// <summary>Drives one axis of the local scale.</summary>
    public MotionClip Scale(string path, MotionAxis axis, AnimationCurve scale) =>
        Set(path, MotionProperty.LocalScale, axis, scale);

    /// <summary>Drives all three axes of the local scale with one curve.</summary>
    public MotionClip ScaleUniform(string path, AnimationCurve scale) =>
        Set(path, MotionProperty.LocalScale, MotionAxis.X, scale)
            .Set(path, MotionProperty.LocalScale, MotionAxis.Y, scale)
            .Set(path, MotionProperty.LocalScale, MotionAxis.Z, scale);

    /// <summary>Sets (or replaces) the curve of one axis of one property of one transform.</summary>
    public MotionClip Set(string path, MotionProperty property, MotionAxis axis, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= string.Empty;
        MotionChannel? channel = null;
        for (var i = 0; i < _channels.Count; i++)
        {
            if (_channels[i].Property == property && _channels[i].Path == path)
            {
                channel = _channels[i];
                break;
            }
        }

        if (channel == null)
        {
            channel = new MotionChannel(path, property);
            _channels.Add(channel);
        }

        switch (axis)
        {
            case MotionAxis.X: channel.X = curve; break;
            case MotionAxis.Y: channel.Y = curve; break;
            default: channel.Z = curve; break;
        }

        Version++;
        _lengthClock = null;
        // Room for every axis of every channel in each slot, made with the clip, never mid-play.
        _cacheValues = new float[CacheSlots * _channels.Count * 3];
        Array.Clear(_cache);
        return this;
    }

    /// <summary>
    /// The values of every channel's curves at <paramref name="time"/> (three per channel, X Y Z;
    /// an axis without a curve is left at 0), sampled once per frame of <paramref name="clock"/>
    /// for each distinct time.
    /// </summary>
    /// <summary>Times the curves were evaluated for <see cref="SampleAt"/> (for tests).</summary>
    internal long SampledCount { get; private set; }

    internal ReadOnlySpan<float> SampleAt(GameTime clock, float time)
    {
        var bits = BitConverter.SingleToInt32Bits(time);
        var slot = (int)(((uint)bits * 0x9E3779B1u) >> 28);
        var stride = _channels.Count * 3;
        var values = _cacheValues.AsSpan(slot * stride, stride);
        ref var entry = ref _cache[slot];
        var frame = clock.FrameCount;
        if (entry.Clock == clock && entry.Frame == frame && entry.TimeBits == bits) return values;
        SampledCount++;
        for (var i = 0; i < _channels.Count; i++)
        {
            var ch = _channels[i];
            values[i * 3] = ch.X?.Evaluate(time) ?? 0f;
            values[i * 3 + 1] = ch.Y?.Evaluate(time) ?? 0f;
            values[i * 3 + 2] = ch.Z?.Evaluate(time) ?? 0f;
        }

        entry.Clock = clock;
        entry.Frame = frame;
        entry.TimeBits = bits;
        return values;
    }

    public override string ToString() => Name;
}
