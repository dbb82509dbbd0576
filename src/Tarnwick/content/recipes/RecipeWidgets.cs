using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The rectangles, images and labels that screen recipes are built of.</summary>
internal static class RecipeWidgets
{
    /// <summary>An empty rectangle with point anchors at <paramref name="anchor"/> (pivot there too).</summary>
    internal static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = new SceneObject(name, parent.Transform);
        RectTransform.Of(obj).Place(anchor, size, offset);
        return obj;
    }

    /// <summary>A picture that lets the pointer through.</summary>
    internal static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Texture? sprite)
    {
        var obj = Rect(parent, name, anchor, size, offset);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold caption.</summary>
    internal static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, Color color, TextAlign align)
    {
        var obj = Rect(parent, name, anchor, size, offset);
        var text = obj.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    private static readonly DurationCurve s_press = new(0.1f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
    private static readonly Vector3FromTo s_pressDown = new(Vector3.One, new Vector3(0.92f, 0.92f, 1f));
    private static readonly Vector3FromTo s_pressUp = new(new Vector3(0.92f, 0.92f, 1f), Vector3.One);

    /// <summary>
    /// Makes <paramref name="plate"/> a button that shrinks a little while held (about its centre,
    /// so it should sit on a holder of its own) and, given a sound, clicks when it goes down.
    /// </summary>
    internal static UI_Button PressButton(SceneObject plate, Audio? click = null, bool realTime = false)
    {
        var percentage = plate.AddComponent<PercentageAnimation>();
        // A menu shown over stopped game time presses in real time, or no press would ever count.
        if (realTime) percentage._deltaTime = new UnscaledDeltaTime();
        var scale = plate.AddComponent<PercentageBasedTransformScaleSetter>();
        scale._transform = plate.Transform;
        var response = plate.AddComponent<UI_ButtonTransformScaleAnimationResponse>();
        response._percentage = percentage;
        response._setter = scale;
        response._curveDuration = s_press;
        response._downSettings = s_pressDown;
        response._upSettings = s_pressUp;
        var button = plate.AddComponent<UI_Button>();
        button._animation = response;
        if (click != null)
        {
            var sound = plate.AddComponent<UI_ButtonDownVolumeResponse>();
            sound._audio = click;
            sound._button = button;
        }

        return button;
    }

    /// <summary>The slide-up of a "+N" gain label: its animation, the position it drives and its linger.</summary>
    internal static UI_ResourceGain GainSlide(SceneObject root, UI_DefaultIntLabel label, DurationCurve path)
    {
        var percentage = root.AddComponent<PercentageAnimation>();
        var slide = root.AddComponent<PercentageBasedTransformPositionSetter>();
        slide._transform = root.Transform;
        var gain = root.AddComponent<UI_ResourceGain>();
        gain._label = label;
        gain._percentage = percentage;
        gain._setter = slide;
        gain._wait = root.AddComponent<WaitTime>();
        gain._durationCurve = path;
        return gain;
    }
}
