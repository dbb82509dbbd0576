using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Steers its object towards a point, turning its forward axis as it goes.</summary>
public sealed class Mover : Behaviour
{
    private const float MIN_LENGTH = 0.00001f;

    public void MoveAndRotate(Vector3 position, float moveSpeed, float rotateSpeed)
    {
        Transform.Position = MathUtil.MoveTowards(Transform.Position, position, FrameTime() * moveSpeed);
        RotateToPosition(position, rotateSpeed);
    }

    /// <summary>Turns the forward axis away from <paramref name="position"/> (towards own position − position).</summary>
    public void RotateToPosition(Vector3 position, float speed)
    {
        var difference = Transform.Position - position;
        var length = difference.Length();
        Rotate(length > MIN_LENGTH ? difference / length : Vector3.Zero, speed);
    }

    /// <summary>Turns the forward axis towards <paramref name="direction"/> by at most frame time × speed radians.</summary>
    public void Rotate(Vector3 direction, float speed)
    {
        var forward = MathUtil.RotateTowards(Transform.Forward, direction, FrameTime() * speed);
        // A zero direction has nothing to look along; keep the current heading.
        if (forward.LengthSquared() < MIN_LENGTH * MIN_LENGTH) return;
        Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }

    // The fixed interval when called from a physics step, the frame's game time otherwise.
    private static float FrameTime() => Engine.Current.Time.CurrentDeltaTime;
}
