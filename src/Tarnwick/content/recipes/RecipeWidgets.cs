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
}
