using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A shape that takes part in physics: solid (bodies are pushed out of it) or a trigger (reports
/// entered / exited). It exists for physics only while enabled on an object active in the
/// hierarchy. Its world shape follows the transform's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour, ISlotItem
{
    private bool _isTrigger;
    private Vector3 _center;
    private Vector3 _posedAt;
    private Quaternion _posedRot;
    private Vector3 _posedScale;
    private bool _shapeDirty = true;

    // The world shape as of the last refresh.
    internal Shape Shape;

    // Physics bookkeeping, owned by the world the collider is registered with.
    internal PhysicsWorld? World;
    int ISlotItem.SlotIndex { get; set; } = -1;
    internal Rigidbody? Body;
    internal int FirstPair = -1; // head of this collider's list of trigger pairs in the world's pair pool
    internal int Slot = -1;
    internal bool BinStale = true;
    internal bool Binned;
    internal bool InLarge;
    internal int BinMinX;
    internal int BinMinZ;
    internal int BinMaxX;
    internal int BinMaxZ;

    private protected Collider()
    {
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The world box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Shape.Bounds;
        }
    }

    /// <summary>The shape in world space, brought up to date with the transform first.</summary>
    public Shape WorldShape
    {
        get
        {
            RefreshShape();
            return Shape;
        }
    }

    /// <summary>The enabled body on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? AttachedBody => World != null ? Body : PhysicsWorld.ResolveBody(this);

    public int Layer => SceneObject.Layer;

    private protected void MarkShapeDirty() => _shapeDirty = true;

    /// <summary>Builds the world shape from the transform's world pose.</summary>
    private protected abstract Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// Rebuilds the world shape when the transform or a setting changed since the last call.
    /// Cheap when nothing moved: three cached reads and a compare. The grid cell is not touched
    /// here (callers may be walking the grid); <see cref="BinStale"/> tells the next step.
    /// </summary>
    internal bool RefreshShape()
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        if (!_shapeDirty && pos == _posedAt && rot == _posedRot && scale == _posedScale) return false;
        _shapeDirty = false;
        _posedAt = pos;
        _posedRot = rot;
        _posedScale = scale;
        Shape = BuildShape(pos, rot, scale);
        BinStale = true;
        World?.NoteShapeChanged(this);
        return true;
    }

    protected internal sealed override void OnEnable() => SceneObject.Engine?.Physics.Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    private protected static float MaxAbs(float a, float b, float c) => MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(c)));
}

/// <summary>A box, <see cref="Size"/> across in local units; rotates with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    private protected override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var center = position + Vector3.Transform(Center * scale, rotation);
        return Shape.Box(center, Vector3.Abs(_size * scale) * 0.5f, rotation);
    }
}

/// <summary>A sphere; scales by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    private protected override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var center = position + Vector3.Transform(Center * scale, rotation);
        return Shape.Sphere(center, MathF.Abs(_radius) * MaxAbs(scale.X, scale.Y, scale.Z));
    }
}

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/> 0 X, 1 Y, 2 Z): <see cref="Height"/> end
/// to end including the caps. The radius scales by the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>0 X, 1 Y, 2 Z. Other values are a mistake in code and throw.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider on '{SceneObject?.Name}': Direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            _direction = value;
            MarkShapeDirty();
        }
    }

    private protected override Shape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var center = position + Vector3.Transform(Center * scale, rotation);
        Vector3 axis;
        float along, radiusScale;
        switch (_direction)
        {
            case 0:
                axis = Vector3.UnitX;
                along = MathF.Abs(scale.X);
                radiusScale = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                break;
            case 2:
                axis = Vector3.UnitZ;
                along = MathF.Abs(scale.Z);
                radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                break;
            default:
                axis = Vector3.UnitY;
                along = MathF.Abs(scale.Y);
                radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                break;
        }

        var radius = MathF.Abs(_radius) * radiusScale;
        var halfHeight = MathF.Max(MathF.Abs(_height) * along * 0.5f, radius);
        var offset = Vector3.Transform(axis, rotation) * (halfHeight - radius);
        return Shape.Capsule(center - offset, center + offset, radius);
    }
}
