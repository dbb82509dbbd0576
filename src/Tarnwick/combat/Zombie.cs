using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// An enemy on a pooled object: walks over unlocked land, batters fences, takes blows from the hero
/// and the towers, and at zero health drops a resource (if the hero struck it), lies dead for a
/// moment and goes back to its pool. It acts only while the level is being played.
/// </summary>
public sealed class Zombie : Behaviour, IHarvestable
{
    /// <summary>What a blow that is not the hero's takes, whatever the tower's weapon.</summary>
    public const int TOWER_DAMAGE = 20;

    private const float PARTICLE_DELAY = 1.5f;
    private const float PARTICLE_SPEED = 35f;

    // Every zombie in play in each engine, so the level build can send them all back at once.
    private static readonly EngineLocal<LiveList<Zombie>> s_live = new(static _ => new LiveList<Zombie>());

    internal Collider? _collider = null;
    internal ZombieAnimator? _animator = null;
    internal WaitTime? _wait = null;
    internal ResourceParticleProvider? _provider = null;
    internal Spawnable? _spawnable = null;
    internal Audio?[] _audios = Array.Empty<Audio?>();
    internal bool _idle = false;
    internal bool _pause = false;
    internal Vector2 _every = new(2f, 4f);
    internal Vector2 _howLong = new(0.5f, 1f);
    internal ResourceType?[] _randomType = Array.Empty<ResourceType?>();
    internal (int x, int y) _randomAmount = (1, 2);
    internal int _startingHealth = 100;
    internal float _moveSpeed = 6f;
    internal float _damageableDistance = 0.5f;
    internal float _landDistance = 2f;
    internal int _layer = ~0;

    private IStateMachine? _states;
    private IState? _starting;
    private Checker<IDamageable>? _damageable;
    private Checker<LandUnlocked>? _land;
    private bool _harvestable = true;

    // Its engine's, kept at wake-up: every zombie asks each frame.
    private LiveList<Zombie>? _live;
    private LevelPlayState? _play;

    /// <summary>Zombies in play now (enabled, out of their pools) in the running engine.</summary>
    public static int LiveCount => s_live.CurrentOrNull?.Count ?? 0;

    /// <summary>The zombies in play now, to read by index (the autoplay bot picks its targets here).</summary>
    public static IReadOnlyList<Zombie> Live => s_live.CurrentOrNull?.Items ?? Array.Empty<Zombie>();

    /// <summary>After every blow this zombie takes, the killing one included.</summary>
    public Listeners OnHarvest { get; } = new();

    public Health Health { get; private set; } = new(0);

    /// <summary>The hero has struck it in this life.</summary>
    public bool DamagedByPlayer { get; private set; }

    /// <summary>It can be struck now: alive, and in play (a zombie back in its pool is not).</summary>
    public bool Harvestable
    {
        get => _harvestable && IsActiveAndEnabled;
        set => _harvestable = value;
    }

    public IStateMachine? States => _states;

    /// <summary>
    /// Sends every zombie still in play back to its pool, without dying or dropping. The level build
    /// calls this when it throws the last map away.
    /// </summary>
    public static void ReturnAll() => s_live.CurrentOrNull?.ForEach(static zombie =>
    {
        if (zombie.IsAlive && zombie.SceneObject.ActiveInHierarchy) zombie.Return();
    });

    protected override void Awake()
    {
        var engine = SceneObject.Engine ?? Engine.Current;
        _live = s_live.Get(engine);
        _play = LevelPlay.Of(engine);
        _animator ??= GetComponent<ZombieAnimator>();
        _wait ??= GetComponent<WaitTime>();
        _spawnable ??= GetComponent<Spawnable>();
        _collider ??= GetComponent<Collider>();

        Health = new Health(_startingHealth);
        _animator?.SetHp(Health.Current);

        var damageable = new Checker<IDamageable>(Transform, _layer, Direction.Forward, _damageableDistance);
        var land = new Checker<LandUnlocked>(Transform, _layer, Direction.Down, _landDistance);
        _damageable = damageable;
        _land = land;
        var walk = new ZombieWalkState(Transform, _moveSpeed, _animator, damageable, land, this, _pause, _every, _howLong);
        var death = new ZombieDeathState(this, _wait);
        var idle = new ZombieIdleState(this);
        var attack = new ZombieAttackState(_animator, damageable);
        _starting = _idle ? idle : walk;
        _states = new StateMachine(new IState[] { walk, death, idle, attack }, _starting);
    }

