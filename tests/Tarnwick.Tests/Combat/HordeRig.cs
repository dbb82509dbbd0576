using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.World;

namespace Tarnwick.Tests.Combat;

/// <summary>Stands in for a fence in front of a zombie and counts the blows it takes.</summary>
public sealed class BlowCounter : Behaviour, IDamageable
{
    public int Blows;

    public void Damage() => Blows++;
}

/// <summary>A harvester the tests strike with: the hero's (with a weapon) or a tower's.</summary>
internal sealed class TestHarvester : IHarvester
{
    public TestHarvester(Transform transform, Weapon? weapon, bool drop)
    {
        Transform = transform;
        Weapon = weapon;
        Drop = drop;
    }

    public Transform Transform { get; }
    public Weapon? Weapon { get; }
    public bool Drop { get; }
    public bool IsMoving => false;

    public void FixedTick()
    {
    }
}

/// <summary>
/// A played level for zombie tests: the land world's services, a level cycle with a fader, and a
/// map of lands in a row along +Z (the first one open, the rest open unless asked otherwise).
/// Zombies, fences and spawners are built in code; nothing comes from the game's content.
/// </summary>
internal sealed class HordeRig : IDisposable
{
    public const int FenceLayer = 10;
    public const int ZombieLayer = 9;
    public const int LookMask = (1 << WorldKit.LandLayer) | (1 << FenceLayer);

    private readonly LandWorld _lw = new();
    private InGameStateManager _cycle = null!;
    private int _made;

    /// <summary>Builds the level and plays it; <paramref name="locked"/> lists lands left locked.</summary>
    public HordeRig(int lands = 4, float fade = 0.5f, params int[] locked)
    {
        Lands = lands;
        var setups = new LandSetup[lands];
        for (var i = 0; i < lands; i++)
        {
            var open = Array.IndexOf(locked, i) < 0;
            setups[i] = new LandSetup
            {
                Name = "Land " + i,
                Position = LandCentre(i),
                Counter = _lw.Lands,
                Gold = _lw.Gold,
                Instant = open,
                Starting = i == 0,
            };
        }

        // The lands meet edge to edge, as the ground of a level does, so a walker never looks down into a gap.
        var map = LandKit.Template(new Vector2(5f, 5f * lands), root =>
        {
            foreach (var land in root.SceneObject.GetComponentsInChildren<Land>(true)) land.GetComponent<BoxCollider>()!.Size = new Vector3(5f, 0.5f, 5f);
        }, setups);
        var level = new MapLevel(map, new Theme(Texture.Solid(Color.White)));
        _lw.Services(beforeHero: () =>
        {
            MakeFader(fade);
            SceneObject.Build("Levels", root => root.AddComponent<LevelManager>()._levels = new Level?[] { level });
            SceneObject.Build("Cycle", root =>
            {
                root.AddComponent<WaitTime>();
                _cycle = root.AddComponent<InGameStateManager>();
                _cycle._land = _lw.Lands;
            });
        });
        // Drop particles fly to this element.
        Coin = TestWorld.Template<Particle>("Coin");
        Provider = new ResourceParticleProvider { _groups = new[] { new ObjectGroup<ResourceType, Particle>(_lw.Gold, Coin) } };
        Hud = Economy.HudElement.Create(_lw.Gold);
        Engine.Physics.ReserveArea(new Bounds(Vector3.Zero, new Vector3(60f, 20f, 60f)));
        StepUntilPlaying();
        // The hero stands aside, out of the zombies' way.
        _lw.Hero.Transform.Position = new Vector3(40f, 0f, 0f);
    }

    public int Lands { get; }
    public TestWorld World => _lw.World;
    public Engine Engine => World.Engine;
    public IStateMachine Cycle => _cycle.Machine!;
    public Character Hero => _lw.Hero;
    public ResourceType Gold => _lw.Gold;
    public ResourceType Wood => _lw.Wood;
    public IResource GoldBalance => _lw.Resources.Get(_lw.Gold)!;
    public IResource WoodBalance => _lw.Resources.Get(_lw.Wood)!;
    public Particle Coin { get; }
    public ResourceParticleProvider Provider { get; }
    public UI_Resource Hud { get; }

    /// <summary>The middle of land <paramref name="index"/> (land 0 is the southernmost).</summary>
    public Vector3 LandCentre(int index) => new(0f, 0f, -2.5f * Lands + 5f * index + 2.5f);

    /// <summary>The northern edge of the last land.</summary>
    public float NorthEdge => 2.5f * Lands;

