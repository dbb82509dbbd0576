using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The price tag templates: one per resource kind, and the one for level prices.</summary>
public sealed class PriceTagKit
{
    public PriceTagKit(UI_AcquireProvider provider, UI_Acquirable level)
    {
        Provider = provider;
        Level = level;
    }

    public UI_AcquireProvider Provider { get; }
    public UI_Acquirable Level { get; }
}

/// <summary>
/// Price tags: a world-space plate that leans towards the camera, with the resource's icon and
/// the amount still to pay (for the land counter, lands opened out of lands needed; for a level
/// price, a star and the level). The plate pops on every payment.
/// </summary>
public static class PriceTagRecipes
{
    /// <summary>Canvas units of a tag; 0.01 world units each.</summary>
    public static Vector2 Size { get; } = new(300f, 116f);

    // Corner radius of the plate, in tag units: round ends without turning the tag into a capsule.
    private const float CORNER = 44f;

    public const float WORLD_SCALE = 0.01f;

    // The short word before a level price ("Lv 3").
    public const string LEVEL_KEY = "price-level-text";

    private static readonly DurationCurve s_pop = new(0.12f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)));
    private static readonly Vector3FromTo s_popScale = new(Vector3.One, new Vector3(1.15f, 1.15f, 1.15f));

    public static PriceTagKit Build(IReadOnlyList<ResourceType> kinds, ResourceType landCounter)
    {
        var groups = new ObjectGroup<ResourceType, UI_Acquirable>[kinds.Count];
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var counter = ReferenceEquals(kind, landCounter);
            groups[i] = new ObjectGroup<ResourceType, UI_Acquirable>(kind, Tag("Price Tag " + kind.Name, Icons.ForResource(kind.Name), counter, false));
        }

        var level = Tag("Price Tag level", Icons.Star, false, true);
        return new PriceTagKit(new UI_AcquireProvider { _groups = groups }, level);
    }

    private static UI_Acquirable Tag(string name, Texture icon, bool counter, bool level)
    {
        var template = SceneObject.CreateTemplate(name, root =>
        {
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.WorldScale = WORLD_SCALE;
            var rect = RectTransform.Of(root);
            rect.SizeDelta = Size;

            var visuals = new SceneObject("Visuals", root.Transform);
            RectTransform.Of(visuals).Stretch();

            Widget<Image>(visuals, "Shadow", new Vector2(0f, -8f), Size, image =>
            {
                Icons.Panel(image, CORNER);
                image.Color = new Color(0f, 0f, 0f, 0.3f);
            });
            Widget<Image>(visuals, "Plate", Vector2.Zero, Size, image =>
            {
                Icons.Panel(image, CORNER);
                image.Color = level ? Color.FromHex("#fff1c9") : counter ? Color.FromHex("#e6f7d8") : Color.FromHex("#fffaf0");
            });

            var iconObj = Widget<Image>(visuals, "Icon", new Vector2(-Size.X / 2f + 62f, 0f), new Vector2(92f, 92f), image => image.Sprite = icon);
            if (level)
            {
                Widget<Text>(iconObj.SceneObject, "Lv", new Vector2(0f, -4f), new Vector2(92f, 92f), text =>
                {
                    text.Value = "Lv";
                    text.SceneObject.AddComponent<UI_LocalizedText>()._key = LEVEL_KEY;
                    text.FontSize = 30f;
                    text.Bold = true;
                    text.Color = Color.FromHex("#7a4a12");
                });
            }

            var amount = Widget<Text>(visuals, "Amount", new Vector2(46f, 0f), new Vector2(190f, 100f), text =>
            {
                text.FontSize = counter ? 58f : 70f;
                text.Bold = true;
                text.Color = Color.FromHex("#3a2a20");
                text.Alignment = TextAlign.MiddleCenter;
            });

            var label = root.AddComponent<UI_DefaultIntLabel>();
            label._text = amount;
            label._showTotal = counter;
            label._showMaxOnly = level;

            var percentage = root.AddComponent<PercentageAnimation>();
            var setter = root.AddComponent<PercentageBasedTransformScaleSetter>();
            setter._transform = visuals.Transform;
            var pop = root.AddComponent<UI_BuyAnimation>();
            pop._percentage = percentage;
            pop._setter = setter;
            pop._durationCurve = s_pop;
            pop._fromTo = s_popScale;

            var tag = root.AddComponent<UI_Acquirable>();
            tag._label = label;
            tag._visuals = visuals;
            tag._icon = iconObj.Transform;
            tag._animation = pop;
            tag._lookAt = true;
            tag._reverse = false;
        });
        return template.GetComponent<UI_Acquirable>()!;
    }

    /// <summary>A widget of type T on a new child, centred on <paramref name="offset"/> with <paramref name="size"/>.</summary>
    internal static T Widget<T>(SceneObject parent, string name, Vector2 offset, Vector2 size, Action<T> configure) where T : Widget, new()
    {
        var obj = new SceneObject(name, parent.Transform);
        var rect = RectTransform.Of(obj);
        rect.Place(new Vector2(0.5f, 0.5f), size, offset);
        var widget = obj.AddComponent<T>();
        widget.RaycastTarget = false;
        configure(widget);
        return widget;
    }
}