    protected override void OnEnable()
    {
        _live?.Enter(this);
        DamagedByPlayer = false;
        Health.Restart();
        // The animator keeps its numbers across a trip through the pool: a new life shows full health.
        _animator?.SetHp(Health.Current);
        _harvestable = true;
        // A zombie the pool reclaimed while it lay dead still has its collider off.
        if (_collider != null) _collider.Enabled = true;
        if (_starting != null) _states?.Set(_starting, false);
    }

    // Back in its pool, the zombie forgets the fence and land it last saw: they belong to a map
    // that goes with its level, and a probe holding them would keep that whole map alive.
    protected override void OnDisable()
    {
        _live?.Leave(this);
        _damageable?.Forget();
        _land?.Forget();
    }

    // A zombie struck down before its first frame stays dead: only a life still in its first state begins again.
    protected override void Start()
    {
        if (_states != null && ReferenceEquals(_states.Current, _starting)) _states.Begin();
    }

    protected override void Update()
    {
        if (_play == null || !_play.IsPlaying) return;
        _states?.Tick();
    }

    public void Harvest(IHarvester harvester, bool isPlayer)
    {
        // A zombie already dying (or back in its pool) takes no blow: no second death, no second drop.
        if (harvester == null || !Harvestable) return;

        int damage;
        if (isPlayer)
        {
            damage = harvester.Weapon?.Damage ?? 0;
            DamagedByPlayer = true;
        }
        else
        {
            damage = TOWER_DAMAGE;
        }

        Health.Decrease(damage);
        _animator?.SetHp(Health.Current);
        OnHarvest.Raise();
        if (Health.Current > 0) return;

        PlayDeathSound();
        // The hero's own kills are felt; a tower's are only seen.
        if (isPlayer) ShakeFeedback.Light();
        if (harvester.Drop || DamagedByPlayer) Drop();
        if (_collider != null) _collider.Enabled = false;
        _states?.Set<ZombieDeathState>();
    }

    /// <summary>Back to the pool, whole: collider on, inactive and detached. Fires the spawner's bookkeeping.</summary>
    public void Return()
    {
        if (_collider != null) _collider.Enabled = true;
        if (_spawnable == null)
        {
            Debugger.Logger<WarningLogger>().Log("Zombie Has No Spawnable To Return. Deactivating It. Must Fix.", SceneObject);
            SceneObject.SetActive(false);
            return;
        }

        // Already back: a second return would put the same clone in the pool twice.
        if (!_spawnable.SceneObject.ActiveSelf) return;
        _spawnable.Return(false, true);
    }

    private void PlayDeathSound()
    {
        var audios = _audios;
        if (audios == null || audios.Length == 0) return;
        var audio = audios[Engine.Current.Random.Range(0, audios.Length)];
        audio?.Get<Audio>(true)?.Play();
    }

    private void Drop()
    {
        var types = _randomType;
        if (types == null || types.Length == 0) return;
        var type = types[Engine.Current.Random.Range(0, types.Length)];
        if (type == null) return;
        var amount = Engine.Current.Random.Range(_randomAmount.x, _randomAmount.y);
        if (amount <= 0) return;
        SceneServices.Get<Resources>()?.Get(type)?.Add(amount);
        PlayDropParticle(type);
    }

    private void PlayDropParticle(ResourceType type)
    {
        var element = SceneServices.Get<UI_SpecificResourceProvider>()?.Get(type);
        if (element == null) return;
        var template = _provider?.Get(type);
        if (template == null) return;
        var particle = template.Get<Particle>(true);
        if (particle == null) return;
        var from = SceneServices.Get<Character>()?.Harvester?.Transform.Position ?? Transform.Position;
        particle.Play(from, element.Attraction, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}
