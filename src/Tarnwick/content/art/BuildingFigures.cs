/*
 * Puts building parts together by placing scaled boxes, cylinders and a cone under a transform the
 * caller passes in. Foundation and Anvil gather their shapes under a root of their own and return
 * it, so the caller can handle the piece as one object; the other builders hang shapes straight on
 * the parent and return nothing. No state is kept here: the material properties ask Palette by
 * name on each read.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The low-poly pieces the buildings are put together from: flat-shaded primitives in a few
/// bright, shared colours that sit with the lands' grass and the hero's tunic.
/// </summary>
public static class BuildingFigures
{
    public static Material Stone => Palette.Get("Building_Stone", "#c9c3b8");
    public static Material StoneDark => Palette.Get("Building_StoneDark", "#9c958b");
    public static Material Slate => Palette.Get("Building_Slate", "#5a6b8c");
    public static Material Wood => Palette.Get("Building_Wood", "#b97a45");
    public static Material WoodDark => Palette.Get("Building_WoodDark", "#7c4f2c");
    public static Material Iron => Palette.Get("Building_Iron", "#4a4f5c");
    public static Material Roof => Palette.Get("Building_Roof", "#d8553f");
    public static Material Cloth => Palette.Get("Building_Cloth", "#fff5e6");
    public static Material ClothStripe => Palette.Get("Building_ClothStripe", "#3fa7d6");
    public static Material Gold => Palette.Get("Building_Gold", "#ffd23f");
    public static Material Meat => Palette.Get("Building_Meat", "#e0644a");
    public static Material Ember => Palette.Get("Building_Ember", "#ff8a2a", unlit: true);
    public static Material Rope => Palette.Get("Building_Rope", "#e9d8a6");

    /// <summary>The slab a building stands on while it is being bought: stones and four pegs with a rope.</summary>
    public static SceneObject Foundation(Transform parent, float size)
    {
        var root = new SceneObject("Foundation", parent);
        var box = Mesh.Box();
        // The layers overlap so no gap shows: the slab fills y 0 to 0.12, the top 0.11 to 0.17.
        // The top is 0.2 narrower, so size must be above 0.2.
        Palette.Shape(root.Transform, "Slab", box, StoneDark, new Vector3(0f, 0.06f, 0f), new Vector3(size, 0.12f, size));
        Palette.Shape(root.Transform, "Top", box, Stone, new Vector3(0f, 0.14f, 0f), new Vector3(size - 0.2f, 0.06f, size - 0.2f));
        // Pegs stand 0.05 in from the edge: size 2 gives h = 0.95. The ropes are size - 0.1 = 1.9
        // long, exactly 2h, so they run between peg centres; change inset and rope length
        // together.
        var h = size / 2f - 0.05f;
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the x side and bit 1 the z side, so 0 to 3 reach each corner once.
            var x = (i & 1) == 0 ? -h : h;
            var z = (i & 2) == 0 ? -h : h;
            Palette.Shape(root.Transform, "Peg", box, Wood, new Vector3(x, 0.35f, z), new Vector3(0.12f, 0.7f, 0.12f));
        }

        Palette.Shape(root.Transform, "Rope", box, Rope, new Vector3(0f, 0.55f, -h), new Vector3(size - 0.1f, 0.04f, 0.04f));
        Palette.Shape(root.Transform, "Rope", box, Rope, new Vector3(0f, 0.55f, h), new Vector3(size - 0.1f, 0.04f, 0.04f));
        Palette.Shape(root.Transform, "Rope", box, Rope, new Vector3(-h, 0.55f, 0f), new Vector3(0.04f, 0.04f, size - 0.1f));
        Palette.Shape(root.Transform, "Rope", box, Rope, new Vector3(h, 0.55f, 0f), new Vector3(0.04f, 0.04f, size - 0.1f));
        return root;
    }

    /// <summary>A ring of battlements on top of a round body of <paramref name="radius"/>.</summary>
    public static void Battlements(Transform parent, float radius, float y, int count)
    {
        var box = Mesh.Box();
        for (var i = 0; i < count; i++)
        {
            // The first block stands at +Z. With count 8 the step is 45 degrees, so i = 2 lands at
            // (radius, y, 0) with a yaw of 90, its thin side along the radius. A count of 0 skips
            // the loop, and with it the division.
            var a = i * MathF.Tau / count;
            var at = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
            Palette.Shape(parent, "Merlon", box, Stone, at, new Vector3(0.26f, 0.26f, 0.2f), new Vector3(0f, a * 180f / MathF.PI, 0f));
        }
    }

    /// <summary>An anvil on a stump.</summary>
    public static SceneObject Anvil(Transform parent, Vector3 at, float size)
    {
        var root = Palette.Pivot(parent, "Anvil", at);
        var box = Mesh.Box();
        // Offsets and scales both carry size, so the parts keep touching at any size; only the
        // pivot's position is unscaled.
        Palette.Shape(root.Transform, "Stump", Mesh.Cylinder(), WoodDark, new Vector3(0f, 0.18f * size, 0f), new Vector3(0.5f, 0.36f, 0.5f) * size);
        Palette.Shape(root.Transform, "Waist", box, Iron, new Vector3(0f, 0.44f * size, 0f), new Vector3(0.2f, 0.16f, 0.16f) * size);
        Palette.Shape(root.Transform, "Face", box, Iron, new Vector3(0f, 0.57f * size, 0f), new Vector3(0.55f, 0.12f, 0.24f) * size);
        Palette.Shape(root.Transform, "Horn", Mesh.Cone(), Iron, new Vector3(0.36f * size, 0.57f * size, 0f), new Vector3(0.12f, 0.22f, 0.12f) * size, new Vector3(0f, 0f, -90f));
        return root;
    }

    /// <summary>A pitched roof of two slanted planks meeting over the ridge, <paramref name="width"/> across.</summary>
    public static void PitchedRoof(Transform parent, Material material, float width, float depth, float y)
    {
        var box = Mesh.Box();
        var half = width / 2f;
        // Each plank covers half the width at 35 degrees: width 2 gives 1 / cos 35 = 1.22, plus
        // 0.1 to overlap at the ridge. The planks are centred at y, so the ridge lies about 0.35
        // above it and the eaves as far below.
        var slope = half / MathF.Cos(35f * MathF.PI / 180f);
        Palette.Shape(parent, "Roof L", box, material, new Vector3(-half / 2f, y, 0f), new Vector3(slope + 0.1f, 0.1f, depth), new Vector3(0f, 0f, 35f));
        Palette.Shape(parent, "Roof R", box, material, new Vector3(half / 2f, y, 0f), new Vector3(slope + 0.1f, 0.1f, depth), new Vector3(0f, 0f, -35f));
    }

    /// <summary>A little heap of coins, about <paramref name="size"/> across.</summary>
    public static void Coins(Transform parent, Vector3 at, float size)
    {
        var coin = Mesh.Cylinder();
        // Discs are 0.14 thick but rise by 0.12, so each sinks a little into the one below. The
        // lowest is centred on the given point, not resting on it.
        Palette.Shape(parent, "Coins", coin, Gold, at, new Vector3(0.9f, 0.14f, 0.9f) * size);
        Palette.Shape(parent, "Coins", coin, Gold, at + new Vector3(0.1f, 0.12f, 0.05f) * size, new Vector3(0.6f, 0.14f, 0.6f) * size);
        Palette.Shape(parent, "Coins", coin, Gold, at + new Vector3(-0.05f, 0.24f, 0f) * size, new Vector3(0.35f, 0.14f, 0.35f) * size);
    }
}
