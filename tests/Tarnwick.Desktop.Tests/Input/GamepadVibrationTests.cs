/*
 * Compares the motor settings of the tiny, medium and large pulses with each other and with fixed
 * limits; no gamepad is needed.
 */
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public sealed class GamepadVibrationTests
{
    [Fact]
    public void Each_pulse_has_its_own_strength_and_length_and_a_tiny_one_is_the_weakest_and_shortest()
    {
        var tiny = GamepadVibration.MotorsFor(VibrationStrength.Tiny);
        var medium = GamepadVibration.MotorsFor(VibrationStrength.Medium);
        var large = GamepadVibration.MotorsFor(VibrationStrength.Large);

        // Sums both motors, so a single one may fall from one pulse to the next as long as the
        // total rises.
        float Strength((float Left, float Right, float Seconds) m) => m.Left + m.Right;
        Assert.True(Strength(tiny) < Strength(medium) && Strength(medium) < Strength(large), "strengths must rise from tiny to large");
        // Length does not follow strength: the medium pulse lasts longest, not the large one.
        Assert.True(tiny.Seconds < large.Seconds && large.Seconds < medium.Seconds, "a tick, a short knock, the ordinary buzz");
        foreach (var m in new[] { tiny, medium, large })
        {
            Assert.InRange(m.Left, 0f, 1f);
            Assert.InRange(m.Right, 0f, 1f);
            Assert.InRange(m.Seconds, 0.02f, 0.5f);
        }
    }
}
