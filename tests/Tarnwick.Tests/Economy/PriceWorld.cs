/*
 * Builds the scene in which a test pays a price: a land, a detector at the origin, a hero parked
 * out of reach, a gold balance and coin particles, all on top of one EconomyWorld. Price makes an
 * Acquirable from these parts, StandOn puts the hero into the detector, and Frame advances the
 * world, ticks the price and counts the coins in flight. Frame is what ticks the price here, so a
 * test that steps World directly leaves that tick out.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>A land that only offers what a price needs: its key prefix and a point to fly to.</summary>
internal sealed class TestLand : Behaviour, ILand
{
    private Followable? _followable;

    public LandNeighbours Neighbours => LandNeighbours.Empty;
    public bool StartingLand => false;
    /// <summary>
    /// PriceWorld.KEY begins with this path, so change the two together.
    /// </summary>
    public string Path => "_Land_7";
    public Followable? Followable => _followable;
    public bool UnlockedInstantly => false;
    public bool Available => false;

    public static TestLand Create()
    {
        TestLand? land = null;
        SceneObject.Build("Land", root =>
        {
            land = root.AddComponent<TestLand>();
            var point = new SceneObject("Followable", root.Transform);
            land._followable = point.AddComponent<Followable>();
        });
        return land!;
    }

    public void Initialize(int index)
    {
    }

    public void Begin()
    {
    }

    public void Tick()
    {
    }

    public Vector3 GetPositionWithOffsetY(float offsetY) => Transform.Position + new Vector3(0, offsetY, 0);
}

/// <summary>An economy with gold, a land counter, a land, a price detector and the HUD element payment particles start from.</summary>
internal sealed class PriceWorld : IDisposable
{
    public const string KEY = "_Land_7_Land_Locked_State";

    public PriceWorld(int gold, int[]? levels = null)
    {
        Economy = new EconomyWorld();
        Resources = Economy.Resources();
        Gold = Economy.Kind("Gold");
        Lands = Economy.Kind("Lands");
        Balance = Resources.Get(Gold)!;
        // Set after the service has loaded, so the test's amount replaces whatever balance the
        // load produced.
        Balance.Balance = gold;
        Land = TestLand.Create();
        // The qualified name is needed because the Detector property hides the static class of the
        // same name inside this type.
        Detector = Tests.Economy.Detector.Create(System.Numerics.Vector3.Zero);
        Hero = HeroBody.Create(HeroBody.Away, levels);
        Factory = SceneObject.Build("Factory", root => root.AddComponent<AcquirableFactory>()._type = Lands).GetComponent<AcquirableFactory>()!;
        Particles = PaymentParticles.Create(Gold);
    }

    public EconomyWorld Economy { get; }
    public TestWorld World => Economy.World;
    public IPreferenceStore Store => World.Store;
    public Resources Resources { get; }
    public ResourceType Gold { get; }
    public ResourceType Lands { get; }
    public IResource Balance { get; }
    public TestLand Land { get; }
    public HarvesterDetector Detector { get; }
    public AcquirableFactory Factory { get; }
    public PaymentParticles Particles { get; }
    public Character Hero { get; }
    public Experience Experience => Hero.Experience!;

    /// <summary>
    /// Prices made by one world are all given the same KEY, detector and land.
    /// </summary>
    public Acquirable Price(int required) =>
        (Acquirable)Factory.Get(new AcquireSettings { Type = AcquireType.Resource, Resource = Gold, Required = required }, Detector, Land, Particles.Provider, KEY)!;

    /// <summary>One frame longer than the slowest interval: exactly one single payment per frame.</summary>
    public void Frame(IAcquirable price, float seconds = 0.06f)
    {
        // The order matters: Observe adds the coins out of the pool at that moment, so it has to
        // follow the tick that plays them.
        World.Step(seconds);
        price.Tick();
        Particles.Observe();
    }

    public void StandOn() => HeroBody.MoveTo(World, Hero.SceneObject, Detector.Transform.Position);
    public void Leave() => HeroBody.MoveTo(World, Hero.SceneObject, HeroBody.Away);

    public void Dispose() => Economy.Dispose();
}
