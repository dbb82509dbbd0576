/*
 * Pins down the geometry that Mesh hands out. The built-in primitives are checked for size,
 * centring, outward winding and flat normals, and for being shared between callers. FromTriangles
 * is checked for how it unrolls indexed corners, carries colours along and rejects bad indices.
 * The tests work on Mesh directly and need no host.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Expected bounding sizes. The capsule is twice as tall as it is wide, and the plane has no
    /// thickness, so its Y size is 0.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3> Primitives => new()
    {
        { PrimitiveKind.Box, new Vector3(1, 1, 1) },
        { PrimitiveKind.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveKind.Cylinder, new Vector3(1, 1, 1) },
        { PrimitiveKind.Cone, new Vector3(1, 1, 1) },
        { PrimitiveKind.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveKind.Plane, new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_centred_sized_and_face_outwards(PrimitiveKind kind, Vector3 size)
    {
        // Primitive can return null, as it does for Custom, but the kinds listed above all have a
        // mesh.
        var mesh = Mesh.Primitive(kind)!;
        Assert.Equal(kind, mesh.Kind);
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f, $"{kind} centre {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"{kind} size {mesh.Bounds.Size}");
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.InRange(mesh.TriangleCount, 2, 400); // low-poly

        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            // The length of this cross product is twice the triangle's area, so a near-zero value
            // means two corners coincide or all three lie on a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{kind} triangle {i / 3} is degenerate");
            var n = Vector3.Normalize(face);
            // For a solid centred on the origin the triangle's centroid already points outwards.
            // The plane's centroids lie at Y = 0, where a dot product with the upward normal would
            // be 0, so straight up is used instead.
            var outward = kind == PrimitiveKind.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{kind} triangle {i / 3} faces inwards");
            // Flat shading: each corner carries the face normal.
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(n, mesh.Normals[mesh.Triangles[i + k]]) < 1e-3f, $"{kind} corner normal is not the face normal");
            }
        }
    }

    [Fact]
    public void Primitives_are_built_once_and_shared()
    {
        Assert.Same(Mesh.Box(), Mesh.Box());
        // Asking for 12 explicitly yields the same instance as the default, while 8 and 16 below
        // are separate meshes. Because instances are shared, an edit to one would show up for
        // every holder of it.
        Assert.Same(Mesh.Sphere(), Mesh.Sphere(12));
        Assert.NotSame(Mesh.Sphere(8), Mesh.Sphere(16));
        Assert.Null(Mesh.Primitive(PrimitiveKind.Custom));
    }

    [Fact]
    public void FromTriangles_unrolls_shared_corners_into_flat_faces_and_keeps_colours()
    {
        // Half a tent roof: two faces sharing the ridge 1-4 (corner 2 is unused and left out).
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 1), new Vector3(0, 0, 2), new Vector3(2, 0, 0), new Vector3(2, 1, 1) };
        var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White, Color.Black };
        // The six indices become six vertices in the order 0, 1, 3, 1, 4, 3. Output vertex 1 is
        // therefore source corner 1, which is green, and vertices 0 and 2 belong to the same face
        // and share its normal.
        var m = Mesh.FromTriangles("tent", v, new[] { 0, 1, 3, 1, 4, 3 }, colors);
        Assert.Equal(PrimitiveKind.Custom, m.Kind);
        Assert.Equal(6, m.Vertices.Length);
        Assert.Equal(Color.Green, m.Colors![1]);
        Assert.Equal(m.Normals[0], m.Normals[2]);
        // The used corners span (0, 0, 0) to (2, 1, 1), so the centre is (1, 0.5, 0.5). Counting
        // the unused corner 2 would stretch Z to 2 and move the centre to Z = 1.
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), m.Bounds.Center);

        var version = m.Version;
        // Vertices is written in place, so the mesh has to be told through MarkChanged. After that
        // call the version is higher and the bounds reach the new X of -4.
        m.Vertices[0] = new Vector3(-4, 0, 0);
        m.MarkChanged();
        Assert.True(m.Version > version);
        Assert.Equal(-4f, m.Bounds.Min.X);
    }

    /// <summary>
    /// The mesh has three corners, so valid indices are 0 to 2. Two indices cannot form a triangle,
    /// and index 7 points past the last corner; the message must name both the mesh and the fault.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 7 }, "outside 0..2")]
    public void FromTriangles_names_the_mesh_and_the_fault(int[] triangles, string fault)
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var ex = Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("broken", v, triangles));
        Assert.Contains("'broken'", ex.Message);
        Assert.Contains(fault, ex.Message);
    }
}
