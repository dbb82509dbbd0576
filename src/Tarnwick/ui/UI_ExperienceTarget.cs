/*
 * Exposes one assigned RectTransform as a scene service; Target is null when none was assigned.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Where experience particles fly to.</summary>
public sealed class UI_ExperienceTarget : SceneService
{
    internal RectTransform? _target;

    public RectTransform? Target => _target;

    protected override void Initialization()
    {
    }
}
