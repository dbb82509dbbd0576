using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Low-poly props in a theme's colours: trees, pines, bushes, rocks and flowers.</summary>
public static class SceneryRecipes
{
    public static Material Foliage(ThemeStyle s) => Palette.Get("Foliage_" + s.Name, s.Foliage);
    public static Material FoliageDark(ThemeStyle s) => Palette.Get("FoliageDark_" + s.Name, s.FoliageDark);
    public static Material Trunk(ThemeStyle s) => Palette.Get("Trunk_" + s.Name, s.Trunk);
    public static Material Rock(ThemeStyle s) => Palette.Get("Rock_" + s.Name, s.Rock);
    public static Material Flower(ThemeStyle s) => Palette.Get("Flower_" + s.Name, s.Flower);
    public static Material Soil(ThemeStyle s) => Palette.Get("Soil_" + s.Name, s.Soil);

    /// <summary>White: merged props carry their colours in their corners.</summary>
    public static Material Baked => Palette.Get("Scenery_Baked", Color.White);

    private static readonly Dictionary<string, Mesh> s_merged = new(StringComparer.Ordinal);

    /// <summary>
    /// Bakes the still props under <paramref name="root"/> into one vertex-coloured mesh, drawn in
    /// one call. Every copy built under the same <paramref name="key"/> (one per theme and look)
    /// shares one mesh, so the window draws them all together.
    /// </summary>
    public static void Merge(Transform root, string key)
    {
        Mesh? cached;
        lock (s_merged) s_merged.TryGetValue(key, out cached);
        var mesh = MeshMerge.MergeChildren(root, key, Baked, cached);
        // Two engines building the same prop at once both merge; the first mesh stored stays.
        if (mesh != null && cached == null) lock (s_merged) s_merged.TryAdd(key, mesh);
    }

    private static readonly object s_soilLock = new();
    private static Mesh? s_soilSides;

    /// <summary>
    /// The box under every ground cell without its top and bottom: the top always lies under the
    /// cell's own turf and the camera never looks from below, yet the software rasteriser filled
    /// the whole top under every cell. The sides are the box's own triangles, so the skirt at the
    /// map's edge is drawn exactly as before.
    /// </summary>
    public static Mesh SoilMesh
    {
        get
        {
            lock (s_soilLock) return s_soilSides ??= SidesOf(Mesh.Box(), "Soil sides");
        }
    }

    // Keeps the triangles whose face normal is level.
    internal static Mesh SidesOf(Mesh box, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var map = new Dictionary<int, int>();
        for (var t = 0; t < box.Triangles.Length; t += 3)
        {
            if (MathF.Abs(box.Normals[box.Triangles[t]].Y) > 0.5f) continue;
            for (var k = 0; k < 3; k++)
            {
                var i = box.Triangles[t + k];
                if (!map.TryGetValue(i, out var j))
                {
                    j = vertices.Count;
                    map[i] = j;
                    vertices.Add(box.Vertices[i]);
                    normals.Add(box.Normals[i]);
                    if (box.UV != null) uv.Add(box.UV[i]);
                }

                triangles.Add(j);
            }
        }

        return new Mesh(name, PrimitiveKind.Custom, vertices.ToArray(), normals.ToArray(), triangles.ToArray(), box.UV != null ? uv.ToArray() : null);
    }

    /// <summary>The ground of a scenery tile: the theme's grass, a shade darker than the lands.</summary>
    public static Material Turf(ThemeStyle s) => Palette.Get("Turf_" + s.Name, Color.FromHex("#e2e2e2"), texture: ThemeTextures.Get(s.Name));

