using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Turns one resource into gold while the hero stands inside: every second of play it takes a
/// fixed amount and gives a fixed amount of gold. It works only while the level is being played.
/// </summary>
public sealed class Exchanger : Behaviour
{
    public const float TIME = 1f;

    private const float GOLD_DELAY = 1.6f;
    private const float GOLD_SPEED = 35f;
    private const float SOURCE_DELAY = 0.1f;
    private const float SOURCE_SPEED = 70f;

    /// <summary>The sign above the exchanger that shows the ratio; hidden until it works.</summary>
    internal SceneObject? _UI;
    internal ResourceParticleProvider? _provider;
    internal ResourceParticleProvider? _toBuildingProvider;
    internal bool _initializeAtAwake = true;
    internal ResourceType? _resourceType;
    internal ResourceType? _goldType;
    internal int _required;
    internal int _gain;

    private IHarvester? _harvester;
    private IResource? _resource;
    private IResource? _gold;
    private UI_SpecificResourceProvider? _huds;
    private float _timer;
    private bool _initialized;

    public bool Initialized => _initialized;
    public int Required => _required;
    public int Gain => _gain;

    /// <summary>The hero's harvester while the hero is inside.</summary>
    public IHarvester? Harvester => _harvester;

    protected override void Awake()
    {
        _UI?.SetActive(false);
        if (_initializeAtAwake) Initialize();
    }

    /// <summary>Starts working; once only, so a repeated unlock leaves the timer alone.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _UI?.SetActive(true);
        _UI?.GetComponent<UI_Exchanger>()?.Set(_required, _gain);
        var resources = SceneServices.Get<Resources>();
        _resource = resources?.Get(_resourceType);
        _gold = resources?.Get(_goldType);
        if (_resource == null || _gold == null) Debugger.Logger<WarningLogger>().Log("Exchanger Resource Missing. Must Fix.", this);
        _timer = TIME;
    }

    protected override void Update()
    {
        if (!_initialized || _harvester == null || _resource == null || _gold == null) return;
        if (!LevelPlay.IsPlaying) return;
        if (_resource.Balance < _required) return;
        _timer += Engine.Time.DeltaTime;
        if (_timer < TIME) return;
        _timer = 0f;
        // A counter shows only while its balance is above 0: the source's is read before the
        // last of it goes, and gold's after the first gold comes.
        _huds ??= SceneServices.Get<UI_SpecificResourceProvider>();
        var sourceHud = _huds?.Get(_resourceType);
        _resource.Remove(_required);
        _gold.Add(_gain);
        PlayParticles(_harvester, sourceHud, _huds?.Get(_goldType));
    }

    private void PlayParticles(IHarvester harvester, UI_Resource? sourceHud, UI_Resource? goldHud)
    {
        if (goldHud == null) return;
        var coin = _provider?.Get(_goldType)?.Get<Particle>(true);
        coin?.Play(harvester.Transform.Position, goldHud.Attraction, GOLD_DELAY, GOLD_SPEED);

        if (sourceHud?.Attraction == null) return;
        var piece = _toBuildingProvider?.Get(_resourceType)?.Get<Particle>(true);
        piece?.Play(sourceHud.Attraction.Position, Transform, SOURCE_DELAY, SOURCE_SPEED);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other?.SceneObject.GetComponent<Character>();
        if (character == null) return;
        _harvester = character.Harvester;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.GetComponent<Character>() == null) return;
        _harvester = null;
    }
}
