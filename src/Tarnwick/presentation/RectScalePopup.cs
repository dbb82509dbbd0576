using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A scale pop-up of a screen element: it scales the element's rectangle, looked up as each pop starts.</summary>
public sealed class RectScalePopup : ScalePopup
{
    private RectTransform? _transform;

    protected override void Prepare() => _transform = SceneObject.GetComponent<RectTransform>();

    protected override Vector3 Scale
    {
        get => (_transform ??= SceneObject.GetComponent<RectTransform>())?.LocalScale ?? Transform.LocalScale;
        set
        {
            var rect = _transform ??= SceneObject.GetComponent<RectTransform>();
            if (rect != null) rect.LocalScale = value;
            else Transform.LocalScale = value;
        }
    }
}
