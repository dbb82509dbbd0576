using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The game-wide, stored mute flag: one per engine, read from that engine's store.</summary>
public static class Volume
{
    public const string KEY = SaveKeys.VOLUME_MUTED;

    private static readonly EngineLocal<Flag> s_flags = new(static _ => new Flag());

    public static Listeners<bool> OnUpdated => s_flags.Current.OnUpdated;

    /// <summary>
    /// The flag outlives the level wipe: it is read before the wipe (from the store, if nothing has
    /// asked for it yet) and written back after it. Kept by <see cref="SaveManager"/>.
    /// </summary>
    public static ILastingValue Lasting => s_flags.Current.Lasting;

    public static bool Muted
    {
        get => s_flags.Current.Muted;
        set => s_flags.Current.Muted = value;
    }

    private sealed class Flag
    {
        private bool _muted;
        private IBoolPersistence? _persistence;

        public Flag() => Lasting = new LastingValue(restore: () => _persistence!.Save(_muted), capture: Load);

        public Listeners<bool> OnUpdated { get; } = new();
        public ILastingValue Lasting { get; }

        public bool Muted
        {
            get
            {
                Load();
                return _muted;
            }
            set
            {
                Load();
                _muted = value;
                _persistence!.Save(value);
                OnUpdated.Raise(value);
            }
        }

        // Read when first asked, from the store of the engine that asks.
        private void Load()
        {
            if (_persistence != null) return;
            _persistence = new PreferencesBoolPersistence(KEY, SaveKeys.VOLUME_MUTED_DEFAULT);
            _muted = _persistence.Load();
        }
    }
}
