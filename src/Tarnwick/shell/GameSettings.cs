using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The player's settings that the settings panel changes beside the mute flag and vibration: the
/// music switch and the chosen language. Stored at once, one set per engine, and kept through the
/// level wipe like the mute flag.
/// </summary>
public static class GameSettings
{
    private static readonly EngineLocal<Values> s_values = new(static _ => new Values());

    /// <summary>False while the player has switched the music off.</summary>
    public static bool MusicEnabled
    {
        get => s_values.Current.Music;
        set => s_values.Current.Music = value;
    }

    /// <summary>Told the new music switch when it changes.</summary>
    public static Listeners<bool> OnMusicChanged => s_values.Current.OnMusicChanged;

    /// <summary>The two-letter code the player chose in the settings, or empty for the device's own.</summary>
    public static string Language
    {
        get => s_values.Current.Language;
        set => s_values.Current.Language = value ?? "";
    }

    /// <summary>Brings both back after the level wipe.</summary>
    public static ILastingValue Lasting => s_values.Current.Lasting;

    private sealed class Values
    {
        private bool _music = SaveKeys.MUSIC_ENABLED_DEFAULT;
        private string _language = "";
        private PreferencesBoolPersistence? _musicStore;
        private PreferencesStringPersistence? _languageStore;

        public Values() => Lasting = new LastingValue(restore: Restore, capture: Load);

        public ILastingValue Lasting { get; }
        public Listeners<bool> OnMusicChanged { get; } = new();

        public bool Music
        {
            get
            {
                Load();
                return _music;
            }
            set
            {
                Load();
                if (_music == value) return;
                _music = value;
                _musicStore!.Save(value);
                OnMusicChanged.Raise(value);
            }
        }

        public string Language
        {
            get
            {
                Load();
                return _language;
            }
            set
            {
                Load();
                _language = value;
                _languageStore!.Save(value);
            }
        }

        private void Restore()
        {
            // Only what the player set goes back: an untouched setting stays absent.
            if (_music != SaveKeys.MUSIC_ENABLED_DEFAULT) _musicStore!.Save(_music);
            if (_language.Length > 0) _languageStore!.Save(_language);
        }

        private void Load()
        {
            if (_musicStore != null) return;
            _musicStore = new PreferencesBoolPersistence(SaveKeys.MUSIC_ENABLED, SaveKeys.MUSIC_ENABLED_DEFAULT);
            _languageStore = new PreferencesStringPersistence(SaveKeys.LANGUAGE, "");
            _music = _musicStore.Load();
            _language = _languageStore.Load() ?? "";
        }
    }
}
