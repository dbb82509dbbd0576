/*
 * Checks what survives when SaveManager.Clear wipes the preference store. A LastingValue is
 * captured before the wipe and restored after it, and only then is OnDeleted raised; the first
 * test logs these steps to pin their order. The others cover the mute and vibration settings,
 * which must survive without the test registering anything. Each test gets its own TestWorld,
 * whose store is both seeded and inspected.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Flow;

public sealed class SaveManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Build hands the new root to the callback, which assigns the local; the local needs a first
    /// value because the compiler cannot see that the callback runs.
    /// </summary>
    private SaveManager Make()
    {
        SaveManager save = null!;
        SceneObject.Build("Save", root => save = root.AddComponent<SaveManager>());
        return save;
    }

    [Fact]
    public void Lasting_values_are_read_before_the_wipe_and_written_back_before_the_wipe_is_announced()
    {
        var store = _world.Store;
        store.SetInt("Gems", 40);
        store.SetString("_Land_2_State", "_Land_Unlocked_State");
        var save = Make();
        var steps = new List<string>();
        var captured = 0;
        var gems = new LastingValue(
            restore: () =>
            {
                // The land key serves as a probe: False here proves the wipe came before the
                // restore.
                steps.Add("restore with " + store.HasKey("_Land_2_State"));
                store.SetInt("Gems", captured);
            },
            capture: () =>
            {
                captured = store.GetInt("Gems");
                steps.Add("capture");
            });
        save.Keep(gems);
        // Kept twice on purpose: the expected steps hold one capture and one restore, so a
        // repeated Keep must add nothing.
        save.Keep(gems);
        save.OnDeleted.Add(() => steps.Add("deleted with " + store.GetInt("Gems")));

        save.Clear();
        Assert.Equal(new[] { "capture", "restore with False", "deleted with 40" }, steps);
        Assert.Equal(40, store.GetInt("Gems"));
        Assert.False(store.HasKey("_Land_2_State"));

        // Gems is back at 40 here, so its absence after the next wipe shows that a released value
        // is no longer carried over.
        save.Release(gems);
        save.Clear();
        Assert.False(store.HasKey("Gems"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void The_mute_flag_outlives_the_wipe_even_when_nothing_read_it_first(int? stored, bool muted)
    {
        // The null case leaves the key out of the store, so the default has to be written back.
        if (stored is { } s) _world.Store.SetInt(SaveKeys.VOLUME_MUTED, s);
        var save = Make();
        save.Clear();
        // Reading with -1 as the default tells a missing key from a stored 0.
        Assert.Equal(muted ? 1 : 0, _world.Store.GetInt(SaveKeys.VOLUME_MUTED, -1));
        Assert.Equal(muted, Volume.Muted);
    }

    [Fact]
    public void The_mute_flag_set_during_play_is_written_back_without_raising_its_event()
    {
        var save = Make();
        Volume.Muted = true;
        var raised = 0;
        Action<bool> count = _ => raised++;
        // Subscribed after the flag is set, so only an event raised by the wipe would be counted.
        Volume.OnUpdated.Add(count);
        save.Clear();
        Assert.Equal(0, raised);
        Assert.Equal(1, _world.Store.GetInt(SaveKeys.VOLUME_MUTED, -1));
    }

    /// <summary>
    /// A missing key means enabled here, so the null case expects 1, where the mute flag expects 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(null, true)]
    public void The_vibration_setting_outlives_the_wipe_even_when_nothing_read_it_first(int? stored, bool enabled)
    {
        if (stored is { } s) _world.Store.SetInt(SaveKeys.HAPTICS_ENABLED, s);
        var save = Make();
        save.Clear();
        Assert.Equal(enabled ? 1 : 0, _world.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
        Assert.Equal(enabled, Haptics.Enabled);
    }

    [Fact]
    public void Vibration_turned_off_during_play_stays_off_after_the_wipe()
    {
        var save = Make();
        Haptics.Enabled = false;
        save.Clear();
        Assert.Equal(0, _world.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
        // With vibration off, asking for the large vibrator must yield the null one.
        Assert.IsType<NullVibrator>(Haptics.Vibrator<LargeVibrator>());
    }
}
