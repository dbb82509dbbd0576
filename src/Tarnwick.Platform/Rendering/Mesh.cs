using System.Numerics;

namespace Tarnwick.Platform;

public enum PrimitiveKind { Box, Sphere, Cylinder, Capsule, Cone, Plane, Custom }

/// <summary>
/// Triangles to draw. Winding: a triangle's front is the side from which its corners run
/// clockwise (the left-handed rule), so Cross(b − a, c − a) points out of the front.
/// The primitives are low-poly and flat-shaded (every face has its own corners), built once
/// and shared: do not edit them, build your own with <see cref="FromTriangles"/>.
/// Primitive sizes: Box, Sphere, Cylinder and Cone fill the unit cube centred on the origin
/// (diameter 1, height 1); Capsule has radius 0.5 and height 2; Plane is 1×1 in XZ facing +Y.
/// </summary>
public sealed class Mesh
{
    private static readonly object s_lock = new();
    private static Mesh? s_box, s_cylinder, s_capsule, s_cone, s_plane, s_disc;
    private static readonly Dictionary<int, Mesh> s_spheres = new();

    public Mesh(string name, PrimitiveKind kind, Vector3[] vertices, Vector3[] normals, int[] triangles, Vector2[]? uv = null, Color[]? colors = null)
    {
        Validate(name, vertices, normals, triangles, uv, colors);
        Name = name;
        Kind = kind;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        UV = uv;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; set; }
    public PrimitiveKind Kind { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public int[] Triangles { get; private set; }
    public Vector2[]? UV { get; private set; }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change the window must upload again.</summary>
    public int Version { get; private set; } = 1;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Replaces the geometry; normals default to flat face normals.</summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        normals ??= ComputeVertexNormals(vertices, triangles);
        Validate(Name, vertices, normals, triangles, uv, colors);
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        UV = uv;
        Colors = colors;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Marks edits made straight into the arrays.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        for (var i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }

        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// A flat-shaded mesh from shared corners: each triangle gets its own corners and its face normal.
    /// Per-corner colours and UVs follow their corners.
    /// </summary>
    public static Mesh FromTriangles(string name, Vector3[] vertices, int[] triangles, Color[]? colors = null, Vector2[]? uv = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': triangle index count {triangles.Length} is not a multiple of 3.", nameof(triangles));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {uv.Length} UVs for {vertices.Length} vertices.", nameof(uv));
        var b = new Builder();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}': triangle {i / 3} refers to a vertex outside 0..{vertices.Length - 1}.", nameof(triangles));
            b.Triangle(vertices[ia], vertices[ib], vertices[ic],
                uv?[ia] ?? default, uv?[ib] ?? default, uv?[ic] ?? default,
                colors?[ia], colors?[ib], colors?[ic]);
        }

