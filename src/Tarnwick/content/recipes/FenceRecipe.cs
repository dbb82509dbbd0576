using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A wooden fence along one side of a zombie-ground cell: pointed pickets on two rails between
/// posts, solid to the hero and on the fence layer, where a zombie's look-ahead stops. Each blow
/// a zombie lands makes it shudder.
/// </summary>
public static class FenceRecipe
{
    /// <summary>How far inside the zombie ground, from the edge, the fence line runs.</summary>
    public const float INSET = 0.22f;

    public const float HEIGHT = 1.5f;
    public const float THICKNESS = 0.3f;
    public const int POSTS = 5;
    public const int PICKETS = 12;

    private static readonly DurationCurve s_shudder = new(0.25f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.55f, -0.35f), new Keyframe(1f, 0f)));
    private static readonly Vector3FromTo s_shudderScale = new(Vector3.One, new Vector3(1f, 1.07f, 1.9f));
    private static readonly ColorFromTo s_flash = new(Color.FromHex("#c9935a"), Color.FromHex("#ffd9a8"));

    /// <summary>Builds the fence of <paramref name="def"/> under <paramref name="parent"/>; <paramref name="cell"/> is the ground cell's centre.</summary>
    public static Fence Build(Transform parent, FenceDefinition def, Vector3 cell)
    {
        var direction = CellSides.Direction(def.Side);
        var root = new SceneObject($"Fence ({def.Column}, {def.Row}) {CellSides.Names[(int)def.Side]}", parent) { Layer = ContentNames.FENCE_LAYER };
        root.Transform.LocalPosition = cell + direction * (Land.SIZE / 2f - INSET);
        // Local x runs along the edge, local z across it (towards the lands).
        root.Transform.LocalRotation = MathUtil.LookRotation(direction, Vector3.UnitY);

        var block = root.AddComponent<BoxCollider>();
        block.Size = new Vector3(Land.SIZE, HEIGHT + 0.5f, THICKNESS);
        block.Center = new Vector3(0f, (HEIGHT + 0.5f) / 2f, 0f);

        var post = Palette.Get("Fence_Post", "#6e4528");
        var plank = Palette.Get("Fence_Plank", "#c9935a");
        var rail = Palette.Get("Fence_Rail", "#9a6a3e");
        var box = Mesh.Box();

        var visuals = Palette.Pivot(root.Transform, "Visuals", Vector3.Zero);
        const float half = Land.SIZE / 2f;
        for (var i = 0; i < POSTS; i++)
        {
            var x = -half + 0.1f + i * (Land.SIZE - 0.2f) / (POSTS - 1);
            Palette.Shape(visuals.Transform, "Post", box, post, new Vector3(x, HEIGHT * 0.55f, 0f), new Vector3(0.2f, HEIGHT * 1.1f, 0.2f));
        }

        Palette.Shape(visuals.Transform, "Rail", box, rail, new Vector3(0f, 0.45f, -0.1f), new Vector3(Land.SIZE, 0.14f, 0.07f));
        Palette.Shape(visuals.Transform, "Rail", box, rail, new Vector3(0f, 1.1f, -0.1f), new Vector3(Land.SIZE, 0.14f, 0.07f));
        SceneObject? first = null;
        for (var i = 0; i < PICKETS; i++)
        {
            var x = -half + (i + 0.5f) * Land.SIZE / PICKETS;
            // Uneven heights, so the line reads as hand-built.
            var h = HEIGHT - 0.12f * ((i * 7) % 3);
            var picket = Palette.Shape(visuals.Transform, "Picket", box, plank, new Vector3(x, h / 2f, -0.15f), new Vector3(0.3f, h, 0.06f), new Vector3(0f, 0f, (i % 4 - 1.5f) * 1.5f));
            Palette.Shape(visuals.Transform, "Tip", box, plank, new Vector3(x, h, -0.15f), new Vector3(0.21f, 0.21f, 0.06f), new Vector3(0f, 0f, 45f));
            first ??= picket;
        }

        var percentage = root.AddComponent<PercentageAnimation>();
        var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
        scale._transform = visuals.Transform;
        var colour = root.AddComponent<PercentageBasedRendererMaterialColorSetter>();
        colour._renderer = first?.GetComponent<Renderer>();
        var fence = root.AddComponent<Fence>();
        fence._percentage = percentage;
        fence._scaleSetter = scale;
        fence._colorSetter = colour;
        fence._durationCurve = s_shudder;
        fence._scaleFromTo = s_shudderScale;
        fence._colorFromTo = s_flash;
        var warmer = root.AddComponent<FenceWarmer>();
        warmer._fence = fence;
        warmer._percentage = percentage;
        return fence;
    }
}
