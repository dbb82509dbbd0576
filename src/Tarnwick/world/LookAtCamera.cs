using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Turns a world-space panel to lean with the camera's height and depth, ignoring sideways.</summary>
public sealed class LookAtCamera : Behaviour
{
    internal Canvas? _canvas;

    /// <summary>When set, the panel turns only while this part of it is shown (a zombie's bar, hidden most of its life).</summary>
    internal SceneObject? _whileShown;

    private DefaultCamera? _camera;

    protected override void Awake()
    {
        _camera = SceneServices.Get<DefaultCamera>();
        if (_canvas != null && _camera != null) _canvas.WorldCamera = _camera.Camera;
    }

    protected override void Update()
    {
        // Hidden (a zombie's bar between blows): out of the frame's updates until shown again.
        if (_whileShown is { ActiveSelf: false })
        {
            SleepUpdates();
            return;
        }

        Face();
    }

    /// <summary>Turns the panel now; called when a hidden part is shown, so its first frame already leans right.</summary>
    public void Face()
    {
        WakeUpdates();
        var camera = _camera?.Camera;
        if (camera == null) return;
        var own = Transform.Position;
        var eye = camera.Transform.Position;
        var look = new Vector3(0f, own.Y - eye.Y, own.Z - eye.Z);
        if (look.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}
