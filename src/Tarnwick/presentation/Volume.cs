using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The game-wide, stored mute flag.</summary>
public static class Volume
{
    public const string KEY = "Volume_Muted";

    private static bool _muted;
    private static IBoolPersistence? _persistence;

    static Volume() => ProcessReset.Register(static () =>
    {
        _persistence = null;
        OnUpdated.Clear();
    });

    public static Listeners<bool> OnUpdated { get; } = new();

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
        _persistence = new PreferencesBoolPersistence(KEY, false);
        _muted = _persistence.Load();
    }
}
