/*
 * Checks that what is handed to OpenGL agrees with the engine's own camera and transforms. The
 * engine looks along plus z while GL space is mirrored in z, so GlSpaceTests compares points,
 * matrices and triangle winding across that mirror, partly against raylib's own matrix functions.
 * ViewVolumeTests checks the culling that decides which boxes are drawn at all. Both work without
 * a window: a HeadlessHost is created with each test and disposed after it.
 */
using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop.Tests;

public sealed class GlSpaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GlSpaceTests()
    {
        // Must match the 540 and 960 passed to ProjectToPixels, or the camera and the GL side
        // would measure pixels on different screens.
        _host.Engine.Screen.Width = 540;
        _host.Engine.Screen.Height = 960;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic size is set in either mode, but only counts when ortho is true.
    /// </summary>
    private static Platform.Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho)
    {
        var obj = new SceneObject("cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Platform.Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 6f;
        return cam;
    }

    /// <summary>
    /// An unturned camera, one looking down, one turned about all three axes, and an orthographic
    /// one, so that a wrong sign or rotation order cannot hide behind a zero angle.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(0, 14, -6), new Vector3(55, 0, 0), false },
        { new Vector3(4, 3, 9), new Vector3(20, 130, 10), false },
        { new Vector3(0, 14, -6), new Vector3(55, -30, 0), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_gl_pipeline_puts_world_points_where_the_camera_model_says(Vector3 position, Vector3 euler, bool ortho)
    {
        var cam = MakeCamera(position, euler, ortho);
        foreach (var screen in new[] { new Vector3(270, 480, 8), new Vector3(20, 900, 3), new Vector3(530, 15, 40) })
        {
            // A round trip: the camera model turns a pixel and a distance (z) into a world point,
            // and the GL matrices must bring it back to the same pixel, within 0.05.
            var world = cam.ScreenToWorldPoint(screen);
            var gl = GlSpace.ProjectToPixels(cam, world, 540, 960);
            Assert.True(MathF.Abs(gl.X - screen.X) < 0.05f && MathF.Abs(gl.Y - screen.Y) < 0.05f, $"{screen} drawn at {gl}");
            // GL clips depth outside -1 to 1, so a point beyond that range would not be drawn.
            Assert.InRange(gl.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Looking_along_plus_z_plus_x_is_drawn_to_the_right_and_plus_y_upwards()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, false);
        var centre = GlSpace.ProjectToPixels(cam, new Vector3(0, 0, 5), 540, 960);
        var right = GlSpace.ProjectToPixels(cam, new Vector3(1, 0, 5), 540, 960);
        var up = GlSpace.ProjectToPixels(cam, new Vector3(0, 1, 5), 540, 960);
        var farther = GlSpace.ProjectToPixels(cam, new Vector3(0, 0, 50), 540, 960);
        Assert.True(right.X > centre.X + 10);
        // Pixel rows count upwards here, as in the camera model, so a higher point has the larger
        // Y.
        Assert.True(up.Y > centre.Y + 10);
        Assert.True(farther.Z > centre.Z, "depth must grow away from the camera");
    }

    [Fact]
    public void Matrices_use_raylibs_own_layout()
    {
        // Translation: raylib's matrix for the mirrored point.
        var t = GlSpace.Model(new Vector3(1, 2, 3), Quaternion.Identity, Vector3.One);
        Assert.Equal(R.Raymath.MatrixTranslate(1, 2, -3), t);

        // Projection: raylib's perspective for the same settings.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, false);
        // 0.5625 is 540 / 960, width over height.
        var p = GlSpace.Projection(cam, 0.5625f);
        var expected = R.Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, 0.5625f, cam.NearClip, cam.FarClip);
        AssertClose(expected, p);
    }

    [Fact]
    public void Model_matrix_places_a_local_point_where_the_transform_does_then_mirrors_it()
    {
        var obj = new SceneObject("thing");
        obj.Transform.Position = new Vector3(3, -1, 7);
        obj.Transform.EulerAngles = new Vector3(30, 70, -20);
        // An uneven scale together with a rotation tells the right order of the two from the wrong
        // one; with an even scale both orders give the same result.
        obj.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        var local = new Vector3(0.3f, -0.4f, 0.5f);
        var m = GlSpace.Model(obj.Transform.Position, obj.Transform.Rotation, obj.Transform.LossyScale);
        // The local point is mirrored before the matrix is applied, as uploaded vertices are, and
        // the result must be the mirrored world point. The matrix therefore has to undo the
        // mirror, transform, and mirror again.
        var drawn = GlSpace.Apply(m, new Vector4(GlSpace.Point(local), 1));
        var want = GlSpace.Point(obj.Transform.TransformPoint(local));
        Assert.True(Vector3.Distance(want, new Vector3(drawn.X, drawn.Y, drawn.Z)) < 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveKind.Box)]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cone)]
    public void Uploaded_triangles_are_counter_clockwise_from_outside_in_gl_space(PrimitiveKind kind)
    {
        var data = MeshCache.Unroll(Platform.Mesh.Primitive(kind)!);
        // Unroll gives each triangle its own three vertices, one for each index, so corners t to t
        // + 2 below form one triangle.
        Assert.Equal(Platform.Mesh.Primitive(kind)!.Triangles.Length, data.VertexCount);
        for (var t = 0; t < data.VertexCount; t += 3)
        {
            var a = Corner(data, t);
            var b = Corner(data, t + 1);
            var c = Corner(data, t + 2);
            var front = Vector3.Cross(b - a, c - a); // the right-handed front of a counter-clockwise triangle
            // The triangle's middle, seen from the origin, serves as the outward direction. That
            // holds for convex shapes around the origin; another kind of shape would need a
            // different test.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, $"{kind} triangle {t / 3} would be culled");
            var n = new Vector3(data.Normals[t * 3], data.Normals[t * 3 + 1], data.Normals[t * 3 + 2]);
            // Both vectors have length 1, so 0.99 allows about 8 degrees between them. Only the
            // normal of the first corner is looked at.
            Assert.True(Vector3.Dot(Vector3.Normalize(front), n) > 0.99f, $"{kind} triangle {t / 3} normal disagrees with its face");
        }
    }

    private static Vector3 Corner(MeshData d, int i) => new(d.Positions[i * 3], d.Positions[i * 3 + 1], d.Positions[i * 3 + 2]);

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Compares by row and column with a small tolerance, since the two sides may round
                // differently.
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
            }
        }
    }
}