        return b.Build(name, PrimitiveKind.Custom, uv != null, colors != null);
    }

    /// <summary>The shared primitive of a kind (<see cref="PrimitiveKind.Custom"/> has none).</summary>
    public static Mesh? Primitive(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Sphere => Sphere(),
        PrimitiveKind.Cylinder => Cylinder(),
        PrimitiveKind.Capsule => Capsule(),
        PrimitiveKind.Cone => Cone(),
        PrimitiveKind.Plane => Plane(),
        _ => null,
    };

    public static Mesh Box()
    {
        lock (s_lock) return s_box ??= BuildBox();
    }

    /// <summary>A UV sphere with <paramref name="segments"/> slices around (3..64) and half as many bands.</summary>
    public static Mesh Sphere(int segments = 12)
    {
        segments = Math.Clamp(segments, 3, 64);
        lock (s_lock)
        {
            if (!s_spheres.TryGetValue(segments, out var m))
            {
                m = BuildSphere(segments);
                s_spheres[segments] = m;
            }

            return m;
        }
    }

    public static Mesh Cylinder()
    {
        lock (s_lock) return s_cylinder ??= BuildRevolved("Cylinder", PrimitiveKind.Cylinder, 12, 0.5f, 0.5f);
    }

    public static Mesh Cone()
    {
        lock (s_lock) return s_cone ??= BuildRevolved("Cone", PrimitiveKind.Cone, 12, 0.5f, 0f);
    }

    public static Mesh Capsule()
    {
        lock (s_lock) return s_capsule ??= BuildCapsule(12);
    }

    public static Mesh Plane()
    {
        lock (s_lock) return s_plane ??= BuildPlane();
    }

    /// <summary>
    /// A flat round of diameter 1 at y = 0 facing up, cut like the cylinder's caps: what a blob
    /// shadow needs, at a quarter of a flattened cylinder's triangles.
    /// </summary>
    public static Mesh Disc()
    {
        lock (s_lock) return s_disc ??= BuildDisc(12);
    }

    // ---- builders ----

    private static Mesh BuildBox()
    {
        var b = new Builder();
        // Each face: outward normal n, with two in-plane axes u and v (u × v = n in the left-handed sense handled by Builder).
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box", PrimitiveKind.Box, true, false);

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            var p00 = c - u * 0.5f - v * 0.5f;
            var p10 = c + u * 0.5f - v * 0.5f;
            var p11 = c + u * 0.5f + v * 0.5f;
            var p01 = c - u * 0.5f + v * 0.5f;
            b.Quad(p00, p10, p11, p01, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), n);
        }
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f),
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), Vector3.UnitY);
        return b.Build("Plane", PrimitiveKind.Plane, true, false);
    }

    private static Mesh BuildDisc(int segments)
    {
        var b = new Builder();
        for (var j = 0; j < segments; j++)
        {
            var f0 = 2f * MathF.PI * j / segments;
            var f1 = 2f * MathF.PI * (j + 1) / segments;
            var d0 = new Vector3(MathF.Cos(f0), 0, MathF.Sin(f0)) * 0.5f;
            var d1 = new Vector3(MathF.Cos(f1), 0, MathF.Sin(f1)) * 0.5f;
            b.Triangle(Vector3.Zero, d0, d1, new Vector2(0.5f, 0.5f), new Vector2(0.5f + d0.X, 0.5f + d0.Z), new Vector2(0.5f + d1.X, 0.5f + d1.Z), outward: Vector3.UnitY);
        }

        return b.Build("Disc", PrimitiveKind.Custom, true, false);
    }

    private static Vector3 OnSphere(float theta, float phi, float r) =>
        new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    private static Mesh BuildSphere(int segments)
    {
        var bands = Math.Max(2, segments / 2);
        var b = new Builder();
        for (var i = 0; i < bands; i++)
        {
            var t0 = MathF.PI * i / bands;
            var t1 = MathF.PI * (i + 1) / bands;
            for (var j = 0; j < segments; j++)
            {
                var f0 = 2f * MathF.PI * j / segments;
                var f1 = 2f * MathF.PI * (j + 1) / segments;
                var a = OnSphere(t0, f0, 0.5f);
                var c = OnSphere(t0, f1, 0.5f);
                var d = OnSphere(t1, f0, 0.5f);
                var e = OnSphere(t1, f1, 0.5f);
                var uvA = new Vector2(j / (float)segments, 1f - i / (float)bands);
                var uvC = new Vector2((j + 1) / (float)segments, uvA.Y);
                var uvD = new Vector2(uvA.X, 1f - (i + 1) / (float)bands);
                var uvE = new Vector2(uvC.X, uvD.Y);
                var centre = (a + c + d + e) * 0.25f;
                if (i > 0) b.Triangle(a, c, d, uvA, uvC, uvD, outward: centre);
                if (i < bands - 1) b.Triangle(c, e, d, uvC, uvE, uvD, outward: centre);
            }
        }

        return b.Build($"Sphere{segments}", PrimitiveKind.Sphere, true, false);
    }

    // A body of revolution around Y from y = -0.5 to 0.5, bottom radius r0, top radius r1, with caps.
    private static Mesh BuildRevolved(string name, PrimitiveKind kind, int segments, float r0, float r1)
    {
        var b = new Builder();
        var bottom = new Vector3(0, -0.5f, 0);
        var top = new Vector3(0, 0.5f, 0);
        for (var j = 0; j < segments; j++)
        {
            var f0 = 2f * MathF.PI * j / segments;
            var f1 = 2f * MathF.PI * (j + 1) / segments;
            var d0 = new Vector3(MathF.Cos(f0), 0, MathF.Sin(f0));
            var d1 = new Vector3(MathF.Cos(f1), 0, MathF.Sin(f1));
            var b0 = bottom + d0 * r0;
            var b1 = bottom + d1 * r0;
            var t0 = top + d0 * r1;
            var t1 = top + d1 * r1;
            var u0 = j / (float)segments;
            var u1 = (j + 1) / (float)segments;
            var side = (d0 + d1) * 0.5f;
            b.Triangle(b0, b1, t0, new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u0, 1), outward: side);
            if (r1 > 0f) b.Triangle(b1, t1, t0, new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1), outward: side);
            b.Triangle(bottom, b0, b1, new Vector2(0.5f, 0.5f), Disc(d0), Disc(d1), outward: -Vector3.UnitY);
            if (r1 > 0f) b.Triangle(top, t0, t1, new Vector2(0.5f, 0.5f), Disc(d0), Disc(d1), outward: Vector3.UnitY);
        }

        return b.Build(name, kind, true, false);

        static Vector2 Disc(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);
    }

    private static Mesh BuildCapsule(int segments)
    {
        const float r = 0.5f;
        const float half = 0.5f; // half the straight part: total height 2 = 2 × (half + r)
        var bands = Math.Max(2, segments / 2);
        if (bands % 2 == 1) bands++;
        var b = new Builder();
        for (var i = 0; i < bands; i++)
        {
            var t0 = MathF.PI * i / bands;
            var t1 = MathF.PI * (i + 1) / bands;
            // Upper hemisphere bands sit above the straight part, lower ones below it.
            var y0 = i < bands / 2 ? half : -half;
            var y1 = i + 1 <= bands / 2 ? half : -half;
            for (var j = 0; j < segments; j++)
            {
                var f0 = 2f * MathF.PI * j / segments;
                var f1 = 2f * MathF.PI * (j + 1) / segments;
                var a = OnSphere(t0, f0, r) + new Vector3(0, y0, 0);
                var c = OnSphere(t0, f1, r) + new Vector3(0, y0, 0);
                var d = OnSphere(t1, f0, r) + new Vector3(0, y1, 0);
                var e = OnSphere(t1, f1, r) + new Vector3(0, y1, 0);
                var mid = new Vector3(0, (y0 + y1) * 0.5f, 0);
                var centre = (a + c + d + e) * 0.25f - mid;
                if (i > 0) b.Triangle(a, c, d, default, default, default, outward: centre);
                if (i < bands - 1) b.Triangle(c, e, d, default, default, default, outward: centre);
                if (i == bands / 2 - 1)
                {
                    // The straight part between the equators.
                    var lo0 = d - new Vector3(0, 2 * half, 0);
                    var lo1 = e - new Vector3(0, 2 * half, 0);
                    var side = new Vector3(d.X + e.X, 0, d.Z + e.Z);
                    b.Triangle(d, e, lo0, default, default, default, outward: side);
                    b.Triangle(e, lo1, lo0, default, default, default, outward: side);
                }
            }
        }

        return b.Build("Capsule", PrimitiveKind.Capsule, false, false);
    }

    private static Vector3[] ComputeVertexNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], bI = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)bI >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = Vector3.Cross(vertices[bI] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[bI] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }

    private static void Validate(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Vector2[]? uv, Color[]? colors)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.");
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {uv.Length} UVs for {vertices.Length} vertices.");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {vertices.Length} vertices.");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': triangle index count {triangles.Length} is not a multiple of 3.");
        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}': index {triangles[i]} at {i} is outside 0..{vertices.Length - 1}.");
        }
    }

    /// <summary>Collects flat-shaded triangles, each with its own three corners.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _t = new();

        /// <summary>Adds a triangle; with <paramref name="outward"/> given, the corners are reordered so the front faces that way.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc,
            Color? ca = null, Color? cb = null, Color? cc = null, Vector3? outward = null)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (outward is { } o && Vector3.Dot(n, o) < 0f)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
                (cb, cc) = (cc, cb);
                n = -n;
            }

            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var start = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
            _c.Add(ca ?? Color.White); _c.Add(cb ?? Color.White); _c.Add(cc ?? Color.White);
            _t.Add(start); _t.Add(start + 1); _t.Add(start + 2);
        }

        public void Quad(Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, Vector2 u00, Vector2 u10, Vector2 u11, Vector2 u01, Vector3 outward)
        {
            Triangle(p00, p10, p11, u00, u10, u11, outward: outward);
            Triangle(p00, p11, p01, u00, u11, u01, outward: outward);
        }

        public Mesh Build(string name, PrimitiveKind kind, bool withUv, bool withColors) =>
            new(name, kind, _v.ToArray(), _n.ToArray(), _t.ToArray(), withUv ? _uv.ToArray() : null, withColors ? _c.ToArray() : null);
    }
}
