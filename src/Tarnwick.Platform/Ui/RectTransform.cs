using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The anchors are fractions of the
/// parent's rectangle; the pivot is the fraction of this rectangle that sits at the anchors'
/// reference point plus <see cref="AnchoredPosition"/>; <see cref="SizeDelta"/> is what the size
/// adds to the anchors' span (with point anchors it is the size itself).
/// <para>
/// The object's ordinary transform carries the rest: <see cref="AnchoredPosition"/> is its local
/// position's x and y (so position animations and "local position 0" work on widgets as on any
/// object) and its local scale scales the rectangle and everything below it around the pivot.
/// Local rotation and z are left to the drawer (3D models in the UI); the rectangles here are
/// axis-aligned. Objects without a rectangle between a widget and its canvas are skipped over.
/// </para>
/// <para>
/// Canvas units: for a screen canvas the origin is the playfield's bottom-left corner; for a world
/// canvas it is the canvas object's position (its pivot). A rectangle with no canvas above it is
/// laid out against the whole screen in pixels.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            if (p.X == value.X && p.Y == value.Y) return;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The transform's local scale.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Fills the parent exactly: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Point anchors at <paramref name="anchor"/>, pivot there too, with the given size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>This rectangle around its own pivot, in its own (unscaled) units.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out _, out _, out var local, out _);
            return local;
        }
    }

    /// <summary>The rectangle in canvas units, with the scales of this object and its ancestors applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            Resolve(out var origin, out var scale, out var local, out _);
            return ToCanvas(origin, scale, local);
        }
    }

    /// <summary>
    /// The rectangle in screen pixels (bottom-left origin) for screen canvases. For world canvases it
    /// is the canvas rectangle unchanged; projecting it is the renderer's work.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var origin, out var scale, out var local, out var root);
            var r = ToCanvas(origin, scale, local);
            var f = Factor(root);
            return new Rect(r.X * f, r.Y * f, r.Width * f, r.Height * f);
        }
    }

    /// <summary>
    /// The centre in screen pixels (screen canvases; canvas units for world canvases). Setting it
    /// moves the rectangle so its centre lands there, through <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => ScreenRect.Center;
        set
        {
            var root = Canvas;
            if (root != null && ReferenceEquals(root.SceneObject, SceneObject)) return; // the root is driven by the screen
            var delta = value - ScreenPosition;
            ResolveParent(SceneObject, root, out _, out var parentScale, out _);
            var perUnit = parentScale * Factor(root);
            if (perUnit.X == 0f || perUnit.Y == 0f) return;
            AnchoredPosition += delta / perUnit;
        }
    }

    /// <summary>The top-most canvas above (or on) this object, or null.</summary>
    public Canvas? Canvas => Canvas.FindRoot(SceneObject);

    public bool IsScreenSpace => Canvas is not { RenderMode: RenderMode.WorldSpace };

    /// <summary>
    /// The four corners, bottom-left first then clockwise (top-left, top-right, bottom-right).
    /// Screen canvases: screen pixels with z = 0. World canvases: world positions.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Resolve(out var origin, out var scale, out var local, out var root);
        var r = ToCanvas(origin, scale, local);
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = new Vector2(r.XMin, r.YMin);
        c[1] = new Vector2(r.XMin, r.YMax);
        c[2] = new Vector2(r.XMax, r.YMax);
        c[3] = new Vector2(r.XMax, r.YMin);
        for (var i = 0; i < 4; i++) corners[i] = CanvasToWorld(root, c[i]);
    }

    /// <summary>A point of this rectangle's local space (around its pivot) in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Resolve(out var origin, out var scale, out _, out var root);
        return (origin + scale * local) * Factor(root);
    }

    /// <summary>
    /// A screen point in this rectangle's local space (around its pivot). False for world canvases
    /// and for rectangles scaled to nothing.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Resolve(out var origin, out var scale, out _, out var root);
        local = default;
        if (root is { RenderMode: RenderMode.WorldSpace } || scale.X == 0f || scale.Y == 0f) return false;
        local = (screenPoint / Factor(root) - origin) / scale;
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rectangle of <paramref name="obj"/>, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    // ---- layout math ----
    // A frame maps a rectangle's local points (around its pivot) to canvas units: canvas = origin + scale * local.

    private void Resolve(out Vector2 origin, out Vector2 scale, out Rect local, out Canvas? root)
    {
        root = Canvas;
        ResolveSelf(this, root, out origin, out scale, out local);
    }

    private static void ResolveSelf(RectTransform rt, Canvas? root, out Vector2 origin, out Vector2 scale, out Rect local)
    {
        if (root != null && ReferenceEquals(root.SceneObject, rt.SceneObject))
        {
            RootFrame(root, rt, out origin, out scale, out local);
            return;
        }

        ResolveParent(rt.SceneObject, root, out var pOrigin, out var pScale, out var pLocal);
        var aMin = pLocal.Min + rt.AnchorMin * pLocal.Size;
        var aMax = pLocal.Min + rt.AnchorMax * pLocal.Size;
        var span = aMax - aMin;
        var size = span + rt.SizeDelta;
        var pivotAt = aMin + span * rt.Pivot + rt.AnchoredPosition;
        var ls = rt.Transform.LocalScale;
        local = new Rect(-rt.Pivot * size, size);
        origin = pOrigin + pScale * pivotAt;
        scale = pScale * new Vector2(ls.X, ls.Y);
    }

    /// <summary>The frame of the nearest rectangle above <paramref name="obj"/> (or the screen).</summary>
    private static void ResolveParent(SceneObject obj, Canvas? root, out Vector2 origin, out Vector2 scale, out Rect local)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (root != null && ReferenceEquals(root.SceneObject, o))
            {
                RootFrame(root, o.GetComponent<RectTransform>(), out origin, out scale, out local);
                return;
            }

            var parent = o.GetComponent<RectTransform>();
            if (parent != null)
            {
                ResolveSelf(parent, root, out origin, out scale, out local);
                return;
            }
        }

        origin = Vector2.Zero;
        scale = Vector2.One;
        local = new Rect(Vector2.Zero, Canvas.ScreenSize(obj));
    }

    private static void RootFrame(Canvas root, RectTransform? rt, out Vector2 origin, out Vector2 scale, out Rect local)
    {
        origin = Vector2.Zero;
        scale = Vector2.One;
        if (root.RenderMode == RenderMode.ScreenSpace)
        {
            local = new Rect(Vector2.Zero, root.Size);
            return;
        }

        var size = root.Size;
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        local = new Rect(-pivot * size, size);
    }

    private static Rect ToCanvas(Vector2 origin, Vector2 scale, Rect local) =>
        Rect.FromCorners(origin + scale * local.Min, origin + scale * local.Max);

    private static float Factor(Canvas? root) => root?.ScaleFactor ?? 1f;

    private static Vector3 CanvasToWorld(Canvas? root, Vector2 p)
    {
        if (root is not { RenderMode: RenderMode.WorldSpace }) return new Vector3(p * Factor(root), 0f);
        return root.Transform.TransformPoint(new Vector3(p * root.WorldScale, 0f));
    }
}
