using Tarnwick.Platform;
using PMesh = Tarnwick.Platform.Mesh;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>The GPU copies of the engine's meshes, unrolled for flat shading.</summary>
internal sealed unsafe class MeshCache : GpuCache<PMesh, R.Mesh>
{
    // Reused by every upload: a mesh seen for the first time in the middle of play (the first brute
    // of a level, a kind back after its copies were evicted) allocates nothing.
    // Sized from the start for the figures and props that come into view in play: a mesh larger
    // than any before it grew them in that frame.
    private const int Reserve = 4096;
    private readonly MeshData _corners = new(Reserve, withColors: true);
    private readonly MeshData _shared = new(Reserve, withColors: true);
    private readonly Dictionary<Corner, int> _firstOf = new(Reserve, Corner.Comparer);
    private int[] _remap = new int[Reserve];
    private ushort[] _indices = new ushort[Reserve];

    protected override int VersionOf(PMesh mesh) => mesh.Version;

    protected override void Free(R.Mesh gpu) => R.Raylib.UnloadMesh(gpu);

    /// <summary>
    /// Unrolls the triangles (every corner its own vertex, so faces stay flat), mirrors them into
    /// GL space and reverses each triangle's corner order to keep fronts facing out.
    /// </summary>
    internal static MeshData Unroll(PMesh mesh)
    {
        var data = new MeshData();
        UnrollInto(mesh, data);
        return data;
    }

    internal static void UnrollInto(PMesh mesh, MeshData data)
    {
        var tris = mesh.Triangles;
        var n = tris.Length - tris.Length % 3;
        data.Reset(n, mesh.Colors != null);
        // A reused buffer keeps the last mesh's coordinates; a mesh without any has zeros, as new.
        if (mesh.UV == null) Array.Clear(data.TexCoords, 0, n * 2);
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
    }

    /// <summary>
    /// Folds corners that are alike in every attribute (a box face's two triangles share two) into
    /// one vertex and an index list, or null when nothing is shared or the indices would not fit
    /// 16 bits. A software rasteriser shades each vertex of a call once, so a box costs 24 vertex
    /// runs instead of 36, for every copy drawn.
    /// </summary>
    internal static (MeshData Vertices, ushort[] Indices)? Share(MeshData corners)
    {
        var shared = new MeshData();
        var remap = Array.Empty<int>();
        var indices = Array.Empty<ushort>();
        if (!ShareInto(corners, shared, new Dictionary<Corner, int>(corners.VertexCount, Corner.Comparer), ref remap, ref indices)) return null;
        return (shared, indices.AsSpan(0, corners.VertexCount).ToArray());
    }

    // The folding itself, into buffers that grow only; false when nothing is shared or it won't fit.
    internal static bool ShareInto(MeshData corners, MeshData shared, Dictionary<Corner, int> firstOf, ref int[] remap, ref ushort[] indices)
    {
        var n = corners.VertexCount;
        if (remap.Length < n) remap = new int[n];
        firstOf.Clear();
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

        if (unique == n || unique > ushort.MaxValue + 1) return false;
        shared.Reset(unique, corners.Colors != null);
        if (indices.Length < n) indices = new ushort[n];
        for (var i = 0; i < n; i++)
        {
            var to = remap[i];
            indices[i] = (ushort)to;
            corners.Positions.AsSpan(i * 3, 3).CopyTo(shared.Positions.AsSpan(to * 3));
            corners.Normals.AsSpan(i * 3, 3).CopyTo(shared.Normals.AsSpan(to * 3));
            corners.TexCoords.AsSpan(i * 2, 2).CopyTo(shared.TexCoords.AsSpan(to * 2));
            corners.Colors?.AsSpan(i * 4, 4).CopyTo(shared.Colors!.AsSpan(to * 4));
        }

        return true;
    }

