using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The gems and keys counters in the bottom left corner of the HUD, each a dark pill with its icon and
/// amount that pulses when the amount changes.
/// </summary>
public static class WalletHudRecipe
{
    public const string GEMS = "Gems";
    public const string KEYS = "Keys";

    private static readonly Color s_panel = new(0.1f, 0.12f, 0.2f, 0.55f);
    private static readonly DurationCurve s_pulse = new(0.22f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f)));

    public static void Build(SceneObject hud)
    {
        // In the bottom left corner: the top of the screen is the way ahead, where the portal and
        // the lands still to open show.
        Counter<UI_Gems>(hud, GEMS, new Vector2(36f, 36f), MetaIcons.Gem, new Vector2(210f, 88f));
        Counter<UI_Keys>(hud, KEYS, new Vector2(260f, 36f), MetaIcons.Key, new Vector2(150f, 88f));
    }

    private static T Counter<T>(SceneObject hud, string name, Vector2 offset, Texture icon, Vector2 size) where T : UI_Currency, new()
    {
        var root = Rect(hud, name, new Vector2(0f, 0f), size, offset);
        var body = new SceneObject("Body", root.Transform);
        RectTransform.Of(body).Stretch();
        Icons.Panel(Image(body, "Pill", new Vector2(0.5f, 0.5f), size, Vector2.Zero, s_panel, null), size.Y / 2f);
        Image(body, "Icon", new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(8f, 0f), Color.White, icon);
        var text = Label(body, "Amount", new Vector2(0f, 0.5f), new Vector2(size.X - 90f, 80f), new Vector2(86f, 0f), 50f, Color.White, TextAlign.MiddleLeft);
        var label = root.AddComponent<UI_DefaultIntLabel>();
        label._text = text;

        var pulse = root.AddComponent<PercentageAnimation>();
        var grow = root.AddComponent<PercentageBasedTransformScaleSetter>();
        grow._transform = body.Transform;
        var animation = root.AddComponent<UI_ResourceGainAnimation>();
        animation._percentage = pulse;
        animation._setter = grow;
        animation._durationCurve = s_pulse;
        animation._fromTo = new Vector3FromTo(Vector3.One, new Vector3(1.18f, 1.18f, 1f));

        var counter = root.AddComponent<T>();
        counter._label = label;
        counter._animation = animation;
        return counter;
    }
}
