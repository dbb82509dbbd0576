using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A crop patch: a tilled bed that stays, and above it the plants of its resource (golden wheat,
/// red squashes, blue crystal shards) that pop up when grown, shrink into the bed a step at each
/// portion the hero cuts, and grow back. The plants' size follows the crop's yield.
/// </summary>
public static class CropRecipe
{
    public const string NAME = "Crop";

    /// <summary>The corners of a land, the only spots a crop may take (a building keeps one of them).</summary>
    public const int SPOTS = 4;

    /// <summary>The side of the square volume in which the hero cuts the crop.</summary>
    public const float CUT_SIZE = 1.5f;

    /// <summary>The plants' height at scale 1: how deep they sink per unit of scale to be out of sight.</summary>
    public const float PLANT_HEIGHT = 0.95f;

    /// <summary>The smallest and largest scale of the plants, for yields from <see cref="GainMinMax"/>'s least to its most.</summary>
    public static Vector2 ScaleMinMax { get; } = new(0.7f, 1.35f);

    public static Vector2 GainMinMax { get; } = new(4f, 40f);

    // The land's corners as its decoration counts them (back-left, back-right, front-right,
    // front-left), in the order crops take them: the front first, where the camera sees them.
    private static readonly int[] s_order = { 2, 3, 1, 0 };
    private const float SPOT_INSET = 1.45f;

    /// <summary>The corner (0 back-left, 1 back-right, 2 front-right, 3 front-left) of a land's crop number <paramref name="index"/>.</summary>
    public static int Corner(int index) => s_order[index];

    /// <summary>A crop of the land stands in <paramref name="corner"/>, so nothing else grows there.</summary>
    public static bool Takes(LandDefinition land, int corner)
    {
        for (var i = 0; i < land.Crops.Count && i < SPOTS; i++)
        {
            if (s_order[i] == corner) return true;
        }

        return false;
    }

    /// <summary>Where on its land a crop of <paramref name="corner"/> stands.</summary>
    public static Vector3 Spot(int corner) => corner switch
    {
        0 => new Vector3(-SPOT_INSET, 0f, SPOT_INSET),
        1 => new Vector3(SPOT_INSET, 0f, SPOT_INSET),
        2 => new Vector3(SPOT_INSET, 0f, -SPOT_INSET),
        _ => new Vector3(-SPOT_INSET, 0f, -SPOT_INSET),
    };

    /// <summary>The crops of a land, under its open face (so they wake, and pop up, when it opens).</summary>
    public static void Field(Transform open, LandDefinition land, ContentKit kit)
    {
        for (var i = 0; i < land.Crops.Count && i < SPOTS; i++)
        {
            var crop = land.Crops[i];
            var kind = kit.Find(crop.Resource);
            if (kind == null) continue;
            var settings = new HarvestSettings { Balance = crop.Amount, Health = crop.Portions, Duration = crop.Regrow };
            Build(open, Spot(Corner(i)), kind, settings, kit.Drops);
        }
    }

    private static readonly Vector3AnimationSettings s_grow = new(0.45f, Vector3.Zero, Vector3.One,
        new AnimationCurve(new Keyframe(0f, 0f, 0f, 3.5f), new Keyframe(0.7f, 1f), new Keyframe(1f, 1f)));

    private static readonly DurationCurve s_cut = new(0.18f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
    private static readonly Vector3FromTo s_shiver = new(Vector3.Zero, new Vector3(0f, 0f, 9f));

    /// <summary>The growing pop of a crop's plants.</summary>
    public static Vector3AnimationSettings Grow => s_grow;

    public static Harvest Build(Transform parent, Vector3 at, ResourceType kind, HarvestSettings settings, ResourceParticleProvider? particles)
    {
        var root = Palette.Pivot(parent, NAME + " " + kind.Name, at);
        Bed(root.Transform);

        var plants = Palette.Pivot(root.Transform, "Plants", Vector3.Zero);
        var model = Palette.Pivot(plants.Transform, "Model", Vector3.Zero);
        Plants(model.Transform, kind.Name);
        SceneryRecipes.Merge(model.Transform, "Crop plants " + kind.Name);
        // Merged at full size; it stays out of sight until it grows.
        model.Transform.LocalScale = Vector3.Zero;
        var popup = model.AddComponent<TransformScalePopup>();

        var percentage = plants.AddComponent<PercentageAnimation>();
        var position = plants.AddComponent<PercentageBasedTransformPositionSetter>();
        position._transform = plants.Transform;
        var angles = model.AddComponent<PercentageBasedTransformEulerAnglesSetter>();
        angles._transform = model.Transform;
        var animation = plants.AddComponent<HarvestAnimation>();
        animation._percentage = percentage;
        animation._popup = popup;
        animation._positionSetter = position;
        animation._anglesSetter = angles;
        animation._durationCurve = s_cut;
        animation._rotationFromTo = s_shiver;
        animation._scaleSettings = s_grow;
        animation._depth = PLANT_HEIGHT;
        var harvestable = plants.AddComponent<Harvestable>();
        harvestable._scaleMinMax = ScaleMinMax;
        harvestable._gainMinMax = GainMinMax;
        harvestable._particles = particles;

        // The volume stays with the bed, so sunk plants do not take it under the ground.
        var cut = new SceneObject("Cut", root.Transform);
        var box = cut.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CUT_SIZE, 2f, CUT_SIZE);
        box.Center = new Vector3(0f, 1f, 0f);
        var detector = cut.AddComponent<HarvesterDetector>();

        var harvest = root.AddComponent<Harvest>();
        harvest._harvestable = harvestable;
        harvest._animation = animation;
        harvest._resource = kind;
        harvest._data = settings;
        harvest._detector = detector;
        return harvest;
    }

    // Dark tilled earth in three furrows.
    private static void Bed(Transform root)
    {
        var bed = Palette.Pivot(root, "Bed", Vector3.Zero);
        var earth = Palette.Get("Crop_Earth", "#6b4a32");
        var furrow = Palette.Get("Crop_Furrow", "#54382a");
        var box = Mesh.Box();
        Palette.Shape(bed.Transform, "Earth", box, earth, new Vector3(0f, 0.04f, 0f), new Vector3(1.5f, 0.08f, 1.5f));
        for (var i = -1; i <= 1; i++) Palette.Shape(bed.Transform, "Furrow", box, furrow, new Vector3(i * 0.46f, 0.1f, 0f), new Vector3(0.3f, 0.06f, 1.36f));
        SceneryRecipes.Merge(bed.Transform, "Crop bed");
    }

    // Nine plants on the furrows, a little out of line so the patch does not look printed.
    private static void Plants(Transform model, string kind)
    {
        var leaf = Palette.Get("Crop_Leaf", "#4f9b3a");
        var stalk = Palette.Get("Crop_Stalk", "#c9a43a");
        var fruit = Palette.Get("Crop_" + kind, ParticleRecipes.ColourOf(kind));
        var box = Mesh.Box();
        var ball = Mesh.Sphere(6);
        var cone = Mesh.Cone();
        for (var i = 0; i < 9; i++)
        {
            var (c, r) = (i % 3 - 1, i / 3 - 1);
            var jitter = new Vector3(((i * 37) % 7 - 3) * 0.025f, 0f, ((i * 53) % 5 - 2) * 0.03f);
            var p = new Vector3(c * 0.46f, 0.1f, r * 0.42f) + jitter;
            var tall = 0.8f + ((i * 29) % 5) * 0.05f;
            switch (kind)
            {
                case ContentNames.GOLD:
                    // Wheat: a stalk and a golden ear.
                    Palette.Shape(model, "Stalk", box, stalk, p + new Vector3(0f, 0.3f * tall, 0f), new Vector3(0.07f, 0.6f * tall, 0.07f), new Vector3(0f, i * 40f, (c - r) * 4f));
                    Palette.Shape(model, "Ear", box, fruit, p + new Vector3(0f, 0.72f * tall, 0f), new Vector3(0.2f, 0.36f * tall, 0.2f), new Vector3(0f, i * 40f, (c - r) * 4f));
                    break;
                case ContentNames.CRYSTAL:
                    // Crystal shards growing out of a leafy tuft.
                    Palette.Shape(model, "Tuft", ball, leaf, p + new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.16f, 0.36f));
                    Palette.Shape(model, "Shard", cone, fruit, p + new Vector3(0f, 0.4f * tall, 0f), new Vector3(0.24f, 0.7f * tall, 0.24f), new Vector3((c + 1) * 7f, i * 40f, r * 9f));
                    break;
                default:
                    // Squashes under broad leaves.
                    Palette.Shape(model, "Leaf", box, leaf, p + new Vector3(0f, 0.3f * tall, 0f), new Vector3(0.44f, 0.05f, 0.2f), new Vector3(0f, i * 50f, 25f));
                    Palette.Shape(model, "Fruit", ball, fruit, p + new Vector3(0f, 0.2f, 0f), new Vector3(0.38f, 0.3f * tall + 0.04f, 0.38f));
                    break;
            }
        }
    }
}