    protected override R.Mesh Upload(PMesh mesh)
    {
        UnrollInto(mesh, _corners);
        var data = _corners;
        var corners = data.VertexCount;
        var triangles = corners / 3;
        var indexed = ShareInto(data, _shared, _firstOf, ref _remap, ref _indices);
        if (indexed) data = _shared;
        var g = new R.Mesh { VertexCount = data.VertexCount, TriangleCount = triangles };
        if (data.VertexCount == 0) return g;
        g.Vertices = Copy(data.Positions, data.VertexCount * 3);
        g.Normals = Copy(data.Normals, data.VertexCount * 3);
        g.TexCoords = Copy(data.TexCoords, data.VertexCount * 2);
        if (data.Colors != null)
        {
            var bytes = data.VertexCount * 4;
            g.Colors = (byte*)R.Raylib.MemAlloc((uint)bytes);
            data.Colors.AsSpan(0, bytes).CopyTo(new Span<byte>(g.Colors, bytes));
        }

        if (indexed)
        {
            g.Indices = (ushort*)R.Raylib.MemAlloc((uint)(corners * sizeof(ushort)));
            _indices.AsSpan(0, corners).CopyTo(new Span<ushort>(g.Indices, corners));
        }

        R.Raylib.UploadMesh(ref g, false);
        ReleaseCorners(ref g);
        return g;

        static float* Copy(float[] src, int count)
        {
            var dst = (float*)R.Raylib.MemAlloc((uint)(count * sizeof(float)));
            src.AsSpan(0, count).CopyTo(new Span<float>(dst, count));
            return dst;
        }
    }

    /// <summary>
    /// Frees the corners' CPU copy once the GPU has its own: nothing reads them after the upload,
    /// and a software renderer's buffers are in the same memory, so each mesh was held twice. The
    /// index list stays, small, because raylib's draw tells an indexed mesh by it.
    /// </summary>
    internal static void ReleaseCorners(ref R.Mesh g)
    {
        R.Raylib.MemFree(g.Vertices);
        R.Raylib.MemFree(g.Normals);
        R.Raylib.MemFree(g.TexCoords);
        R.Raylib.MemFree(g.Colors);
        g.Vertices = null;
        g.Normals = null;
        g.TexCoords = null;
        g.Colors = null;
    }

    // One corner's attributes, compared bit for bit, except that -0 and 0 are one value.
    internal readonly struct Corner : IEquatable<Corner>
    {
        // Plain longs: a corner keyed by Int128 kept its table's code out of the ahead-of-time image.
        private readonly ulong _a0, _a1, _b0, _b1;
        private readonly uint _c;

        public Corner(MeshData d, int i)
        {
            var p = d.Positions.AsSpan(i * 3, 3);
            var nn = d.Normals.AsSpan(i * 3, 3);
            var uv = d.TexCoords.AsSpan(i * 2, 2);
            var color = d.Colors == null ? 0u : BitConverter.ToUInt32(d.Colors, i * 4);
            _a0 = Bits(p[0], p[1]);
            _a1 = Bits(p[2], nn[0]);
            _b0 = Bits(nn[1], nn[2]);
            _b1 = Bits(uv[0], uv[1]);
            _c = color;
        }

        private static ulong Bits(float x, float y) =>
            ((ulong)BitConverter.SingleToUInt32Bits(x + 0f) << 32) | BitConverter.SingleToUInt32Bits(y + 0f);

        public bool Equals(Corner other) => _a0 == other._a0 && _a1 == other._a1 && _b0 == other._b0 && _b1 == other._b1 && _c == other._c;

        public override bool Equals(object? obj) => obj is Corner other && Equals(other);

        /// <summary>Given to every table of corners, so none has the runtime make a default comparer for them.</summary>
        public static readonly IEqualityComparer<Corner> Comparer = new CornerComparer();

        private sealed class CornerComparer : IEqualityComparer<Corner>
        {
            public bool Equals(Corner x, Corner y) => x.Equals(y);

            public int GetHashCode(Corner corner) => corner.GetHashCode();
        }

        public override int GetHashCode()
        {
            // Each part spread by its own odd constant, folded to 32 bits.
            var h = _a0 * 0x9E3779B97F4A7C15ul ^ _a1 * 0xC2B2AE3D27D4EB4Ful ^ _b0 * 0x165667B19E3779F9ul ^ _b1 * 0x27D4EB2F165667C5ul ^ _c * 0x85EBCA77C2B2AE63ul;
            return (int)(h ^ (h >> 29) ^ (h >> 47));
        }
    }
}
