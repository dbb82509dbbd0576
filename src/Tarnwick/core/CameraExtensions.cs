using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Screen ↔ world conversions on a camera; screen points are pixels from the bottom-left.</summary>
public static class CameraExtensions
{
    private const float MIN_LENGTH = 0.00001f;

    /// <summary>The world point of screen point <paramref name="p"/>; its Z is the depth.</summary>
    public static Vector3 CalculateScreenToWorldPosition(this Camera camera, Vector3 p) => camera.ScreenToWorldPoint(p);

    public static Ray GetScreenToWorldRay(this Camera camera, Vector3 p) => camera.ScreenPointToRay(p);

    /// <summary>
    /// The unit vector from the camera to the world point of <paramref name="p"/> pushed along its
    /// ray by the far clip distance; zero when that point sits on the camera.
    /// </summary>
    public static Vector3 GetDirectionFarPlane(this Camera camera, Vector3 p)
    {
        var ray = camera.ScreenPointToRay(p);
        var far = camera.ScreenToWorldPoint(p + ray.Direction * camera.FarClip);
        var difference = far - camera.Transform.Position;
        var length = difference.Length();
        return length > MIN_LENGTH ? difference / length : Vector3.Zero;
    }

    /// <summary>The world point of (p.x, p.y) at the near clip distance plus <paramref name="offset"/>.</summary>
    public static Vector3 CalculateScreenToWorldPositionWithOffset(this Camera camera, Vector3 p, float offset) =>
        camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, camera.GetNearPlane(offset)));

    public static float GetNearPlane(this Camera camera, float offset) => camera.NearClip + offset;

    public static Vector3 GetCenterScreenPosition(this Camera camera) =>
        new(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f, 0f);

    public static Vector3 GetBottomCenterScreenPosition(this Camera camera) => new(camera.PixelWidth * 0.5f, 0f, 0f);

    /// <summary>The world width and height the screen spans at the near clip distance plus <paramref name="offset"/>.</summary>
    public static Vector2 CalculateSizeWithOffset(this Camera camera, float offset)
    {
        var depth = camera.GetNearPlane(offset);
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0f, 0f, depth));
        var topRight = camera.ScreenToWorldPoint(new Vector3(camera.PixelWidth, camera.PixelHeight, depth));
        return new Vector2(MathF.Abs(topRight.X - bottomLeft.X), MathF.Abs(topRight.Y - bottomLeft.Y));
    }
}
