using Tarnwick.Platform;
using R = Raylib_cs;
using PMesh = Tarnwick.Platform.Mesh;

namespace Tarnwick.Desktop;

/// <summary>The GPU copies of the engine's meshes, unrolled for flat shading.</summary>
internal sealed unsafe class MeshCache : GpuCache<PMesh, R.Mesh>
{
    protected override int VersionOf(PMesh mesh) => mesh.Version;

    protected override void Free(R.Mesh gpu) => R.Raylib.UnloadMesh(gpu);

    /// <summary>
    /// Unrolls the triangles (every corner its own vertex, so faces stay flat), mirrors them into
    /// GL space and reverses each triangle's corner order to keep fronts facing out.
    /// </summary>
    internal static MeshData Unroll(PMesh mesh)
    {
        var tris = mesh.Triangles;
        var n = tris.Length - tris.Length % 3;
        var data = new MeshData(n, mesh.Colors != null);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        for (var t = 0; t < n; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Corner order a, c, b.
                var src = tris[t + (k == 0 ? 0 : 3 - k)];
                var dst = t + k;
                var p = GlSpace.Point(verts[src]);
                var nn = GlSpace.Direction(normals[src]);
                data.Positions[dst * 3] = p.X;
                data.Positions[dst * 3 + 1] = p.Y;
                data.Positions[dst * 3 + 2] = p.Z;
                data.Normals[dst * 3] = nn.X;
                data.Normals[dst * 3 + 1] = nn.Y;
                data.Normals[dst * 3 + 2] = nn.Z;
                if (uv != null)
                {
                    data.TexCoords[dst * 2] = uv[src].X;
                    data.TexCoords[dst * 2 + 1] = uv[src].Y;
                }

                if (colors != null)
                {
                    var (r, g, b, a) = colors[src].ToBytes();
                    data.Colors![dst * 4] = r;
                    data.Colors[dst * 4 + 1] = g;
                    data.Colors[dst * 4 + 2] = b;
                    data.Colors[dst * 4 + 3] = a;
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Folds corners that are alike in every attribute (a box face's two triangles share two) into
    /// one vertex and an index list, or null when nothing is shared or the indices would not fit
    /// 16 bits. A software rasteriser shades each vertex of a call once, so a box costs 24 vertex
    /// runs instead of 36, for every copy drawn.
    /// </summary>
    internal static (MeshData Vertices, ushort[] Indices)? Share(MeshData corners)
    {
        var n = corners.VertexCount;
        var firstOf = new Dictionary<Corner, int>(n);
        var remap = new int[n];
        var unique = 0;
        for (var i = 0; i < n; i++)
        {
            var key = new Corner(corners, i);
            if (!firstOf.TryGetValue(key, out var at))
            {
                at = unique++;
                firstOf.Add(key, at);
            }

            remap[i] = at;
        }

        if (unique == n || unique > ushort.MaxValue + 1) return null;
        var shared = new MeshData(unique, corners.Colors != null);
        var indices = new ushort[n];
        for (var i = 0; i < n; i++)
        {
            var to = remap[i];
            indices[i] = (ushort)to;
            corners.Positions.AsSpan(i * 3, 3).CopyTo(shared.Positions.AsSpan(to * 3));
            corners.Normals.AsSpan(i * 3, 3).CopyTo(shared.Normals.AsSpan(to * 3));
            corners.TexCoords.AsSpan(i * 2, 2).CopyTo(shared.TexCoords.AsSpan(to * 2));
            corners.Colors?.AsSpan(i * 4, 4).CopyTo(shared.Colors!.AsSpan(to * 4));
        }

        return (shared, indices);
    }

    protected override R.Mesh Upload(PMesh mesh)
    {
        var data = Unroll(mesh);
        var triangles = data.VertexCount / 3;
        ushort[]? indices = null;
        if (Share(data) is { } folded) (data, indices) = folded;
        var g = new R.Mesh { VertexCount = data.VertexCount, TriangleCount = triangles };
        if (data.VertexCount == 0) return g;
        g.Vertices = Copy(data.Positions);
        g.Normals = Copy(data.Normals);
        g.TexCoords = Copy(data.TexCoords);
        if (data.Colors != null)
        {
            g.Colors = (byte*)R.Raylib.MemAlloc((uint)data.Colors.Length);
            data.Colors.AsSpan().CopyTo(new Span<byte>(g.Colors, data.Colors.Length));
        }

        if (indices != null)
        {
            g.Indices = (ushort*)R.Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.AsSpan().CopyTo(new Span<ushort>(g.Indices, indices.Length));
        }

        R.Raylib.UploadMesh(ref g, false);
        return g;

        static float* Copy(float[] src)
        {
            var dst = (float*)R.Raylib.MemAlloc((uint)(src.Length * sizeof(float)));
            src.AsSpan().CopyTo(new Span<float>(dst, src.Length));
            return dst;
        }
    }

    // One corner's attributes, compared bit for bit, except that -0 and 0 are one value.
    private readonly struct Corner : IEquatable<Corner>
    {
        private readonly Int128 _a, _b;
        private readonly long _c;

        public Corner(MeshData d, int i)
        {
            var p = d.Positions.AsSpan(i * 3, 3);
            var nn = d.Normals.AsSpan(i * 3, 3);
            var uv = d.TexCoords.AsSpan(i * 2, 2);
            var color = d.Colors == null ? 0u : BitConverter.ToUInt32(d.Colors, i * 4);
            _a = new Int128(Bits(p[0], p[1]), Bits(p[2], nn[0]));
            _b = new Int128(Bits(nn[1], nn[2]), Bits(uv[0], uv[1]));
            _c = color;
        }

        private static ulong Bits(float x, float y) =>
            ((ulong)BitConverter.SingleToUInt32Bits(x + 0f) << 32) | BitConverter.SingleToUInt32Bits(y + 0f);

        public bool Equals(Corner other) => _a == other._a && _b == other._b && _c == other._c;

        public override bool Equals(object? obj) => obj is Corner other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(_a, _b, _c);
    }
}
