using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// The game's world is left-handed (X right, Y up, Z forward); OpenGL is right-handed. We draw
/// the mirror image through Z: every position, normal, model matrix and the camera are mirrored
/// with F = diag(1, 1, −1), so the picture comes out the same way round (+X to the right of a
/// camera looking along +Z). Mirroring flips triangle winding, which the mesh upload undoes.
/// Matrices returned here are in raylib's layout (column vectors: translation in M14, M24, M34),
/// the transpose of System.Numerics' row-vector layout.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A direction or normal; mirroring is its own inverse.</summary>
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>Model matrix for a placement (scale, then rotate, then move), in GL space.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var lh = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Transpose(Mirror * lh * Mirror);
    }

    /// <summary>View matrix (world to eye, eye looking down −Z) for a camera's placement.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var lh = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        return Matrix4x4.Transpose(Mirror * lh * Mirror);
    }

    /// <summary>Standard GL projection (depth −1..1) for the camera's settings and an aspect.</summary>
    public static Matrix4x4 Projection(Platform.Camera camera, float aspect)
    {
        var near = MathF.Max(camera.NearClip, 1e-4f);
        var far = MathF.Max(camera.FarClip, near + 1e-3f);
        var m = new Matrix4x4();
        if (camera.Orthographic)
        {
            var hh = MathF.Max(camera.OrthographicSize, 1e-6f);
            m.M11 = 1f / (hh * aspect);
            m.M22 = 1f / hh;
            m.M33 = -2f / (far - near);
            m.M34 = -(far + near) / (far - near);
            m.M44 = 1f;
            return m;
        }

        var f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = 2f * far * near / (near - far);
        m.M43 = -1f;
        return m;
    }

    /// <summary>Applies a raylib-layout matrix to a point (column vector), returning clip coordinates.</summary>
    public static Vector4 Apply(Matrix4x4 raylibLayout, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(raylibLayout));

    /// <summary>
    /// Where the GL pipeline puts a world point, in pixels from the bottom-left of a
    /// <paramref name="width"/>×<paramref name="height"/> viewport (z: NDC depth). Used to check the
    /// conversion against the camera model.
    /// </summary>
    public static Vector3 ProjectToPixels(Platform.Camera camera, Vector3 world, int width, int height)
    {
        var aspect = width / (float)height;
        var view = View(camera.Transform.Position, camera.Transform.Rotation);
        var proj = Projection(camera, aspect);
        var eye = Apply(view, new Vector4(Point(world), 1f));
        var clip = Apply(proj, eye);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, ndc.Z);
    }
}
