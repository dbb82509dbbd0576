/*
 * Builds the scene that land tests run in, in code and with a private asset folder. The LandWorld
 * constructor writes the resource kinds to disk and starts the engine on them; Services then
 * creates the balances, hero, camera and queue, and the matching properties are null until it has
 * run. LandKit assembles complete lands from LandSetup values, puts them in a map template and
 * starts live copies of it. A test disposes the LandWorld at the end to stop the engine and remove
 * the folder.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

/// <summary>
/// A test world with resource kinds on disk (Gold, Lands, Wood) and the services lands talk
/// to: the level wipe, balances with the land counter, the price factory, the hero, the camera
/// and the unlock queue.
/// </summary>
internal sealed class LandWorld : IDisposable
{
    /// <summary>
    /// A fresh GUID folder per instance, so tests running side by side do not share or delete each
    /// other's files.
    /// </summary>
    private readonly string _assets;

    public LandWorld()
    {
        _assets = Path.Combine(Path.GetTempPath(), "tarnwick-world-assets", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_assets, "ResourcesData");
        Directory.CreateDirectory(folder);
        string[] kinds = { "Gold", "Lands", "Wood" };
        for (var i = 0; i < kinds.Length; i++)
        {
            // For i = 0 this writes 00_Gold.json holding the name "Gold". The files have to exist
            // before the lookups by Kind at the end of the constructor.
            File.WriteAllText(Path.Combine(folder, $"{i:D2}_{kinds[i]}.json"), "{\"name\":\"" + kinds[i] + "\"}");
        }

        World = new TestWorld(dev: true, assetRoot: _assets);
        Gold = Kind("Gold");
        Lands = Kind("Lands");
        Wood = Kind("Wood");
    }

    public TestWorld World { get; }
    public ResourceType Gold { get; }
    public ResourceType Lands { get; }
    public ResourceType Wood { get; }

    public Resources Resources { get; private set; } = null!;
    public Character Hero { get; private set; } = null!;
    public DefaultCamera Camera { get; private set; } = null!;
    public LandUnlockedQueue Queue { get; private set; } = null!;

    /// <summary>The land counter's balance.</summary>
    public int Counter => Resources.Get(Lands)!.Balance;

    /// <summary>
    /// Searches the loaded kinds by Name and throws when none matches, so a missing asset stops the
    /// constructor instead of leaving a null kind for later.
    /// </summary>
    private ResourceType Kind(string name)
    {
        foreach (var kind in World.Engine.Assets.LoadAll<ResourceType>("ResourcesData"))
        {
            if (kind.Name == name) return kind;
        }

        throw new InvalidOperationException("No kind " + name);
    }

    /// <summary>
    /// Brings the services up the way the scene does: settings first, then creation.
    /// <paramref name="beforeHero"/> builds what the hero finds at its own set-up (the level cycle).
    /// </summary>
    public LandWorld Services(Action? beforeHero = null, float waitBeforeBegin = 1.5f, float waitAfterUnlock = 1.2f)
    {
        // The build order matters: the camera takes its target from the hero, so the hero has to
        // exist first, and beforeHero runs between the shared services and the hero.
        SceneObject.Build("Services", root =>
        {
            root.AddComponent<SaveManager>();
            Resources = root.AddComponent<Resources>();
            Resources._land = Lands;
            // Gold alone gets a starting row. Lands has none and counts from 0, which is why the
            // queue test reads 1 after one purchase.
            Resources._starting = Balances((Gold, 100));
            root.AddComponent<AcquirableFactory>()._type = Lands;
            root.AddComponent<WindowsManager>();
        });
        beforeHero?.Invoke();
        SceneObject.Build("Hero", root =>
        {
            root.AddComponent<Followable>();
            root.AddComponent<SphereCollider>().Radius = 0.4f;
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            Hero = root.AddComponent<Character>();
            Hero._rigidbody = body;
            // One long first level, so gains show as they are.
            Hero._levelRequirements = new[] { 1000 };
        });
        SceneObject.Build("Camera", root =>
        {
            root.AddComponent<Tarnwick.Platform.Camera>();
            Camera = root.AddComponent<DefaultCamera>();
            Camera._followable = Hero.GetComponent<Followable>();
            Camera._smoothFollow = 1000f;
            Camera._playerSmoothFollow = 1000f;
        });
        SceneObject.Build("Queue", root =>
        {
            root.AddComponent<WaitTime>();
            Queue = root.AddComponent<LandUnlockedQueue>();
            // Set inside the build callback, before the queue is created. Entry n of a round,
            // counting from 0, opens at waitBeforeBegin + n * waitAfterUnlock: 1.5, 2.7 and 3.9 s
            // with the defaults.
            Queue._waitBeforeBegin = waitBeforeBegin;
            Queue._waitAfterUnlock = waitAfterUnlock;
        });
        // Returned so that a test can construct and set up the world in one field initializer.
        return this;
    }

    /// <summary>
    /// Makes one group per row, in the given order; no rows give an empty provider.
    /// </summary>
    public static BalanceProvider Balances(params (ResourceType Kind, int Balance)[] rows)
    {
        var groups = new ObjectGroup<ResourceType, int>[rows.Length];
        for (var i = 0; i < rows.Length; i++) groups[i] = new ObjectGroup<ResourceType, int>(rows[i].Kind, rows[i].Balance);
        return new BalanceProvider { _groups = groups };
    }

    public void Dispose()
    {
        // The engine stops first, so that it is done with the asset folder before the delete.
        World.Dispose();
        try
        {
            // A failed delete is swallowed so that clean-up cannot fail a test that passed. A
            // leftover folder does not clash with later runs because its name is unique.
            Directory.Delete(_assets, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>How a test land is put together.</summary>
internal sealed class LandSetup
{
    public string Name { get; set; } = "Land";
    public Vector3 Position { get; set; }
    /// <summary>
    /// Level 99 is out of reach in a fresh test world, so a land stays locked unless the test gives
    /// another price or acquires it by hand.
    /// </summary>
    public AcquireSettings Price { get; set; } = new() { Type = AcquireType.Level, Required = 99 };
    public bool Instant { get; set; }
    public bool Starting { get; set; }
    public int Pieces { get; set; } = 2;
    public ResourceType? Gold { get; set; }
    public ResourceType? Counter { get; set; }
    public Audio? UnlockSound { get; set; }

    /// <summary>Extra content placed inside the land's recipe (buildings and the like).</summary>
    public Action<Transform>? Content { get; set; }
}

internal static class LandKit
{
    /// <summary>
    /// The curve is a straight line from 0 to 1, so progress maps to itself: 0.25 gives 0.25.
    /// </summary>
    public static readonly DurationCurve PopCurve = new(0.2f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
    public static readonly Vector3FromTo PopScale = new(new Vector3(0.1f), new Vector3(2f));

    /// <summary>A complete land: collider, locked and unlocked visuals, pieces that pop in, a camera target.</summary>
    public static Land Build(Transform parent, LandSetup setup)
    {
        var obj = new SceneObject(setup.Name, parent) { Layer = WorldKit.LandLayer };
        obj.Transform.Position = setup.Position;
        // At 4.8 wide in a 5-unit cell, the colliders of adjacent lands stay 0.2 apart.
        obj.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 0.5f, 4.8f);

        // The names "Locked" and "Unlocked" are what the helpers at the end of LandKit search for;
        // rename them together.
        var locked = new SceneObject("Locked", obj.Transform);
        var visuals = new SceneObject("Unlocked", obj.Transform);
        for (var i = 0; i < setup.Pieces; i++)
        {
            var piece = new SceneObject("Piece " + i, visuals.Transform);
            // Each setter scales its own piece, not the shared parent.
            piece.AddComponent<PercentageBasedTransformScaleSetter>()._transform = piece.Transform;
        }

        var holder = new SceneObject("Holder", obj.Transform);
        var tag = new SceneObject("Tag", obj.Transform);
        var target = new SceneObject("Target", obj.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var followable = target.AddComponent<Followable>();

        var animation = obj.AddComponent<PercentageAnimation>();
        animation._deltaTime = new DefaultDeltaTime();
        // This one face is handed to both the unlocked state and the land below, so they act on
        // the same visuals.
        var face = obj.AddComponent<LandUnlocked>();
        face._visuals = visuals;
        face._holder = holder;
        face._animation = animation;
        face._resourceType = setup.Counter;
        face._durationCurve = PopCurve;
        face._scale = PopScale;

        var lockedState = obj.AddComponent<LandLockedState>();
        lockedState._obj = locked;
        lockedState.ui_holder = tag.Transform;
        lockedState._detector = obj.AddComponent<HarvesterDetector>();
        lockedState._gold = setup.Gold;
        lockedState._acquire = setup.Price;
        lockedState._audio = setup.UnlockSound;

        var unlockedState = obj.AddComponent<LandUnlockedState>();
        unlockedState._unlocked = face;
        unlockedState._particle = obj.AddComponent<ParticleSystem>();

        var land = obj.AddComponent<Land>();
        land._unlocked = face;
        land._lockedState = lockedState;
        land._unlockedState = unlockedState;
        land._followable = followable;
        land._startingLand = setup.Starting;
        land._unlockInstantly = setup.Instant;
        // Runs once the land is fully wired, so the content can look up its components.
        setup.Content?.Invoke(obj.Transform);
        return land;
    }

    /// <summary>A map template over a grid of 5-unit cells holding the given lands.</summary>
    public static Map Template(Vector2 worldSize, params LandSetup[] lands) => Template(worldSize, null, lands);

    public static Map Template(Vector2 worldSize, Action<Transform>? extra, params LandSetup[] lands)
    {
        var template = SceneObject.CreateTemplate("Map", root =>
        {
            var map = root.AddComponent<Map>();
            map._holder = new SceneObject("Tiles", root.Transform);
            map._empty = WorldKit.Filler;
            map._worldSize = worldSize;
            // Half of a 5-unit cell. A world size of 15 by 5 therefore gives 3 by 1 cells, and
            // setups should sit on the cell centres, here x = -5, 0 and 5.
            map._radius = 2.5f;
            foreach (var setup in lands) Build(root.Transform, setup);
            extra?.Invoke(root.Transform);
        });
        return template.GetComponent<Map>()!;
    }

    /// <summary>A live copy of the map, scanned and begun as the level build does it.</summary>
    public static Map Start(TestWorld world, Map template)
    {
        // Works on a copy, so the template stays reusable. One frame runs before Initialize scans
        // the lands, and Begin follows the scan.
        var map = SceneObject.Instantiate(template.SceneObject).GetComponent<Map>()!;
        world.Step();
        map.Initialize();
        map.Begin();
        return map;
    }

    public static Land Find(Map map, string name)
    {
        // Returns the first match, so names should be unique within a map a test searches.
        foreach (var land in map.GetComponentsInChildren<Land>(true))
        {
            if (land.Name == name) return land;
        }

        throw new InvalidOperationException("No land " + name);
    }

    /// <summary>
    /// Needs a land made by Build. A WorldKit.BareLand has no such child, and the lookup would fail
    /// on null.
    /// </summary>
    public static SceneObject Locked(Land land) => land.Transform.Find("Locked")!.SceneObject;
    public static SceneObject Unlocked(Land land) => land.Transform.Find("Unlocked")!.SceneObject;
    public static ParticleSystem Particle(Land land) => land.GetComponent<ParticleSystem>()!;
}
