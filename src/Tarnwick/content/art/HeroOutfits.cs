/*
 * Adds the wearable parts to a finished hero figure and sorts its renderers into groups that can
 * be recoloured. Dress first gathers the body pieces by name, then builds the hats on the head and
 * the weapons on the sword, and stores it all in the HeroLook it is given. Hats and weapons go
 * into arrays indexed by their enum value, so a look is picked by index. Every look is built up
 * front, and Dress ends by leaving the head bare and the plain sword showing.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What skins put on the hero: the hats and the weapon looks, built hidden with the figure, and
/// which of the figure's pieces take a skin's colours.
/// </summary>
public static class HeroOutfits
{
    /// <summary>Builds every hat and weapon look under the figure and hands the look its pieces.</summary>
    public static void Dress(HeroLook look, SceneObject model, Transform head, Transform sword, SceneObject plainBlade)
    {
        // Taken before the hats and weapons are built, so their pieces cannot end up in the body
        // groups below, whatever they are called.
        var renderers = model.GetComponentsInChildren<MeshRenderer>(true);
        // A name can match several pieces: one torso and two sleeves make three renderers here.
        look._shirt = Named(renderers, "Torso", "Sleeve");
        look._collar = Named(renderers, "Collar");
        look._pants = Named(renderers, "Thigh");
        look._hair = Named(renderers, "Hair", "Fringe");
        // The belt changes colour with the boots. The sword's grip is built from the same material
        // but is not in this group.
        look._boots = Named(renderers, "Boot", "Belt");

        var cloth = new List<MeshRenderer>();
        // One slot for each enum member, indexed by value, so the values must run from 0 without
        // gaps. A member with no builder below keeps a null slot, which means no hat.
        var hats = new SceneObject?[Enum.GetValues<HatLook>().Length];
        hats[(int)HatLook.Cap] = Cap(head, cloth);
        hats[(int)HatLook.Crown] = Crown(head, cloth);
        hats[(int)HatLook.Helmet] = Helmet(head, cloth);
        hats[(int)HatLook.Hood] = Hood(head, cloth);
        look._hats = hats;
        // Copied only after all four builders have added their pieces: 2 from the cap, 5 from the
        // crown, 2 from the helmet and 3 from the hood, 12 in all.
        look._hatCloth = cloth.ToArray();

        var weapons = new SceneObject?[Enum.GetValues<WeaponLook>().Length];
        // The plain blade already exists in the figure, so it is only registered here, not built.
        weapons[(int)WeaponLook.Sword] = plainBlade;
        weapons[(int)WeaponLook.Axe] = Axe(sword);
        weapons[(int)WeaponLook.Hammer] = Hammer(sword);
        weapons[(int)WeaponLook.Saber] = Saber(sword);
        look._weapons = weapons;
        for (var i = 0; i < hats.Length; i++) hats[i]?.SetActive(false);
        // Exactly one weapon starts visible. The null check lets an enum member without a model
        // pass.
        for (var i = 0; i < weapons.Length; i++) weapons[i]?.SetActive(i == (int)WeaponLook.Sword);
    }

    /// <summary>
    /// Keeps the order of the input and compares whole names, case included. A name that matches
    /// nothing raises no error, so a renamed body piece would silently stop taking the skin's
    /// colour.
    /// </summary>
    private static MeshRenderer[] Named(MeshRenderer[] all, params string[] names)
    {
        var found = new List<MeshRenderer>();
        foreach (var renderer in all)
        {
            if (Array.IndexOf(names, renderer.SceneObject.Name) >= 0) found.Add(renderer);
        }

        return found.ToArray();
    }

    // The hat's cloth takes the skin's colour; its trim keeps its own.
    private static SceneObject Cloth(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, List<MeshRenderer> cloth, Vector3 euler = default)
    {
        // White as the base colour leaves the skin's colour to decide how the cloth looks.
        var piece = Palette.Shape(parent, name, mesh, Palette.Get("Hat_Cloth", "#ffffff"), position, scale, euler);
        // Listing the renderer is what makes a piece count as cloth; pieces made with
        // Palette.Shape directly keep their colour.
        cloth.Add(piece.GetComponent<MeshRenderer>()!);
        return piece;
    }

    /// <summary>
    /// The brim runs from z = 0.17 to 0.43, well past the face's front at 0.25, so it juts out over
    /// the eyes.
    /// </summary>
    private static SceneObject Cap(Transform head, List<MeshRenderer> cloth)
    {
        var hat = Palette.Pivot(head, "Hat " + HatLook.Cap, Vector3.Zero);
        var box = Mesh.Box();
        Cloth(hat.Transform, "Crown", box, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.56f, 0.17f, 0.54f), cloth);
        Cloth(hat.Transform, "Brim", box, new Vector3(0f, 0.17f, 0.3f), new Vector3(0.5f, 0.04f, 0.26f), cloth);
        Palette.Shape(hat.Transform, "Button", box, Palette.Get("Hat_Trim_Dark", "#2a2233"), new Vector3(0f, 0.34f, -0.02f), new Vector3(0.08f, 0.04f, 0.08f));
        return hat;
    }

    private static SceneObject Crown(Transform head, List<MeshRenderer> cloth)
    {
        var hat = Palette.Pivot(head, "Hat " + HatLook.Crown, Vector3.Zero);
        var box = Mesh.Box();
        Cloth(hat.Transform, "Band", box, new Vector3(0f, 0.27f, 0f), new Vector3(0.5f, 0.12f, 0.5f), cloth);
        for (var i = 0; i < 4; i++)
        {
            // The low bit of i picks left or right, and the half of the range picks back or front:
            // 0 is back left, 1 back right, 2 front left, 3 front right.
            var x = i % 2 == 0 ? -0.19f : 0.19f;
            var z = i < 2 ? -0.19f : 0.19f;
            Cloth(hat.Transform, "Point", box, new Vector3(x, 0.38f, z), new Vector3(0.1f, 0.14f, 0.1f), cloth, new Vector3(0f, 45f, 0f));
        }

        // The band's front is at z = 0.25 and the jewel reaches 0.275, so it stands out from the
        // band.
        Palette.Shape(hat.Transform, "Jewel", box, Palette.Get("Hat_Jewel", "#e2354c"), new Vector3(0f, 0.27f, 0.26f), new Vector3(0.1f, 0.08f, 0.03f));
        return hat;
    }

    /// <summary>
    /// The dome is 0.6 wide against the face's 0.52, so it encloses the head. The crest starts at
    /// 0.33, just under the dome's top at 0.35, so it looks attached.
    /// </summary>
    private static SceneObject Helmet(Transform head, List<MeshRenderer> cloth)
    {
        var hat = Palette.Pivot(head, "Hat " + HatLook.Helmet, Vector3.Zero);
        Cloth(hat.Transform, "Dome", Mesh.Sphere(10), new Vector3(0f, 0.12f, -0.02f), new Vector3(0.6f, 0.46f, 0.6f), cloth);
        var box = Mesh.Box();
        Cloth(hat.Transform, "Rim", box, new Vector3(0f, 0.05f, 0f), new Vector3(0.62f, 0.06f, 0.62f), cloth);
        Palette.Shape(hat.Transform, "Crest", box, Palette.Get("Hat_Crest", "#c8402f"), new Vector3(0f, 0.4f, -0.04f), new Vector3(0.06f, 0.14f, 0.46f));
        return hat;
    }

    private static SceneObject Hood(Transform head, List<MeshRenderer> cloth)
    {
        var hat = Palette.Pivot(head, "Hat " + HatLook.Hood, Vector3.Zero);
        var box = Mesh.Box();
        Cloth(hat.Transform, "Top", box, new Vector3(0f, 0.2f, -0.06f), new Vector3(0.6f, 0.22f, 0.52f), cloth);
        // Hangs from 0.21 down to -0.29 behind the face, covering the back of the head and the
        // neck.
        Cloth(hat.Transform, "Back", box, new Vector3(0f, -0.04f, -0.26f), new Vector3(0.58f, 0.5f, 0.12f), cloth);
        Cloth(hat.Transform, "Peak", box, new Vector3(0f, 0.3f, -0.3f), new Vector3(0.2f, 0.16f, 0.2f), cloth, new Vector3(30f, 0f, 0f));
        return hat;
    }

    /// <summary>
    /// Like the plain blade, each weapon runs down -Y from the grip, so it follows the same arm
    /// motion. The axe head lies on the +X side only, and its edge overlaps it by 0.01 to leave no
    /// gap.
    /// </summary>
    private static SceneObject Axe(Transform sword)
    {
        var look = Palette.Pivot(sword, WeaponLook.Axe.ToString(), Vector3.Zero);
        var box = Mesh.Box();
        Palette.Shape(look.Transform, "Haft", box, Palette.Get("Weapon_Wood", "#8a5a2b"), new Vector3(0f, -0.42f, 0f), new Vector3(0.08f, 0.78f, 0.08f));
        Palette.Shape(look.Transform, "Head", box, Palette.Get("Weapon_Steel", "#cfd6df"), new Vector3(0.13f, -0.74f, 0f), new Vector3(0.26f, 0.3f, 0.05f));
        Palette.Shape(look.Transform, "Edge", box, Palette.Get("Weapon_Edge", "#f4f8fb"), new Vector3(0.27f, -0.74f, 0f), new Vector3(0.04f, 0.36f, 0.05f));
        return look;
    }

    private static SceneObject Hammer(Transform sword)
    {
        var look = Palette.Pivot(sword, WeaponLook.Hammer.ToString(), Vector3.Zero);
        var box = Mesh.Box();
        Palette.Shape(look.Transform, "Haft", box, Palette.Get("Weapon_Wood", "#8a5a2b"), new Vector3(0f, -0.4f, 0f), new Vector3(0.08f, 0.74f, 0.08f));
        Palette.Shape(look.Transform, "Head", box, Palette.Get("Weapon_Iron", "#6d7480"), new Vector3(0f, -0.82f, 0f), new Vector3(0.36f, 0.22f, 0.22f));
        // Shares the head's centre but is 0.02 taller and deeper, so it shows as a ring around it
        // instead of lying in the same faces.
        Palette.Shape(look.Transform, "Band", box, Palette.Get("Hero_Hilt", "#d9a33a"), new Vector3(0f, -0.82f, 0f), new Vector3(0.1f, 0.24f, 0.24f));
        return look;
    }

    private static SceneObject Saber(Transform sword)
    {
        var look = Palette.Pivot(sword, WeaponLook.Saber.ToString(), Vector3.Zero);
        var box = Mesh.Box();
        var gold = Palette.Get("Hero_Hilt", "#d9a33a");
        var steel = Palette.Get("Weapon_Edge", "#f4f8fb");
        Palette.Shape(look.Transform, "Guard", box, gold, new Vector3(0f, -0.09f, 0f), new Vector3(0.18f, 0.05f, 0.14f));
        Palette.Shape(look.Transform, "Blade", box, steel, new Vector3(0f, -0.42f, 0.01f), new Vector3(0.07f, 0.62f, 0.03f));
        // The bend is a second, tilted box. Turned by -18 degrees, its upper end meets the
        // straight blade near y = -0.71 and its lower end swings forward to about z = 0.12. Moving
        // or turning it alone would open the joint.
        Palette.Shape(look.Transform, "Curve", box, steel, new Vector3(0f, -0.86f, 0.07f), new Vector3(0.06f, 0.32f, 0.03f), new Vector3(-18f, 0f, 0f));
        return look;
    }
}
