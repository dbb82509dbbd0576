using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sizes a 3D model shown on a screen panel to a share of the panel's height, and stands it
/// in front of the panel, its feet at the middle.
/// </summary>
public abstract class UI_FitToRect : Behaviour
{
    public const float DEPTH = -130f;

    internal float _percentageFromCorners = 0.9f;

    private protected abstract RectTransform? Reference { get; }

    protected override void Update()
    {
        var rect = Reference;
        if (rect == null) return;
        var s = _percentageFromCorners * rect.Rect.Height;
        Transform.LocalScale = new Vector3(s, s, s);
        Transform.LocalPosition = new Vector3(0f, -0.5f * s, DEPTH);
    }
}

/// <summary>A model fitted to its parent panel.</summary>
public sealed class UI_Mesh : UI_FitToRect
{
    internal RectTransform? _parentRect;

    private protected override RectTransform? Reference => _parentRect;
}

/// <summary>A model fitted to a panel of the screen.</summary>
public sealed class SetScaleToUI : UI_FitToRect
{
    internal RectTransform? _rectTransform;

    private protected override RectTransform? Reference => _rectTransform;
}
