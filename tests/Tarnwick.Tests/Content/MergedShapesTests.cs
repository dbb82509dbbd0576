using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

public sealed class MergedShapesTests
{
    private static readonly Material Skin = new("test skin", Color.FromHex("#7fbf5a"));
    private static readonly Material Cloth = new("test cloth", Color.FromHex("#8a6a4a"));
    private static readonly Material Glow = new("test glow", Color.FromHex("#fff25a")) { Unlit = true };

    private static SceneObject Pivot(string name)
    {
        var root = new SceneObject("Figure");
        root.Transform.LocalPosition = new Vector3(3f, 0f, -2f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);
        root.Transform.LocalScale = new Vector3(1.3f);
        return Palette.Pivot(root.Transform, name, new Vector3(0f, 0.7f, 0f), new Vector3(14f, 0f, 5f));
    }

    // The boxes a figure would have had, each on its own child, and the same boxes baked.
    private static readonly (Material Material, Vector3 At, Vector3 Scale, Vector3 Euler)[] Boxes =
    {
        (Skin, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.4f), Vector3.Zero),
        (Cloth, new Vector3(0.1f, -0.1f, 0.17f), new Vector3(0.1f, 0.2f, 0.04f), new Vector3(0f, 0f, 8f)),
        (Skin, new Vector3(-0.2f, 0.5f, 0.1f), new Vector3(0.2f, 0.1f, 0.3f), new Vector3(20f, -10f, 0f)),
        (Glow, new Vector3(0.1f, 0.4f, 0.2f), new Vector3(0.1f, 0.1f, 0.05f), Vector3.Zero),
    };

    [Fact]
    public void Baked_boxes_draw_where_the_separate_ones_did_and_only_the_tinted_ones_take_the_renderer_colour()
    {
        using var world = new TestWorld();
        var separate = Pivot("Upper");
        var reference = Boxes.Select(b => Palette.Shape(separate.Transform, "Box", Mesh.Box(), b.Material, b.At, b.Scale, b.Euler)).ToArray();
        var baked = Pivot("Upper");
        var shapes = new MergedShapes(new object(), Skin);
        foreach (var b in Boxes) shapes.Add(baked.Transform, Mesh.Box(), b.Material, b.At, b.Scale, b.Euler);

        var renderers = shapes.Bake();

        // One lit mesh drawn with the tinted material, and the unlit box on its own.
        Assert.Equal(new[] { Skin, Glow }, renderers.Select(r => r.SharedMaterial));
        Assert.All(renderers, r => Assert.Same(baked.Transform, r.Transform.Parent));
        var lit = renderers[0].Mesh!;
        var box = Mesh.Box().Vertices.Length;
        Assert.Equal(3 * box, lit.Vertices.Length);
        var litBoxes = new[] { 0, 1, 2 };
        for (var part = 0; part < litBoxes.Length; part++)
        {
            var shape = reference[litBoxes[part]];
            for (var k = 0; k < box; k++)
            {
                var expected = shape.Transform.TransformPoint(Mesh.Box().Vertices[k]);
                var actual = renderers[0].Transform.TransformPoint(lit.Vertices[part * box + k]);
                Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"box {part} corner {k}: {actual} not {expected}");
            }
        }

        // Skin corners are white and tinted (alpha 1); the cloth keeps its colour (alpha 0).
        Assert.All(lit.Colors!.Take(box), c => Assert.Equal(Color.White, c));
        Assert.All(lit.Colors!.Skip(box).Take(box), c => Assert.Equal(new Color(Cloth.Color.R, Cloth.Color.G, Cloth.Color.B, 0f), c));
        Assert.All(lit.Colors!.Skip(2 * box), c => Assert.Equal(Color.White, c));

        // The unlit box keeps its material's colour and has no corner colours to weigh it.
        var glow = renderers[1].Mesh!;
        Assert.Null(glow.Colors);
        var expectedGlow = reference[3].Transform.TransformPoint(Mesh.Box().Vertices[5]);
        Assert.True(Vector3.Distance(expectedGlow, renderers[1].Transform.TransformPoint(glow.Vertices[5])) < 1e-4f);
    }

    [Fact]
    public void Copies_of_one_owner_share_their_meshes_and_another_owner_gets_its_own()
    {
        using var world = new TestWorld();
        var owner = new object();
        Mesh[] Build(object who)
        {
            var pivot = Pivot("Head");
            var shapes = new MergedShapes(who, Skin);
            foreach (var b in Boxes) shapes.Add(pivot.Transform, Mesh.Box(), b.Material, b.At, b.Scale, b.Euler);
            return shapes.Bake().Select(r => r.Mesh!).ToArray();
        }

        var first = Build(owner);
        var second = Build(owner);
        var other = Build(new object());

        Assert.Equal(2, first.Length);
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i], second[i]);
            Assert.NotSame(first[i], other[i]);
        }
    }

    [Fact]
    public void Only_a_plain_lit_material_can_be_the_tinted_one()
    {
        Assert.Throws<ArgumentException>(() => new MergedShapes(new object(), Glow));
        Assert.Throws<ArgumentException>(() => new MergedShapes(new object(), new Material("see-through") { Transparent = true }));
    }

    // A crowd costs the software renderer per drawn part: a zombie is one lit part per moving
    // pivot and its eyes. The hit flash sets the colour of the renderers drawn with the skin, so
    // every skin box must be tinted there and nothing else.
    [Theory]
    [InlineData("walker", 1f)]
    [InlineData("brute", 1.3f)]
    public void A_zombie_draws_as_a_part_per_pivot_and_the_flash_reaches_its_skin_alone(string name, float bulk)
    {
        using var world = new TestWorld();
        var look = new ZombieFigure.Look(name + " test", "#7fbf5a", "#8a6a4a", "#4b536e", "#fff25a", bulk);
        var parent = new SceneObject("Zombie");
        ZombieFigure.Build(parent.Transform, look);
        var renderers = parent.GetComponentsInChildren<MeshRenderer>(true);
        var skin = Palette.Get("Zombie_Skin_" + look.Name, look.Skin);

        Assert.Equal(7, renderers.Length);
        var lit = renderers.Where(r => ReferenceEquals(r.SharedMaterial, skin)).ToArray();
        Assert.Equal(6, lit.Length);
        var corners = Mesh.Box().Vertices.Length;
        // Every box made it (28 of them), less seven faces inside other boxes of their pivot: the
        // shins' tops inside the trouser legs, the left forearm's inside its sleeve (the right
        // sleeve ends where the forearm begins), and the backs of the belly, the two bones and the
        // mouth laid on the shirt and the head.
        Assert.Equal(28 * corners, renderers.Sum(r => r.Mesh!.Vertices.Length));
        Assert.Equal(28 * 12 - 7 * 2, renderers.Sum(r => r.Mesh!.TriangleCount));

        var tinted = lit.Sum(r => r.Mesh!.Colors!.Count(c => c.A == 1f));
        var kept = lit.SelectMany(r => r.Mesh!.Colors!).Where(c => c.A == 0f).ToArray();
        // Belly, skull, brow, and each leg's shin and foot and each arm's forearm and claw.
        Assert.Equal(11 * corners, tinted);
        Assert.Equal(tinted + kept.Length, lit.Sum(r => r.Mesh!.Vertices.Length));
        Assert.DoesNotContain(kept, c => c == new Color(skin.Color.R, skin.Color.G, skin.Color.B, 0f));
    }
}
