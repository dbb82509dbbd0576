using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The zombies' side of a map: the bare, trampled ground of a cell outside the lands, and the
/// spawner on it, a churned grave at the back of the cell from which zombies climb out and walk
/// towards the lands.
/// </summary>
public static class SpawnerRecipe
{
    /// <summary>How far behind the cell's centre, against its facing, the spawner stands.</summary>
    public const float BACK = 1.9f;

    /// <summary>The ground of a zombie cell at <paramref name="cell"/>.</summary>
    public static ZombieGround Ground(Transform parent, int column, int row, ThemeStyle style, Vector3 cell)
    {
        var root = new SceneObject($"Zombie Ground ({column}, {row})", parent) { Layer = ContentNames.LAND_LAYER };
        root.Transform.LocalPosition = cell;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(Land.SIZE, 1f, Land.SIZE);

        Palette.Shape(root.Transform, "Turf", Mesh.Box(), SceneryRecipes.Turf(style), new Vector3(0f, -0.3f, 0f), new Vector3(Land.SIZE, 0.6f, Land.SIZE));
        Palette.Shape(root.Transform, "Soil", SceneryRecipes.SoilMesh, SceneryRecipes.Soil(style), new Vector3(0f, -1.2f, 0f), new Vector3(Land.SIZE, 1.2f, Land.SIZE));
        var mud = Palette.Get("Zombie_Mud", "#5a4636");
        var mudDark = Palette.Get("Zombie_MudDark", "#433328");
        // Trampled patches of mud across the cell.
        var seed = SceneryTile.Hash(column * 11 + 1, row * 17 + 3);
        for (var i = 0; i < 6; i++)
        {
            var x = ((seed >> (i * 4)) & 15) / 15f * 3.6f - 1.8f;
            var z = ((seed >> (i * 4 + 2)) & 15) / 15f * 3.6f - 1.8f;
            var size = 0.9f + ((seed >> (i * 3)) & 3) * 0.3f;
            // Each a few millimetres above the last: overlapping patches at one height flicker in the depth test.
            Palette.Shape(root.Transform, "Mud", Mesh.Cylinder(), i % 2 == 0 ? mud : mudDark, new Vector3(x, 0.01f + i * 0.003f, z), new Vector3(size, 0.02f, size * 0.8f));
        }

        var stump = Palette.Get("Zombie_Stump", "#4a3a2e");
        Palette.Shape(root.Transform, "Stump", Mesh.Cylinder(), stump, new Vector3(2f, 0.25f, 2f), new Vector3(0.45f, 0.5f, 0.45f));
        Palette.Shape(root.Transform, "Branch", Mesh.Box(), stump, new Vector3(2f, 0.75f, 2f), new Vector3(0.1f, 0.7f, 0.1f), new Vector3(0f, 0f, 25f));

        var unlocked = root.AddComponent<LandUnlocked>();
        var ground = root.AddComponent<ZombieGround>();
        ground._unlocked = unlocked;
        ground._volume = volume;
        return ground;
    }

    /// <summary>
    /// A spawner standing at the back of its cell, facing the lands: its grave under
    /// <paramref name="parent"/>, and the spawner itself, at the same place, under
    /// <paramref name="spawners"/>, so that switching the spawners off (the tutorial) leaves the graves.
    /// </summary>
    public static Spawner Build(Transform parent, Transform spawners, SpawnerDefinition def, ZombieKit zombies, Vector3 cell)
    {
        var facing = CellSides.Direction(def.Facing);
        var root = new SceneObject($"Spawner ({def.Column}, {def.Row})", parent);
        root.Transform.LocalPosition = cell - facing * BACK;
        root.Transform.LocalRotation = MathUtil.LookRotation(facing, Vector3.UnitY);

        var dirt = Palette.Get("Zombie_Grave", "#3a2c22");
        var stone = Palette.Get("Zombie_Stone", "#8d9096");
        var moss = Palette.Get("Zombie_Moss", "#5f7d3a");
        var box = Mesh.Box();
        Palette.Shape(root.Transform, "Pit", Mesh.Cylinder(), dirt, new Vector3(0f, 0.03f, 0f), new Vector3(2f * def.Side + 1f, 0.06f, 1.1f));
        Palette.Shape(root.Transform, "Mound", box, dirt, new Vector3(-def.Side * 0.6f, 0.12f, -0.55f), new Vector3(0.7f, 0.24f, 0.4f), new Vector3(0f, 20f, 0f));
        Palette.Shape(root.Transform, "Mound", box, dirt, new Vector3(def.Side * 0.7f, 0.1f, -0.5f), new Vector3(0.6f, 0.2f, 0.45f), new Vector3(0f, -15f, 0f));
        Palette.Shape(root.Transform, "Stone", box, stone, new Vector3(0f, 0.45f, -0.45f), new Vector3(0.7f, 0.9f, 0.16f), new Vector3(-8f, 0f, 5f));
        Palette.Shape(root.Transform, "Cap", Mesh.Cylinder(), stone, new Vector3(0f, 0.9f, -0.45f), new Vector3(0.7f, 0.16f, 0.16f), new Vector3(90f, 0f, 0f));
        Palette.Shape(root.Transform, "Moss", box, moss, new Vector3(0.15f, 0.2f, -0.36f), new Vector3(0.3f, 0.12f, 0.02f));
        Palette.Shape(root.Transform, "Cross", box, stone, new Vector3(-def.Side - 0.2f, 0.35f, -0.3f), new Vector3(0.12f, 0.7f, 0.1f), new Vector3(0f, 0f, -12f));
        Palette.Shape(root.Transform, "Cross", box, stone, new Vector3(-def.Side - 0.22f, 0.5f, -0.3f), new Vector3(0.4f, 0.1f, 0.1f), new Vector3(0f, 0f, -12f));

        var sender = new SceneObject($"Sender ({def.Column}, {def.Row})", spawners);
        sender.Transform.LocalPosition = root.Transform.LocalPosition;
        sender.Transform.LocalRotation = root.Transform.LocalRotation;
        var spawner = sender.AddComponent<Spawner>();
        spawner._startingDelay = def.Delay;
        spawner._side = def.Side;
        spawner._limit = def.Limit;
        spawner._rate = new Vector2(def.RateMin, def.RateMax);
        // In order of "from": the spawner takes the last row the hero has reached, so a designer's
        // table means what its levels say whatever order it is written in.
        var rows = new List<SpawnerSettings?>(def.Zombies.Count);
        for (var i = 0; i < def.Zombies.Count; i++)
        {
            var row = new SpawnerSettings(zombies.Get(def.Zombies[i].Kind), def.Zombies[i].From);
            var at = rows.Count;
            while (at > 0 && rows[at - 1]!.Level > row.Level) at--;
            rows.Insert(at, row);
        }

        spawner._settings = rows.ToArray();
        return spawner;
    }
}
