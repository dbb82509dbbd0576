using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One pulse of the device's rumble, of a strength fixed by the kind.</summary>
public interface IVibrator
{
    void Vibrate();
}

/// <summary>The strong, short knock.</summary>
public sealed class LargeVibrator : IVibrator
{
    public void Vibrate() => Engine.Current.Platform.Vibration.Pulse(VibrationStrength.Large);
}

/// <summary>The device's ordinary buzz.</summary>
public sealed class MediumVibrator : IVibrator
{
    public void Vibrate() => Engine.Current.Platform.Vibration.Pulse(VibrationStrength.Medium);
}

/// <summary>The light, very short tick.</summary>
public sealed class TinyVibrator : IVibrator
{
    public void Vibrate() => Engine.Current.Platform.Vibration.Pulse(VibrationStrength.Tiny);
}

/// <summary>What a caller gets while vibration is off: nothing happens.</summary>
public sealed class NullVibrator : IVibrator
{
    public void Vibrate()
    {
    }
}

/// <summary>
/// The stored vibration setting, and the vibrators it hands out: the asked-for kind while it is on,
/// the <see cref="NullVibrator"/> while it is off, so no caller tests the setting. One per engine,
/// read from that engine's store the first time it is asked; it outlives the level wipe as the mute
/// flag does (kept by <see cref="SaveManager"/>).
/// </summary>
public static class Haptics
{
    public const string KEY = SaveKeys.HAPTICS_ENABLED;

    private static readonly EngineLocal<Setting> s_settings = new(static _ => new Setting());

    public static bool Enabled
    {
        get => s_settings.Current.Enabled;
        set => s_settings.Current.Enabled = value;
    }

    /// <summary>The kind asked for while vibration is on, else the do-nothing one; the same object each time.</summary>
    public static IVibrator Vibrator<T>() where T : class, IVibrator, new() => s_settings.Current.Vibrator<T>();

    /// <summary>Brings the setting back after the level wipe.</summary>
    public static ILastingValue Lasting => s_settings.Current.Lasting;

    private sealed class Setting
    {
        private readonly DictionaryTypeCacheWithFactory<IVibrator> _cache = new();
        private bool _enabled = true;
        private IBoolPersistence? _persistence;

        public Setting() => Lasting = new LastingValue(restore: () => _persistence!.Save(_enabled), capture: Load);

        public ILastingValue Lasting { get; }

        public bool Enabled
        {
            get
            {
                Load();
                return _enabled;
            }
            set
            {
                Load();
                _enabled = value;
                _persistence!.Save(value);
            }
        }

        public IVibrator Vibrator<T>() where T : class, IVibrator, new() =>
            Enabled ? _cache.Get<T>() : _cache.Get<NullVibrator>();

        private void Load()
        {
            if (_persistence != null) return;
            _persistence = new PreferencesBoolPersistence(KEY, SaveKeys.HAPTICS_ENABLED_DEFAULT);
            _enabled = _persistence.Load();
        }
    }
}
