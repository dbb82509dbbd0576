using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Looks along its object's forward (+Z local) with Y up. Screen points are pixels from the
/// bottom-left of the playfield; their z is the depth along the view direction in world units.
/// The conversions below are exact inverses of each other.
/// </summary>
public sealed class Camera : Behaviour
{
    private const float MinDepth = 1e-6f;
    private RenderWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.Rendering.MainCamera;

    public int PixelWidth => ScreenOf()?.Width ?? 540;
    public int PixelHeight => ScreenOf()?.Height ?? 960;

    public float Aspect
    {
        get
        {
            var h = PixelHeight;
            return h > 0 ? PixelWidth / (float)h : 1f;
        }
    }

    /// <summary>World to camera space (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space, left-handed, depth 0..1 between the clip planes.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = MathF.Max(NearClip, 1e-4f);
            var far = MathF.Max(FarClip, near + 1e-3f);
            if (Orthographic)
            {
                var h = 2f * OrthographicSize;
                return Matrix4x4.CreateOrthographicLeftHanded(h * Aspect, h, near, far);
            }

            var fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far);
        }
    }

    /// <summary>Pixels from the bottom-left; z is the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left; z is the depth along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (hw, hh) = HalfExtents(local.Z);
        return new Vector3(0.5f + 0.5f * local.X / hw, 0.5f + 0.5f * local.Y / hh, local.Z);
    }

    /// <summary>The world point at screen (x, y) and depth z from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = PixelWidth;
        var h = PixelHeight;
        return ViewportToWorldPoint(new Vector3(w > 0 ? screen.X / w : 0.5f, h > 0 ? screen.Y / h : 0.5f, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hw, hh) = HalfExtents(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = NearClip;
        var from = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, near));
        if (Orthographic) return new Ray(from, Transform.Forward);
        var to = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, near + 1f));
        return new Ray(from, Vector3.Normalize(to - from));
    }

    public Ray ViewportPointToRay(Vector3 viewport) =>
        ScreenPointToRay(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, 0f));

    // Half the width and height of the view at a depth, in world units.
    private (float halfWidth, float halfHeight) HalfExtents(float depth)
    {
        float hh;
        if (Orthographic)
        {
            hh = OrthographicSize;
        }
        else
        {
            var d = MathF.Abs(depth) < MinDepth ? MathF.CopySign(MinDepth, depth) : depth;
            hh = d * MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        }

        if (MathF.Abs(hh) < MinDepth) hh = MinDepth;
        return (hh * Aspect, hh);
    }

    private ScreenInfo? ScreenOf() => (SceneObject.Engine ?? Engine.CurrentOrNull)?.Screen;

    protected internal override void OnEnable()
    {
        _world = SceneObject.Engine?.Rendering;
        _world?.Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}
