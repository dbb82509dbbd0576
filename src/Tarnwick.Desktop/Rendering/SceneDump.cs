using System.Numerics;
using PMesh = Tarnwick.Platform.Mesh;
using PTexture = Tarnwick.Platform.Texture;

namespace Tarnwick.Desktop;

/// <summary>
/// One frame's 3D draws as the renderer sent them: the camera, the light, every mesh and texture
/// it used, the instanced runs of the solid and translucent passes, the renderers drawn on their
/// own and the particle quads. The bench's bare program (bench/Tarnwick.Baseline) draws the file
/// with plain raylib calls, so the floor it measures is the very scene the game drew. Recorded on
/// one frame only (<c>--scene-dump</c>); the frames before and after it pay nothing.
/// </summary>
internal sealed class SceneDump
{
    /// <summary>First bytes of the file; the bare program refuses anything else.</summary>
    public const string Magic = "TWSCENE1";

    public enum Pass : byte { Solid = 0, Translucent = 1, Single = 2 }

    private readonly Dictionary<PMesh, int> _meshIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, int> _textureIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _meshes = new();
    private readonly List<PTexture> _textures = new();
    private readonly List<Run> _runs = new();
    private readonly List<float> _particles = new();

    public int Width { get; set; }
    public int Height { get; set; }
    public Matrix4x4 View { get; set; }
    public Matrix4x4 Projection { get; set; }
    public Vector3 LightDirection { get; set; }
    public Vector3 LightColor { get; set; }
    public Vector3 Ambient { get; set; }
    public uint Background { get; set; }
    public int ParticleTexture { get; private set; } = -1;

    public int RunCount => _runs.Count;
    public int MeshCount => _meshes.Count;

    /// <summary>A run of instances of one mesh and look: 20 floats each (model matrix in columns, colour).</summary>
    public void AddRun(Pass pass, PMesh mesh, PTexture? texture, bool unlit, ReadOnlySpan<float> instances)
    {
        _runs.Add(new Run(pass, IndexOf(mesh), texture == null ? -1 : IndexOf(texture), unlit, instances.ToArray()));
    }

    /// <summary>A particle quad: four corners (x, y, z, u, v) in GL space and a colour.</summary>
    public void AddParticle(PTexture disc, ReadOnlySpan<Vector3> corners, uint rgba)
    {
        ParticleTexture = IndexOf(disc);
        for (var i = 0; i < 4; i++)
        {
            _particles.Add(corners[i].X);
            _particles.Add(corners[i].Y);
            _particles.Add(corners[i].Z);
        }

        _particles.Add(BitConverter.UInt32BitsToSingle(rgba));
    }

    public int ParticleCount => _particles.Count / 13;

    private int IndexOf(PMesh mesh)
    {
        if (_meshIndex.TryGetValue(mesh, out var i)) return i;
        _meshIndex[mesh] = i = _meshes.Count;
        _meshes.Add(mesh);
        return i;
    }

    private int IndexOf(PTexture texture)
    {
        if (_textureIndex.TryGetValue(texture, out var i)) return i;
        _textureIndex[texture] = i = _textures.Count;
        _textures.Add(texture);
        return i;
    }

    /// <summary>
    /// Writes the file. Meshes go as the cache uploads them (unrolled into GL space, corners that
    /// are alike shared through an index list), so the bare program sends the same vertices.
    /// </summary>
    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write(Magic.ToCharArray());
        w.Write(Width);
        w.Write(Height);
        WriteMatrix(w, View);
        WriteMatrix(w, Projection);
        WriteVector(w, LightDirection);
        WriteVector(w, LightColor);
        WriteVector(w, Ambient);
        w.Write(Background);

        w.Write(_textures.Count);
        foreach (var t in _textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Filter == Platform.TextureFilter.Bilinear);
            var rgba = new byte[t.Width * t.Height * 4];
            TexturePixels.Fill(t, rgba);
            w.Write(rgba);
        }

        w.Write(_meshes.Count);
        foreach (var m in _meshes)
        {
            var corners = MeshCache.Unroll(m);
            var shared = MeshCache.Share(corners);
            var data = shared?.Vertices ?? corners;
            w.Write(data.VertexCount);
            w.Write(corners.VertexCount / 3);
            w.Write(data.Colors != null);
            w.Write(shared != null);
            WriteFloats(w, data.Positions, data.VertexCount * 3);
            WriteFloats(w, data.Normals, data.VertexCount * 3);
            WriteFloats(w, data.TexCoords, data.VertexCount * 2);
            if (data.Colors != null) w.Write(data.Colors, 0, data.VertexCount * 4);
            if (shared is { } s)
            {
                foreach (var index in s.Indices) w.Write(index);
            }
        }

        w.Write(_runs.Count);
        foreach (var r in _runs)
        {
            w.Write((byte)r.Pass);
            w.Write(r.Mesh);
            w.Write(r.Texture);
            w.Write(r.Unlit);
            w.Write(r.Instances.Length / 20);
            WriteFloats(w, r.Instances, r.Instances.Length);
        }

        w.Write(ParticleTexture);
        w.Write(ParticleCount);
        foreach (var f in _particles) w.Write(f);
    }

    private static void WriteFloats(BinaryWriter w, float[] values, int count)
    {
        w.Write(MemoryMarshalBytes(values, count));
    }

    private static ReadOnlySpan<byte> MemoryMarshalBytes(float[] values, int count) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan(0, count));

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++) w.Write(m[r, c]);
        }
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private readonly record struct Run(Pass Pass, int Mesh, int Texture, bool Unlit, float[] Instances);
}
