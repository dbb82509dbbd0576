using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A level's map template, built from its checked definition: the lands on their cells, and a
/// ring of solid scenery cells around them (and in any hole) that keeps the hero on the map.
/// The map's own grid scan drops a scenery tile (trees, rocks, bushes) into each of those cells.
/// </summary>
public static class MapRecipe
{
    /// <summary>Cells of scenery around the lands on every side.</summary>
    public const int BORDER = 1;

    /// <summary>The level asset for a definition: a fresh map template and the theme by name.</summary>
    public static MapLevel Level(LevelDefinition def, ContentKit kit, Func<string, Theme> themes)
    {
        var style = ThemeTextures.Style(def.Theme) ?? ThemeTextures.Styles[0];
        var filler = SceneryTemplate(style);
        var template = SceneObject.CreateTemplate("Map " + def.Source, root => Build(root, def, kit, style, filler));
        var level = new MapLevel(template.GetComponent<Map>(), themes(style.Name), def.Randomizable, def.Source);
        return level;
    }

    public static void Build(SceneObject root, LevelDefinition def, ContentKit kit, ThemeStyle style, SceneObject filler)
    {
        const float size = Land.SIZE;
        var columns = def.Columns + 2 * BORDER;
        var rows = def.Rows + 2 * BORDER;

        var map = root.AddComponent<Map>();
        map._empty = filler;
        map._holder = new SceneObject("Scenery", root.Transform);
        map._radius = size / 2f;
        map._worldSize = new Vector2(columns * size, rows * size);
        map._position = new Vector3((def.Columns - 1) * size / 2f, 0f, (def.Rows - 1) * size / 2f);
        root.AddComponent<MapBackdrop>()._color = style.Backdrop;
        Apron(root.Transform, def, style);
        var area = root.AddComponent<MapArea>();
        area._bounds = Bounds.FromMinMax(
            new Vector3(-(BORDER + 1) * size, -2f, -(BORDER + 1) * size),
            new Vector3((def.Columns + BORDER) * size, 8f, (def.Rows + BORDER) * size));

        // The base: the open lands, each of which reports the hero walking on it.
        var insideBase = root.AddComponent<InsideBase>();
        var lands = new SceneObject("Lands", root.Transform);
        Initializable? tutorialBuilding = null;
        for (var i = 0; i < def.Lands.Count; i++)
        {
            var land = def.Lands[i];
            var built = LandRecipe.Build(lands.Transform, land, style, kit, Cell(land.Column, land.Row), insideBase, out var building);
            if (ReferenceEquals(land, def.Tutorial)) tutorialBuilding = building;
            // The crops grow on the open face, which shows once the land is opened.
            if (land.Crops.Count > 0 && built.GetComponent<LandUnlocked>()?._visuals is { } open) CropRecipe.Field(open.Transform, land, kit);
        }

        // The zombies' side: their ground outside the lands, the spawners on it and the fences along it.
        var horde = new SceneObject("Horde", root.Transform);
        var spawners = new SceneObject("Spawners", horde.Transform);
        kit.Zombies.Reserve(def.Spawners);
        for (var i = 0; i < def.Spawners.Count; i++)
        {
            var spawner = def.Spawners[i];
            var cell = Cell(spawner.Column, spawner.Row);
            if (FirstSpawnerOn(def, spawner.Column, spawner.Row) == i) SpawnerRecipe.Ground(horde.Transform, spawner.Column, spawner.Row, style, cell);
            SpawnerRecipe.Build(horde.Transform, spawners.Transform, spawner, kit.Zombies, cell);
        }

        if (def.Tutorial != null) TutorialRecipe.Build(root, spawners, tutorialBuilding);

        for (var i = 0; i < def.Fences.Count; i++)
        {
            var fence = def.Fences[i];
            FenceRecipe.Build(horde.Transform, fence, Cell(fence.Column, fence.Row));
        }

        var walls = new SceneObject("Walls", root.Transform);
        for (var c = -BORDER; c < def.Columns + BORDER; c++)
        {
            for (var r = -BORDER; r < def.Rows + BORDER; r++)
            {
                // Zombie ground has no wall: its fences keep the hero out.
                if (def.Find(c, r) != null || def.IsZombieGround(c, r)) continue;
                var wall = new SceneObject($"Wall ({c}, {r})", walls.Transform);
                wall.Transform.LocalPosition = Cell(c, r);
                var block = wall.AddComponent<BoxCollider>();
                block.Size = new Vector3(size, LandRecipe.BLOCK_HEIGHT, size);
                block.Center = new Vector3(0f, LandRecipe.BLOCK_HEIGHT / 2f - 1f, 0f);
            }
        }
    }

