using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Ui;

namespace Tarnwick.Tests.Economy;

/// <summary>A built shooting tower and the parts the tests look at.</summary>
internal sealed class TestTower
{
    public TestBuilding Parts { get; init; } = null!;
    public ShootingTower Tower { get; init; } = null!;
    public Gun Gun { get; init; } = null!;
    public UI_Accumulator Sign { get; init; } = null!;
    public Blacksmith Smith { get; init; } = null!;

    public ResourceAccumulator Stock => Gun.Accumulator!;

    /// <summary>The text of each line of the sign, in order.</summary>
    public string[] Shown()
    {
        var lines = Sign.Lines;
        var shown = new string[lines.Count];
        for (var i = 0; i < shown.Length; i++) shown[i] = lines[i].Shown;
        return shown;
    }
}

/// <summary>
/// The building rig with a level being played (so guns shoot and stocks fill), the tower texts,
/// a camera for the signs to face, the blacksmith window, and towers built in code the way the
/// tower content is put together.
/// </summary>
internal sealed class TowerRig : IDisposable
{
    public const string TITLE = "Tower";
    public const string STOCK = "Stock";

    public TowerRig(IPreferenceStore? store = null, int? gold = null)
    {
        Rig = new BuildingRig(store, gold: gold, wood: 0);
        var texts = new SceneObject("Localization").AddComponent<LocalizationManager>();
        texts.localizedText[Gun.TITLE_KEY] = new Dictionary<string, string> { ["en"] = TITLE };
        texts.localizedText[Gun.STOCK_UPGRADE_KEY] = new Dictionary<string, string> { ["en"] = STOCK };
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -8f);
        camera.AddComponent<DefaultCamera>();
        SceneObject.Build("Cycle", root => root.AddComponent<InGameStateManager>()._land = Rig.Lands);
        for (var i = 0; i < 60 && !LevelPlay.IsPlaying; i++) Rig.Step();
        Assert.True(LevelPlay.IsPlaying);
        SceneObject.Build("Window", root =>
        {
            var window = root.AddComponent<UI_Blacksmith>();
            window._visuals = new SceneObject("Panel", root.Transform);
            window._visuals.SetActive(false);
            window._title = window._visuals.AddComponent<Text>();
            Window = window;
        });
        LineTemplate = SceneObject.CreateTemplate("Gold Line", root =>
        {
            RectTransform.Of(root);
            var line = root.AddComponent<UI_CurrentAccumulation>();
            line._text = new SceneObject("Count", root.Transform).AddComponent<Text>();
            line._holder = HudKit.Rect("Pops", root.Transform, new Vector2(100f, 40f));
            line._gain = HudKit.GainTemplate(0.3f);
            line._fromTo = new Vector3FromTo(Vector3.Zero, new Vector3(40f, 60f, 0f));
        }).GetComponent<UI_CurrentAccumulation>()!;
    }

    public BuildingRig Rig { get; }
    public UI_Blacksmith Window { get; private set; } = null!;
    public UI_CurrentAccumulation LineTemplate { get; }

    /// <summary>
    /// A tower on the rig's land: first price 30 gold, second 100 gold; its gun (under the body,
    /// so it works once the tower is complete) makes one gold counter every <paramref name="stockRate"/>
    /// seconds, collected in the building's own volume; its sign and blacksmith switch on with it.
    /// </summary>
    public TestTower Build(float stockRate = 2f, bool begin = true)
    {
        Gun? gun = null;
        UI_Accumulator? sign = null;
        Blacksmith? smith = null;
        ShootingTower? tower = null;
        SceneObject? visuals = null;
        SceneObject? foundation = null;
        HarvesterDetector? detector = null;
        var stages = new SceneObject[3];
        SceneObject.Build("Tower", root =>
        {
            visuals = new SceneObject("Visuals", root.Transform);
            foundation = new SceneObject("Foundation", root.Transform);
            var settings = new StagesAcquirableSettings[stages.Length];
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] = new SceneObject("Stage " + i, visuals.Transform);
                stages[i].SetActive(false);
                settings[i] = new StagesAcquirableSettings { StageObject = stages[i], Percentage = (i + 1) / 3f };
            }

            var detectorObject = new SceneObject("Detector", root.Transform);
            var box = detectorObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            detector = detectorObject.AddComponent<HarvesterDetector>();

            // Under the last stage, as the content places it: a tower under construction neither shoots nor fills its stock.
            var gunObject = new SceneObject("Gun", stages[^1].Transform);
            gunObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            var range = gunObject.AddComponent<SphereCollider>();
            range.Radius = 3f;
            range.IsTrigger = true;
            gunObject.AddComponent<Rigidbody>().IsKinematic = true;
            gun = gunObject.AddComponent<Gun>();
            gun._visuals = visuals.Transform;
            gun._detector = detector;
            gun._provider = Rig.Particles.Provider;
            gun._gold = Rig.Gold;
            gun._shotBarrel = gunObject.Transform;
            gun._damageSettings = new UpgradeSettings { Starting = 1, Max = 11, Increase = 1, StartingCost = 10, CostIncrease = 5 };
            gun._rateSettings = new UpgradeSettings { Starting = 0, Max = 10, Increase = 1, StartingCost = 10, CostIncrease = 5 };
            gun._settings = new AccumulationSettings(stockRate, new AccumulationResourceSettings { Resource = Rig.Gold, Amount = 1, Max = 10 });

            var signObject = new SceneObject("Sign", gunObject.Transform);
            RectTransform.Of(signObject);
            sign = signObject.AddComponent<UI_Accumulator>();
            sign._provider = new UI_CurrentAccumulationProvider
            {
                _groups = new[] { new ObjectGroup<ResourceType, UI_CurrentAccumulation>(Rig.Gold, LineTemplate) },
            };
            gun._accumulatorUI = sign;

            var smithObject = new SceneObject("Smith", gunObject.Transform);
            smithObject.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
            var smithBox = smithObject.AddComponent<BoxCollider>();
            smithBox.IsTrigger = true;
            smithBox.Size = new Vector3(1f, 2f, 1f);
            smith = smithObject.AddComponent<Blacksmith>();

            tower = root.AddComponent<ShootingTower>();
            tower._gun = gun;
            tower._visuals = visuals;
            tower._foundation = foundation;
            tower._stagesSettings = settings;
            tower._detector = detector;
            tower._holder = root.Transform;
            tower._particles = Rig.Particles.Provider;
            tower._gold = Rig.Gold;
            tower._firstAcquire = Rig.GoldPrice(30);
            tower._secondAcquire = Rig.GoldPrice(100);

            var showSign = gunObject.AddComponent<InitializeAccumulator>();
            showSign._initializable = tower;
            showSign._gun = gun;
            var sell = gunObject.AddComponent<InitializeBlacksmithOnBuild>();
            sell._initializable = tower;
            sell._blacksmith = smith;
            sell._gun = gun;
        });
        var built = new TestTower
        {
            Parts = new TestBuilding
            {
                Building = tower!,
                Visuals = visuals!,
                Foundation = foundation!,
                Stages = stages,
                Detector = detector!,
            },
            Tower = tower!,
            Gun = gun!,
            Sign = sign!,
            Smith = smith!,
        };
        if (begin)
        {
            tower!.Initialize(Rig.Land);
            tower.Begin();
        }

        return built;
    }

    public void Frames(TestTower tower, int frames, float seconds = BuildingRig.FRAME) => Rig.Frames(tower.Parts, frames, seconds);

    /// <summary>The hero stands in the tower's volume until both prices are paid.</summary>
    public void Buy(TestTower tower)
    {
        Rig.StandOn(tower.Parts);
        Rig.FramesUntil(tower.Parts, () => tower.Parts.State == SaveKeys.STAGES_UNLOCKED);
        Rig.Leave();
    }

    /// <summary>A step of walking through the tower's volume: the stock is handed over.</summary>
    public void WalkThrough(TestTower tower)
    {
        var body = Rig.Hero._rigidbody!;
        Rig.StandOn(tower.Parts);
        // This hero has no joystick: its steering is held still for a frame while its body is given a speed.
        Rig.Hero.Enabled = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        Frames(tower, 1);
        body.Velocity = Vector3.Zero;
        Rig.Hero.Enabled = true;
        Rig.Leave();
    }

    public void Dispose() => Rig.Dispose();
}
