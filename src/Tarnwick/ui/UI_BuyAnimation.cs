using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pop of a price tag; a running pop is not restarted.</summary>
public sealed class UI_BuyAnimation : UI_ScalePulse
{
    public void Animate()
    {
        if (_percentage == null || _percentage.Playing || !SceneObject.ActiveInHierarchy) return;
        _percentage.Animate();
    }
}