    private static int FirstSpawnerOn(LevelDefinition def, int column, int row)
    {
        for (var i = 0; i < def.Spawners.Count; i++)
        {
            if (def.Spawners[i].Column == column && def.Spawners[i].Row == row) return i;
        }

        return -1;
    }

    /// <summary>The local (and, as the map stands at the origin, world) centre of a cell.</summary>
    public static Vector3 Cell(int column, int row) => new(column * Land.SIZE, 0f, row * Land.SIZE);

    /// <summary>A scenery tile: themed turf, a soil skirt and one of four looks, chosen where it lands.</summary>
    // The ground between the scenery ring and the camera: the view reaches past the ring's near
    // edge at the bottom of the screen, which would otherwise show the sky's colour. One flat box,
    // in front of the ring only, so it adds no layer under the map.
    private const int APRON_LANDS = 4;

    private static void Apron(Transform root, LevelDefinition def, ThemeStyle style)
    {
        const float size = Land.SIZE;
        var near = -(BORDER + 0.5f) * size;
        var width = (def.Columns + 2 * (BORDER + APRON_LANDS)) * size;
        var depth = APRON_LANDS * size;
        var centre = new Vector3((def.Columns - 1) * size / 2f, -0.31f, near - depth / 2f);
        Palette.Shape(root, "Apron", Mesh.Box(), Palette.Get("Apron_" + style.Name, Color.Lerp(style.Grass, style.GrassDark, 0.5f)), centre, new Vector3(width, 0.6f, depth));
    }

    public static SceneObject SceneryTemplate(ThemeStyle style) => SceneObject.CreateTemplate("Scenery " + style.Name, root =>
    {
        const float size = Land.SIZE;
        Palette.Shape(root.Transform, "Turf", Mesh.Box(), SceneryRecipes.Turf(style), new Vector3(0f, -0.3f, 0f), new Vector3(size, 0.6f, size));
        Palette.Shape(root.Transform, "Soil", SceneryRecipes.SoilMesh, SceneryRecipes.Soil(style), new Vector3(0f, -1.2f, 0f), new Vector3(size, 1.2f, size));

        var grove = new SceneObject("Grove", root.Transform);
        SceneryRecipes.Tree(grove.Transform, style, new Vector3(-1.1f, 0f, 0.9f), 1.15f);
        SceneryRecipes.Pine(grove.Transform, style, new Vector3(1.3f, 0f, -0.8f), 1.05f);
        SceneryRecipes.Bush(grove.Transform, style, new Vector3(0.6f, 0f, 1.6f), 0.9f);

        var pines = new SceneObject("Pines", root.Transform);
        SceneryRecipes.Pine(pines.Transform, style, new Vector3(-1.2f, 0f, -1f), 1.2f);
        SceneryRecipes.Pine(pines.Transform, style, new Vector3(0.9f, 0f, 0.7f), 1.4f);
        SceneryRecipes.Rocks(pines.Transform, style, new Vector3(1.4f, 0f, -1.6f), 0.9f);

        var stones = new SceneObject("Stones", root.Transform);
        SceneryRecipes.Rocks(stones.Transform, style, new Vector3(-0.8f, 0f, 0.4f), 1f);
        SceneryRecipes.Bush(stones.Transform, style, new Vector3(1.2f, 0f, -0.9f), 1.1f);
        SceneryRecipes.Flowers(stones.Transform, style, new Vector3(0.4f, 0f, 1.4f));

        var oak = new SceneObject("Oak", root.Transform);
        SceneryRecipes.Tree(oak.Transform, style, new Vector3(0.2f, 0f, 0.3f), 1.5f);
        SceneryRecipes.Flowers(oak.Transform, style, new Vector3(-1.4f, 0f, -1.3f));

        var meadow = new SceneObject("Meadow", root.Transform);
        SceneryRecipes.Flowers(meadow.Transform, style, new Vector3(-1.2f, 0f, 0.8f));
        SceneryRecipes.Bush(meadow.Transform, style, new Vector3(1.3f, 0f, -0.6f), 0.8f);

        // The low looks first: they are the only ones allowed in front of the lands.
        var tile = root.AddComponent<SceneryTile>();
        tile._variants = new[] { stones, meadow, grove, pines, oak };
        tile._low = 2;
        foreach (var look in tile._variants) SceneryRecipes.Merge(look.Transform, "Scenery " + style.Name + " " + look.Name);
        for (var i = 1; i < tile._variants.Length; i++) tile._variants[i].SetActive(false);
    });
}
