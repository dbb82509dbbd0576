using System.Numerics;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;
using PTexture = Tarnwick.Platform.Texture;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Live particles as round, unlit, camera-facing quads, drawn inside the 3D pass so the solid scene
/// hides them. They are translucent and many, so they test depth but do not write it (no sorting).
/// A particle never shows taller than its system's <see cref="ParticleSystem.MaxParticleSize"/>
/// share of the view, however close it comes. Nothing here allocates.
/// </summary>
internal sealed class ParticleDrawer
{
    private const int DiscSize = 32;

    // raylib's default batch holds this many quads before it flushes on its own.
    private const int BatchQuads = 8192;

    private readonly TextureCache _textures;
    private readonly PTexture _disc = MakeDisc(DiscSize);

    public ParticleDrawer(TextureCache textures) => _textures = textures;

    public int DrawnLastFrame { get; private set; }

    /// <summary>A quad of no size through raylib's batch in the current state: what the first real one would compile.</summary>
    public static void WarmUp(uint texture)
    {
        R.Rlgl.DisableBackfaceCulling();
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.SetTexture(texture);
        R.Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < 4; i++)
        {
            R.Rlgl.TexCoord2f(0f, 0f);
            R.Rlgl.Vertex3f(0f, 0f, 0f);
        }

        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Call with the camera's view and projection loaded and depth testing on.</summary>
    public void Draw(ParticleWorld particles, Platform.Camera camera, SceneDump? dump = null)
    {
        var drawn = 0;
        if (particles.TotalParticles == 0)
        {
            DrawnLastFrame = 0;
            return;
        }

        var view = camera.Transform;
        var camPos = view.Position;
        var forward = view.Forward;
        var right = GlSpace.Direction(view.Right);
        var up = GlSpace.Direction(view.Up);
        var near = camera.NearClip;
        var disc = _textures.Get(_disc);

        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.DisableDepthMask();
        R.Rlgl.DisableBackfaceCulling();
        // Mode first, then texture: beginning a new mode resets the batch's texture to the default one.
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.SetTexture(disc.Id);
        foreach (var system in particles.Systems)
        {
            if (!system.IsActiveAndEnabled) continue;
            var live = system.LiveParticles;
            var worldSpace = system.SimulationSpace == ParticleSimulationSpace.World;
            var maxFraction = system.MaxParticleSize;
            for (var i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var pos = worldSpace ? p.Position : system.Transform.TransformPoint(p.Position);
                var depth = Vector3.Dot(pos - camPos, forward);
                if (!(depth > near)) continue;
                var size = ClampSize(p.CurrentSize, camera, depth, maxFraction);
                if (!(size > 0f)) continue;
                var (r, g, b, a) = p.CurrentColor.ToBytes();
                if (a == 0) continue;

                var c = GlSpace.Point(pos);
                var half = size * 0.5f;
                var rx = right * half;
                var uy = up * half;
                R.Rlgl.Color4ub(r, g, b, a);
                Corner(c - rx - uy, 0f, 0f);
                Corner(c + rx - uy, 1f, 0f);
                Corner(c + rx + uy, 1f, 1f);
                Corner(c - rx + uy, 0f, 1f);
                if (dump != null) Record(dump, c, rx, uy, r, g, b, a);
                drawn++;
            }
        }

        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        // One batch of quads (the batch flushes again every BatchQuads).
        if (drawn > 0)
        {
            DrawStats.TextureSwitch();
            for (var left = drawn; left > 0; left -= BatchQuads) DrawStats.Call(Math.Min(left, BatchQuads) * 2);
        }

        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
        R.Rlgl.EnableDepthMask();
        DrawnLastFrame = drawn;
    }

    private void Record(SceneDump dump, Vector3 c, Vector3 rx, Vector3 uy, byte r, byte g, byte b, byte a)
    {
        ReadOnlySpan<Vector3> corners = [c - rx - uy, c + rx - uy, c + rx + uy, c - rx + uy];
        dump.AddParticle(_disc, corners, (uint)(r | g << 8 | b << 16 | a << 24));
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        R.Rlgl.TexCoord2f(u, v);
        R.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The particle's size in world units, cut down so that at <paramref name="depth"/> in front of
    /// the camera it spans at most <paramref name="maxFraction"/> of the view's height.
    /// </summary>
    internal static float ClampSize(float size, Platform.Camera camera, float depth, float maxFraction)
    {
        float viewHeight;
        if (camera.Orthographic) viewHeight = 2f * camera.OrthographicSize;
        else viewHeight = 2f * depth * MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var max = MathF.Max(0f, maxFraction) * viewHeight;
        return MathF.Min(size, max);
    }

    /// <summary>A white disc with a soft rim, clear around it.</summary>
    private static PTexture MakeDisc(int size)
    {
        var t = new PTexture("ParticleDisc", size, size) { Filter = Platform.TextureFilter.Bilinear };
        var centre = (size - 1) * 0.5f;
        var radius = size * 0.5f - 1f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var alpha = Math.Clamp((radius - d) / 1.5f + 0.5f, 0f, 1f);
                t.Pixels[y * size + x] = new PColor(1f, 1f, 1f, alpha);
            }
        }

        t.Apply();
        return t;
    }
}