    public void StepUntilPlaying()
    {
        for (var i = 0; i < 600 && Cycle.Current is not PlayingState; i++) World.Step();
        Assert.IsType<PlayingState>(Cycle.Current);
    }

    /// <summary>Ends the level: the cycle reports, covering the view for the fade's length before building again.</summary>
    public void Report() => Cycle.Set(typeof(ReportState));

    public static AnimatorController ZombieController() =>
        new AnimatorController("Zombie")
            .AddFloat(ZombieAnimator.SPEED_NAME)
            .AddBool(ZombieAnimator.ATTACK_NAME)
            .AddInt(ZombieAnimator.HEALTH_NAME)
            .AddTrigger(ZombieAnimator.DIE_NAME);

    /// <summary>A zombie template: collider, spawnable, timer, animator and the zombie, configured by <paramref name="configure"/>.</summary>
    public Zombie Template(Action<Zombie>? configure = null, string? name = null, Action<SceneObject, Zombie>? parts = null) =>
        SceneObject.CreateTemplate(name ?? "Zombie " + _made++, root =>
        {
            root.Layer = ZombieLayer;
            root.AddComponent<SphereCollider>().Radius = 0.4f;
            root.AddComponent<Spawnable>();
            root.AddComponent<WaitTime>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = ZombieController();
            root.AddComponent<ZombieAnimator>()._animator = animator;
            var zombie = root.AddComponent<Zombie>();
            zombie._layer = LookMask;
            zombie._moveSpeed = 2f;
            zombie._randomType = new ResourceType?[] { _lw.Gold };
            zombie._randomAmount = (5, 6);
            zombie._provider = Provider;
            configure?.Invoke(zombie);
            parts?.Invoke(root, zombie);
        }).GetComponent<Zombie>()!;

    /// <summary>A zombie from the pool of <paramref name="template"/>, put at <paramref name="position"/> facing +Z, in play.</summary>
    public Zombie Place(Zombie template, Vector3 position, Action? gone = null)
    {
        var spawnable = template.GetComponent<Spawnable>()!.Get<Spawnable>(false)!;
        spawnable.Spawn(position, Vector3.UnitZ, gone);
        spawnable.SceneObject.SetActive(true);
        return spawnable.GetComponent<Zombie>()!;
    }

    /// <summary>A live wall across the row at <paramref name="z"/> that counts blows.</summary>
    public static BlowCounter Wall(float z)
    {
        var obj = SceneObject.Build("Wall", root =>
        {
            root.Layer = FenceLayer;
            root.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 2f, 0.3f);
            root.AddComponent<BlowCounter>();
        });
        obj.Transform.Position = new Vector3(0f, 0.5f, z);
        return obj.GetComponent<BlowCounter>()!;
    }

    /// <summary>A spawner at <paramref name="position"/> facing +Z with the given table.</summary>
    public static Spawner Spawner(Vector3 position, Action<Spawner> configure)
    {
        var obj = SceneObject.Build("Spawner", root =>
        {
            root.Transform.Position = position;
            configure(root.AddComponent<Spawner>());
        });
        return obj.GetComponent<Spawner>()!;
    }

    public static Weapon Weapon(int damage) =>
        new(null, new UpgradeSettings { Starting = damage, Max = 1000 }, new UpgradeSettings { Starting = 1, Max = 5 }, null, "Test_Weapon_" + damage, "Test");

    public TestHarvester HeroBlows(int damage) => new(Hero.Transform, Weapon(damage), false);

    public TestHarvester TowerBlows() => new(Hero.Transform, null, false);

    public static ObjectPool PoolOf(Zombie template) => ObjectPools.Get(template.GetComponent<Spawnable>()!);

    private static void MakeFader(float seconds) => SceneObject.Build("Fader", root =>
    {
        var image = root.AddComponent<Image>();
        var animation = root.AddComponent<PercentageAnimation>();
        var setter = root.AddComponent<PercentageBasedImageColorSetter>();
        setter._image = image;
        var fader = root.AddComponent<UI_Fader>();
        fader._percentage = animation;
        fader._setter = setter;
        fader._fadeIn = new ColorFromTo(new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 1f));
        fader._fadeOut = new ColorFromTo(new Color(0f, 0f, 0f, 1f), new Color(0f, 0f, 0f, 0f));
        fader._durationCurve = new DurationCurve(seconds, AnimationCurve.Linear(0f, 0f, 1f, 1f));
    });

    public void Dispose() => _lw.Dispose();
}
