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

    protected override R.Mesh Upload(PMesh mesh)
    {
        var data = Unroll(mesh);
        var g = new R.Mesh { VertexCount = data.VertexCount, TriangleCount = data.VertexCount / 3 };
        if (data.VertexCount == 0) return g;
        g.Vertices = Copy(data.Positions);
        g.Normals = Copy(data.Normals);
        g.TexCoords = Copy(data.TexCoords);
        if (data.Colors != null)
        {
            g.Colors = (byte*)R.Raylib.MemAlloc((uint)data.Colors.Length);
            data.Colors.AsSpan().CopyTo(new Span<byte>(g.Colors, data.Colors.Length));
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
}
