using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Gives the camera the colour of the level's sky while the map lives.</summary>
public sealed class MapBackdrop : Behaviour
{
    internal Color _color = Color.FromHex("#8fd3f4");

    protected override void OnEnable()
    {
        var camera = SceneServices.Get<DefaultCamera>()?.Camera ?? Camera.Main;
        if (camera != null) camera.BackgroundColor = _color;
    }
}
