using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public sealed class MeshSharingTests
{
    // Folding alike corners into indexed vertices must draw exactly the triangles the unrolled mesh
    // draws, corner for corner, in the same order.
    [Theory]
    [InlineData(PrimitiveKind.Box, 24)]
    [InlineData(PrimitiveKind.Plane, -1)]
    [InlineData(PrimitiveKind.Sphere, -1)]
    [InlineData(PrimitiveKind.Cylinder, -1)]
    [InlineData(PrimitiveKind.Capsule, -1)]
    [InlineData(PrimitiveKind.Cone, -1)]
    public void Shared_vertices_draw_the_same_triangles(PrimitiveKind kind, int expectedVertices)
    {
        var corners = MeshCache.Unroll(Platform.Mesh.Primitive(kind)!);
        var folded = MeshCache.Share(corners);
        Assert.NotNull(folded);
        var (shared, indices) = folded.Value;
        Assert.Equal(corners.VertexCount, indices.Length);
        Assert.True(shared.VertexCount < corners.VertexCount);
        if (expectedVertices > 0) Assert.Equal(expectedVertices, shared.VertexCount);
        for (var i = 0; i < indices.Length; i++)
        {
            var v = indices[i];
            Assert.True(v < shared.VertexCount);
            Assert.Equal(corners.Positions.AsSpan(i * 3, 3), shared.Positions.AsSpan(v * 3, 3));
            Assert.Equal(corners.Normals.AsSpan(i * 3, 3), shared.Normals.AsSpan(v * 3, 3));
            Assert.Equal(corners.TexCoords.AsSpan(i * 2, 2), shared.TexCoords.AsSpan(v * 2, 2));
        }
    }

    [Fact]
    public void Corners_that_differ_only_in_colour_stay_apart()
    {
        // Two triangles on the same corners, one red and one blue: sharing must not mix the colours.
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray();
        var colours = new[] { Color.Red, Color.Red, Color.Red, Color.Blue, Color.Blue, Color.Blue };
        var mesh = new Platform.Mesh("two", PrimitiveKind.Custom, p, n, [0, 1, 2, 3, 4, 5], null, colours);
        Assert.Null(MeshCache.Share(MeshCache.Unroll(mesh)));
    }

    [Fact]
    public void A_mesh_past_sixteen_bit_indices_stays_unrolled()
    {
        // 22 000 separate triangles and the first again: one triangle shares, but 66 000 distinct
        // corners do not fit unsigned 16-bit indices.
        const int count = 22_000;
        var p = new Vector3[count * 3];
        var n = new Vector3[count * 3];
        var tris = new int[count * 3 + 3];
        for (var t = 0; t < count; t++)
        {
            p[t * 3] = new Vector3(t, 0f, 0f);
            p[t * 3 + 1] = new Vector3(t, 1f, 0f);
            p[t * 3 + 2] = new Vector3(t + 0.5f, 0f, 1f);
            for (var k = 0; k < 3; k++)
            {
                n[t * 3 + k] = Vector3.UnitY;
                tris[t * 3 + k] = t * 3 + k;
            }
        }

        tris[count * 3] = 0;
        tris[count * 3 + 1] = 1;
        tris[count * 3 + 2] = 2;
        var mesh = new Platform.Mesh("wide", PrimitiveKind.Custom, p, n, tris);
        Assert.Null(MeshCache.Share(MeshCache.Unroll(mesh)));
    }

    // The cache unrolls and folds every mesh into the same growing buffers. What a bigger mesh
    // with coordinates left in them must not leak into a smaller one without: it folds and draws
    // exactly as if its buffers were new.
    [Fact]
    public void Reused_buffers_fold_a_mesh_as_fresh_ones_do()
    {
        var bare = Platform.Mesh.FromTriangles("bare", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One], [0, 1, 2, 2, 1, 3]);
        var corners = new MeshData();
        var shared = new MeshData();
        var firstOf = new Dictionary<MeshCache.Corner, int>();
        var remap = Array.Empty<int>();
        var indices = Array.Empty<ushort>();
        foreach (var mesh in new[] { Platform.Mesh.Sphere(16), bare })
        {
            MeshCache.UnrollInto(mesh, corners);
            var folded = MeshCache.ShareInto(corners, shared, firstOf, ref remap, ref indices);
            var fresh = MeshCache.Share(MeshCache.Unroll(mesh));

            Assert.Equal(fresh != null, folded);
            if (fresh is not { } f) continue;
            Assert.Equal(f.Vertices.VertexCount, shared.VertexCount);
            Assert.Equal(f.Indices, indices.AsSpan(0, corners.VertexCount).ToArray());
            Assert.Equal(f.Vertices.Positions.AsSpan(0, shared.VertexCount * 3), shared.Positions.AsSpan(0, shared.VertexCount * 3));
            Assert.Equal(f.Vertices.TexCoords.AsSpan(0, shared.VertexCount * 2), shared.TexCoords.AsSpan(0, shared.VertexCount * 2));
        }

        // The bare quad's corners have no coordinates: zeros, not the sphere's.
        Assert.All(corners.TexCoords.Take(corners.VertexCount * 2), uv => Assert.Equal(0f, uv));
    }
}
