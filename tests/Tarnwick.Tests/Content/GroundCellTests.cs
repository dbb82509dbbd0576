using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

public sealed class GroundCellTests
{
    // Every kind of ground cell: a land, a scenery tile and a zombie cell.
    public static TheoryData<string> Cells => new() { "land", "scenery", "zombie" };

    private static SceneObject Build(string kind, Transform parent, TestWorld world)
    {
        var style = ThemeTextures.Styles[0];
        return kind switch
        {
            "land" => LandRecipe.Build(parent, new LandDefinition(0, 0, true, false, LandPriceKind.None, null, 0), style, ContentKit.Load(world.Engine), Vector3.Zero),
            "scenery" => SceneObject.Instantiate(MapRecipe.SceneryTemplate(style), parent),
            _ => SpawnerRecipe.Ground(parent, 0, 0, style, Vector3.Zero).SceneObject,
        };
    }

    // The soil's top lies under the cell's turf and nobody looks from below: filling either is
    // work for every ground pixel that no picture shows.
    [Theory]
    [MemberData(nameof(Cells))]
    public void A_ground_cell_draws_no_soil_face_under_its_turf(string kind)
    {
        using var world = new TestWorld();
        var cell = Build(kind, new SceneObject("Map").Transform, world);
        var soils = 0;
        foreach (var renderer in cell.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.SceneObject.Name != "Soil") continue;
            soils++;
            var mesh = renderer.Mesh!;
            Assert.True(mesh.TriangleCount > 0);
            for (var t = 0; t < mesh.Triangles.Length; t += 3)
            {
                Assert.True(MathF.Abs(mesh.Normals[mesh.Triangles[t]].Y) < 0.5f, $"{kind}: triangle {t / 3} faces {mesh.Normals[mesh.Triangles[t]]}");
            }
        }

        Assert.Equal(1, soils);
    }

    // The sides at the map's edge are the box's own triangles, corner for corner, so the skirt
    // rasterises exactly as before.
    [Fact]
    public void The_soil_keeps_the_four_sides_of_the_box_as_they_were()
    {
        var box = Mesh.Box();
        var soil = SceneryRecipes.SoilMesh;
        var kept = new List<(Vector3, Vector3, Vector2)>();
        for (var t = 0; t < box.Triangles.Length; t++)
        {
            var i = box.Triangles[t];
            if (MathF.Abs(box.Normals[box.Triangles[t - t % 3]].Y) > 0.5f) continue;
            kept.Add((box.Vertices[i], box.Normals[i], box.UV![i]));
        }

        Assert.Equal(8 * 3, kept.Count);
        Assert.Equal(kept.Count, soil.Triangles.Length);
        for (var t = 0; t < soil.Triangles.Length; t++)
        {
            var i = soil.Triangles[t];
            Assert.Equal(kept[t], (soil.Vertices[i], soil.Normals[i], soil.UV![i]));
        }

        Assert.Equal(box.Bounds, soil.Bounds);
    }
}
