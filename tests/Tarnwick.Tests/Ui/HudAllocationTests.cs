/*
 * Sets up a looping animation that drives a position and a colour setter, two HUD widgets, a
 * camera and a price tag. It lets them run for 30 frames, then compares the thread's allocated
 * byte count before and after 120 more. The price tag reads from a stub whose numbers stay
 * constant, so nothing in the measured frames depends on game logic.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

/// <summary>A steady frame of the HUD allocates nothing: running animations, tags, switches.</summary>
public class HudAllocationTests
{
    [Fact]
    public void Steady_hud_frames_allocate_nothing()
    {
        using var world = new TestWorld();
        var target = new SceneObject("Target");
        var animation = target.AddComponent<PercentageAnimation>();
        // The last assertion depends on this: a single pass of the curve lasts just 0.5 seconds.
        animation._loop = true;
        var setter = target.AddComponent<PercentageBasedTransformPositionSetter>();
        setter._transform = target.Transform;
        setter.Initialize(new Vector3FromTo(Vector3.Zero, Vector3.One));
        animation.OnPercentageUpdated.Add(setter.Set);
        animation.Initialize(new DurationCurve(0.5f, HudKit.Linear), null);

        var colour = target.AddComponent<PercentageBasedRendererMaterialColorSetter>();
        colour._renderer = target.AddComponent<MeshRenderer>();
        colour.Initialize(new ColorFromTo(Color.Black, Color.White));
        animation.OnPercentageUpdated.Add(colour.Set);

        var audioSwitch = world.Add<UI_AudioSwitch>("Switch");
        audioSwitch.UI_Music_On = new SceneObject("On");
        audioSwitch.UI_Music_Off = new SceneObject("Off");
        world.Add<UI_JoystickTutorial>("Hint")._visuals = new SceneObject("HintVisuals");

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -8f);
        cam.AddComponent<DefaultCamera>();
        var gold = new ResourceType("Gold");
        var tagObj = SceneObject.CreateTemplate("Tag", root =>
        {
            var tag = root.AddComponent<UI_Acquirable>();
            tag._label = HudKit.Label(root);
            tag._lookAt = true;
        });
        var provider = new UI_AcquireProvider { _groups = new[] { new ObjectGroup<ResourceType, UI_Acquirable>(gold, tagObj.GetComponent<UI_Acquirable>()!) } };
        var holder = new UI_AcquirableHolder(gold, new SceneObject("Land").Transform, provider, null);
        holder.Set(new PriceStub(), 1f);

        animation.Animate();
        // Allocations made on first use, such as filling caches, fall into these frames and stay
        // out of the count.
        world.StepFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            // The holder is created with new, not added to a scene object, so the loop ticks it by
            // hand.
            holder.Tick();
        }

        // Taken before the assertions, so that what they allocate is not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: an animation that had stopped would cost nothing either.
        Assert.True(animation.Playing);
    }

    private sealed class PriceStub : IAcquirable
    {
        public AcquireType Type => AcquireType.Resource;
        public ILand? Land => null;
        public bool Paused { get; set; }
        public int Current => 5;
        public int Required => 5;
        public float Percentage => 0f;
        public Listeners<IAcquirable> OnUpdated { get; } = new();
        public Listeners OnAcquired { get; } = new();

        public void Tick()
        {
        }

        public void Acquire()
        {
        }
    }
}
