using System.Numerics;

namespace Tarnwick;

/// <summary>A scale pop-up of a world object: it scales the object's transform.</summary>
public sealed class TransformScalePopup : ScalePopup
{
    protected override Vector3 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }
}
