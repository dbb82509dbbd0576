using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A shooting tower's gun: fires homing bullets at zombies in its trigger range, faster as its
/// weapon's rate is upgraded, and fills a stock of resources through its accumulator, shown by a
/// pile that shifts as the stock fills. Inert until its land sets it up; it acts only while the
/// level is being played.
/// </summary>
public sealed class Gun : Behaviour, IHarvester
{
    public const string TITLE_KEY = "tower-shop-text";
    public const string STOCK_UPGRADE_KEY = "tower-shop-stock-upgrade-text";
    public const float SLOWEST_INTERVAL = 2f;
    public const float FASTEST_INTERVAL = 0.4f;

    private static readonly Vector3 PILE_EMPTY = new(9.567395f, 9.536743e-9f, 1.807199f);
    private static readonly Vector3 PILE_FULL = new(9.327395f, 4.768371e-8f, 1.807199f);

    internal Transform? _visuals = null;
    internal ParticleSystem? _particle = null;
    internal ResourceType? _gold = null;
    internal HarvesterDetector? _detector = null;
    internal Transform? _pile = null;
    internal ResourceParticleProvider? _provider = null;
    internal Transform? _shotBarrel = null;
    internal TowerBullet? _bullet = null;
    internal UI_Accumulator? _accumulatorUI = null;
    internal AccumulationSettings? _settings = null;
    internal UpgradeSettings? _damageSettings = null;
    internal UpgradeSettings? _rateSettings = null;

    // Room for a crowd at the fence up front: growing mid-fight would allocate.
    // Room for a whole stress horde in reach: growing it mid-fight was a steady frame's allocation.
    private readonly List<IHarvestable> _harvestables = new(512);
    private readonly Action<int> _onIncreased;
    private float _timer;
    private bool _initialized;
    private SphereCollider? _range;

    public Gun() => _onIncreased = OnWeaponIncreased;

    public Weapon? Weapon { get; private set; }

    /// <summary>The gun's stock; null until the land sets the gun up. The production display reads it.</summary>
    public ResourceAccumulator? Accumulator { get; private set; }

    /// <summary>Strikable things in range, in order of entry.</summary>
    public IReadOnlyList<IHarvestable> Harvestables => _harvestables;

    public bool Drop => false;
    public bool IsMoving => false;

    public void FixedTick()
    {
    }

    /// <summary>Seconds between shots: 2 at the starting rate, down to 0.4 at the weapon's top rate.</summary>
    public float ShotInterval
    {
        get
        {
            var weapon = Weapon;
            var t = weapon == null || weapon.MaxRate == 0f ? 0f : Math.Clamp(weapon.Rate / weapon.MaxRate, 0f, 1f);
            if (float.IsNaN(t)) t = 0f;
            return Math.Clamp(SLOWEST_INTERVAL - (SLOWEST_INTERVAL - FASTEST_INTERVAL) * t, FASTEST_INTERVAL, SLOWEST_INTERVAL);
        }
    }

    /// <summary>Called once by the tower when its land is set up: the weapon and the stock, stored under the land's keys.</summary>
    public void InitLand(ILand land)
    {
        if (_initialized)
        {
            Debugger.Logger<WarningLogger>().Log("Gun Set Up Twice. Keeping The First. Must Fix.", SceneObject);
            return;
        }

        var key = SaveKeys.GunWeapon(land?.Path ?? "");
        Weapon = new Weapon(SceneObject, _damageSettings, _rateSettings, _gold, key, TITLE_KEY)
        {
            TitleKey = TITLE_KEY,
            DamageKey = STOCK_UPGRADE_KEY,
        };
        Weapon.OnIncreased.Add(_onIncreased);
        Accumulator = new ResourceAccumulator(_settings, _detector, _provider, key, Weapon, _visuals);
        _initialized = true;
        UpdatePile();
    }

    /// <summary>Called when the tower is unlocked: the stock sign shows the gun's counters.</summary>
    public void InitUI()
    {
        if (Accumulator == null || _accumulatorUI == null)
        {
            Debugger.Logger<WarningLogger>().Log("Gun Stock Or Its Sign Missing. Must Fix.", SceneObject);
            return;
        }

        _accumulatorUI.Initialize(Accumulator);
    }

    protected override void Update()
    {
        var debug = Engine.Debug;
        if (debug.Enabled) ShowRange(debug);
        if (!_initialized || !LevelPlay.IsPlaying) return;
        Accumulator!.Tick();
        UpdatePile();

        var count = _harvestables.Count;
        if (count == 0) return;
        var index = Engine.Current.Random.Range(0, count);
        var target = _harvestables[index];
        if (target is Component { IsAlive: false })
        {
            _harvestables.RemoveAt(index);
            return;
        }

        if (target == null || !target.Harvestable) return;

        _timer += Engine.Current.Time.DeltaTime;
        if (_timer < ShotInterval) return;
        _timer = 0f;
        _particle?.Play();
        Fire(target);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var harvestable = other?.SceneObject.GetComponent<IHarvestable>();
        if (harvestable == null) return;
        _harvestables.Remove(harvestable);
        _harvestables.Add(harvestable);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var harvestable = other?.SceneObject.GetComponent<IHarvestable>();
        if (harvestable != null) _harvestables.Remove(harvestable);
    }

    protected override void OnDestroy()
    {
        // The weapon would otherwise stay in the cost tally (and keep paying experience) after its tower is gone.
        var weapon = Weapon;
        if (weapon != null)
        {
            weapon.OnIncreased.Remove(_onIncreased);
            weapon.Dispose();
        }

        _initialized = false;
        _harvestables.Clear();
    }

    private void Fire(IHarvestable target)
    {
        // No bullet to be had (no template, or one that cannot be cloned): the shot is lost, the gun goes on.
        var bullet = _bullet == null || _bullet.IsDestroyed ? null : _bullet.Get<TowerBullet>(true);
        if (bullet == null) return;
        var barrel = _shotBarrel ?? Transform;
        bullet.Launch(barrel.Position, barrel.Forward, target, this);
    }

    private static readonly Color s_rangeColour = new(1f, 0.55f, 0.1f);
    private static readonly Color s_targetColour = new(1f, 0.85f, 0.3f, 0.8f);

    // How far the gun reaches, on the ground round the tower, and a line to each thing in range.
    private void ShowRange(DebugDraw debug)
    {
        _range ??= GetComponent<SphereCollider>();
        if (_range == null) return;
        var bounds = _range.Bounds;
        var ground = bounds.Center;
        ground.Y = _visuals != null ? _visuals.Position.Y + 0.05f : 0.05f;
        debug.Ring(ground, bounds.Extents.X, s_rangeColour);
        var from = (_shotBarrel ?? Transform).Position;
        for (var i = 0; i < _harvestables.Count; i++)
        {
            var target = _harvestables[i];
            if (target == null || target is Component { IsAlive: false }) continue;
            debug.Line(from, target.Transform.Position, s_targetColour);
        }
    }

    private void UpdatePile()
    {
        if (_pile == null || Accumulator == null) return;
        var p = Math.Clamp(Accumulator.GetPercentage(), 0f, 1f);
        _pile.LocalPosition = Vector3.Lerp(PILE_EMPTY, PILE_FULL, p);
    }

    private void OnWeaponIncreased(int amount) => SceneServices.Get<Character>()?.Experience?.Increase(amount);
}
