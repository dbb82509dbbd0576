using System.Numerics;

namespace Tarnwick.Platform;

public enum DebugShapeKind : byte
{
    /// <summary>From <see cref="DebugShape.A"/> to <see cref="DebugShape.B"/>.</summary>
    Line,

    /// <summary>A wire box: centre A, half extents B, turned by <see cref="DebugShape.Rotation"/>.</summary>
    Box,

    /// <summary>A flat circle round A at A's height, of <see cref="DebugShape.Radius"/>.</summary>
    Ring,

    /// <summary><see cref="DebugShape.Text"/> written on the screen where A is seen.</summary>
    Text,
}

/// <summary>One thing to draw over the scene, in world space.</summary>
public readonly struct DebugShape
{
    internal DebugShape(DebugShapeKind kind, Vector3 a, Vector3 b, Quaternion rotation, float radius, Color color, string? text)
    {
        Kind = kind;
        A = a;
        B = b;
        Rotation = rotation;
        Radius = radius;
        Color = color;
        Text = text;
    }

    public DebugShapeKind Kind { get; }
    public Vector3 A { get; }
    public Vector3 B { get; }
    public Quaternion Rotation { get; }
    public float Radius { get; }
    public Color Color { get; }
    public string? Text { get; }
}

/// <summary>
/// Lines, boxes, rings and labels any behaviour may add for a frame, for the window's debug view to
/// draw over the scene and then empty. Nothing is kept while the view is off: every call returns at
/// once unless <see cref="Enabled"/>, so callers can add without asking (a caller with work to do
/// before it adds checks <see cref="Enabled"/> first). The shapes live in one reused array of
/// structs, so steady use allocates nothing; a label's text is the caller's string, kept as it is.
/// Add from frame updates (or later in the frame): a physics step may run more than once a frame, or not at all.
/// </summary>
public sealed class DebugDraw
{
    /// <summary>A frame's shapes stop here when nobody empties the buffer; the rest are counted, not kept.</summary>
    public const int MaxShapes = 1 << 16;

    private DebugShape[] _shapes = new DebugShape[256];
    private int _count;
    private bool _enabled;

    /// <summary>Shapes are kept only while this is on; turning it off empties the buffer.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Clear();
        }
    }

    public int Count => _count;

    /// <summary>The shapes added since the last <see cref="Clear"/>, in order.</summary>
    public ReadOnlySpan<DebugShape> Shapes => _shapes.AsSpan(0, _count);

    /// <summary>Shapes refused since the last <see cref="Clear"/> because <see cref="MaxShapes"/> were held.</summary>
    public int Dropped { get; private set; }

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (_enabled) Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, 0f, color, null));
    }

    public void Box(Vector3 center, Vector3 half, Quaternion rotation, Color color)
    {
        if (_enabled) Add(new DebugShape(DebugShapeKind.Box, center, half, rotation, 0f, color, null));
    }

    /// <summary>A circle lying flat (in X and Z) round <paramref name="center"/>: on the ground when the centre is.</summary>
    public void Ring(Vector3 center, float radius, Color color)
    {
        if (_enabled) Add(new DebugShape(DebugShapeKind.Ring, center, default, Quaternion.Identity, radius, color, null));
    }

    /// <summary>A label on the screen over <paramref name="at"/>; pass a string that is not built per frame.</summary>
    public void Text(Vector3 at, string text, Color color)
    {
        if (_enabled && text != null) Add(new DebugShape(DebugShapeKind.Text, at, default, Quaternion.Identity, 0f, color, text));
    }

    /// <summary>Forgets every shape (the drawer calls this once it has drawn them); the room stays for the next frame.</summary>
    public void Clear()
    {
        // The labels' strings are let go of; the rest are plain values.
        Array.Clear(_shapes, 0, _count);
        _count = 0;
        Dropped = 0;
    }

    private void Add(in DebugShape shape)
    {
        if (_count == _shapes.Length)
        {
            if (_count >= MaxShapes)
            {
                Dropped++;
                return;
            }

            Array.Resize(ref _shapes, Math.Min(MaxShapes, _count * 2));
        }

        _shapes[_count++] = shape;
    }
}