    /// <summary>A round tree: a trunk and two lumps of leaves.</summary>
    public static SceneObject Tree(Transform parent, ThemeStyle s, Vector3 at, float size)
    {
        var tree = Palette.Pivot(parent, "Tree", at, new Vector3(0f, size * 97f % 360f, 0f));
        var ball = Mesh.Sphere(6);
        Palette.Shape(tree.Transform, "Trunk", Mesh.Cylinder(), Trunk(s), new Vector3(0f, 0.6f * size, 0f), new Vector3(0.3f, 1.2f, 0.3f) * size);
        Palette.Shape(tree.Transform, "Crown", ball, Foliage(s), new Vector3(0f, 1.75f * size, 0f), new Vector3(1.7f, 1.5f, 1.7f) * size);
        Palette.Shape(tree.Transform, "Crown2", ball, FoliageDark(s), new Vector3(0.35f * size, 1.35f * size, -0.3f * size), new Vector3(1.1f, 1f, 1.1f) * size);
        return tree;
    }

    /// <summary>A pine: a trunk and two stacked cones.</summary>
    public static SceneObject Pine(Transform parent, ThemeStyle s, Vector3 at, float size)
    {
        var pine = Palette.Pivot(parent, "Pine", at);
        Palette.Shape(pine.Transform, "Trunk", Mesh.Cylinder(), Trunk(s), new Vector3(0f, 0.4f * size, 0f), new Vector3(0.28f, 0.8f, 0.28f) * size);
        Palette.Shape(pine.Transform, "Lower", Mesh.Cone(), FoliageDark(s), new Vector3(0f, 1.3f * size, 0f), new Vector3(1.6f, 1.4f, 1.6f) * size);
        Palette.Shape(pine.Transform, "Upper", Mesh.Cone(), Foliage(s), new Vector3(0f, 2.1f * size, 0f), new Vector3(1.15f, 1.2f, 1.15f) * size);
        return pine;
    }

    public static SceneObject Bush(Transform parent, ThemeStyle s, Vector3 at, float size)
    {
        var bush = Palette.Pivot(parent, "Bush", at);
        var ball = Mesh.Sphere(6);
        Palette.Shape(bush.Transform, "Lump", ball, Foliage(s), new Vector3(0f, 0.3f * size, 0f), new Vector3(0.9f, 0.7f, 0.9f) * size);
        Palette.Shape(bush.Transform, "Lump2", ball, FoliageDark(s), new Vector3(0.35f * size, 0.22f * size, 0.15f * size), new Vector3(0.6f, 0.5f, 0.6f) * size);
        return bush;
    }

    public static SceneObject Rocks(Transform parent, ThemeStyle s, Vector3 at, float size)
    {
        var rocks = Palette.Pivot(parent, "Rocks", at);
        var box = Mesh.Box();
        Palette.Shape(rocks.Transform, "Rock", box, Rock(s), new Vector3(0f, 0.2f * size, 0f), new Vector3(0.8f, 0.5f, 0.7f) * size, new Vector3(8f, 30f, 12f));
        Palette.Shape(rocks.Transform, "Pebble", box, Rock(s), new Vector3(0.55f * size, 0.1f * size, 0.3f * size), new Vector3(0.35f, 0.25f, 0.35f) * size, new Vector3(0f, 60f, 15f));
        return rocks;
    }

    public static SceneObject Flowers(Transform parent, ThemeStyle s, Vector3 at)
    {
        var flowers = Palette.Pivot(parent, "Flowers", at);
        var ball = Mesh.Sphere(4);
        var stem = FoliageDark(s);
        for (var i = 0; i < 4; i++)
        {
            var a = i * 1.7f;
            var p = new Vector3(MathF.Cos(a) * 0.35f, 0f, MathF.Sin(a) * 0.3f);
            Palette.Shape(flowers.Transform, "Stem", Mesh.Box(), stem, p + new Vector3(0f, 0.12f, 0f), new Vector3(0.05f, 0.24f, 0.05f));
            Palette.Shape(flowers.Transform, "Bloom", ball, Flower(s), p + new Vector3(0f, 0.27f, 0f), new Vector3(0.16f, 0.12f, 0.16f));
        }

        return flowers;
    }
}
