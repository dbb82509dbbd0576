/*
 * Sets up a headless economy in which tests can build a purchasable building, let a hero pay for
 * it and look at the result. The BuildingRig constructor writes resource definitions to a
 * temporary folder, starts the host on the chosen store, creates the services, hero, particles and
 * land, and runs one frame. Build then turns a BuildingSetup into wired scene objects and returns
 * them as a TestBuilding. Tests usually place the hero with StandOn and advance with Frames or
 * FramesUntil, which step the host and tick the building. Dispose ends the host before it closes
 * the log and removes the assets.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>How a test building is put together.</summary>
internal sealed class BuildingSetup
{
    /// <summary>
    /// When left null, Build asks for level 1.
    /// </summary>
    public AcquireSettings? First { get; set; }
    /// <summary>
    /// When left null, Build asks for 10 gold.
    /// </summary>
    public AcquireSettings? Second { get; set; }
    /// <summary>
    /// Shares of the price at which the stages appear; the length also decides how many stage
    /// objects Build creates.
    /// </summary>
    public float[] Stages { get; set; } = { 0.1f, 0.5f, 1f };

    /// <summary>Carries an exchanger (Wood to Gold, 10 for 1) switched on by its companion.</summary>
    public bool Exchanger { get; set; }

    /// <summary>A blacksmith building instead of a plain one.</summary>
    public bool Blacksmith { get; set; }
}

/// <summary>A built test building and the parts the tests look at.</summary>
internal sealed class TestBuilding
{
    public Initializable Building { get; init; } = null!;
    public SceneObject Visuals { get; init; } = null!;
    public SceneObject Foundation { get; init; } = null!;
    public SceneObject[] Stages { get; init; } = Array.Empty<SceneObject>();
    public HarvesterDetector Detector { get; init; } = null!;
    public ParticleSystem Effect { get; init; } = null!;
    public UnlockAnimation Rise { get; init; } = null!;
    public Exchanger? Exchanger { get; init; }
    public Blacksmith? Blacksmith { get; init; }

    /// <summary>
    /// Gives "none" both before the building has any states and while the current state is not a
    /// saveable one, so tests can compare names without null checks.
    /// </summary>
    public string State => Building.States?.Current is ISaveableState s ? s.Name : "none";

    /// <summary>
    /// Builds a new array on every call, so a result kept by a test does not change as later stages
    /// appear.
    /// </summary>
    public bool[] StagesShown()
    {
        var shown = new bool[Stages.Length];
        for (var i = 0; i < shown.Length; i++) shown[i] = Stages[i].ActiveSelf;
        return shown;
    }
}

/// <summary>
/// An economy for buildings on a headless host with a store of the test's choosing, so a test can
/// stop and start again on the same SQLite file: gold, a land counter and wood, the price
/// factory, the hero with its experience and weapon, a HUD element for gold, and one land.
/// </summary>
internal sealed class BuildingRig : IDisposable
{
    public const float FRAME = 0.06f;

    private readonly string _assets;
    private readonly string _folder;
    private readonly PlatformLog _log;

    /// <summary>
    /// The order matters: the definitions must be on disk before the host loads them, and the kinds
    /// must be loaded before the services that refer to them. A null balance means "leave as the
    /// store has it", which the resume tests depend on.
    /// </summary>
    public BuildingRig(IPreferenceStore? store = null, int? gold = null, int? wood = null)
    {
        // A fresh GUID keeps the assets of rigs that run side by side apart.
        _assets = Path.Combine(Path.GetTempPath(), "tarnwick-building-assets", Guid.NewGuid().ToString("N"));
        var kinds = Path.Combine(_assets, "ResourcesData");
        Directory.CreateDirectory(kinds);
        string[] names = { "Gold", "Lands", "Wood" };
        // The index becomes a two-digit prefix, so the first file is 00_Gold.json and holds
        // {"name":"Gold"}.
        for (var i = 0; i < names.Length; i++) File.WriteAllText(Path.Combine(kinds, $"{i:D2}_{names[i]}.json"), "{\"name\":\"" + names[i] + "\"}");

        _folder = HeadlessWorld.Start("tarnwick-buildings");
        _log = new PlatformLog(Path.Combine(_folder, "test.log"), dev: true) { EchoToStderr = false };
        // Without a store from the caller, preferences live in memory and end with the rig.
        Store = store ?? new MemoryPreferenceStore();
        Host = HeadlessWorld.Host(Store, new ScriptedInput(), _log, _folder, 1, true, _assets, Vibration);

        Gold = Kind("Gold");
        Lands = Kind("Lands");
        Wood = Kind("Wood");
        // The fields are set inside the build callback so that the components wake with their
        // resource kinds already in place.
        SceneObject.Build("Services", root =>
        {
            root.AddComponent<SaveManager>();
            Resources = root.AddComponent<Resources>();
            Resources._land = Lands;
            root.AddComponent<AcquirableFactory>()._type = Lands;
            Shake = root.AddComponent<ShakePlayer>();
        });
        // Assigned only when a value was passed; writing a default here would overwrite a balance
        // restored from an existing database.
        if (gold.HasValue) Resources.Get(Gold)!.Balance = gold.Value;
        if (wood.HasValue) Resources.Get(Wood)!.Balance = wood.Value;
        // One long first level, so every gain shows as it is.
        Hero = HeroBody.Create(HeroBody.Away, new[] { 1000 });
        Particles = PaymentParticles.Create(Gold);
        Land = TestLand.Create();
        Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>Every pulse asked for, and the camera's shake player (no camera: it only keeps the shakes).</summary>
    public RecordingVibration Vibration { get; } = new();
    public ShakePlayer Shake { get; private set; } = null!;
    public IPreferenceStore Store { get; }
    public ResourceType Gold { get; }
    public ResourceType Lands { get; }
    public ResourceType Wood { get; }
    public Resources Resources { get; private set; } = null!;
    public Character Hero { get; }
    public PaymentParticles Particles { get; }
    public TestLand Land { get; }

    public IResource GoldBalance => Resources.Get(Gold)!;
    public IResource WoodBalance => Resources.Get(Wood)!;
    public int Experience => Hero.Experience!.Current;

    /// <summary>
    /// Matches on the name inside the asset, not on the file name, and throws if none fits, so a
    /// broken asset setup fails here and not later as a null kind.
    /// </summary>
    private ResourceType Kind(string name)
    {
        foreach (var kind in Engine.Assets.LoadAll<ResourceType>("ResourcesData"))
        {
            if (kind.Name == name) return kind;
        }

        throw new InvalidOperationException("No kind " + name);
    }

    public AcquireSettings GoldPrice(int required) => new() { Type = AcquireType.Resource, Resource = Gold, Required = required };
    public AcquireSettings WoodPrice(int required) => new() { Type = AcquireType.Resource, Resource = Wood, Required = required };
    public static AcquireSettings LevelPrice(int level) => new() { Type = AcquireType.Level, Required = level };

    /// <summary>A building standing on the land, set up and begun by the land as the game does.</summary>
    public TestBuilding Build(BuildingSetup setup, bool begin = true)
    {
        // Filled inside the callback and read after Build returns, hence the null-forgiving use
        // further down.
        TestBuilding? built = null;
        SceneObject.Build("Building", root =>
        {
            var visuals = new SceneObject("Visuals", root.Transform);
            var foundation = new SceneObject("Foundation", root.Transform);
            var stages = new SceneObject[setup.Stages.Length];
            var settings = new StagesAcquirableSettings[setup.Stages.Length];
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] = new SceneObject("Stage " + i, visuals.Transform);
                // Stages start hidden, so one seen active was switched on by the building itself.
                stages[i].SetActive(false);
                settings[i] = new StagesAcquirableSettings { StageObject = stages[i], Percentage = setup.Stages[i] };
            }

            var detectorObject = new SceneObject("Detector", root.Transform);
            var box = detectorObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The volume reaches one unit from its centre in each direction, and StandOn puts the
            // hero exactly on that centre.
            box.Size = new Vector3(2f, 2f, 2f);
            var detector = detectorObject.AddComponent<HarvesterDetector>();

            var effect = new SceneObject("Effect", root.Transform).AddComponent<ParticleSystem>();
            // With automatic play, looping and steady emission off, a single burst of 4 particles
            // remains, and Effect.IsPlaying tells a test whether the building started the effect.
            effect.PlayOnAwake = false;
            effect.Looping = false;
            effect.EmissionRate = 0f;
            effect.AddBurst(0f, 4);

            // The body rises from a small, sunken start to its full size over half a second.
            var percentage = root.AddComponent<PercentageAnimation>();
            var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
            scale._transform = visuals.Transform;
            var position = root.AddComponent<PercentageBasedTransformPositionSetter>();
            position._transform = visuals.Transform;
            // Both setters act on the same visuals transform, which is why tests can read the end
            // of the animation from its scale.
            var rise = root.AddComponent<UnlockAnimation>();
            rise._percentage = percentage;
            rise._scaleSetter = scale;
            rise._positionSetter = position;
            rise._durationCurve = new DurationCurve(0.5f);
            rise._scaleFromTo = new Vector3FromTo(new Vector3(0.2f), Vector3.One);
            rise._positionFromTo = new Vector3FromTo(new Vector3(0f, -1f, 0f), Vector3.Zero);

            Initializable building;
            Blacksmith? smith = null;
            // The blacksmith choice comes first, so it decides the building type even if an
            // exchanger is requested too; the exchanger object further down is created on its own
            // flag.
            if (setup.Blacksmith)
            {
                var b = root.AddComponent<BlacksmithBuilding>();
                smith = new SceneObject("Smith", visuals.Transform).AddComponent<Blacksmith>();
                b._blacksmith = smith;
                building = b;
            }
            else if (setup.Exchanger)
            {
                building = root.AddComponent<ExchangerBuilding>();
            }
            else
            {
                building = root.AddComponent<Initializable>();
            }

            building._visuals = visuals;
            building._foundation = foundation;
            building._stagesSettings = settings;
            building._detector = detector;
            building._holder = root.Transform;
            building._particles = Particles.Provider;
            building._gold = Gold;
            building._particle = effect;
            building._unlockAnimation = rise;
            building._firstAcquire = setup.First ?? LevelPrice(1);
            building._secondAcquire = setup.Second ?? GoldPrice(10);

            Exchanger? exchanger = null;
            // Independent of the building type chosen above; without the flag,
            // TestBuilding.Exchanger stays null.
            if (setup.Exchanger)
            {
                // Under the body, as a real one is: hidden (and its companion off) until the body shows.
                var exchangerObject = new SceneObject("Exchanger", visuals.Transform);
                var sign = new SceneObject("Sign", exchangerObject.Transform);
                exchanger = exchangerObject.AddComponent<Exchanger>();
                exchanger._UI = sign;
                // Switching on is left to the companion below, so Exchanger.Initialized shows
                // whether the unlock reached it.
                exchanger._initializeAtAwake = false;
                exchanger._resourceType = Wood;
                exchanger._goldType = Gold;
                // Ten wood buy one gold, so the 40 wood of a resume test are worth at most 4 gold.
                exchanger._required = 10;
                exchanger._gain = 1;
                var companion = exchangerObject.AddComponent<InitializeExchangerOnUnlock>();
                companion._initializable = building;
                companion._exchanger = exchanger;
            }

            built = new TestBuilding
            {
                Building = building,
                Visuals = visuals,
                Foundation = foundation,
                Stages = stages,
                Detector = detector,
                Effect = effect,
                Rise = rise,
                Exchanger = exchanger,
                Blacksmith = smith,
            };
        });
        built!.Building.Transform.Position = new Vector3(0f, 0f, 0f);
        // With begin set to false the building is wired but has neither land nor phase, and the
        // caller must call Initialize and then Begin, in that order.
        if (begin)
        {
            built.Building.Initialize(Land);
            built.Building.Begin();
        }

        return built;
    }

    /// <summary>
    /// Advances the host alone. The building is not ticked, so a test that wants payments to
    /// progress uses Frames.
    /// </summary>
    public void Step(float seconds = FRAME) => Host.Step(seconds);

    /// <summary>Frames in which the land ticks the building, as while the level is played.</summary>
    public void Frames(TestBuilding building, int frames, float seconds = FRAME)
    {
        // The host steps first, so the tick that follows sees the contacts and balances of the
        // same frame.
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
            building.Building.Tick();
        }
    }

    /// <summary>Ticks until <paramref name="until"/> holds, at most <paramref name="frames"/> frames.</summary>
    public void FramesUntil(TestBuilding building, Func<bool> until, int frames = 2000)
    {
        // The condition is checked before each frame, so one that already holds costs no frame.
        // The default limit of 2000 frames at 0.06 seconds is 120 simulated seconds, and the check
        // after the loop still accepts a condition met on the very last frame.
        for (var i = 0; i < frames && !until(); i++) Frames(building, 1);
        Assert.True(until(), "the building did not get there");
    }

    public void StandOn(TestBuilding building) => MoveHero(building.Detector.Transform.Position);

    public void Leave() => MoveHero(HeroBody.Away);

    /// <summary>
    /// Sets the position and runs one short frame so that the trigger volumes notice the move. The
    /// building is not ticked, so moving alone does not advance its payments.
    /// </summary>
    private void MoveHero(Vector3 position)
    {
        Hero.Transform.Position = position;
        Step(0.02f);
    }

    /// <summary>
    /// Scans this rig's own log and keeps the text after the first "warning: " in a line: a line
    /// ending in "warning: bad name" yields "bad name". Lines without the prefix are left out, and
    /// the order of the log is kept.
    /// </summary>
    public IReadOnlyList<string> Warnings()
    {
        const string prefix = "warning: ";
        var warnings = new List<string>();
        foreach (var line in HeadlessWorld.ReadLog(Path.Combine(_folder, "test.log")))
        {
            var at = line.IndexOf(prefix, StringComparison.Ordinal);
            if (at >= 0) warnings.Add(line[(at + prefix.Length)..]);
        }

        return warnings;
    }

    /// <summary>
    /// The host goes first because it may still write to the log while it shuts down. Failing to
    /// delete the assets with an I/O error is ignored, as leftovers in the temporary folder do not
    /// affect a result.
    /// </summary>
    public void Dispose()
    {
        HeadlessWorld.End(Host, _folder);
        _log.Dispose();
        try
        {
            Directory.Delete(_assets, true);
        }
        catch (IOException)
        {
        }
    }
}
