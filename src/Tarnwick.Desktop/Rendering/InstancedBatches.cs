using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Platform;
using PMesh = Tarnwick.Platform.Mesh;
using PTexture = Tarnwick.Platform.Texture;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The solid renderers of a frame, grouped by (mesh, texture, lit or not) and drawn one instanced
/// call per group: each instance carries its model matrix and its colour (the material's, or the
/// renderer's "_BaseColor" override), so the colour no longer splits a group. All instance data
/// of the frame goes up in one buffer update. The arrays and the GPU buffer grow only when a
/// frame has more renderers than any before; a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class InstancedBatches : IDisposable
{
    private const int FloatsPerInstance = 20; // a 4×4 matrix and a colour
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly PlatformLog _log;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;

    // What a queued renderer is drawn as, taken once when it is queued (in queue order): its key,
    // mesh, texture and look, and its instance row. The sort moves only the order; the rows are
    // copied into the buffer in that order.
    private long[] _keys;
    private int[] _order;
    private PMesh[] _mesh;
    private PTexture?[] _texture;
    private bool[] _unlit;
    private float[] _rows;
    private float[] _data;
    private int _count;
    private uint _vbo;
    private int _vboBytes;

    private R.Shader _shader;
    private int _locViewProjection, _locLightDir, _locLightColor, _locAmbient, _locUnlit, _locTexture, _locDiffuse;
    private bool _loaded;
    private bool _ownsShader;

    /// <param name="capacity">Instances a frame holds before its lists grow: growing them in play is a frame's allocation.</param>
    public InstancedBatches(PlatformLog log, MeshCache meshes, TextureCache textures, int capacity)
    {
        _keys = new long[capacity];
        _order = new int[capacity];
        _mesh = new PMesh[capacity];
        _texture = new PTexture?[capacity];
        _unlit = new bool[capacity];
        _rows = new float[capacity * FloatsPerInstance];
        _data = new float[capacity * FloatsPerInstance];
        _log = log;
        _meshes = meshes;
        _textures = textures;
    }

    public int CallsLastFrame { get; private set; }

    /// <summary>Where the triangles sent are counted, to flush a software rasteriser's share.</summary>
    public RasterFlush Flush { get; set; } = RasterFlush.None;

    public bool Available => _loaded;

    /// <summary>When set, the next draw records its runs here (as this pass).</summary>
    public SceneDump? Dump { get; set; }

    public SceneDump.Pass DumpPass { get; set; } = SceneDump.Pass.Solid;

    /// <summary>Compiles the instanced shader for this set of batches.</summary>
    public void Load()
    {
        _shader = R.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        if (_shader.Id == 0 || _shader.Id == R.Rlgl.GetShaderIdDefault())
        {
            _log.Warning("The instanced shader did not compile; drawing every renderer on its own.");
            return;
        }

        _locViewProjection = R.Raylib.GetShaderLocation(_shader, "viewProjection");
        _locLightDir = R.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = R.Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = R.Raylib.GetShaderLocation(_shader, "ambient");
        _locUnlit = R.Raylib.GetShaderLocation(_shader, "unlit");
        _locTexture = R.Raylib.GetShaderLocation(_shader, "texture0");
        _locDiffuse = R.Raylib.GetShaderLocation(_shader, "colDiffuse");
        R.Raylib.SetShaderValue(_shader, _locDiffuse, Vector4.One, R.ShaderUniformDataType.Vec4);
        _loaded = true;
        _ownsShader = true;
    }

    /// <summary>
    /// Draws with <paramref name="owner"/>'s shader instead of compiling another copy of it: one
    /// program to link at start, and the software rasteriser compiles its vertex stage once.
    /// </summary>
    public void ShareShader(InstancedBatches owner)
    {
        if (!owner._loaded) return;
        _shader = owner._shader;
        (_locViewProjection, _locLightDir, _locLightColor, _locAmbient, _locUnlit, _locTexture, _locDiffuse) =
            (owner._locViewProjection, owner._locLightDir, owner._locLightColor, owner._locAmbient, owner._locUnlit, owner._locTexture, owner._locDiffuse);
        _loaded = true;
        _ownsShader = false;
    }

    /// <summary>Sets the light on the shader (once is enough for batches sharing it).</summary>
    public void SetLight(Vector3 glDirection, Vector3 color, Vector3 ambient)
    {
        if (!_loaded) return;
        R.Raylib.SetShaderValue(_shader, _locLightDir, glDirection, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(_shader, _locLightColor, color, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(_shader, _locAmbient, ambient, R.ShaderUniformDataType.Vec3);
    }

    /// <summary>Queues one instance of <paramref name="mesh"/> with the placement and colour the caller has already read.</summary>
    public void Add(PMesh mesh, PTexture? texture, bool unlit, Vector3 position, Quaternion rotation, Vector3 scale, Platform.Color color)
    {
        if (_count == _keys.Length) Grow();
        var i = _count++;
        _keys[i] = KeyOf(mesh, texture, unlit);
        _order[i] = i;
        _mesh[i] = mesh;
        _texture[i] = texture;
        _unlit[i] = unlit;
        Fill(_rows.AsSpan(i * FloatsPerInstance, FloatsPerInstance), GlSpace.Model(position, rotation, scale), color);
    }

    private void Grow()
    {
        var size = _keys.Length * 2;
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _mesh, size);
        Array.Resize(ref _texture, size);
        Array.Resize(ref _unlit, size);
        Array.Resize(ref _rows, size * FloatsPerInstance);
        Array.Resize(ref _data, size * FloatsPerInstance);
    }

    // Identity hashes order the groups; equal keys of different meshes only split a run, never merge one.
    internal static long KeyOf(PMesh mesh, PTexture? texture, bool unlit) =>
        ((long)(uint)RuntimeHelpers.GetHashCode(mesh) << 32)
        | ((uint)(texture == null ? 0 : RuntimeHelpers.GetHashCode(texture)) << 1)
        | (unlit ? 1L : 0L);

    /// <summary>Draws the queued renderers with the camera matrices raylib has loaded, then forgets them.</summary>
    public void Draw(Matrix4x4 view, Matrix4x4 projection)
    {
        CallsLastFrame = 0;
        var n = _count;
        if (n == 0) return;
        if (!_loaded)
        {
            _count = 0;
            return;
        }

        KeySort.Sort(_keys, _order, n);
        for (var i = 0; i < n; i++) _rows.AsSpan(_order[i] * FloatsPerInstance, FloatsPerInstance).CopyTo(_data.AsSpan(i * FloatsPerInstance));
        Upload(n);

        BeginPass(R.Raymath.MatrixMultiply(view, projection));

        uint boundTexture = uint.MaxValue;
        var start = 0;
        while (start < n)
        {
            var first = _order[start];
            var mesh = _mesh[first];
            var texture = _texture[first];
            var unlit = _unlit[first];
            var end = start + 1;
            while (end < n && _keys[end] == _keys[start] && SameLook(_order[end], mesh, texture, unlit)) end++;

            Dump?.AddRun(DumpPass, mesh, texture, unlit, _data.AsSpan(start * FloatsPerInstance, (end - start) * FloatsPerInstance));
            var gpu = _meshes.Get(mesh);
            var texId = texture != null ? _textures.Get(texture).Id : TextureCache.WhiteId;
            if (texId != boundTexture)
            {
                if (boundTexture != uint.MaxValue) DrawStats.TextureSwitch();
                R.Rlgl.EnableTexture(texId);
                boundTexture = texId;
            }

            var unlitValue = unlit ? 1f : 0f;
            R.Rlgl.SetUniform(_locUnlit, &unlitValue, (int)R.ShaderUniformDataType.Float, 1);
            // A software rasteriser gets a crowd in shares, so its threads start on the first
            // while the rest is still being set up.
            var per = Flush.InstancesPerCall(gpu.TriangleCount);
            for (var k = start; k < end; k += per)
            {
                var count = Math.Min(per, end - k);
                DrawRun(gpu, k, count);
                Flush.Sent(gpu.TriangleCount * count);
            }

            start = end;
        }

        EndPass();
        // Drop the references so meshes and textures nobody draws any more are not kept alive by the queue.
        Array.Clear(_mesh, 0, n);
        Array.Clear(_texture, 0, n);
        _count = 0;
    }

    private bool SameLook(int i, PMesh mesh, PTexture? texture, bool unlit) =>
        ReferenceEquals(_mesh[i], mesh) && ReferenceEquals(_texture[i], texture) && _unlit[i] == unlit;

    /// <summary>One instance of <paramref name="mesh"/> with this batch's shader and the current state, counted nowhere.</summary>
    public void WarmUp(PMesh mesh)
    {
        if (!_loaded) return;
        var d = _data.AsSpan(0, FloatsPerInstance);
        d.Clear();
        d[0] = d[5] = d[10] = d[15] = 1f;
        d[16] = d[17] = d[18] = d[19] = 1f;
        Upload(1);
        BeginPass(Matrix4x4.Identity);
        R.Rlgl.EnableTexture(TextureCache.WhiteId);
        var lit = 0f;
        R.Rlgl.SetUniform(_locUnlit, &lit, (int)R.ShaderUniformDataType.Float, 1);
        DrawRun(_meshes.Get(mesh), 0, 1, counted: false);
        EndPass();
    }

    // The shader and its texture slot for a pass of instanced draws; the warm-up goes through the
    // same calls, so it compiles what the real pass uses.
    private void BeginPass(Matrix4x4 viewProjection)
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableShader(_shader.Id);
        R.Rlgl.SetUniformMatrix(_locViewProjection, viewProjection);
        var slot = 0;
        R.Rlgl.SetUniform(_locTexture, &slot, (int)R.ShaderUniformDataType.Int, 1);
        R.Rlgl.ActiveTextureSlot(0);
    }

    private static void EndPass()
    {
        R.Rlgl.DisableVertexArray();
        R.Rlgl.DisableVertexBuffer();
        R.Rlgl.DisableTexture();
        R.Rlgl.DisableShader();
    }

    private void DrawRun(R.Mesh gpu, int start, int count, bool counted = true)
    {
        if (gpu.VertexCount == 0 || gpu.VaoId == 0) return;
        R.Rlgl.EnableVertexArray(gpu.VaoId);
        R.Rlgl.EnableVertexBuffer(_vbo);
        var offset = start * Stride;
        for (var c = 0; c < 4; c++)
        {
            var loc = (uint)(Shaders.InstanceModelLocation + c);
            R.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, offset + c * 4 * sizeof(float));
            R.Rlgl.EnableVertexAttribute(loc);
            R.Rlgl.SetVertexAttributeDivisor(loc, 1);
        }

        R.Rlgl.SetVertexAttribute(Shaders.InstanceColorLocation, 4, GlFloat, false, Stride, offset + 16 * sizeof(float));
        R.Rlgl.EnableVertexAttribute(Shaders.InstanceColorLocation);
        R.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceColorLocation, 1);

        // Meshes without vertex colours read the attribute's constant value: white.
        if (gpu.VboId[3] == 0)
        {
            var white = Vector4.One;
            R.Rlgl.SetVertexAttributeDefault(3, &white, (int)R.ShaderAttributeDataType.Vec4, 4);
        }

        // The index buffer is part of the mesh's vertex array state.
        if (gpu.Indices != null) R.Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count);
        else R.Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, count);
        if (!counted) return;
        DrawStats.Call(gpu.TriangleCount * count);
        CallsLastFrame++;
    }

    // GlSpace gives raylib's layout (column vectors); the attribute wants its columns in a row.
    private static void Fill(Span<float> d, Matrix4x4 m, Platform.Color c)
    {
        d[0] = m.M11; d[1] = m.M21; d[2] = m.M31; d[3] = m.M41;
        d[4] = m.M12; d[5] = m.M22; d[6] = m.M32; d[7] = m.M42;
        d[8] = m.M13; d[9] = m.M23; d[10] = m.M33; d[11] = m.M43;
        d[12] = m.M14; d[13] = m.M24; d[14] = m.M34; d[15] = m.M44;
        d[16] = Math.Clamp(c.R, 0f, 1f);
        d[17] = Math.Clamp(c.G, 0f, 1f);
        d[18] = Math.Clamp(c.B, 0f, 1f);
        d[19] = Math.Clamp(c.A, 0f, 1f);
    }

    /// <summary>One instance row as the batches lay it out (for a renderer recorded on its own).</summary>
    internal static void Row(Span<float> into, Matrix4x4 model, Platform.Color color) => Fill(into, model, color);

    private void Upload(int n)
    {
        var bytes = n * Stride;
        fixed (float* p = _data)
        {
            if (_vbo == 0 || bytes > _vboBytes)
            {
                if (_vbo != 0) R.Rlgl.UnloadVertexBuffer(_vbo);
                _vboBytes = _data.Length * sizeof(float);
                _vbo = R.Rlgl.LoadVertexBuffer(p, _vboBytes, true);
                return;
            }

            R.Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) R.Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        if (_loaded && _ownsShader) R.Raylib.UnloadShader(_shader);
        _loaded = false;
        _ownsShader = false;
    }
}
