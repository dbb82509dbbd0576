/*
 * Checks a camera's conversions between world, screen and viewport space, its rays and its
 * matrices against each other and against hand-worked values. The constructor sets a portrait
 * screen of 540 by 960 before a camera is made, so the centre pixel is (270, 480). Screen points
 * start at the bottom left and carry the distance ahead of the camera in Z. The tests fed by Poses
 * repeat their checks on tilted, turned and orthographic cameras.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests()
    {
        _host.Engine.Screen.Width = 540;
        _host.Engine.Screen.Height = 960;
    }

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var obj = new SceneObject("cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Looking_along_plus_z_right_is_right_up_is_up_and_depth_is_the_distance_ahead()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Near(new Vector3(270, 480, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f);

        // The top edge of the view at depth d is d·tan(fov/2) above the axis.
        var top = 10f * MathF.Tan(30f * MathUtil.Deg2Rad);
        // At depth 10 the half height is 10·tan 30° ≈ 5.774, which lands on the top edge, 960. The
        // default field of view is thus 60 degrees, measured vertically.
        Near(new Vector3(270, 960, 10), cam.WorldToScreenPoint(new Vector3(0, top, 10)));
        // Width follows the aspect.
        Near(new Vector3(540, 480, 10), cam.WorldToScreenPoint(new Vector3(top * 540f / 960f, 0, 10)));
        Assert.Equal(540f / 960f, cam.Aspect, 5);
    }

    /// <summary>
    /// Position, Euler angles in degrees and whether the camera is orthographic. The third pose
    /// stops just short of a 90 degree pitch.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { new Vector3(0, 10, -8), new Vector3(55, 0, 0), false },
        { new Vector3(3, 2, 1), new Vector3(10, 200, 15), false },
        { new Vector3(-5, 20, 4), new Vector3(90 - 1e-3f, 30, 0), false },
        { new Vector3(0, 10, -8), new Vector3(55, 45, 0), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_conversions_are_exact_inverses(Vector3 position, Vector3 euler, bool ortho)
    {
        var cam = MakeCamera(position, euler, ortho);
        var rng = new System.Random(7);
        for (var i = 0; i < 50; i++)
        {
            var screen = new Vector3((float)rng.NextDouble() * 540, (float)rng.NextDouble() * 960, 0.5f + (float)rng.NextDouble() * 40);
            var world = cam.ScreenToWorldPoint(screen);
            Near(screen, cam.WorldToScreenPoint(world), 2e-2f);

            // Up to 10 units away on each axis, so a point may lie behind the camera, with
            // negative Z, and must survive the round trip too.
            var w = position + new Vector3((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 20 - 10);
            var s = cam.WorldToScreenPoint(w);
            if (MathF.Abs(s.Z) < 0.1f) continue; // at the eye's plane every direction is the same pixel
            // The allowance grows with the distance from the world origin, since float rounding
            // does.
            Near(w, cam.ScreenToWorldPoint(s), 2e-3f * MathF.Max(1f, w.Length()));

            var vp = cam.WorldToViewportPoint(w);
            Near(new Vector3(s.X / 540f, s.Y / 960f, s.Z), vp, 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_a_pixel_passes_through_every_world_point_on_that_pixel(Vector3 position, Vector3 euler, bool ortho)
    {
        var cam = MakeCamera(position, euler, ortho);
        var pixel = new Vector3(100, 700, 0);
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0f);
        // The ray starts on the near plane rather than at the eye, for both kinds of projection.
        Near(cam.ScreenToWorldPoint(new Vector3(pixel.X, pixel.Y, cam.NearClip)), ray.Origin);
        foreach (var depth in new[] { 1f, 5f, 30f })
        {
            var onPixel = cam.ScreenToWorldPoint(new Vector3(pixel.X, pixel.Y, depth));
            var toPoint = onPixel - ray.Origin;
            // Projects the point onto the ray; if the ray missed it, the point found at that
            // length would lie apart from it.
            var along = Vector3.Dot(toPoint, ray.Direction);
            Near(onPixel, ray.GetPoint(along), 1e-3f * MathF.Max(1f, depth));
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void View_and_projection_matrices_agree_with_the_conversions(Vector3 position, Vector3 euler, bool ortho)
    {
        var cam = MakeCamera(position, euler, ortho);
        // System.Numerics transforms row vectors, so the view matrix comes first in the product.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        foreach (var screen in new[] { new Vector3(10, 20, 3), new Vector3(500, 900, 12), new Vector3(270, 480, 100) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            // After the divide by W the view runs from -1 to 1, so adding 1 and scaling by half
            // the screen gives pixels: across, -1 becomes 0 and 1 becomes 540.
            Near(new Vector3(screen.X, screen.Y, 0), new Vector3((ndc.X + 1) * 270, (ndc.Y + 1) * 480, 0), 0.05f);
            var depth01 = clip.Z / clip.W;
            Assert.InRange(depth01, 0f, 1f);
        }

        var eye = Vector3.Transform(position + cam.Transform.Forward * 4f, cam.ViewMatrix);
        // View space looks along +Z: a point 4 ahead has depth 4, not -4.
        Near(new Vector3(0, 0, 4), eye);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_depth_does_not_shrink_things()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, ortho: true);
        cam.OrthographicSize = 4f;
        // A size of 4 shows 8 units over 960 pixels, 120 per unit, so y = 4 is 480 above the
        // centre at both depths.
        Near(new Vector3(270, 960, 3), cam.WorldToScreenPoint(new Vector3(0, 4, 3)));
        Near(new Vector3(270, 960, 300), cam.WorldToScreenPoint(new Vector3(0, 4, 300)));
        Near(Vector3.UnitZ, cam.ScreenPointToRay(new Vector3(0, 0, 0)).Direction);
    }

    [Fact]
    public void Pixel_size_and_aspect_follow_the_engine_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Resized after the camera was made, so the camera must not hold on to the old size.
        _host.Engine.Screen.Width = 1000;
        _host.Engine.Screen.Height = 500;
        Assert.Equal(1000, cam.PixelWidth);
        Assert.Equal(2f, cam.Aspect);
        Near(new Vector3(500, 250, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }
}
