using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A land of the map: locked behind its price until bought, then unlocked for the rest of the
/// level. Its state is stored under its path, so a bought land stays bought within the level.
/// </summary>
public sealed class Land : Behaviour, ILand
{
    /// <summary>Distance between the centres of neighbouring lands.</summary>
    public const int SIZE = 5;

    internal LandUnlocked? _unlocked;
    internal LandLockedState? _lockedState;
    internal LandUnlockedState? _unlockedState;
    internal Followable? _followable;
    internal bool _startingLand;
    internal bool _unlockInstantly;

    private SaveableStateMachine? _states;

    public int Index { get; private set; } = -1;
    public string Path { get; private set; } = "";
    public LandNeighbours Neighbours { get; private set; } = LandNeighbours.Empty;
    public Followable? Followable => _followable;
    public bool StartingLand => _startingLand;
    public bool UnlockedInstantly => _unlockInstantly;
    public bool Available => _unlocked != null && _unlocked.Unlocked;

    /// <summary>The land's state machine; null until <see cref="Initialize"/>.</summary>
    public IStateMachine? States => _states;

    public void Initialize(int index)
    {
        Index = index;
        Path = SaveKeys.LandPath(index);
        var stateKey = SaveKeys.LandState(Path);
        Neighbours = new LandNeighbours(Transform);
        if (_lockedState == null || _unlockedState == null)
        {
            Debugger.Logger<WarningLogger>().Log("Land States Are Not Assigned. Must Fix.", this);
            return;
        }

        var persistence = new PreferencesStringPersistence(stateKey, SaveKeys.LAND_LOCKED_STATE);
        if (_unlockInstantly)
        {
            _lockedState.Lock();
            _unlockedState.Initialize(this);
            _states = new SaveableStateMachine(new IState[] { _unlockedState }, persistence, _unlockedState);
        }
        else
        {
            _lockedState.Initialize(Neighbours, this);
            _unlockedState.Initialize(this);
            _states = new SaveableStateMachine(new IState[] { _lockedState, _unlockedState }, persistence, _lockedState);
        }
    }

    public void Begin() => _states?.Begin();

    public void Tick() => _states?.Tick();

    public Vector3 GetPositionWithOffsetY(float offsetY) => Transform.Position + new Vector3(0f, offsetY, 0f);
}
