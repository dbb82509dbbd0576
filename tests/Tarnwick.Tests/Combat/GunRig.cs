using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>A land that offers a gun only its key prefix.</summary>
internal sealed class PathLand : ILand
{
    public PathLand(string path) => Path = path;

    public LandNeighbours Neighbours => LandNeighbours.Empty;
    public bool StartingLand => false;
    public string Path { get; }
    public Followable? Followable => null;
    public bool UnlockedInstantly => true;
    public bool Available => true;

    public void Initialize(int index)
    {
    }

    public void Begin()
    {
    }

    public void Tick()
    {
    }

    public Vector3 GetPositionWithOffsetY(float offsetY) => new(0f, offsetY, 0f);
}

/// <summary>Ticks a bare store every frame, the way its tower does.</summary>
internal sealed class AccumulatorTicker : Behaviour
{
    public ResourceAccumulator? Accumulator;

    protected internal override void Update() => Accumulator?.Tick();
}

/// <summary>
/// A played level (the horde rig) with towers built in code: a gun with a trigger range and a
/// kinematic body, a stock detector beside it, and a pooled bullet template.
/// </summary>
internal sealed class GunRig : IDisposable
{
    public const float Range = 6f;

    private readonly HordeRig _horde;
    private int _guns;

    public GunRig()
    {
        _horde = new HordeRig(lands: 4, fade: 0.5f);
        SceneObject.Build("Costs", root => Costs = root.AddComponent<WeaponCosts>());
        Bullet = SceneObject.CreateTemplate("Bullet", root =>
        {
            var collider = root.AddComponent<SphereCollider>();
            collider.Radius = 0.2f;
            collider.IsTrigger = true;
            root.AddComponent<Rigidbody>().IsKinematic = true;
            root.AddComponent<TowerBullet>();
        }).GetComponent<TowerBullet>()!;
    }

    public HordeRig Horde => _horde;
    public TestWorld World => _horde.World;
    public WeaponCosts Costs { get; private set; } = null!;
    public TowerBullet Bullet { get; }

    /// <summary>Where the gun stands: the middle of the first land.</summary>
    public Vector3 GunPosition => _horde.LandCentre(0);

    /// <summary>
    /// A gun at <see cref="GunPosition"/> aiming along +Z, its stock one counter of gold every
    /// <paramref name="rate"/> seconds; set up for its land unless <paramref name="init"/> is false.
    /// </summary>
    public Gun Gun(int rate = 0, int maxRate = 10, int damage = 1, int maxDamage = 11, float stockRate = 2f, bool autoCollect = false,
        string? path = null, Action<Gun>? configure = null, bool init = true, params AccumulationResourceSettings[] counters)
    {
        Gun? gun = null;
        var name = "Gun " + _guns++;
        SceneObject.Build(name, root =>
        {
            root.Transform.Position = GunPosition;
            var range = root.AddComponent<SphereCollider>();
            range.Radius = Range;
            range.IsTrigger = true;
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var barrel = new SceneObject("Barrel", root.Transform);
            barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            var detector = new SceneObject("Detector", root.Transform);
            detector.Transform.LocalPosition = new Vector3(-6f, 0f, 0f);
            var box = detector.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 1f);
            box.IsTrigger = true;
            gun = root.AddComponent<Gun>();
            gun._shotBarrel = barrel.Transform;
            gun._visuals = root.Transform;
            gun._detector = detector.AddComponent<HarvesterDetector>();
            gun._provider = _horde.Provider;
            gun._gold = _horde.Gold;
            gun._bullet = Bullet;
            gun._damageSettings = new UpgradeSettings { Starting = damage, Max = maxDamage, Increase = 1, StartingCost = 10, CostIncrease = 5 };
            gun._rateSettings = new UpgradeSettings { Starting = rate, Max = maxRate, Increase = 1, StartingCost = 10, CostIncrease = 5 };
            gun._settings = new AccumulationSettings(stockRate, counters.Length > 0
                ? counters
                : new[] { new AccumulationResourceSettings { Resource = _horde.Gold, AutoCollect = autoCollect, Amount = 1, Max = 10 } });
            configure?.Invoke(gun);
        });
        if (init) gun!.InitLand(new PathLand(path ?? "_Land_" + (_guns + 20)));
        return gun!;
    }

    /// <summary>A zombie standing still at <paramref name="offset"/> from the gun, with the given health.</summary>
    public Zombie Standing(Zombie template, Vector3 offset) => _horde.Place(template, GunPosition + offset);

    public Zombie StandingTemplate(int health = 100) => _horde.Template(z =>
    {
        z._idle = true;
        z._startingHealth = health;
    });

    public static int Handed(TowerBullet template) => ObjectPools.Get(template).UnavailableCount;

    public void Dispose() => _horde.Dispose();
}
