using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The touch hint: gone at the first touch.</summary>
public sealed class UI_JoystickTutorial : Behaviour
{
    internal SceneObject? _visuals;

    protected internal override void Update()
    {
        if (Device.Pointer.Tapped) _visuals?.SetActive(false);
    }
}
