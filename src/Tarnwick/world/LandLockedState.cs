using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A land waiting for its price: the locked visuals show and the hero pays on the tag.</summary>
public sealed class LandLockedState : Behaviour, ISaveableState, IStateRecovery
{
    internal HarvesterDetector? _detector;
    internal SceneObject? _obj;
    internal Transform? ui_holder;
    internal ResourceParticleProvider? _particleProvider;
    internal UI_AcquireProvider? _acquireProvider;
    internal ResourceType? _gold;
    internal UI_Acquirable? _default;
    internal AcquireSettings _acquire = new();
    internal Audio? _audio;

    private readonly Listeners _onBegin = new();
    private readonly Listeners _onEnd = new();
    private Action? _transition;
    private ILand? _land;
    private LandNeighbours _neighbours = LandNeighbours.Empty;
    private IAcquirable? _acquirable;
    private IStateMachine? _states;
    private UI_NearbyAcquirableHolder? _holder;
    private Character? _character;
    private bool _began;

    // The stored remainder said the price was already paid: the land opens as it was left.
    private bool _paidOnLoad;

    public new string Name => SaveKeys.LAND_LOCKED_STATE;
    public bool Saveable => true;
    public bool Loadable() => true;

    // Never raised: nobody needs to hear about a land's locked state.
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

    /// <summary>The price while the state is current; null otherwise or when the factory gave none.</summary>
    public IAcquirable? Acquirable => _acquirable;

    public void Initialize(LandNeighbours neighbours, ILand land)
    {
        _character = SceneServices.Get<Character>();
        _land = land;
        Lock();
        _neighbours = neighbours ?? LandNeighbours.Empty;
    }

    /// <summary>Hides the locked visuals.</summary>
    public void Lock() => _obj?.SetActive(false);

    public void Set(IStateMachine states) => _states = states;

    public void Begin(bool starting)
    {
        _obj?.SetActive(true);
        _began = true;
        _paidOnLoad = false;
        _holder = new UI_NearbyAcquirableHolder(_acquire.Resource, ui_holder, _acquireProvider, _neighbours, _default);
        var key = SaveKeys.LandPrice(_land?.Path ?? "");
        _acquirable = SceneServices.Get<AcquirableFactory>()?.Get(_acquire, _detector, _land, _particleProvider, key);
        if (_acquirable == null) return;
        _holder.Set(_acquirable, 1f);
        _transition ??= Transition;
        _acquirable.OnAcquired.Add(_transition);

        // A price paid down to nothing never pays again, so it would never be met: the land was
        // bought (its change of state was lost), and it opens without granting or playing anything.
        if (_acquirable is Acquirable { Current: <= 0 })
        {
            _paidOnLoad = true;
            _acquirable.Acquire();
        }
    }

    public void Tick()
    {
        _acquirable?.Tick();
        _holder?.Tick();
    }

    public void End()
    {
        _began = false;
        Lock();
        if (_acquirable != null)
        {
            _acquirable.OnAcquired.Remove(_transition);
            if (!_paidOnLoad && _acquire.Type == AcquireType.Resource && _gold != null && ReferenceEquals(_acquire.Resource, _gold))
            {
                _character?.Experience?.Increase(_acquirable.Required, Transform);
            }
        }

        if (!_paidOnLoad) _audio?.Get<Audio>(true)?.Play();
    }

    /// <summary>
    /// The stored state name is unknown. Only the stored remainder can tell what the land was: a
    /// resource price paid down to nothing means it was bought, so it opens again; anything else
    /// (a part paid, nothing stored, a threshold price) stays locked with its remainder, which loses
    /// nothing either, as a threshold price opens by itself once its threshold holds.
    /// </summary>
    public IState? Recover(IStateMachine machine)
    {
        if (_land == null || _acquire.Type != AcquireType.Resource || _acquire.Required <= 0) return null;
        var key = SaveKeys.LandPrice(_land.Path);
        if (!Engine.Current.Prefs.HasKey(key) || new PreferencesIntPersistence(key, _acquire.Required).Load() > 0) return null;
        return machine.State<LandUnlockedState>();
    }

    private void Transition()
    {
        if (_states == null) return;
        // Found paid on load: entered as a restored open land (counted, no particle or pop-in).
        if (_paidOnLoad && _states.State<LandUnlockedState>() is { } unlocked) _states.Set(unlocked, true);
        else _states.Set(typeof(LandUnlockedState));
    }

    protected override void OnDestroy()
    {
        if (_began && _acquirable != null) _acquirable.OnAcquired.Remove(_transition);
        (_acquirable as ThresholdAcquirable)?.Release();
    }
}
