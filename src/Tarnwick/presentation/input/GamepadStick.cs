using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The gamepad's left stick as the game's one-pointer model sees it: a gamepad has no pointer to
/// press on the playing surface, so the stick pushed out of its rest counts as that first press.
/// Without a gamepad it never reads as pushed.
/// </summary>
public static class GamepadStick
{
    /// <summary>The stick is pushed past its rest in this frame.</summary>
    public static bool Deflected
    {
        get
        {
            var stick = Engine.Current.Input.GamepadLeftStick;
            return stick.LengthSquared() > InputState.StickDeadZone * InputState.StickDeadZone;
        }
    }
}
