/*
 * Converts between six named directions and unit axis vectors, and reduces a 2D difference to one
 * of four directions by its larger component.
 */
using System.Numerics;

namespace Tarnwick;

public enum Direction
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
    Forward = 4,
    Back = 5,
}

public static class DirectionHelper
{
    /// <summary>
    /// Left has no arm of its own: it shares the default with undefined values, so a new member
    /// would yield -X until given an arm.
    /// </summary>
    public static Vector3 GetVector(Direction direction) => direction switch
    {
        Direction.Up => Vector3.UnitY,
        Direction.Down => -Vector3.UnitY,
        Direction.Right => Vector3.UnitX,
        Direction.Forward => Vector3.UnitZ,
        Direction.Back => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    public static Direction GetDirection(Vector2 from, Vector2 to) => GetDirection(to - from);

    /// <summary>The dominant axis of <paramref name="difference"/>; ties go to the vertical one.</summary>
    public static Direction GetDirection(Vector2 difference)
    {
        if (MathF.Abs(difference.X) > MathF.Abs(difference.Y)) return GetHorizontalDirection(difference.X);
        // A zero difference also lands here and, not being above 0, gives Down.
        return GetVerticalDirection(difference.Y);
    }

    public static Direction GetHorizontalDirection(float horizontal) => horizontal > 0f ? Direction.Right : Direction.Left;

    public static Direction GetVerticalDirection(float vertical) => vertical > 0f ? Direction.Up : Direction.Down;
}
