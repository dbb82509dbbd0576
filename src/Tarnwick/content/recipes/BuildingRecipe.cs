using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The common parts of a building as the kind recipes fill them in.</summary>
public sealed class BuildingParts
{
    public SceneObject Root { get; init; } = null!;
    public SceneObject Visuals { get; init; } = null!;
    public SceneObject Foundation { get; init; } = null!;
    public HarvesterDetector Detector { get; init; } = null!;
    public BuildingDefinition Definition { get; init; } = null!;
    public ContentKit Kit { get; init; } = null!;
}

/// <summary>
/// A building standing in the back-left corner of a land: its foundation, its body in stages,
/// the volume in which the hero pays (and later uses it), a price tag over its front, confetti
/// for each completed phase, and the rise of the finished body. It stands beside the land
/// rather than under it; the land's scan finds it by its <see cref="Placeable"/> marker and
/// takes it in, under the part of the land hidden while the land is locked.
/// </summary>
public static class BuildingRecipe
{
    /// <summary>Where a building stands on its land: the back-left corner, away from the paths through the middle and the edges.</summary>
    public static Vector3 Corner { get; } = new(-1.7f, 0f, 1.7f);

    /// <summary>Side of the square volume in which the hero pays for (and uses) a building.</summary>
    public const float USE_SIZE = 1.4f;

    public const float TAG_SIZE = 0.6f;

    // The buildings' stored phases are kept under these: changing one loses players' progress.
    public const string TOWER_NAME = "_Tower_Building";
    public const string BLACKSMITH_NAME = "_Blacksmith_Building";
    public const string EXCHANGER_NAME = "_Exchanger_Building";

