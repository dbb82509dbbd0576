/*
 * Tests the baking of several coloured meshes into one. MergeChildren works on a scene: it takes
 * the renderers under a root, bakes those that qualify into the root's space, turns them off and
 * puts the result on the root. Combine works on plain Part values (mesh, matrix, colour), which
 * lets the geometric rules be tested without a scene: winding, normals and the removal of faces
 * hidden inside a box. A headless host lives for the length of each test.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public sealed class MeshMergeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds a child with its own local pose and a renderer. The material is set as the shared one,
    /// so a property block added later can override its colour.
    /// </summary>
    private static MeshRenderer Shape(Transform parent, Mesh mesh, Material material, Vector3 at, Vector3 scale, Vector3 euler = default)
    {
        var obj = new SceneObject("Shape", parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = euler;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    // Every corner of the merged mesh is where the renderer drew it, in the root's space, with its colour.
    [Fact]
    public void Merged_corners_sit_where_the_pieces_were_drawn_with_their_colours()
    {
        var root = new SceneObject("Prop");
        // The root is moved and turned so that world space and root space differ; corners baked in
        // world space by mistake would fail.
        root.Transform.LocalPosition = new Vector3(5f, 0f, -3f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        var red = new Material("red", new Color(1f, 0f, 0f));
        var green = new Material("green", new Color(0f, 1f, 0f));
        var a = Shape(root.Transform, Mesh.Box(), red, new Vector3(1f, 0.5f, 0f), new Vector3(2f, 1f, 0.5f), new Vector3(10f, 30f, 0f));
        var b = Shape(root.Transform, Mesh.Cone(), green, new Vector3(-1f, 1f, 2f), Vector3.One);
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", new Color(0f, 0f, 1f));
        b.SetPropertyBlock(block);

        var merged = MeshMerge.MergeChildren(root.Transform, "merged", new Material("white"));

        Assert.NotNull(merged);
        Assert.Equal(Mesh.Box().TriangleCount + Mesh.Cone().TriangleCount, merged!.TriangleCount);
        // The root has no scale of its own, so subtracting its position and undoing its rotation
        // is the whole way from world to root space.
        var rootInverse = Quaternion.Inverse(root.Transform.Rotation);
        // The box is the first child and its corners come first in the merged mesh, so corner i of
        // the box is also corner i of the result. The cone's corners follow, which is why the last
        // colour belongs to the cone.
        for (var i = 0; i < Mesh.Box().Vertices.Length; i++)
        {
            var world = a.Transform.TransformPoint(Mesh.Box().Vertices[i]);
            var expected = Vector3.Transform(world - root.Transform.Position, rootInverse);
            Assert.True(Vector3.Distance(expected, merged.Vertices[i]) < 1e-4f, $"corner {i}: {merged.Vertices[i]} not {expected}");
            Assert.Equal(new Color(1f, 0f, 0f), merged.Colors![i]);
        }

        // The override colour, not the shared material's, is baked.
        Assert.Equal(new Color(0f, 0f, 1f), merged.Colors![^1]);
        // The pieces are switched off because the root now draws their merged copy; left on, they
        // would be drawn twice.
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.Same(merged, root.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Textured_translucent_and_unlit_pieces_stay_on_their_own()
    {
        var root = new SceneObject("Prop");
        var plain = Shape(root.Transform, Mesh.Box(), new Material("plain"), Vector3.Zero, Vector3.One);
        var textured = Shape(root.Transform, Mesh.Box(), new Material("tex") { MainTexture = new Texture("t", 2, 2) }, Vector3.Zero, Vector3.One);
        var glass = Shape(root.Transform, Mesh.Box(), new Material("glass") { Transparent = true }, Vector3.Zero, Vector3.One);
        var glow = Shape(root.Transform, Mesh.Box(), new Material("glow") { Unlit = true }, Vector3.Zero, Vector3.One);

        var merged = MeshMerge.MergeChildren(root.Transform, "merged", new Material("white"));

        // Just the plain box is baked. The other three each differ from it in one material
        // property, so each shows one reason to be left alone.
        Assert.Equal(Mesh.Box().TriangleCount, merged!.TriangleCount);
        Assert.False(plain.Enabled);
        Assert.True(textured.Enabled && glass.Enabled && glow.Enabled);
        // With nothing to merge the result is null, so callers must check before using the mesh.
        Assert.Null(MeshMerge.MergeChildren(new SceneObject("Empty").Transform, "none", new Material("white")));
    }

    // A mirroring placement (one negative scale) must keep its faces pointing out after baking.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, -0.5f, 3f)]
    public void Baked_faces_point_the_way_their_normals_do(float sx, float sy, float sz)
    {
        // Scale is applied first, then rotation. One negative scale mirrors the box and reverses
        // its winding, so Combine has to swap the corner order of each triangle to keep the cross
        // product below along the normal.
        var part = new MeshMerge.Part(Mesh.Box(), Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f), Color.White);
        var mesh = MeshMerge.Combine("m", new[] { part });
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var p0 = mesh.Vertices[mesh.Triangles[t]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - p0, mesh.Vertices[mesh.Triangles[t + 2]] - p0);
            var n = mesh.Normals[mesh.Triangles[t]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {t / 3} faces against its normal {n}");
            // The box is centred on the origin, so a corner's position points outwards and an
            // outward normal has a positive dot product with it.
            Assert.True(Vector3.Dot(n, p0) > 0f, $"triangle {t / 3} normal {n} points into the box");
            // Uneven scaling changes the length of a transformed normal, so it must be brought
            // back to length 1.
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f);
        }
    }

    // Box B placed in the unit box A's space (scale, then move): how many of the pair's 24 triangles are baked.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0f, false, 12)]      // wholly inside: all of B goes
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0f, true, 24)]       // kept for a translucent material
    [InlineData(0.5f, 1f, 0.5f, 0f, -0.75f, 0f, false, 22)]    // a shin in a trouser leg: its top goes
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, false, 24)]            // side by side, a face against a face
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, false, 24)]            // the same box twice: every face on the other's surface
    [InlineData(0.5f, 0.5f, 3f, 0f, 0f, 0f, false, 24)]        // a rod through the box: its sides come out
    public void A_face_inside_another_box_is_left_out_and_every_face_that_may_show_stays(
        float sx, float sy, float sz, float x, float y, float z, bool keepEnclosed, int triangles)
    {
        var a = new MeshMerge.Part(Mesh.Box(), Matrix4x4.CreateRotationY(0.3f), Color.White);
        // The last rotation matches A's, so the boxes stay aligned with each other while turned in
        // mesh space. In the 22 case B spans y from -1.25 to -0.25 in A's space: its top lies
        // inside A and loses two triangles, while its sides reach out below and stay whole.
        var b = new MeshMerge.Part(Mesh.Box(), Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z) * Matrix4x4.CreateRotationY(0.3f), Color.White);

        var mesh = MeshMerge.Combine("pair", new[] { a, b }, keepEnclosed);

        Assert.Equal(triangles, mesh.TriangleCount);
        // Every corner stays, so the bounds still cover both boxes.
        Assert.Equal(2 * Mesh.Box().Vertices.Length, mesh.Vertices.Length);
    }

    [Fact]
    public void Only_a_box_hides_what_it_holds_a_cone_inside_a_sphere_keeps_its_faces()
    {
        // The cone is a tenth of the sphere's scale and sits at its centre, so it is enclosed, yet
        // no triangle may go.
        var sphere = new MeshMerge.Part(Mesh.Sphere(), Matrix4x4.CreateScale(2f), Color.White);
        var cone = new MeshMerge.Part(Mesh.Cone(), Matrix4x4.CreateScale(0.2f), Color.White);

        var mesh = MeshMerge.Combine("pair", new[] { sphere, cone });

        Assert.Equal(Mesh.Sphere().TriangleCount + Mesh.Cone().TriangleCount, mesh.TriangleCount);
    }
}
