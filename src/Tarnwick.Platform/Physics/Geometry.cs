/*
 * Builds world-space collision shapes and answers overlap, push-out and ray questions about them.
 * Shape's factories fill in the world box and the fields their kind needs; spheres and capsules
 * both become a segment with a radius, so pair tests deal with two families, swept segments and
 * oriented boxes. Overlaps and Penetration branch on IsBox, to closest-point code when a swept
 * shape is involved and to a separating-axis test for two boxes, while Raycast branches on Kind.
 * Segment and ray tests against a box first move into the box's own axes, where it is centred on
 * the origin. Geometry keeps no state between calls.
 */
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Sphere has the value zero, so a default Shape reads as a sphere of no radius at the origin.
/// </summary>
public enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a segment swept by a radius (a
/// sphere's segment has no length); boxes are oriented, with unit axes and half extents. Read by
/// the window's debug view through <see cref="Collider.WorldShape"/>; only the engine builds one.
/// </summary>
public readonly struct Shape
{
    /// <summary>
    /// Decides which properties carry meaning: the factories leave the axes and Half at zero for
    /// spheres and capsules, and Radius at zero for boxes.
    /// </summary>
    public ShapeKind Kind { get; internal init; }
    public Vector3 Center { get; internal init; }

    /// <summary>The ends of a sphere's or capsule's segment.</summary>
    public Vector3 A { get; internal init; }
    public Vector3 B { get; internal init; }
    public float Radius { get; internal init; }

    /// <summary>A box's unit axes and half extents along them.</summary>
    public Vector3 AxisX { get; internal init; }
    public Vector3 AxisY { get; internal init; }
    public Vector3 AxisZ { get; internal init; }
    /// <summary>
    /// The Box factory stores this non-negative; the projections in Geometry add it up as a reach
    /// to both sides of the centre.
    /// </summary>
    public Vector3 Half { get; internal init; }

    /// <summary>The world box around the shape.</summary>
    public Vector3 Min { get; internal init; }
    public Vector3 Max { get; internal init; }

    public bool IsBox => Kind == ShapeKind.Box;

    /// <summary>The thinnest half-size: how far the shape may move in one sub-step without passing through a plane.</summary>
    internal float Thickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    /// <summary>
    /// Sets the half size directly, because the two-argument Bounds constructor expects the full
    /// size. Min 1 and Max 5 on an axis give centre 3 and extent 2.
    /// </summary>
    public Bounds Bounds => new() { Center = (Min + Max) * 0.5f, Extents = (Max - Min) * 0.5f };

    internal static Shape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new Shape { Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = radius, Min = center - r, Max = center + r };
    }

    /// <summary>
    /// The points are the centres of the round caps, not the tips. Ends at Y -0.5 and 0.5 with
    /// radius 0.5 make a capsule 2 high, from -1 to 1.
    /// </summary>
    internal static Shape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// The rotation must be of unit length, or the axes would not be unit vectors and the distances
    /// measured along them would be wrong.
    /// </summary>
    internal static Shape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        half = Vector3.Abs(half);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each world axis collects what the three box axes contribute to it. Half extents (2, 1,
        // 1) turned 90 degrees about Y give a world reach of (1, 1, 2).
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            A = center,
            B = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = center - ext,
            Max = center + ext,
        };
    }

    /// <summary>
    /// Inclusive comparisons make touching boxes count, in line with Geometry.Overlaps; a strict
    /// test here would drop pairs that one accepts.
    /// </summary>
    internal bool AabbOverlaps(in Shape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X
        && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y
        && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// Meaningful for boxes alone, since other kinds have zero axes. The axes are unit length and
    /// perpendicular, so the dot products undo the rotation and lengths stay the same in both
    /// spaces.
    /// </summary>
    internal Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// The inverse of ToLocal, used to bring a point clamped in box space back to the world.
    /// </summary>
    internal Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}

