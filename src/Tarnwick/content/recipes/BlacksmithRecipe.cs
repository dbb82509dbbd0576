/*
 * Assembles the blacksmith's hut from coloured primitive shapes and wires up the component that
 * serves the player. Build opens three stages in turn, hangs each shape on the transform of the
 * stage it belongs to, and passes one shared list through the stage calls to become the stages
 * result. Smoke supplies the chimney's particle effect as a child of the last stage. The building
 * component goes on the root and holds a reference to the Blacksmith placed on the use volume.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The blacksmith: a timber forge hut with a red roof, a glowing forge and an anvil before it.
/// It rises in walls, roof, then forge and anvil; once it is complete, standing in it opens the
/// blacksmith window for the hero's weapon.
/// </summary>
public static class BlacksmithRecipe
{
    /// <summary>
    /// Returns the component added to the root, while stages receives an array copy of the list, so
    /// later changes to the list do not reach the caller.
    /// </summary>
    public static BlacksmithBuilding Build(BuildingParts parts, out StagesAcquirableSettings[] stages)
    {
        var list = new List<StagesAcquirableSettings>();
        var box = Mesh.Box();
        var cyl = Mesh.Cylinder();

        // Stage calls share this list, so their order matters: walls, roof, forge, with values
        // rising 0.3, 0.7, 1.
        var walls = BuildingRecipe.Stage(parts, "Walls", 0.3f, list);
        Palette.Shape(walls.Transform, "Floor", box, BuildingFigures.StoneDark, new Vector3(0f, 0.08f, 0.1f), new Vector3(1.7f, 0.16f, 1.4f));
        Palette.Shape(walls.Transform, "Back", box, BuildingFigures.Cloth, new Vector3(0f, 0.75f, 0.72f), new Vector3(1.6f, 1.2f, 0.12f));
        Palette.Shape(walls.Transform, "Left", box, BuildingFigures.Cloth, new Vector3(-0.76f, 0.75f, 0.2f), new Vector3(0.12f, 1.2f, 1.1f));
        Palette.Shape(walls.Transform, "Right", box, BuildingFigures.Cloth, new Vector3(0.76f, 0.75f, 0.2f), new Vector3(0.12f, 1.2f, 1.1f));
        // Two passes give four posts: x is -0.8 then 0.8, each with one post at z -0.4 and one at
        // 0.75.
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.8f : 0.8f;
            Palette.Shape(walls.Transform, "Post", box, BuildingFigures.WoodDark, new Vector3(x, 0.75f, -0.4f), new Vector3(0.16f, 1.3f, 0.16f));
            Palette.Shape(walls.Transform, "Post", box, BuildingFigures.WoodDark, new Vector3(x, 0.75f, 0.75f), new Vector3(0.16f, 1.3f, 0.16f));
        }

        // Spans the open front at the z of the front posts; no wall is built on that side.
        Palette.Shape(walls.Transform, "Beam", box, BuildingFigures.WoodDark, new Vector3(0f, 1.36f, -0.4f), new Vector3(1.76f, 0.14f, 0.16f));

        var roof = BuildingRecipe.Stage(parts, "Roof", 0.7f, list);
        BuildingFigures.PitchedRoof(roof.Transform, BuildingFigures.Roof, 2f, 1.6f, 1.72f);
        Palette.Shape(roof.Transform, "Ridge", box, BuildingFigures.WoodDark, new Vector3(0f, 2.02f, 0.17f), new Vector3(0.14f, 0.14f, 1.66f));

        var forge = BuildingRecipe.Stage(parts, "Forge", 1f, list);
        Palette.Shape(forge.Transform, "Chimney", box, BuildingFigures.Stone, new Vector3(0.5f, 1.9f, 0.55f), new Vector3(0.36f, 1.2f, 0.36f));
        Palette.Shape(forge.Transform, "Chimney Top", box, BuildingFigures.StoneDark, new Vector3(0.5f, 2.55f, 0.55f), new Vector3(0.44f, 0.12f, 0.44f));
        Palette.Shape(forge.Transform, "Hearth", box, BuildingFigures.Stone, new Vector3(0.4f, 0.4f, 0.4f), new Vector3(0.7f, 0.6f, 0.5f));
        // Centred at 0.72 and 0.06 high, the embers run from 0.69 to 0.75, so they sink slightly
        // into the hearth, whose top is 0.4 + 0.3 = 0.7.
        Palette.Shape(forge.Transform, "Embers", box, BuildingFigures.Ember, new Vector3(0.4f, 0.72f, 0.4f), new Vector3(0.5f, 0.06f, 0.32f));
        BuildingFigures.Anvil(forge.Transform, new Vector3(-0.35f, 0.16f, -0.15f), 1.3f);
        Palette.Shape(forge.Transform, "Hammer Head", box, BuildingFigures.Iron, new Vector3(-0.28f, 1.0f, -0.15f), new Vector3(0.22f, 0.12f, 0.12f), new Vector3(0f, 0f, 20f));
        Palette.Shape(forge.Transform, "Hammer Shaft", cyl, BuildingFigures.Wood, new Vector3(-0.4f, 0.9f, -0.15f), new Vector3(0.05f, 0.28f, 0.05f), new Vector3(0f, 0f, 60f));
        Palette.Shape(forge.Transform, "Sign Board", box, BuildingFigures.Wood, new Vector3(0f, 1.55f, -0.5f), new Vector3(0.7f, 0.3f, 0.06f));
        // Set 0.04 further forward than the board so the thin blade stands out from its face.
        Palette.Shape(forge.Transform, "Sign Sword", box, BuildingFigures.Iron, new Vector3(0f, 1.55f, -0.54f), new Vector3(0.5f, 0.06f, 0.03f));
        // Starts at 2.65, just over the chimney cap, whose top is 2.55 + 0.06 = 2.61.
        var smoke = Smoke(forge.Transform, new Vector3(0.5f, 2.65f, 0.55f));
        smoke.PlayOnAwake = true;

        // Working only once the hut is complete: the last stage carries it.
        var volume = BuildingRecipe.UseVolume(forge.Transform, "Smith", Vector3.Zero, new Vector3(BuildingRecipe.USE_SIZE, 2f, BuildingRecipe.USE_SIZE));
        var smith = volume.AddComponent<Blacksmith>();

        var building = parts.Root.AddComponent<BlacksmithBuilding>();
        // The link is made only after both components exist, so code run while the building is
        // being added cannot rely on it.
        building._blacksmith = smith;
        stages = list.ToArray();
        return building;
    }

    private static ParticleSystem Smoke(Transform parent, Vector3 at)
    {
        var obj = Palette.Pivot(parent, "Smoke", at, new Vector3(-90f, 0f, 0f));
        var effect = obj.AddComponent<ParticleSystem>();
        effect.Looping = true;
        effect.EmissionRate = 3f;
        // At 3 puffs a second living at most 1.8 seconds, about 5 or 6 exist at once, so this cap
        // leaves room to raise the rate.
        effect.MaxParticles = 12;
        effect.StartLifetime = new FloatRange(1.2f, 1.8f);
        effect.StartSpeed = new FloatRange(0.5f, 0.9f);
        effect.StartSize = new FloatRange(0.07f, 0.13f);
        effect.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.55f);
        effect.Shape = ParticleShape.Cone;
        effect.ConeAngle = 12f;
        effect.ShapeRadius = 0.08f;
        // Puffs already released stay on their own path if the parent moves.
        effect.SimulationSpace = ParticleSimulationSpace.World;
        effect.UseColorOverLifetime = true;
        effect.ColorOverLifetimeStart = Color.White;
        // Only alpha changes, from 1 to 0, so puffs fade out before they expire instead of
        // vanishing abruptly.
        effect.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        return effect;
    }
}
