using System.Numerics;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;
using PMesh = Tarnwick.Platform.Mesh;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Draws the render world's renderers with raylib: each mesh and texture is uploaded once (and
/// again when its version changes), solid surfaces first, then translucent ones far to near, then
/// the particles. One directional light and ambient, flat shaded. Nothing here allocates in a
/// steady frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Used when the scene has no light of its own: from above, a little from the front-left.
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    private static readonly PColor DefaultAmbient = new(0.45f, 0.47f, 0.52f);

    private readonly PlatformLog _log;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleDrawer _particles;
    private readonly InstancedBatches _batches;
    private RasterFlush _flush = RasterFlush.None;

    // Transparent renderers of one (mesh, material) — a zombie's shadow, a bullet's halo — are drawn
    // as instances too, after the solid scene with depth writes off. Among themselves their order no
    // longer follows the distance; same-coloured flat shapes blend the same in any order.
    private readonly InstancedBatches _transparentBatches;

    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<TransparentItem> FarToNear = (x, y) => y.Depth.CompareTo(x.Depth);
    private R.Shader _shader;
    private R.Material _material;
    private R.Texture2D _white;
    private int _locLightDir, _locLightColor, _locAmbient, _locUnlit;
    private TransparentItem[] _transparent = new TransparentItem[64];
    private bool _loaded;

    public SceneRenderer(PlatformLog log, TextureCache textures)
    {
        _log = log;
        _textures = textures;
        _particles = new ParticleDrawer(textures);
        // A stress horde in view is some 3000 solid pieces (about half a megabyte of lists here).
        _batches = new InstancedBatches(log, _meshes, textures, 4096);
        _transparentBatches = new InstancedBatches(log, _meshes, textures, 1024);
    }

    /// <summary>Instanced calls in the last frame (each draws every visible copy of one mesh and look).</summary>
    public int BatchesLastFrame => _batches.CallsLastFrame + _transparentBatches.CallsLastFrame;

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    public int UploadedMeshCount => _meshes.Count;

    /// <summary>How the frame is handed to the rasteriser: its name, and whether it gets shares.</summary>
    public RasterFlush Flush => _flush;

    /// <summary>When set, the next frame's draws are recorded here, and it is cleared.</summary>
    public SceneDump? Dump { get; set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesLastFrame => _particles.DrawnLastFrame;

    public void Load()
    {
        _shader = R.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_shader.Id == 0 || _shader.Id == R.Rlgl.GetShaderIdDefault())
        {
            _log.Warning("The lit shader did not compile; drawing with raylib's default shader (no lighting).");
        }

        _locLightDir = R.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = R.Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = R.Raylib.GetShaderLocation(_shader, "ambient");
        _locUnlit = R.Raylib.GetShaderLocation(_shader, "unlit");
        _material = R.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _flush = RasterFlush.ForCurrentContext();
        _batches.Flush = _flush;
        _transparentBatches.Flush = _flush;
        _batches.Load();
        _transparentBatches.ShareShader(_batches);
        _white = new R.Texture2D { Id = R.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
        _loaded = true;
    }

    /// <summary>
    /// Compiles what the software rasteriser builds at a pass's first draw (its shader variants for
    /// the solid, translucent and particle passes) with one tiny draw each that covers no pixel.
    /// The host does it while the game is still being built, so the first frame does not.
    /// </summary>
    public void WarmUp()
    {
        if (!_loaded) return;
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableDepthTest();
        R.Rlgl.DisableColorBlend();
        foreach (var mesh in WarmMeshes) _batches.WarmUp(mesh);
        R.Rlgl.EnableColorBlend();
        R.Rlgl.DisableDepthMask();
        _transparentBatches.WarmUp(WarmMeshes[0]);
        ParticleDrawer.WarmUp(_white.Id);
        R.Rlgl.EnableDepthMask();
        R.Rlgl.DisableDepthTest();
        // The canvases draw the same way without depth.
        ParticleDrawer.WarmUp(_white.Id);
        // Given back at once: otherwise the first eviction frees them in play, and the first call
        // into the native unload allocates while it binds.
        R.Rlgl.DrawRenderBatchActive();
        foreach (var mesh in WarmMeshes) _meshes.Forget(mesh);
    }

    // Both vertex layouts the renderer uploads: with and without corner colours.
    private static readonly PMesh[] WarmMeshes =
    {
        new("warm-up", PrimitiveKind.Custom, new Vector3[3], new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1, 2 }, colors: new[] { PColor.White, PColor.White, PColor.White }),
        new("warm-up", PrimitiveKind.Custom, new Vector3[3], new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new[] { 0, 1, 2 }),
    };

    /// <summary>
    /// Draws what is queued, then sets the camera's projection (pushed, so <see cref="EndCamera"/> or a
    /// pop restores the 2D one) and its view. The model-view is set, not pushed: a push in rlgl's
    /// model-view mode turns on its CPU-side vertex transform until the stack is empty again.
    /// </summary>
    internal static void BeginCamera(Platform.Camera camera, float aspect)
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PushMatrix();
        R.Rlgl.LoadIdentity();
        R.Rlgl.MultMatrixf(GlSpace.Projection(camera, aspect));
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
        R.Rlgl.MultMatrixf(GlSpace.View(camera.Transform.Position, camera.Transform.Rotation));
    }

    /// <summary>
    /// Draws what is queued and goes back to the 2D projection with a plain model-view, as raylib's
    /// EndMode3D does, but without its screen scale: on a high-DPI window that would draw the
    /// canvases after it at the display's scale over a playfield already counted in pixels.
    /// </summary>
    internal static void EndCamera()
    {
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
        R.Rlgl.DisableDepthTest();
    }

    /// <summary>The 3D pass for <paramref name="camera"/> into the current target of the given size.</summary>
    public void Draw(RenderWorld world, Platform.Camera camera, int width, int height, ParticleWorld? particles = null)
    {
        if (!_loaded) return;
        var aspect = height > 0 ? width / (float)height : 1f;
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;

        var dump = Dump;
        Dump = null;
        SetLight(world.Light, dump);

        BeginCamera(camera, aspect);
        R.Rlgl.EnableDepthTest();
        if (dump != null)
        {
            (dump.Width, dump.Height) = (width, height);
            (dump.View, dump.Projection) = (R.Rlgl.GetMatrixModelview(), R.Rlgl.GetMatrixProjection());
        }

        _batches.Dump = _transparentBatches.Dump = dump;
        _transparentBatches.DumpPass = SceneDump.Pass.Translucent;

        var view = new ViewVolume(camera, aspect);
        var drawn = 0;
        var transparentCount = 0;
        foreach (var renderer in world.Renderers)
        {
            if (renderer is not MeshRenderer mr || mr.Mesh is not { } mesh || !mr.IsActiveAndEnabled) continue;
            if (mesh.Triangles.Length == 0) continue;
            // Each renderer's placement, colour and look are read once here and handed on.
            var t = mr.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            if (!view.MayContain(mesh.Bounds.Transformed(position, rotation, scale))) continue;
            var material = mr.SharedMaterial;
            var color = mr.EffectiveColor;
            var mirrored = scale.X * scale.Y * scale.Z < 0f;
            var transparent = material?.Transparent == true || color.A < 0.999f;
            if (transparent && _transparentBatches.Available && !mirrored)
            {
                _transparentBatches.Add(mesh, mr.EffectiveTexture, material?.Unlit == true, position, rotation, scale, color);
                drawn++;
                continue;
            }

            if (transparent)
            {
                if (transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[transparentCount++] = new TransparentItem(mr, Vector3.Dot(position - camPos, camForward));
                continue;
            }

            // A mirrored placement needs culling off; the rare one draws on its own.
            if (mirrored || !_batches.Available)
            {
                DrawOne(mr, dump);
                drawn++;
                continue;
            }

            _batches.Add(mesh, mr.EffectiveTexture, material?.Unlit == true, position, rotation, scale, color);
            drawn++;
        }

        // Solid pieces cover what is behind them, so blending only cost the software rasteriser a
        // read and a mix of the target at every pixel they fill.
        R.Rlgl.DisableColorBlend();
        _batches.Draw(view: R.Rlgl.GetMatrixModelview(), projection: R.Rlgl.GetMatrixProjection());
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableColorBlend();
        // The solid scene is the bulk of the frame: the raster threads take it while the rest is drawn.
        _flush.Now();
        R.Rlgl.DisableDepthMask();
        _transparentBatches.Draw(view: R.Rlgl.GetMatrixModelview(), projection: R.Rlgl.GetMatrixProjection());
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableDepthMask();

        if (transparentCount > 0)
        {
            _transparent.AsSpan(0, transparentCount).Sort(FarToNear);
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                DrawOne(_transparent[i].Renderer, dump);
                _transparent[i] = default;
                drawn++;
            }

            R.Rlgl.EnableDepthMask();
        }

        // Depth-tested against the solid scene, still inside the 3D projection.
        if (particles != null) _particles.Draw(particles, camera, dump);
        _batches.Dump = _transparentBatches.Dump = null;
        EndCamera();
        DrawnLastFrame = drawn;
        _meshes.EndFrame();
    }

    private void SetLight(DirectionalLight? light, SceneDump? dump)
    {
        Vector3 dir;
        Vector3 color;
        Vector3 ambient;
        if (light != null)
        {
            dir = light.Direction;
            var c = light.Color * light.Intensity;
            color = new Vector3(c.R, c.G, c.B);
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            dir = DefaultLightDirection;
            color = new Vector3(0.75f);
            ambient = new Vector3(DefaultAmbient.R, DefaultAmbient.G, DefaultAmbient.B);
        }

        if (dir.LengthSquared() < 1e-12f) dir = DefaultLightDirection;
        var gl = Vector3.Normalize(GlSpace.Direction(dir));
        if (dump != null) (dump.LightDirection, dump.LightColor, dump.Ambient) = (gl, color, ambient);
        R.Raylib.SetShaderValue(_shader, _locLightDir, gl, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(_shader, _locLightColor, color, R.ShaderUniformDataType.Vec3);
        R.Raylib.SetShaderValue(_shader, _locAmbient, ambient, R.ShaderUniformDataType.Vec3);
        // The transparent batches draw with the same program, so its light is theirs too.
        _batches.SetLight(gl, color, ambient);
    }

    private void DrawOne(MeshRenderer mr, SceneDump? dump)
    {
        var mesh = _meshes.Get(mr.Mesh!);
        var t = mr.Transform;
        var scale = t.LossyScale;
        var texture = mr.EffectiveTexture;
        var (r, g, b, a) = mr.EffectiveColor.ToBytes();
        _material.Maps[(int)R.MaterialMapIndex.Albedo].Color = new R.Color(r, g, b, a);
        _material.Maps[(int)R.MaterialMapIndex.Albedo].Texture = texture != null ? _textures.Get(texture) : _white;
        var unlit = mr.SharedMaterial?.Unlit == true ? 1f : 0f;
        R.Raylib.SetShaderValue(_shader, _locUnlit, unlit, R.ShaderUniformDataType.Float);

        // A mirrored placement turns faces inside out; draw both sides rather than lose them.
        var mirrored = scale.X * scale.Y * scale.Z < 0f;
        if (mirrored) R.Rlgl.DisableBackfaceCulling();
        var model = GlSpace.Model(t.Position, t.Rotation, scale);
        if (dump != null) RecordOne(dump, mr, model);
        R.Raylib.DrawMesh(mesh, _material, model);
        DrawStats.Call(mesh.TriangleCount);
        if (mirrored) R.Rlgl.EnableBackfaceCulling();
    }

    private static void RecordOne(SceneDump dump, MeshRenderer mr, Matrix4x4 model)
    {
        Span<float> row = stackalloc float[20];
        InstancedBatches.Row(row, model, mr.EffectiveColor);
        dump.AddRun(SceneDump.Pass.Single, mr.Mesh!, mr.EffectiveTexture, mr.SharedMaterial?.Unlit == true, row);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _batches.Dispose();
        _transparentBatches.Dispose();
        _meshes.Dispose();
        // Its texture is raylib's own white one, which UnloadMaterial leaves alone; the shader and maps go.
        _material.Maps[(int)R.MaterialMapIndex.Albedo].Texture = _white;
        R.Raylib.UnloadMaterial(_material);
        _loaded = false;
    }

    private readonly record struct TransparentItem(MeshRenderer Renderer, float Depth);
}

