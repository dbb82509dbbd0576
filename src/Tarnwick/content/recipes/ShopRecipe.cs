using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The upgrade shop: a seed merchant's cottage with green shutters and roof, sacks of seed in the
/// colours of the kinds it sells, and a hanging sign with a rising arrow. It rises in walls, roof,
/// then sacks and sign; once complete, standing at its door opens the shop window.
/// </summary>
public static class ShopRecipe
{
    /// <summary>The suffix of a shop's stored phase: changing it loses players' progress.</summary>
    public const string SAVE_NAME = "_Shop_Building";

    private static Material Paint => Palette.Get("Shop_Paint", "#3f9e6b");
    private static Material PaintDark => Palette.Get("Shop_PaintDark", "#2c7550");
    private static Material Sack => Palette.Get("Shop_Sack", "#e6d3a3");

    public static ShopBuilding Build(BuildingParts parts, out StagesAcquirableSettings[] stages)
    {
        var def = parts.Definition;
        var kit = parts.Kit;
        var list = new List<StagesAcquirableSettings>();
        var box = Mesh.Box();
        var ball = Mesh.Sphere(6);

        var walls = BuildingRecipe.Stage(parts, "Walls", 0.3f, list);
        Palette.Shape(walls.Transform, "Base", box, BuildingFigures.StoneDark, new Vector3(0f, 0.1f, 0.15f), new Vector3(1.7f, 0.2f, 1.3f));
        Palette.Shape(walls.Transform, "Body", box, BuildingFigures.Cloth, new Vector3(0f, 0.75f, 0.25f), new Vector3(1.5f, 1.1f, 1.0f));
        Palette.Shape(walls.Transform, "Door", box, BuildingFigures.WoodDark, new Vector3(-0.35f, 0.6f, -0.26f), new Vector3(0.4f, 0.8f, 0.04f));
        Palette.Shape(walls.Transform, "Window", box, BuildingFigures.ClothStripe, new Vector3(0.38f, 0.85f, -0.26f), new Vector3(0.36f, 0.3f, 0.04f));
        Palette.Shape(walls.Transform, "Shutter", box, Paint, new Vector3(0.14f, 0.85f, -0.27f), new Vector3(0.1f, 0.34f, 0.04f));
        Palette.Shape(walls.Transform, "Shutter", box, Paint, new Vector3(0.62f, 0.85f, -0.27f), new Vector3(0.1f, 0.34f, 0.04f));

        var roof = BuildingRecipe.Stage(parts, "Roof", 0.7f, list);
        BuildingFigures.PitchedRoof(roof.Transform, Paint, 1.9f, 1.35f, 1.3f);
        Palette.Shape(roof.Transform, "Ridge", box, PaintDark, new Vector3(0f, 1.78f, 0.25f), new Vector3(0.12f, 0.12f, 1.4f));
        Palette.Shape(roof.Transform, "Chimney", box, BuildingFigures.Stone, new Vector3(0.5f, 1.85f, 0.5f), new Vector3(0.24f, 0.5f, 0.24f));

        var goods = BuildingRecipe.Stage(parts, "Goods", 1f, list);
        var upgrades = new Upgrade[def.Upgrades.Count];
        for (var i = 0; i < upgrades.Length; i++) upgrades[i] = kit.Upgrades.Get(def.Upgrades[i], kit);
        // A sack before the door for each kind on sale, tied with the kind's colour.
        for (var i = 0; i < def.Upgrades.Count && i < 3; i++)
        {
            const float x = 0.95f;
            var z = -0.45f + i * 0.42f;
            var tie = Palette.Get("Shop_Tie_" + def.Upgrades[i].Multiplier, ParticleRecipes.ColourOf(def.Upgrades[i].Multiplier));
            Palette.Shape(goods.Transform, "Sack", ball, Sack, new Vector3(x, 0.25f, z), new Vector3(0.36f, 0.42f, 0.36f));
            Palette.Shape(goods.Transform, "Seeds", ball, tie, new Vector3(x, 0.46f, z), new Vector3(0.24f, 0.1f, 0.24f));
        }

        Palette.Shape(goods.Transform, "Sign Arm", box, BuildingFigures.WoodDark, new Vector3(-0.9f, 1.2f, -0.15f), new Vector3(0.5f, 0.06f, 0.06f));
        Palette.Shape(goods.Transform, "Sign", box, BuildingFigures.Wood, new Vector3(-1.05f, 0.95f, -0.15f), new Vector3(0.06f, 0.4f, 0.42f));
        Palette.Shape(goods.Transform, "Arrow Stem", box, BuildingFigures.Gold, new Vector3(-1.09f, 0.92f, -0.15f), new Vector3(0.03f, 0.22f, 0.07f));
        Palette.Shape(goods.Transform, "Arrow Head", box, BuildingFigures.Gold, new Vector3(-1.09f, 1.04f, -0.15f), new Vector3(0.03f, 0.13f, 0.13f), new Vector3(45f, 0f, 0f));

        // Under the last stage: the counter opens with the finished cottage, and its companion starts selling.
        var counter = BuildingRecipe.UseVolume(goods.Transform, "Shop", Vector3.Zero, new Vector3(BuildingRecipe.USE_SIZE, 2f, BuildingRecipe.USE_SIZE));
        var shop = counter.AddComponent<Upgrades>();
        shop._upgrades = upgrades;
        shop._working = false;

        var building = parts.Root.AddComponent<ShopBuilding>();
        building._shop = shop;
        var companion = counter.AddComponent<InitializeShopOnUnlock>();
        companion._initializable = building;
        companion._shop = shop;
        stages = list.ToArray();
        return building;
    }
}
