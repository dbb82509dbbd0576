/*
 * Answers the pointer questions from the touch at index 0, reading the engine's input afresh each
 * time; with no touch, the three flags are false and Position is zero.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Reads the first touch only; further fingers are ignored.</summary>
public sealed class TouchPointerDevice : IPointerDevice
{
    public const int TOUCH_INDEX = 0;

    public bool Tapped => Phase(out var phase) && phase == TouchPhase.Began;

    /// <summary>
    /// Stationary counts too, so a finger resting still keeps holding; the Began frame is a tap
    /// only.
    /// </summary>
    public bool Holding => Phase(out var phase) && (phase == TouchPhase.Stationary || phase == TouchPhase.Moved);

    public bool Released => Phase(out var phase) && (phase == TouchPhase.Ended || phase == TouchPhase.Canceled);

    public Vector2 Position
    {
        get
        {
            var input = Engine.Current.Input;
            return input.TouchCount <= 0 ? Vector2.Zero : input.GetTouch(TOUCH_INDEX).Position;
        }
    }

    private static bool Phase(out TouchPhase phase)
    {
        var input = Engine.Current.Input;
        if (input.TouchCount <= TOUCH_INDEX)
        {
            // Only satisfies the out parameter; callers must test the result before they look at
            // the phase.
            phase = default;
            return false;
        }

        phase = input.GetTouch(TOUCH_INDEX).Phase;
        return true;
    }
}
