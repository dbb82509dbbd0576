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
        set => _length = value >= 0f && float.IsFinite(value) ? value : null;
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
        return this;
    }

    public override string ToString() => Name;
}
