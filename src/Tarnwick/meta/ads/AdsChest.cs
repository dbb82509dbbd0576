using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The advert chest: walking into it opens its window, which offers an advert; watching it to the
/// end pays a random kind of resource worth the average weapon upgrade and takes the chest away.
/// </summary>
public sealed class AdsChest : Behaviour
{
    private const float PARTICLE_DELAY = 1.5f;
    private const float PARTICLE_SPEED = 35f;

    private static readonly EngineLocal<Listeners<AdsChest>> s_opened = new(static _ => new Listeners<AdsChest>());
    private static readonly EngineLocal<Listeners> s_closed = new(static _ => new Listeners());

    internal ResourceType[] _randomType = Array.Empty<ResourceType>();
    internal IntRange _randomAmount;
    internal ResourceParticleProvider? _provider;

    private Action? _onWatched;
    private Character? _character;
    private bool _claimed;

    /// <summary>The hero walked into a chest of the running engine.</summary>
    public static Listeners<AdsChest> OnOpened => s_opened.Current;

    /// <summary>The hero walked out of it.</summary>
    public static Listeners OnClosed => s_closed.Current;

    public Character? Character => _character;

    /// <summary>Paid and on its way out.</summary>
    public bool Claimed => _claimed;

    public void Initialize(Action? onWatched) => _onWatched = onWatched;

    protected override void OnTriggerEnter(Collider other)
    {
        var hero = other?.SceneObject.GetComponent<Character>();
        if (hero == null) return;
        _character = hero;
        s_opened.Find(SceneObject.Engine)?.Raise(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.GetComponent<Character>() == null) return;
        _character = null;
        s_closed.Find(SceneObject.Engine)?.Raise();
    }

    /// <summary>
    /// Pays the chest's prize once and removes it. A chest already paid or gone pays nothing, so an
    /// advert's answer that comes after its chest has left the level is harmless.
    /// </summary>
    /// <returns>The amount paid; 0 when nothing was.</returns>
    public int Claim()
    {
        if (_claimed || !IsAlive || SceneObject == null || SceneObject.IsDestroyed) return 0;
        var kind = _randomType.Random();
        var resource = SceneServices.Get<Resources>()?.Get(kind);
        if (kind == null || resource == null) return 0;
        _claimed = true;
        var amount = WeaponCosts.Instance?.GetAverageCost() ?? 0;
        resource.Add(amount);
        PlayParticle(kind);
        _onWatched?.Invoke();
        Destroy(SceneObject);
        return amount;
    }

    private void PlayParticle(ResourceType kind)
    {
        var element = SceneServices.Get<UI_SpecificResourceProvider>()?.Get(kind);
        if (element?.Attraction == null) return;
        var particle = _provider?.Get(kind)?.Get<Particle>(true);
        if (particle == null) return;
        var from = _character?.Harvester?.Transform.Position ?? Transform.Position;
        particle.Play(from, element.Attraction, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}

/// <summary>
/// Places an advert chest when adverts are on: the first at once, the next one a while after the
/// last was claimed. An unclaimed chest stays. The spawner stands beside the starting land of
/// whatever level is played.
/// </summary>
public sealed class AdsChestSpawner : Behaviour
{
    internal AdsChest? _adsChest;
    internal float _duration = 60f;

    /// <summary>Where the chest stands from the starting land's centre.</summary>
    internal System.Numerics.Vector3 _offset = new(-1.6f, 0f, -1.6f);

    private static readonly EngineInstance<AdsChestSpawner> s_instance = new();

    private float _stopwatch;
    private bool _tickStopwatch;
    private Action? _restart;
    private LevelBuilderState? _builder;
    private Map? _map;

    /// <summary>The chest standing now, or none.</summary>
    public AdsChest? Chest { get; private set; }

    public float Stopwatch => _stopwatch;
    public bool Counting => _tickStopwatch;

    /// <summary>The spawner of <paramref name="engine"/>'s scene, or none.</summary>
    public static AdsChestSpawner? Of(Tarnwick.Platform.Engine engine)
    {
        var spawner = s_instance.Of(engine);
        return spawner != null && spawner.IsAlive ? spawner : null;
    }

    // The first chest, too, waits its full delay once adverts are on.
    protected override void Awake()
    {
        s_instance.Set(this);
        _tickStopwatch = true;
        _stopwatch = 0f;
    }

    protected override void Start() => _builder = SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>();

    protected override void Update()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        Follow();
        if (_tickStopwatch) _stopwatch += Engine.Current.Time.DeltaTime;
        if (_stopwatch >= _duration) Place();
    }

    // A new map may start elsewhere; the spawner, and any chest on it, go with its starting land.
    private void Follow()
    {
        var map = _builder?.Map;
        if (map == null || ReferenceEquals(map, _map) || !map.IsAlive) return;
        _map = map;
        Transform.Position = map.GetStartingPosition() + _offset;
    }

    private void Place()
    {
        _tickStopwatch = false;
        _stopwatch = 0f;
        if (_adsChest == null) return;
        var clone = SceneObject.Instantiate(_adsChest.SceneObject, Transform);
        clone.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var chest = clone.GetComponent<AdsChest>()!;
        _restart ??= Restart;
        chest.Initialize(_restart);
        Chest = chest;
    }

    private void Restart()
    {
        Chest = null;
        _tickStopwatch = true;
    }
}
