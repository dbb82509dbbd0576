/*
 * Measures the managed memory allocated while a building takes payments next to a running
 * exchanger, and requires it to be zero. The test wires both on a HordeRig with overlapping
 * volumes, puts the hero there, and lets wood turn into gold that goes straight into the
 * building's price. A long warm-up comes first, then a measured run of 300 frames. Balances read
 * around that run show that exchanging and paying really went on, since an idle scene would also
 * allocate nothing.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Combat;

namespace Tarnwick.Tests.Economy;

/// <summary>A building being paid for beside a working exchanger allocates nothing per frame.</summary>
public sealed class BuildingAllocationTests
{
    [Fact]
    public void Steady_frames_of_paying_and_exchanging_allocate_nothing()
    {
        using var rig = new HordeRig(lands: 2);
        var exchanger = ExchangerTests.Place(rig);
        // Wood has its HUD element too, so both flights of an exchange are played.
        var woodHud = new SceneObject("Wood Hud").AddComponent<UI_Resource>();
        woodHud._type = rig.Wood;
        woodHud._attraction = woodHud.Transform;
        var huds = SceneServices.Get<UI_SpecificResourceProvider>()!;
        // Keeps the existing first entry and adds the wood element, so the provider can find a
        // target for both kinds.
        huds._discludes = new[] { huds._discludes[0], woodHud };
        var log = TestWorld.Template<Particle>("Log");
        exchanger._toBuildingProvider = new ResourceParticleProvider { _groups = new[] { new ObjectGroup<ResourceType, Particle>(rig.Wood, log) } };
        var land = TestLand.Create();
        Initializable? building = null;
        SceneObject[] stages = new SceneObject[3];
        SceneObject.Build("Building", root =>
        {
            var visuals = new SceneObject("Visuals", root.Transform);
            var settings = new StagesAcquirableSettings[stages.Length];
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] = new SceneObject("Stage " + i, visuals.Transform);
                // The three stages appear at 0.25, 0.5 and 0.75 of the price.
                settings[i] = new StagesAcquirableSettings { StageObject = stages[i], Percentage = (i + 1) / 4f };
            }

            var detector = new SceneObject("Detector", root.Transform);
            var box = detector.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            building = root.AddComponent<Initializable>();
            building._visuals = visuals;
            building._stagesSettings = settings;
            building._detector = detector.AddComponent<HarvesterDetector>();
            building._particles = rig.Provider;
            building._gold = rig.Gold;
            building._holder = root.Transform;
            // The first price is a level requirement and takes no resource, so the gold goes to
            // the second. Its 1000 is large enough to keep the building in the paying phase
            // through all 900 frames.
            building._firstAcquire = new AcquireSettings { Type = AcquireType.Level, Required = 1 };
            building._secondAcquire = new AcquireSettings { Type = AcquireType.Resource, Resource = rig.Gold, Required = 1000 };
        });
        // The building's volume overlaps the exchanger's: the gold each exchange gives is paid in at once.
        building!.Transform.Position = ExchangerTests.Spot;
        building.Initialize(land);
        building.Begin();
        // Starting from no gold means payments depend on what the exchanger produces, while the
        // wood is plentiful enough not to run out.
        rig.GoldBalance.Balance = 0;
        rig.WoodBalance.Balance = 1_000_000;
        ExchangerTests.Enter(rig, ExchangerTests.Spot);

        // The test ticks the building itself, after the world step, so a frame covers both the
        // exchange and the payment.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rig.World.Step();
                building.Tick();
            }
        }

        // Long enough for every pool and list on the way to reach its size.
        Frames(600);
        var wood = rig.WoodBalance.Balance;
        // The cast also requires that the building is still in a paying phase after the warm-up.
        // Current is the amount left to pay, so it falls as gold goes in.
        var remainder = ((PayingPhaseState)building.States!.Current!).Acquirable!.Current;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // The difference is taken before the assertions, whose own allocations would otherwise
        // count. The counter covers the current thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(exchanger.Initialized);
        Assert.True(ObjectPools.Get(log).Count >= 1);
        // At least 40 wood must have been spent and at least 4 gold paid in during the measured
        // frames.
        Assert.True(rig.WoodBalance.Balance <= wood - 40);
        Assert.True(((PayingPhaseState)building.States!.Current!).Acquirable!.Current <= remainder - 4);
        Assert.Equal(0, allocated);
    }
}
