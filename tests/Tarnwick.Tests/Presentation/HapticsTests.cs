/*
 * Checks Haptics, whose static members answer for the engine that is current. xUnit makes a new
 * instance of the class for each test, so each starts with its own TestWorld, which becomes
 * current when made and is disposed afterwards. Tests switch Enabled, ask for vibrators, and read
 * the recorded pulses or the stored value.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Presentation;

public sealed class HapticsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void On_a_first_run_vibration_is_on_and_each_vibrator_asks_the_device_for_its_own_strength()
    {
        Assert.True(Haptics.Enabled);
        Haptics.Vibrator<TinyVibrator>().Vibrate();
        Haptics.Vibrator<MediumVibrator>().Vibrate();
        Haptics.Vibrator<LargeVibrator>().Vibrate();
        // Four vibrators are called but three pulses are expected, so this one must add nothing.
        Haptics.Vibrator<NullVibrator>().Vibrate();

        Assert.Equal(new[] { VibrationStrength.Tiny, VibrationStrength.Medium, VibrationStrength.Large }, _world.Vibration.Pulses);
    }

    [Fact]
    public void With_vibration_off_every_kind_is_the_one_do_nothing_vibrator()
    {
        Haptics.Enabled = false;
        var large = Haptics.Vibrator<LargeVibrator>();
        Assert.IsType<NullVibrator>(large);
        Assert.Same(large, Haptics.Vibrator<TinyVibrator>());
        large.Vibrate();
        Haptics.Vibrator<MediumVibrator>().Vibrate();
        Assert.Empty(_world.Vibration.Pulses);
    }

    [Fact]
    public void A_kind_asked_for_twice_is_the_same_object_and_keeps_working_after_the_setting_changes()
    {
        var first = Haptics.Vibrator<LargeVibrator>();
        Assert.Same(first, Haptics.Vibrator<LargeVibrator>());
        Assert.IsType<LargeVibrator>(first);

        // What a caller holds is what the setting was when it asked.
        Haptics.Enabled = false;
        first.Vibrate();
        Assert.Equal(new[] { VibrationStrength.Large }, _world.Vibration.Pulses);
        Haptics.Enabled = true;
        // The object survives being switched off and on again; a new one here would mean the kinds
        // are rebuilt with the setting.
        Assert.Same(first, Haptics.Vibrator<LargeVibrator>());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_setting_is_read_from_the_store_the_first_time_it_is_asked(int? stored, bool enabled)
    {
        using var world = new TestWorld();
        // The value has to be stored before Enabled is first read. Null leaves the key unwritten,
        // which counts as on.
        if (stored is { } s) world.Store.SetInt(SaveKeys.HAPTICS_ENABLED, s);
        Assert.Equal(enabled, Haptics.Enabled);
    }

    [Fact]
    public void Writing_the_setting_stores_it_at_once_as_one_or_zero()
    {
        Haptics.Enabled = false;
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(0, _world.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
        Haptics.Enabled = true;
        Assert.Equal(1, _world.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
    }

    [Fact]
    public void Each_engine_has_its_own_setting()
    {
        Haptics.Enabled = false;
        using (var other = new TestWorld())
        {
            Assert.True(Haptics.Enabled);
        }

        // The other world became current when it was made, so this engine must be made current
        // again before its setting can be read.
        _world.Engine.MakeCurrent();
        Assert.False(Haptics.Enabled);
    }
}
