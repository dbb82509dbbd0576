/*
 * Keeps a tree of placements in which the local values and the parent links are the source, and
 * the world values are derived from them on demand. Writing a local value or changing the parent
 * marks the subtree dirty, and the next world read goes through Refresh, which brings the
 * ancestors up to date first. World setters convert their input into the parent's space and store
 * only local values. SetParent, DetachForDestroy and SweepDestroyedChildren keep the parent links
 * and child lists in step with the owning scene object's life.
 */
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// Axes: X right, Y up, Z forward. World values are cached and recomputed when a local value
/// or an ancestor changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// The order here is the sibling order that the index methods read and change.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    /// <summary>
    /// True from the start, so the first world read computes the cache; writes before that read
    /// find the flag set and have nothing to spread.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// No angles are stored: the getter converts the quaternion back, so a rotation may read as
    /// different angles from those written.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set
        {
            // With a parent at (10,0,0), unrotated and scaled by 2, a world position of (14,0,0)
            // is stored as local (2,0,0).
            if (Parent == null) LocalPosition = value;
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            // World rotation is parent times local, so the parent's inverse must multiply from the
            // left; the other order gives a wrong result under a rotated parent.
            if (Parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale, then rotate, then move: at (1,0,0) with scale 2 and no rotation, local (3,0,0)
        // becomes (7,0,0). InverseTransformPoint undoes these steps in reverse order.
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(
            SafeDivide(v.X, _lossyScale.X),
            SafeDivide(v.Y, _lossyScale.Y),
            SafeDivide(v.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Re-parents; by default the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, itself included; a cycle would make Root and the upward
        // refresh run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        }

        // Activity and world placement must be read before the links change, since both can depend
        // on the old parent.
        var wasActive = SceneObject.ActiveInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            if (parent == null)
            {
                // Fields are written directly because the single MarkDirty below covers all three,
                // and also the case where the local values stay and only the parent differs.
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }

        MarkDirty();
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void DetachForDestroy(Scene scene)
    {
        // When the scene defers the removal, this transform stays in the old parent's list, with
        // its own Parent already null, until SweepDestroyedChildren runs.
        if (Parent == null) return;
        // In a batch of destructions the parent's list is swept once at the end.
        if (!scene.DeferChildRemoval(Parent)) Parent._children.Remove(this);
        Parent = null;
    }

    internal bool SweepPending { get; set; }

    private static readonly Predicate<Transform> s_destroyed = static t => t.SceneObject.IsDestroyed;

    internal void SweepDestroyedChildren()
    {
        SweepPending = false;
        // Children are picked by their destroyed flag, so it must be set on them before the sweep.
        _children.RemoveAll(s_destroyed);
    }

    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The clamp uses the count after removal: among three siblings the highest index is 2,
        // which appends, and int.MaxValue lands there too.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
        }

        return null;
    }

    /// <summary>
    /// A scale axis of nearly zero yields 0 instead of infinity or NaN; the world coordinate along
    /// that axis cannot be recovered.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // A dirty transform's whole subtree is dirty already: a child refreshes its parent before
    // itself, and a parent marked dirty marks all below it. So a subtree is walked once per change
    // of a clean transform, and further writes under it (a pose of many bones) stop at once.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (Parent == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // These getters refresh the parent first, and so on up to the first clean ancestor.
            // With the parent at (10,0,0), unrotated and scaled by 2, local (3,0,0) gives world
            // (16,0,0).
            var pr = Parent.Rotation;
            var ps = Parent.LossyScale;
            _position = Parent.Position + Vector3.Transform(_localPosition * ps, pr);
            _rotation = Quaternion.Normalize(pr * _localRotation);
            _lossyScale = ps * _localScale;
        }

        _dirty = false;
    }
}
