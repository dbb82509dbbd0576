/*
 * Assembles the portal as two separate trees: the arch and its trigger under the land, the glow
 * under the open visuals. Both use the same local measures, so the swirl fills the arch only while
 * the two parents share an origin and orientation.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The portal: a stone arch whose swirl lights up when its land opens; walking in ends the level.</summary>
public static class PortalRecipe
{
    /// <summary>
    /// The pillars' inner faces are at x = ±0.95 (1.2 - 0.25), so this sphere spans the whole
    /// opening and reaches 1.1 before and behind it.
    /// </summary>
    public const float RADIUS = 1.1f;

    public static SceneObject Build(Transform land, Transform openVisuals)
    {
        var stone = Palette.Get("Portal_Stone", "#8d8aa0");
        var cap = Palette.Get("Portal_Cap", "#6c6882");
        var rune = Palette.Get("Portal_Rune", "#c9a8ff", unlit: true);
        var swirl = Palette.Get("Portal_Swirl", new Color(0.62f, 0.38f, 1f, 0.85f), unlit: true, transparent: true);
        var box = Mesh.Box();

        var portal = new SceneObject("Portal", land);
        Palette.Shape(portal.Transform, "PillarL", box, stone, new Vector3(-1.2f, 1.2f, 0f), new Vector3(0.5f, 2.4f, 0.6f));
        Palette.Shape(portal.Transform, "PillarR", box, stone, new Vector3(1.2f, 1.2f, 0f), new Vector3(0.5f, 2.4f, 0.6f));
        Palette.Shape(portal.Transform, "Lintel", box, cap, new Vector3(0f, 2.55f, 0f), new Vector3(3.1f, 0.45f, 0.75f));
        // The lintel's face is at z = -0.375 and the rune spans -0.41 to -0.37, so it stands proud
        // without coplanar faces flickering.
        Palette.Shape(portal.Transform, "Rune", box, rune, new Vector3(0f, 2.55f, -0.39f), new Vector3(0.5f, 0.22f, 0.04f));
        Palette.Shape(portal.Transform, "Step", box, cap, new Vector3(0f, 0.06f, 0f), new Vector3(3f, 0.12f, 1.3f));

        var trigger = portal.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = RADIUS;
        trigger.Center = new Vector3(0f, 1f, 0f);
        portal.AddComponent<Portal>();

        // The glow belongs to the open land: it appears (and grows in) when the land is bought.
        var glow = Palette.Pivot(openVisuals, "Piece", new Vector3(0f, 0f, 0f));
        var disc = Palette.Pivot(glow.Transform, "Swirl", new Vector3(0f, 1.2f, 0f));
        // Turned 90 degrees about X, the cylinder's 0.08 height becomes the disc's thickness.
        Palette.Shape(disc.Transform, "Disc", Mesh.Cylinder(), swirl, Vector3.Zero, new Vector3(1.9f, 0.08f, 1.9f), new Vector3(90f, 0f, 0f));
        Palette.Shape(disc.Transform, "Core", Mesh.Sphere(8), rune, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.2f));
        var spin = disc.AddComponent<Spinner>();
        spin._degreesPerSecond = 0f;
        spin._bob = 0.08f;
        // Scaling the glow carries disc and core together, apart from the spinner's own pivot.
        glow.AddComponent<PercentageBasedTransformScaleSetter>()._transform = glow.Transform;
        return portal;
    }
}