/// <summary>
/// The camera's view as planes in its own space, for skipping renderers that cannot show.
/// Conservative: a box counts as visible when its bounding sphere touches the volume.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly float _near, _far, _halfW, _halfH;
    private readonly bool _ortho;
    private readonly Vector3 _right, _left, _top, _bottom;

    public ViewVolume(Platform.Camera camera, float aspect)
    {
        _position = camera.Transform.Position;
        _inverse = Quaternion.Conjugate(camera.Transform.Rotation);
        _near = camera.NearClip;
        _far = camera.FarClip;
        _ortho = camera.Orthographic;
        _halfH = _ortho ? camera.OrthographicSize : MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        _halfW = _halfH * aspect;
        // Outward normals of the side planes through the eye (x = z·halfW and so on).
        _right = Vector3.Normalize(new Vector3(1f, 0f, -_halfW));
        _left = Vector3.Normalize(new Vector3(-1f, 0f, -_halfW));
        _top = Vector3.Normalize(new Vector3(0f, 1f, -_halfH));
        _bottom = Vector3.Normalize(new Vector3(0f, -1f, -_halfH));
    }

    public bool MayContain(Bounds bounds)
    {
        var r = bounds.Extents.Length();
        var p = Vector3.Transform(bounds.Center - _position, _inverse);
        if (p.Z + r < _near || p.Z - r > _far) return false;
        if (_ortho) return MathF.Abs(p.X) - r <= _halfW && MathF.Abs(p.Y) - r <= _halfH;
        return Vector3.Dot(_right, p) <= r && Vector3.Dot(_left, p) <= r && Vector3.Dot(_top, p) <= r && Vector3.Dot(_bottom, p) <= r;
    }
}

/// <summary>
/// A mesh unrolled for the GPU: flat arrays in GL space. The arrays may be longer than
/// <see cref="VertexCount"/> needs: one instance is reused for upload after upload and only grows.
/// </summary>
internal sealed class MeshData
{
    public MeshData(int vertexCount = 0, bool withColors = false) => Reset(vertexCount, withColors);

    public int VertexCount { get; private set; }
    public float[] Positions { get; private set; } = [];
    public float[] Normals { get; private set; } = [];
    public float[] TexCoords { get; private set; } = [];
    private byte[] _colors = [];

    /// <summary>Four bytes a corner, or null when the mesh has no corner colours.</summary>
    public byte[]? Colors { get; private set; }

    /// <summary>Makes room for <paramref name="vertexCount"/> corners; what the arrays held before stays.</summary>
    public void Reset(int vertexCount, bool withColors)
    {
        VertexCount = vertexCount;
        if (Positions.Length < vertexCount * 3)
        {
            Positions = new float[vertexCount * 3];
            Normals = new float[vertexCount * 3];
            TexCoords = new float[vertexCount * 2];
        }

        if (withColors && _colors.Length < vertexCount * 4) _colors = new byte[vertexCount * 4];
        Colors = withColors ? _colors : null;
    }
}