/// <summary>Overlap, separation and ray tests between shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about a millionth of a unit
    /// is handled as a point.
    /// </summary>
    private const float Epsilon = 1e-12f;

    // ---- overlap ----

    public static bool Overlaps(in Shape a, in Shape b)
    {
        if (!a.IsBox)
        {
            if (!b.IsBox)
            {
                // Both sides stay squared to avoid a root; touching counts as overlap.
                var rs = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= rs * rs;
            }

            return SegmentBoxDistanceSquared(a.A, a.B, b, out _, out _) <= a.Radius * a.Radius;
        }

        // Distance is the same either way round, so the box simply moves to the box argument.
        if (!b.IsBox) return SegmentBoxDistanceSquared(b.A, b.B, a, out _, out _) <= b.Radius * b.Radius;
        return BoxBox(a, b, out _, out _, false);
    }

    /// <summary>
    /// How to move <paramref name="a"/> the shortest way out of <paramref name="b"/>: the unit
    /// <paramref name="normal"/> to move along and the <paramref name="depth"/>. False when apart.
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        if (!a.IsBox)
        {
            if (!b.IsBox) return SweptSweptPenetration(a, b, out normal, out depth);
            return SweptBoxPenetration(a, b, out normal, out depth);
        }

        if (!b.IsBox)
        {
            // The helper moves the swept shape out of the box, but here a is the box, so the
            // direction is reversed and the depth kept.
            var hit = SweptBoxPenetration(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }

        return BoxBox(a, b, out normal, out depth, true);
    }

    private static bool SweptSweptPenetration(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        SegmentSegmentClosest(a.A, a.B, b.A, b.B, out var s, out var t);
        var p = Vector3.Lerp(a.A, a.B, s);
        var q = Vector3.Lerp(b.A, b.B, t);
        var diff = p - q;
        var d2 = diff.LengthSquared();
        var rs = a.Radius + b.Radius;
        // Exact contact is not penetration here, though Overlaps accepts it: two spheres of radius
        // 0.5 with centres 1 apart overlap but need no push.
        if (d2 >= rs * rs)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        var d = MathF.Sqrt(d2);
        if (d > 1e-6f)
        {
            // The difference runs from b to a, so moving a along the normal widens the gap. The
            // threshold above keeps a near-zero length out of the division.
            normal = diff / d;
        }
        else
        {
            // Centred on each other: any way out is as short; keep it level for a top-down world.
            var centres = a.Center - b.Center;
            centres.Y = 0f;
            // World X stands in when the centres also coincide seen from above, so the normal
            // still has unit length.
            normal = centres.LengthSquared() > 1e-12f ? Vector3.Normalize(centres) : Vector3.UnitX;
        }

        // Radii of 0.5 each with closest points 0.8 apart leave 0.2 to move.
        depth = rs - d;
        return true;
    }

    /// <summary>Pushes the sphere or capsule <paramref name="s"/> out of the box.</summary>
    private static bool SweptBoxPenetration(in Shape s, in Shape box, out Vector3 normal, out float depth)
    {
        var d2 = SegmentBoxDistanceSquared(s.A, s.B, box, out var onSegment, out var onBox);
        // Contact at exactly the radius passes and yields a depth of zero.
        if (d2 > s.Radius * s.Radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        // Below a distance of about 0.00001 the direction between the closest points is too
        // uncertain to use as a normal, so the axis search takes over.
        if (d2 > 1e-10f)
        {
            var d = MathF.Sqrt(d2);
            normal = (onSegment - onBox) / d;
            depth = s.Radius - d;
            return true;
        }

        // The core is inside the box: separate along the axis of least overlap.
        return SegmentBoxSeparation(s, box, out normal, out depth);
    }

    /// <summary>
    /// Projects both shapes on up to six axes and keeps the shortest push, trying both directions
    /// on each. The radius is part of the swept shape's interval, so the depth clears the whole
    /// shape and not just its core.
    /// </summary>
    private static bool SegmentBoxSeparation(in Shape s, in Shape box, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitX;
        depth = float.MaxValue;
        var found = false;
        Span<Vector3> axes = stackalloc Vector3[6];
        var count = 0;
        axes[count++] = box.AxisX;
        axes[count++] = box.AxisY;
        axes[count++] = box.AxisZ;
        var dir = s.B - s.A;
        // A sphere has no direction to cross with the box axes, so its three face normals are
        // enough.
        if (dir.LengthSquared() > 1e-10f)
        {
            AddAxis(axes, ref count, Vector3.Cross(dir, box.AxisX));
            AddAxis(axes, ref count, Vector3.Cross(dir, box.AxisY));
            AddAxis(axes, ref count, Vector3.Cross(dir, box.AxisZ));
        }

        for (var i = 0; i < count; i++)
        {
            var l = axes[i];
            var pa = Vector3.Dot(s.A, l);
            var pb = Vector3.Dot(s.B, l);
            var sMin = MathF.Min(pa, pb) - s.Radius;
            var sMax = MathF.Max(pa, pb) + s.Radius;
            var c = Vector3.Dot(box.Center, l);
            var e = box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l))
                + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l))
                + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));
            // With a box of half size 1 at the origin and a sphere of radius 0.5 at X 0.8, the
            // sphere spans 0.3 to 1.3: up is 0.7, down is 2.3, and the push is 0.7 along +X.
            var up = c + e - sMin;   // moving s along +l
            var down = sMax - (c - e); // moving s along -l
            // An axis without overlap offers no push; the caller has already established contact.
            if (up <= 0f || down <= 0f) continue;
            // Edge axes win only when clearly shorter, so flat faces give flat normals.
            var bias = i < 3 ? 1f : 1.05f;
            if (up * bias < depth)
            {
                depth = up * bias;
                normal = l;
                found = true;
            }

            if (down * bias < depth)
            {
                depth = down * bias;
                normal = -l;
                found = true;
            }
        }

        if (!found)
        {
            depth = 0f;
            return false;
        }

        // Undo the bias on the chosen depth.
        depth = RecomputeDepth(s, box, normal);
        return depth > 0f;
    }

    /// <summary>
    /// Measures just the move along +l, because a push the other way arrives with its axis already
    /// negated. For a sphere of radius 0.5 at X -0.8 and a box of half size 1, l is -X and the
    /// result is again 0.7.
    /// </summary>
    private static float RecomputeDepth(in Shape s, in Shape box, Vector3 l)
    {
        var pa = Vector3.Dot(s.A, l);
        var pb = Vector3.Dot(s.B, l);
        var sMin = MathF.Min(pa, pb) - s.Radius;
        var c = Vector3.Dot(box.Center, l);
        var e = box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l))
            + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l))
            + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));
        return c + e - sMin;
    }

    /// <summary>
    /// Crossing nearly parallel edges gives a vector too short to hold a direction, so it is
    /// dropped. The rest are normalised, since projections are true distances only on unit axes.
    /// </summary>
    private static void AddAxis(Span<Vector3> axes, ref int count, Vector3 axis)
    {
        var len2 = axis.LengthSquared();
        if (len2 < 1e-8f) return;
        axes[count++] = axis / MathF.Sqrt(len2);
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes. With <paramref name="wantSeparation"/> it also
    /// finds the shortest way to move <paramref name="a"/> out of <paramref name="b"/>.
    /// </summary>
    private static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth, bool wantSeparation)
    {
        normal = Vector3.UnitX;
        depth = float.MaxValue;
        // Points from b to a, so the sign of its projection tells which way along an axis moves a
        // away.
        var t = a.Center - b.Center;
        // Room for three face normals from each box and nine edge cross products. Boxes with the
        // same rotation lose the three parallel pairs and use twelve.
        Span<Vector3> axes = stackalloc Vector3[15];
        var count = 0;
        axes[count++] = a.AxisX;
        axes[count++] = a.AxisY;
        axes[count++] = a.AxisZ;
        axes[count++] = b.AxisX;
        axes[count++] = b.AxisY;
        axes[count++] = b.AxisZ;
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            AddAxis(axes, ref count, Vector3.Cross(ai, b.AxisX));
            AddAxis(axes, ref count, Vector3.Cross(ai, b.AxisY));
            AddAxis(axes, ref count, Vector3.Cross(ai, b.AxisZ));
        }

        var bestRaw = 0f;
        for (var i = 0; i < count; i++)
        {
            var l = axes[i];
            var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l))
                + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l))
                + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
            var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l))
                + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l))
                + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
            var dist = Vector3.Dot(t, l);
            var overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart; touching gives zero and goes on. The out
            // values may be half worked at this point, so read them only when the result is true.
            if (overlap < 0f) return false;
            if (!wantSeparation) continue;
            // Edge axes carry a 5 percent handicap so near ties go to a face: an edge overlap of
            // 0.097 counts as about 0.102 and loses to a face overlap of 0.1. The unbiased figure
            // is kept in bestRaw for the reported depth.
            var biased = i < 6 ? overlap : overlap * 1.05f;
            if (biased < depth)
            {
                depth = biased;
                bestRaw = overlap;
                normal = dist >= 0f ? l : -l;
            }
        }

        depth = wantSeparation ? bestRaw : 0f;
        return true;
    }

    // ---- distances ----

    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        SegmentSegmentClosest(p1, q1, p2, q2, out var s, out var t);
        return (Vector3.Lerp(p1, q1, s) - Vector3.Lerp(p2, q2, t)).LengthSquared();
    }

    /// <summary>Parameters of the closest points of two segments (each 0..1 along its segment).</summary>
    public static void SegmentSegmentClosest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        // Points are handled before the general case because each division below is by a squared
        // length.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            // The first segment is a point, so this is its projection on the second, held within
            // the ends.
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }

        var c = Vector3.Dot(d1, r);
        if (e <= Epsilon)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }

        var b = Vector3.Dot(d1, d2);
        var denom = a * e - b * b;
        // The denominator nears zero for parallel segments, where the lines have no single closest
        // pair; s then starts at 0 and t is worked out from it.
        s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
        t = (b * s + f) / e;
        if (t < 0f)
        {
            // Clamping t moves the target, so s must be solved again for that end. Segments
            // (0,0,0)-(4,0,0) and (3,1,0)-(5,3,0) first give s 0.5 and t -0.5; with t held at 0, s
            // becomes 0.75, the point right below (3,1,0).
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    /// <summary>
    /// An axis on which the point lies within the box adds nothing. For half extents of 1, the
    /// point (3, 0, 2) gives 4 + 0 + 1 = 5.
    /// </summary>
    private static float LocalBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Squared distance between a segment and a box, with the closest points. The distance along
    /// the segment is convex, so a golden-section search finds its least value.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in Shape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var half = box.Half;
        float t;
        if ((lb - la).LengthSquared() <= Epsilon)
        {
            t = 0f;
        }
        else if (LocalSegmentHitsBox(la, lb, half, out var tHit))
        {
            // The segment runs through the box, so any parameter inside gives distance zero and no
            // search is needed.
            t = tHit;
        }
        else
        {
            // With this ratio one of the two probes falls where the next round needs it, so each
            // round costs one new distance.
            const float Golden = 0.618034f;
            float lo = 0f, hi = 1f;
            var x1 = hi - Golden * (hi - lo);
            var x2 = lo + Golden * (hi - lo);
            var f1 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, x1), half);
            var f2 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, x2), half);
            // Each round keeps about 0.618 of the interval, so 28 leave roughly a millionth of the
            // segment.
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - Golden * (hi - lo);
                    f1 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, x1), half);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + Golden * (hi - lo);
                    f2 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, x2), half);
                }
            }

            t = (lo + hi) * 0.5f;
            // The ends are candidates the search can only approach.
            var fa = LocalBoxDistanceSquared(la, half);
            var fb = LocalBoxDistanceSquared(lb, half);
            var ft = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, t), half);
            // Ties go to an end, the start first, so a segment running level with a face reports
            // its start.
            if (fa <= ft && fa <= fb) t = 0f;
            else if (fb <= ft) t = 1f;
        }

        var local = Vector3.Lerp(la, lb, t);
        var clamped = Vector3.Clamp(local, -half, half);
        // The move into box space keeps proportions along the segment, so the same t is valid in
        // the world.
        onSegment = Vector3.Lerp(a, b, t);
        onBox = box.ToWorld(clamped);
        return (local - clamped).LengthSquared();
    }

    /// <summary>Whether a segment in box space touches the box; <paramref name="t"/> is a parameter inside it.</summary>
    private static bool LocalSegmentHitsBox(Vector3 a, Vector3 b, Vector3 half, out float t)
    {
        var d = b - a;
        float tMin = 0f, tMax = 1f;
        if (!Slab(a.X, d.X, half.X, ref tMin, ref tMax)
            || !Slab(a.Y, d.Y, half.Y, ref tMin, ref tMax)
            || !Slab(a.Z, d.Z, half.Z, ref tMin, ref tMax))
        {
            t = 0f;
            return false;
        }

        // The middle of the stretch inside, not the entry: from X -2 to 2 through a half size of 1
        // the stretch is 0.25 to 0.75, giving 0.5.
        t = (tMin + tMax) * 0.5f;
        return true;
    }

    private static bool Slab(float origin, float dir, float half, ref float tMin, ref float tMax)
    {
        // Parallel to the faces there is no crossing to compute and the division would fail; the
        // segment is within this pair of faces all along or not at all.
        if (MathF.Abs(dir) < 1e-12f) return origin >= -half && origin <= half;
        var inv = 1f / dir;
        var t1 = (-half - origin) * inv;
        var t2 = (half - origin) * inv;
        // A negative direction meets the far face first, so the two crossings are put in order
        // before narrowing the range.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    // ---- rays ----

    /// <summary>
    /// First entry of the ray into the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside a shape does not hit it, so a caster never finds the collider it stands in.
    /// </summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Cleared first so a miss reports zeros. The direction must be of unit length, as the
        // sphere and capsule equations leave out its squared length.
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if ((origin - s.Center).LengthSquared() < s.Radius * s.Radius) return false;
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
            default:
                return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        // Outside and heading away, so both crossings lie behind the origin.
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        // The nearer of the two crossings. From X -5 along +X at a unit sphere on the origin, b is
        // -5, cc is 24 and disc is 1, so t is 4.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        var p = o + d * t;
        // A sphere of no radius has no surface direction, so the normal faces back along the ray.
        normal = r > 0f ? (p - c) / r : -d;
        return true;
    }

    private static bool RayCapsule(in Shape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = s.Radius;
        var a = s.A;
        var ab = s.B - a;
        var abab = Vector3.Dot(ab, ab);
        var ao = o - a;
        // Inside: no hit.
        var tOnAxis = abab > Epsilon ? Math.Clamp(Vector3.Dot(ao, ab) / abab, 0f, 1f) : 0f;
        // Measured from the nearest point of the clamped axis, which makes the caps part of the
        // inside test too.
        if ((o - (a + ab * tOnAxis)).LengthSquared() < r * r) return false;

        var best = float.MaxValue;
        var bestNormal = Vector3.Zero;
        if (abab > Epsilon)
        {
            var abd = Vector3.Dot(ab, d);
            var abao = Vector3.Dot(ab, ao);
            // The coefficients describe an endless cylinder around the axis, scaled by the squared
            // axis length to avoid a root. This one nears zero when the ray runs along the axis,
            // where it can meet just the caps.
            var qa = abab - abd * abd;
            var qb = abab * Vector3.Dot(ao, d) - abao * abd;
            var qc = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            if (qa > Epsilon)
            {
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(h)) / qa;
                    // Position along the axis, scaled so that 0 is end A and abab is end B.
                    // Outside that range the ray met the cylinder beyond its ends and the caps
                    // decide.
                    var y = abao + t * abd;
                    if (t >= 0f && y > 0f && y < abab)
                    {
                        best = t;
                        var p = o + d * t;
                        var axisPoint = a + ab * (y / abab);
                        bestNormal = (p - axisPoint) / MathF.Max(r, 1e-12f);
                    }
                }
            }
        }

        // Whole spheres are tested at the ends. A hit on a half buried in the capsule means the
        // ray entered elsewhere sooner, and the smaller distance wins. The range limit is left to
        // the final check.
        if (RaySphere(a, r, o, d, float.MaxValue, out var ta, out var na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }

        if (RaySphere(s.B, r, o, d, float.MaxValue, out var tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }

        if (best == float.MaxValue || best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    private static bool RayBox(in Shape box, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var lo = box.ToLocal(o);
        // A direction has no position, so it is projected on the axes without subtracting the
        // centre as ToLocal does.
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var h = box.Half;
        // A start on the surface counts as inside here and gives no hit.
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        var tMin = 0f;
        // Starting from the range limit makes a box beyond it fail as an empty interval.
        var tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            var di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }

            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            // Moving up an axis, the ray enters by the negative face, so the normal points down
            // it; the swap below marks the opposite case. From X -3 along +X at a half size of 1,
            // the hit is at 2 with normal -X.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The second condition lets an entry at exactly distance zero still name a face, which
            // a strict comparison alone would miss.
            if (t1 > tMin || axis < 0 && t1 >= tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }

        // With no entry face there is no normal to report, so it is a miss.
        if (axis < 0) return false;
        distance = tMin;
        var ax = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
        normal = ax * sign;
        return true;
    }
}
