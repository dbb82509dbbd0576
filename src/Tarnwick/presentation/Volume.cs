using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The game-wide, stored mute flag.</summary>
public static class Volume
{
    public const string KEY = SaveKeys.VOLUME_MUTED;

    private static bool _muted;
    private static IBoolPersistence? _persistence;

    static Volume() => ProcessReset.Register(static () =>
    {
        _persistence = null;
        OnUpdated.Clear();
    });

    public static Listeners<bool> OnUpdated { get; } = new();

    /// <summary>
    /// The flag outlives the level wipe: it is read before the wipe (from the store, if nothing has
    /// asked for it yet) and written back after it. Kept by <see cref="SaveManager"/>.
    /// </summary>
    public static ILastingValue Lasting { get; } = new LastingValue(
        restore: static () => _persistence!.Save(_muted),
        capture: Load);

    public static bool Muted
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

    // The store is per engine: a fresh one (a test world) reads the flag again.
    private static void Load()
    {
        if (_persistence != null) return;
        _persistence = new PreferencesBoolPersistence(KEY, SaveKeys.VOLUME_MUTED_DEFAULT);
        _muted = _persistence.Load();
    }
}
