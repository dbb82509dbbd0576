using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The base area of a map: its open lands. Each land carries an <see cref="InsideBaseArea"/>
/// volume that is there only while the land is open, and reports the hero to this; the hero is
/// inside while it stands in at least one of them, so walking from one open land onto the next
/// keeps it inside. Registered with the <see cref="InsideBaseTracker"/> when the map starts.
/// </summary>
public sealed class InsideBase : Behaviour
{
    private int _areas;

    /// <summary>The hero stands on an open land of this map.</summary>
    public bool Inside => _areas > 0;

    protected override void Start()
    {
        var tracker = InsideBaseTracker.Instance;
        if (tracker == null)
        {
            Debugger.Logger<WarningLogger>().Log("There Is No Inside Base Tracker. Should Fix.", this);
            return;
        }

        tracker.Set(this);
    }

    protected override void OnDestroy()
    {
        // A newer map may have registered before this one went: its area stays registered.
        var tracker = InsideBaseTracker.Instance;
        if (tracker != null && ReferenceEquals(tracker.InsideBase, this)) tracker.Unset();
    }

    internal void Entered() => _areas++;

    internal void Left() => _areas = Math.Max(0, _areas - 1);
}

/// <summary>
/// The volume of one open land that counts as base: it tells its map's <see cref="InsideBase"/>
/// when the hero walks in and out. The hero's other colliders (its blade) carry no
/// <see cref="Character"/>, so the first exit of the hero's body ends its stay.
/// </summary>
public sealed class InsideBaseArea : Behaviour
{
    internal InsideBase? _base;
    private bool _holding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_holding || other?.SceneObject.GetComponent<Character>() == null) return;
        _holding = true;
        _base?.Entered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_holding || other?.SceneObject.GetComponent<Character>() == null) return;
        _holding = false;
        _base?.Left();
    }
}
