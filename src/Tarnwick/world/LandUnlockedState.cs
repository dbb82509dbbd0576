/*
 * Shows an open land and drives the buildings on it. Initialize runs first: it locks the visuals
 * and collects the buildings into the list that Begin and Tick walk by index. Begin then unlocks
 * the visuals in one of three ways and starts the buildings, Tick forwards to them, and End locks
 * the visuals again.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A bought (or always open) land: its visuals show and its buildings run.</summary>
public sealed class LandUnlockedState : Behaviour, ISaveableState
{
    internal LandUnlocked? _unlocked;
    internal ParticleSystem? _particle;

    private readonly Listeners _onBegin = new();
    private readonly Listeners _onEnd = new();
    private IStateMachine? _states;
    private ILand? _land;
    private List<IInitializable> _initializables = new();

    public new string Name => SaveKeys.LAND_UNLOCKED_STATE;
    public bool Saveable => true;
    public bool Loadable() => true;

    // Never raised, like the locked state's.
    public event Action OnBegin
    {
        add => _onBegin.Add(value);
        remove => _onBegin.Remove(value);
    }

    public event Action OnEnd
    {
        add => _onEnd.Add(value);
        remove => _onEnd.Remove(value);
    }

    /// <summary>The buildings standing on this land, in the order they were found.</summary>
    public IReadOnlyList<IInitializable> Initializables => _initializables;

    public void Initialize(ILand land)
    {
        _land = land;
        // Without visuals the building list stays empty, so later Begin and Tick calls loop zero
        // times instead of failing.
        if (_unlocked == null)
        {
            Debugger.Logger<WarningLogger>().Log("LandUnlocked Is Not Assigned. Must Fix.", this);
            return;
        }

        _unlocked.Initialize();
        _unlocked.Lock();
        _initializables = _unlocked.InsertObjectAndSearch<IInitializable>();
        for (var i = 0; i < _initializables.Count; i++) _initializables[i].Initialize(land);
    }

    public void Set(IStateMachine states) => _states = states;

    /// <summary>The land's machine, handed over when the machine was made.</summary>
    internal IStateMachine? Machine => _states;

    public void Begin(bool starting)
    {
        // UnlockedInstantly outranks starting: with both true the land opens without adding. Only
        // a land with neither flag plays the particles.
        if (_land != null && _land.UnlockedInstantly)
        {
            _unlocked?.UnlockInstantlyWithoutAdding();
        }
        else if (starting)
        {
            _unlocked?.UnlockInstantlyWithAdding();
        }
        else
        {
            _particle?.Play();
            _unlocked?.Unlock();
        }

        // On each path the buildings begin after the visuals are unlocked.
        for (var i = 0; i < _initializables.Count; i++) _initializables[i].Begin();
    }

    public void Tick()
    {
        for (var i = 0; i < _initializables.Count; i++) _initializables[i].Tick();
    }

    /// <summary>
    /// Buildings get no call here; they rest only once Tick is no longer called.
    /// </summary>
    public void End() => _unlocked?.Lock();
}
