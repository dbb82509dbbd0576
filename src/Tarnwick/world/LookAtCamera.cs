using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Turns a world-space panel to lean with the camera's height and depth, ignoring sideways.</summary>
public sealed class LookAtCamera : Behaviour
{
    internal Canvas? _canvas;

    private DefaultCamera? _camera;

    protected internal override void Awake()
    {
        _camera = SceneServices.Get<DefaultCamera>();
        if (_canvas != null && _camera != null) _canvas.WorldCamera = _camera.Camera;
    }

    protected internal override void Update()
    {
        var camera = _camera?.Camera;
        if (camera == null) return;
        var own = Transform.Position;
        var eye = camera.Transform.Position;
        var look = new Vector3(0f, own.Y - eye.Y, own.Z - eye.Z);
        if (look.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}
