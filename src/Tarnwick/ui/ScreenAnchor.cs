using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps a world point where a screen widget shows, a little in front of the camera, so swarms
/// flying to the HUD head for the right spot on screen however the camera moves.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    internal RectTransform? _target;
    internal float _depth = 10f;
    private Camera? _camera;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (_camera is not { IsAlive: true }) _camera = SceneServices.Get<DefaultCamera>()?.Camera ?? Camera.Main;
        var camera = _camera;
        if (_target == null || camera == null || _target.IsDestroyed) return;
        var screen = _target.ScreenRect.Center;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, _depth));
    }
}
