using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The stored vibration setting. One per engine, read from that engine's store the first time it
/// is asked; it outlives the level wipe as the mute flag does (kept by <see cref="SaveManager"/>).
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

    /// <summary>Brings the setting back after the level wipe.</summary>
    public static ILastingValue Lasting => s_settings.Current.Lasting;

    private sealed class Setting
    {
        private bool _enabled = SaveKeys.HAPTICS_ENABLED_DEFAULT;
        private PreferencesBoolPersistence? _persistence;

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

        private void Load()
        {
            if (_persistence != null) return;
            _persistence = new PreferencesBoolPersistence(KEY, SaveKeys.HAPTICS_ENABLED_DEFAULT);
            _enabled = _persistence.Load();
        }
    }
}
