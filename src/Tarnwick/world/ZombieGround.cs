using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A cell outside the lands where zombies walk: open ground to a zombie's look-down (an unlocked
/// <see cref="LandUnlocked"/>) but no land of the map. Its volume wakes only once the level is
/// played, so the map's grid scan, which drops scenery into every cell holding something that
/// is not a land, leaves it bare.
/// </summary>
public sealed class ZombieGround : Behaviour
{
    internal LandUnlocked? _unlocked;
    internal Collider? _volume;

    public bool Ready => _volume is { Enabled: true };

    protected override void Awake()
    {
        _unlocked?.UnlockInstantlyWithoutAdding();
        if (_volume != null) _volume.Enabled = false;
    }

    protected override void Update()
    {
        if (_volume == null || _volume.Enabled || !LevelPlay.IsPlaying) return;
        _volume.Enabled = true;
    }
}
