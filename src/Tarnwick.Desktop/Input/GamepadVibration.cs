using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Pulses go to the first gamepad's two motors: the left one is the heavy, low rumble, the right
/// one the light buzz. Without a gamepad a pulse is dropped before raylib is asked.
/// </summary>
internal sealed class GamepadVibration : IVibration
{
    private const int GAMEPAD = 0;

    /// <summary>Motor strengths (0 to 1) and seconds of each pulse.</summary>
    internal static (float Left, float Right, float Seconds) MotorsFor(VibrationStrength strength) => strength switch
    {
        // A tick: the light motor alone, just long enough to be felt.
        VibrationStrength.Tiny => (0f, 0.35f, 0.06f),
        // The ordinary buzz: both motors, half strength, the longest.
        VibrationStrength.Medium => (0.45f, 0.6f, 0.3f),
        // A knock: both motors full, short.
        VibrationStrength.Large => (1f, 1f, 0.15f),
        _ => (0f, 0f, 0f),
    };

    public void Pulse(VibrationStrength strength)
    {
        if (!R.Raylib.IsGamepadAvailable(GAMEPAD)) return;
        var (left, right, seconds) = MotorsFor(strength);
        if (seconds <= 0f) return;
        R.Raylib.SetGamepadVibration(GAMEPAD, left, right, seconds);
    }
}
