using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A building on a land, bought in a first price and then a staged second price before it works.
/// Its phase is stored, so it comes back where it was left; when it is (or comes back) unlocked it
/// raises <see cref="OnUnlocked"/> and its companions switch on what it does.
/// </summary>
public class Initializable : Behaviour, IInitializable
{
    public const string DEFAULT_NAME = "_Blacksmith_Building";

    internal string _name = DEFAULT_NAME;
    internal Transform? _holder;
    internal SceneObject? _visuals;
    internal UI_AcquireProvider? _provider;
    internal UI_Acquirable? _default;
    internal ParticleSystem? _particle;
    internal HarvesterDetector? _detector;
    internal ResourceParticleProvider? _particles;
    internal UnlockAnimation? _unlockAnimation;
    internal SceneObject? _foundation;
    internal ResourceType? _gold;
    internal float ui_size = 1f;
    internal AcquireSettings _firstAcquire = new();
    internal AcquireSettings _secondAcquire = new();
    internal StagesAcquirableSettings[] _stagesSettings = Array.Empty<StagesAcquirableSettings>();

    private string _path = "";
    private IStateMachine? _states;

    public ILand? Land { get; private set; }

    /// <summary>Each time the unlocked state begins: on completion and when an unlocked building is loaded.</summary>
    public Listeners OnUnlocked { get; } = new();

    /// <summary>The unlocked state has begun in this build of the level.</summary>
    public bool Unlocked { get; private set; }

    /// <summary>The land's path followed by the building's name.</summary>
    public string Path => _path;

    public IStateMachine? States => _states;

    /// <summary>The key under which the current phase is stored.</summary>
    public string StateKey => SaveKeys.BuildingState(Land?.Path ?? "", _name);

    public void Initialize(ILand land)
    {
        if (land == null)
        {
            Debugger.Logger<WarningLogger>().Log("Building Has No Land. Must Fix.", this);
            return;
        }

        Land = land;
        Unlocked = false;
        _path = land.Path + _name;
        var first = new AcquirableState(land, _visuals, _firstAcquire, _holder, _provider, _default, _particle, _detector, _particles, _gold, ui_size);
        var second = new StagesAcquirableState(land, _stagesSettings, _secondAcquire, _holder, _visuals, _provider, _detector, _particles, _default, _particle, _unlockAnimation, _gold, ui_size);
        first.Owner = this;
        second.Owner = this;
        var unlocked = new StagesUnlockedState(land, _stagesSettings, _visuals, _foundation, this);

        // A first price met by the first experience level is no price at all.
        IState start = _firstAcquire != null && _firstAcquire.Type == AcquireType.Level && _firstAcquire.Required < 2 ? second : first;
        Extra(land);
        var persistence = new PreferencesStringPersistence(StateKey, ((ISaveableState)start).Name);
        _states = new SaveableStateMachine(new IState[] { first, second, unlocked }, persistence, start);
    }

    /// <summary>What a kind of building sets up once it knows its land.</summary>
    protected virtual void Extra(ILand land)
    {
    }

    /// <summary>The machine is coming back into its stored phase.</summary>
    internal bool Loading { get; private set; }

    public void Begin()
    {
        if (_states == null) return;
        Loading = true;
        try
        {
            _states.Begin();
        }
        finally
        {
            Loading = false;
        }
    }

    public void Tick() => _states?.Tick();

    // A phase waiting on a threshold lets go of the balance or level it follows when the map goes.
    protected override void OnDestroy() => ((_states?.Current as PayingPhaseState)?.Acquirable as ThresholdAcquirable)?.Release();

    /// <summary>Raises <see cref="OnUnlocked"/>.</summary>
    public void Invoke()
    {
        Unlocked = true;
        OnUnlocked.Raise();
    }

    /// <summary>
    /// Every building of a land keeps its prices under the land's path alone, so two on one land
    /// would pay each other's prices. Null when <paramref name="buildings"/> is fine for one land,
    /// else the problem, naming <paramref name="land"/>.
    /// </summary>
    public static string? OnePerLand(string land, int buildings) =>
        buildings <= 1
            ? null
            : $"{land} carries {buildings} buildings; a land may carry at most one, since the buildings of one land share their stored prices";

    /// <summary>The same check for a land as built, with the buildings found on it.</summary>
    public static string? OnePerLand(ILand land, IReadOnlyList<IInitializable> buildings) =>
        OnePerLand("land " + (land?.Path ?? "?"), buildings?.Count ?? 0);
}