/// <summary>
/// Culling may let a hidden box through but must not drop a visible one, so the boxes expected to
/// be skipped lie well outside the view.
/// </summary>
public sealed class ViewVolumeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_boxes_wholly_outside_the_view_are_skipped(bool ortho)
    {
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(0, 10, -8);
        obj.Transform.EulerAngles = new Vector3(55, 0, 0);
        var cam = obj.AddComponent<Platform.Camera>();
        cam.Orthographic = ortho;
        cam.FarClip = 100f;
        // The volume is built after the camera is fully set up, with the same width to height
        // ratio as the pixels used below.
        var view = new ViewVolume(cam, 540f / 960f);
        var unit = new Vector3(1, 1, 1);

        // Every pixel's point at a few depths is inside; a box there must be drawn.
        foreach (var screen in new[] { new Vector3(1, 1, 5), new Vector3(539, 959, 30), new Vector3(270, 480, 90) })
        {
            Assert.True(view.MayContain(new Bounds(cam.ScreenToWorldPoint(screen), unit)), $"{screen} skipped");
        }

        // Just beyond the right edge, a small box pokes in: drawn. Far beyond: skipped.
        var edge = cam.ScreenToWorldPoint(new Vector3(540, 480, 10));
        var right = cam.Transform.Right;
        // The camera is only tilted, so its right is the world's x axis. A centre 0.4 beyond the
        // edge is less than half the box's side away, so the box still contains the edge point; at
        // 5 it is clear of the view.
        Assert.True(view.MayContain(new Bounds(edge + right * 0.4f, unit)));
        Assert.False(view.MayContain(new Bounds(edge + right * 5f, unit)));
        Assert.False(view.MayContain(new Bounds(cam.Transform.Position - cam.Transform.Forward * 5f, unit)), "behind the camera");
        // 150 lies beyond the far clip of 100 set above, by far more than the box's size.
        Assert.False(view.MayContain(new Bounds(cam.Transform.Position + cam.Transform.Forward * 150f, unit)), "past the far clip");
    }
}
