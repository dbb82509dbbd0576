/*
 * Checks the price tags shown by UI_AcquirableHolder and UI_NearbyAcquirableHolder: their number,
 * visibility, buy animation, facing and return to the pool. Price and NeighbourLand stand in for
 * the game's own prices and lands, so a test can pay or open them by hand, while TagTemplate and
 * Provider build the tag a holder spawns. A typical test creates a TestWorld first, hands a Price
 * to Set, then reads the live tag from Buy. Payments reach the tag through the price's listeners,
 * whereas changes of visibility, rotation and animation are read after a world step or a holder
 * Tick.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Economy;

namespace Tarnwick.Tests.Ui;

public class CostDisplayTests
{
    /// <summary>A price the test pays by hand.</summary>
    private sealed class Price : IAcquirable
    {
        public Price(AcquireType type, int required, int current)
        {
            Type = type;
            Required = required;
            Current = current;
        }

        public AcquireType Type { get; }
        public ILand? Land => null;
        public bool Paused { get; set; }
        public int Current { get; private set; }
        public int Required { get; }
        /// <summary>
        /// The paid share, from 0 to 1 as Current falls: 50 required with 45 left gives 0.1. The
        /// cast avoids integer division, which would give 0 for 45 / 50, and a price of zero
        /// reports 0 instead of dividing by it.
        /// </summary>
        public float Percentage => Required == 0 ? 0f : 1f - Current / (float)Required;
        public Listeners<IAcquirable> OnUpdated { get; } = new();
        public Listeners OnAcquired { get; } = new();

        public void Tick()
        {
        }

        public void Acquire() => OnAcquired.Raise();

        /// <summary>
        /// Current drops before the listeners run, so they read the new amount, and OnAcquired
        /// comes after the last OnUpdated. Nothing clamps at zero: overpaying leaves Current
        /// negative, and another payment on a met price raises both events again.
        /// </summary>
        public void Pay(int units)
        {
            Current -= units;
            OnUpdated.Raise(this);
            if (Current <= 0) Acquire();
        }
    }

    /// <summary>A land beside another, open or not.</summary>
    private sealed class NeighbourLand : Behaviour, ILand
    {
        /// <summary>
        /// Backs Available, so a test opens or closes the land by setting this field, with no price
        /// or event involved.
        /// </summary>
        public bool Open;
        public LandNeighbours Neighbours => LandNeighbours.Empty;
        public bool StartingLand => false;
        public string Path => "Neighbour";
        public Followable? Followable => null;
        public bool UnlockedInstantly => false;
        public bool Available => Open;

        public void Initialize(int index)
        {
        }

        public void Begin()
        {
        }

        public void Tick()
        {
        }

        public Vector3 GetPositionWithOffsetY(float offsetY) => Transform.Position + new Vector3(0f, offsetY, 0f);
    }

    /// <summary>
    /// The fields are wired inside the template's build callback, so a tag made from it comes with
    /// its label, visuals and icon. The returned component sits on the template itself; tests
    /// assert on the tag in holder.Buy instead.
    /// </summary>
    private static UI_Acquirable TagTemplate(string name, bool reverse = false, bool lookAt = false, bool pop = false)
    {
        var obj = SceneObject.CreateTemplate(name, root =>
        {
            var tag = root.AddComponent<UI_Acquirable>();
            tag._label = HudKit.Label(root);
            tag._visuals = new SceneObject("Visuals", root.Transform);
            tag._icon = new SceneObject("Icon", root.Transform).Transform;
            tag._reverse = reverse;
            tag._lookAt = lookAt;
            // Without pop the tag keeps no _animation, so only the test that asks for one can
            // follow _animation to its _percentage.
            if (!pop) return;
            var animation = root.AddComponent<UI_BuyAnimation>();
            animation._percentage = root.AddComponent<PercentageAnimation>();
            animation._setter = root.AddComponent<PercentageBasedTransformScaleSetter>();
            animation._setter._transform = tag._visuals.Transform;
            // The scale runs linearly from 1.3 down to 1 over a duration of 0.3, which is why the
            // pop test waits 0.5 seconds to see it finished.
            animation._durationCurve = new DurationCurve(0.3f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
            animation._fromTo = new Vector3FromTo(new Vector3(1.3f), Vector3.One);
            tag._animation = animation;
        });
        return obj.GetComponent<UI_Acquirable>()!;
    }

    /// <summary>
    /// Knows exactly one resource kind, so a holder must be given the same ResourceType instance
    /// that is passed here.
    /// </summary>
    private static UI_AcquireProvider Provider(ResourceType kind, UI_Acquirable template) =>
        new() { _groups = new[] { new ObjectGroup<ResourceType, UI_Acquirable>(kind, template) } };

    private static string Shown(UI_Acquirable tag) => HudKit.TextOf(tag._label!);

    [Theory]
    [InlineData(false, new[] { "50", "49", "48", "45" })]
    [InlineData(true, new[] { "0", "1", "2", "5" })]
    public void A_resource_tag_shows_the_remaining_or_the_paid_amount(bool reverse, string[] expected)
    {
        using var world = new TestWorld();
        var gold = new ResourceType("Gold");
        var parent = new SceneObject("Land");
        var holder = new UI_AcquirableHolder(gold, parent.Transform, Provider(gold, TagTemplate("Tag", reverse)), TagTemplate("Level"));
        var price = new Price(AcquireType.Resource, 50, 50);

        holder.Set(price, 0.8f);
        var tag = holder.Buy!;
        // Read before any payment, so Set itself has to fill the label; waiting for the first
        // OnUpdated would fail here.
        var seen = new List<string> { Shown(tag) };
        price.Pay(1);
        seen.Add(Shown(tag));
        price.Pay(1);
        seen.Add(Shown(tag));
        price.Pay(3);
        seen.Add(Shown(tag));

        Assert.Equal(expected, seen);
        Assert.Same(parent.Transform, tag.Transform.Parent);
        Assert.Equal(new Vector3(0.8f), tag.Transform.LocalScale);
        Assert.Same(tag._icon, tag.Icon);
    }

    [Fact]
    public void A_met_price_returns_its_tag_and_a_later_set_takes_a_new_one()
    {
        using var world = new TestWorld();
        var gold = new ResourceType("Gold");
        var template = TagTemplate("Tag");
        var holder = new UI_AcquirableHolder(gold, new SceneObject("Land").Transform, Provider(gold, template), TagTemplate("Level"));
        var first = new Price(AcquireType.Resource, 3, 3);
        holder.Set(first, 1f);
        var tag = holder.Buy!;

        // Paying 3 of 3 brings Current to 0, so this one call raises OnUpdated and then
        // OnAcquired, and the tag must be gone when it returns, without a world step.
        first.Pay(3);
        Assert.Null(holder.Buy);
        Assert.False(tag.SceneObject.ActiveSelf);
        Assert.Null(tag.Transform.Parent);
        // Back in its pool the tag holds the price no more (nor, through it, the price's land).
        Assert.Null(tag.Acquirable);
        Assert.True(first.OnUpdated.IsEmpty);

        var second = new Price(AcquireType.Resource, 9, 9);
        holder.Set(second, 1f);
        Assert.NotNull(holder.Buy);
        Assert.Equal("9", Shown(holder.Buy!));
        // The old price no longer reaches the holder.
        first.Acquire();
        Assert.NotNull(holder.Buy);
    }

    [Fact]
    public void A_kind_the_holder_does_not_know_warns_and_shows_nothing()
    {
        using var world = new TestWorld(dev: true);
        var holder = new UI_AcquirableHolder(new ResourceType("Gold"), null, new UI_AcquireProvider(), TagTemplate("Level"));

        // The cast yields a kind the holder has no case for; Set must then leave Buy null and log
        // the warning rather than throw.
        holder.Set(new Price((AcquireType)7, 5, 5), 1f);

        Assert.Null(holder.Buy);
        Assert.Contains("Returning Null In UI_AcquirableHolder. Must Fix.", string.Join("\n", world.Warnings()));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_level_price_shows_once_the_hero_is_within_one_level(int heroLevel, bool shown)
    {
        using var world = new TestWorld();
        var hero = HeroBody.Create(Vector3.Zero, new[] { 1, 1, 1, 1, 1, 1 });
        // Each level costs one point and the hero starts at level 1, so heroLevel - 1 points reach
        // the wanted level; the next assertion guards that sum.
        hero.Experience!.Increase(heroLevel - 1);
        Assert.Equal(heroLevel, hero.Experience.Level);
        var holder = new UI_AcquirableHolder(null, null, new UI_AcquireProvider(), TagTemplate("Level"));

        holder.Set(new Price(AcquireType.Level, 3, 3), 1f);
        world.Step();

        Assert.Equal(shown, holder.Buy!.Shown);
    }

    [Fact]
    public void A_locked_land_tag_shows_only_while_a_neighbour_is_open()
    {
        using var world = new TestWorld();
        var gold = new ResourceType("Gold");
        var neighbourObj = new SceneObject("Neighbour");
        // The neighbour sits one land size along X, and it has its collider and one world step
        // behind it before LandNeighbours is built. Keep that order: if the search found no land,
        // the hidden checks below would pass for the wrong reason, which Assert.Single rules out.
        neighbourObj.Transform.Position = new Vector3(Land.SIZE, 0f, 0f);
        neighbourObj.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var neighbour = neighbourObj.AddComponent<NeighbourLand>();
        var land = new SceneObject("Land");
        world.Step(0.02f);
        var neighbours = new LandNeighbours(land.Transform);
        Assert.Single(neighbours.Lands);

        var holder = new UI_NearbyAcquirableHolder(gold, land.Transform, Provider(gold, TagTemplate("Tag")), neighbours, TagTemplate("Level"));
        holder.Set(new Price(AcquireType.Resource, 10, 10), 1f);
        // Hidden straight after Set, before any Tick, so a locked land does not flash its price.
        Assert.False(holder.Buy!.Shown);
        holder.Tick();
        Assert.False(holder.Buy.Shown);

        neighbour.Open = true;
        holder.Tick();
        Assert.True(holder.Buy.Shown);
        neighbour.Open = false;
        holder.Tick();
        Assert.False(holder.Buy.Shown);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(5, true, false)]
    public void A_level_tag_on_a_locked_land_needs_an_open_neighbour_and_the_level_whatever_runs_last(int required, bool open, bool shown)
    {
        using var world = new TestWorld();
        HeroBody.Create(Vector3.Zero, new[] { 1, 1, 1, 1, 1, 1 });
        var neighbourObj = new SceneObject("Neighbour");
        neighbourObj.Transform.Position = new Vector3(Land.SIZE, 0f, 0f);
        neighbourObj.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        neighbourObj.AddComponent<NeighbourLand>().Open = open;
        var land = new SceneObject("Land");
        world.Step(0.02f);
        var holder = new UI_NearbyAcquirableHolder(null, land.Transform, new UI_AcquireProvider(), new LandNeighbours(land.Transform), TagTemplate("Level"));

        holder.Set(new Price(AcquireType.Level, required, required), 1f);
        // The holder's check and the tag's own update, in both orders: neither may undo the other.
        holder.Tick();
        Assert.Equal(shown, holder.Buy!.Shown);
        world.Step();
        Assert.Equal(shown, holder.Buy.Shown);
        holder.Tick();
        Assert.Equal(shown, holder.Buy.Shown);
    }

    [Fact]
    public void Many_payments_within_one_pop_do_not_restart_it()
    {
        using var world = new TestWorld();
        var gold = new ResourceType("Gold");
        var holder = new UI_AcquirableHolder(gold, null, Provider(gold, TagTemplate("Tag", pop: true)), TagTemplate("Level"));
        var price = new Price(AcquireType.Resource, 50, 50);
        holder.Set(price, 1f);
        var pop = holder.Buy!._animation!._percentage!;
        // Waits out any pop that Set started, so the one measured below begins with the first
        // payment.
        world.StepSeconds(0.5f);
        Assert.False(pop.Playing);

        price.Pay(1);
        world.StepSeconds(0.1f);
        // About a third of the pop has run by now. The two payments that follow would throw
        // Percentage back towards zero if they restarted it, so a value above this one proves it
        // simply ran on.
        var progress = pop.Percentage;
        price.Pay(1);
        price.Pay(1);
        world.Step();

        Assert.True(pop.Playing);
        Assert.True(pop.Percentage > progress);
        world.StepSeconds(0.5f);
        Assert.False(pop.Playing);
        Assert.Equal(Vector3.One, holder.Buy._visuals!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tag_faces_the_camera_ignoring_the_sideways_offset_or_keeps_no_rotation(bool lookAt)
    {
        using var world = new TestWorld();
        var cameraObj = new SceneObject("Camera");
        cameraObj.Transform.Position = new Vector3(0f, 10f, -8f);
        cameraObj.AddComponent<DefaultCamera>();
        var gold = new ResourceType("Gold");
        var land = new SceneObject("Land");
        land.Transform.Position = new Vector3(3f, 0f, 0f);
        var holder = new UI_AcquirableHolder(gold, land.Transform, Provider(gold, TagTemplate("Tag", lookAt: lookAt)), TagTemplate("Level"));
        holder.Set(new Price(AcquireType.Resource, 5, 5), 1f);
        // Starts from a skewed rotation, so both cases pass only if the tag writes its own
        // rotation during the step.
        holder.Buy!.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f);

        world.Step();

        var forward = holder.Buy.Transform.Forward;
        // From the camera at (0, 10, -8) to the land at (3, 0, 0) is (3, -10, 8); dropping the
        // sideways 3 leaves (0, -10, 8). Unit Z is the forward of a tag with no rotation.
        var expected = lookAt ? Vector3.Normalize(new Vector3(0f, -10f, 8f)) : Vector3.UnitZ;
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}");
    }
}