    private static readonly DurationCurve s_rise = new(0.55f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.65f, 1.08f), new Keyframe(1f, 1f)));
    private static readonly Vector3FromTo s_riseScale = new(new Vector3(0.85f, 0.35f, 0.85f), Vector3.One);
    private static readonly Vector3FromTo s_risePosition = new(new Vector3(0f, -0.4f, 0f), Vector3.Zero);

    /// <summary>The building of a land, beside it under <paramref name="parent"/>; null for a land without one.</summary>
    public static Initializable? Build(Transform parent, LandDefinition land, ContentKit kit, Vector3 landPosition)
    {
        var def = land.Building;
        if (def == null) return null;
        var kind = BuildingKinds.Of(def.Kind);
        var root = new SceneObject($"Building {kind.DisplayName} ({land.Column}, {land.Row})", parent) { Layer = ContentNames.LAND_LAYER };
        root.Transform.LocalPosition = landPosition + Corner;
        // What the land's scan finds; on the lands' layer it meets nothing in play.
        var marker = root.AddComponent<BoxCollider>();
        marker.IsTrigger = true;
        marker.Size = new Vector3(0.6f, 0.6f, 0.6f);
        root.AddComponent<Placeable>();

        var foundation = BuildingFigures.Foundation(root.Transform, 1.6f);
        var visuals = new SceneObject("Visuals", root.Transform);

        var pay = new SceneObject("Use", root.Transform);
        var volume = pay.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(USE_SIZE, 2f, USE_SIZE);
        volume.Center = new Vector3(0f, 1f, 0f);
        var detector = pay.AddComponent<HarvesterDetector>();

        var parts = new BuildingParts { Root = root, Visuals = visuals, Foundation = foundation, Detector = detector, Definition = def, Kit = kit };
        var building = kind.Recipe(parts, out var stages);
        building._name = kind.SaveName;

        var tag = Palette.Pivot(root.Transform, "Tag", new Vector3(0f, 1.2f, -0.4f));
        var confetti = ParticleRecipes.Confetti(root.Transform, ParticleRecipes.ColourOf(def.Second.Resource ?? ContentNames.GOLD));
        confetti.ShapeRadius = 0.9f;

        var percentage = root.AddComponent<PercentageAnimation>();
        var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
        scale._transform = visuals.Transform;
        var position = root.AddComponent<PercentageBasedTransformPositionSetter>();
        position._transform = visuals.Transform;
        var rise = root.AddComponent<UnlockAnimation>();
        rise._percentage = percentage;
        rise._scaleSetter = scale;
        rise._positionSetter = position;
        rise._durationCurve = s_rise;
        rise._scaleFromTo = s_riseScale;
        rise._positionFromTo = s_risePosition;

        building._visuals = visuals;
        building._foundation = foundation;
        building._stagesSettings = stages;
        building._detector = detector;
        building._holder = tag.Transform;
        building._provider = kit.Tags.Provider;
        building._default = kit.Tags.Level;
        building._particles = kit.Payments;
        building._particle = confetti;
        building._unlockAnimation = rise;
        building._gold = kit.Gold;
        building.ui_size = TAG_SIZE;
        building._firstAcquire = Price(def.First, kit);
        building._secondAcquire = Price(def.Second, kit);
        return building;
    }

    /// <summary>Bullets for several towers at once and a stock line of each kind, taken into <paramref name="taken"/> for the kit to give back.</summary>
    internal static void Prewarm(ContentKit kit, List<Poolable> taken)
    {
        Take(BulletRecipe.Template(kit), 12, taken);
        foreach (var group in TowerRecipe.Lines(kit).Groups)
        {
            Take(group.Value, 2, taken);
            Take(group.Value._gain, ContentKit.GAIN_PREWARM, taken);
        }

        // The stock sign's "held/capacity" texts for every capacity the default stock upgrade reaches.
        var damage = BuildingDefinition.DefaultDamage;
        for (var level = damage.Starting; level <= damage.Max; level += Math.Max(1, damage.Increase))
        {
            var t = damage.Max <= 1 ? 0f : Math.Clamp((level - 1f) / (damage.Max - 1f), 0f, 1f);
            var max = (int)MathF.Round(10f + 140f * t, MidpointRounding.ToEven);
            for (var held = 0; held <= max; held++) FractionText.Of(held, max);
        }
    }

    private static void Take(Poolable? template, int count, List<Poolable> into)
    {
        if (template == null) return;
        for (var i = 0; i < count; i++)
        {
            var clone = template.Get<Poolable>(true);
            if (clone != null) into.Add(clone);
        }
    }

    public static AcquireSettings Price(BuildingPrice price, ContentKit kit) => price.Kind == LandPriceKind.Resource
        ? new AcquireSettings { Type = AcquireType.Resource, Resource = kit.Find(price.Resource), Required = price.Amount }
        : new AcquireSettings { Type = AcquireType.Level, Required = price.Amount };

    /// <summary>A stage: an empty object under the body, hidden until its share of the second price is paid.</summary>
    public static SceneObject Stage(BuildingParts parts, string name, float share, List<StagesAcquirableSettings> into)
    {
        var stage = new SceneObject(name, parts.Visuals.Transform);
        stage.SetActive(false);
        into.Add(new StagesAcquirableSettings { StageObject = stage, Percentage = share });
        return stage;
    }

    /// <summary>A trigger volume the size of the use volume, for what the hero uses by standing at the building.</summary>
    public static SceneObject UseVolume(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var obj = Palette.Pivot(parent, name, at);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return obj;
    }

    /// <summary>Signs over buildings are a little smaller than price tags, so they do not cover the tags of the land's edges.</summary>
    public const float SIGN_SCALE = 0.0085f;

    /// <summary>A world-space canvas sign of <paramref name="size"/> canvas units at <see cref="SIGN_SCALE"/> world units each.</summary>
    public static SceneObject Sign(Transform parent, string name, Vector3 at, Vector2 size)
    {
        var obj = Palette.Pivot(parent, name, at);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldScale = SIGN_SCALE;
        RectTransform.Of(obj).SizeDelta = size;
        return obj;
    }
}
