using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Wipes the preference store at the end of each level and brings back what must outlive it.
/// </summary>
/// <remarks>
/// Whatever must survive the wipe is a lasting value (<see cref="ILastingValue"/>) kept here:
/// owners that live with the scene call <see cref="Keep"/> at set-up and <see cref="Release"/> when
/// they go (the level number, every stored balance); values that live for the whole process have no
/// scene owner, so they are kept by this service's own set-up (the mute flag, the vibration
/// setting). Everything else in the store starts from its default in the next level. <see cref="OnDeleted"/> comes last, for
/// owners that reload their defaults (the hero's weapon and experience).
/// </remarks>
public sealed class SaveManager : SceneService
{
    private readonly List<ILastingValue> _lasting = new();

    /// <summary>Raised right after the wipe and the write-backs of the lasting values.</summary>
    public Listeners OnDeleted { get; } = new();

    /// <summary>The values written back by every wipe, in the order they were kept.</summary>
    public IReadOnlyList<ILastingValue> Lasting => _lasting;

    protected override void Initialization()
    {
        // Process-wide settings and currencies: kept here, as nothing in the scene owns them.
        Keep(Volume.Lasting);
        Keep(Haptics.Lasting);
        Keep(GameSettings.Lasting);
    }

    /// <summary>Keeps <paramref name="value"/> through every wipe from now on; keeping it twice keeps it once.</summary>
    public void Keep(ILastingValue? value)
    {
        if (value == null || _lasting.Contains(value)) return;
        _lasting.Add(value);
    }

    public void Release(ILastingValue? value)
    {
        if (value != null) _lasting.Remove(value);
    }

    /// <summary>
    /// Deletes every key, writes the lasting values back and raises <see cref="OnDeleted"/>, all
    /// inside this call, so the wipe never reaches the disk without its write-backs.
    /// </summary>
    public void Clear()
    {
        for (var i = 0; i < _lasting.Count; i++) _lasting[i].Capture();
        Engine.Current.Prefs.DeleteAll();
        for (var i = 0; i < _lasting.Count; i++) _lasting[i].Restore();
        OnDeleted.Raise();
    }
}
