/*
 * Checks the queue that shows threshold lands one after another: the hero celebrates, the camera
 * goes to each land and the queue calls Acquire on its price. The first land opens 1.5 s after the
 * round starts, each further one 1.2 s after the one before, and the round ends 1.2 s after the
 * last. FakePrice notes the engine time of each opening, and the tests move that clock with
 * StepSeconds. One test uses real lands and prices instead, to cover the path from a purchase
 * through the land counter to the queue.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

/// <summary>A threshold price that records when the queue opens it.</summary>
internal sealed class FakePrice : IAcquirable
{
    public FakePrice(ILand? land) => Land = land;

    /// <summary>
    /// A list, so that an entry opened twice fails the checks for a single opening.
    /// </summary>
    public readonly List<double> AcquiredAt = new();
    public AcquireType Type => AcquireType.Level;
    public ILand? Land { get; }
    public bool Paused { get; set; }
    /// <summary>
    /// Stays below Required for good, yet the queue opens the entry: it acts on having been given
    /// the price and does not wait for these numbers.
    /// </summary>
    public int Current => 0;
    public int Required => 1;
    public float Percentage => 0f;
    public Listeners<IAcquirable> OnUpdated { get; } = new();
    public Listeners OnAcquired { get; } = new();

    public void Tick()
    {
    }

    public void Acquire()
    {
        // Noted before the listeners run, so the time is already there for anything they trigger.
        AcquiredAt.Add(Engine.Current.Time.Time);
        OnAcquired.Raise();
    }
}

internal sealed class CountingWindow : IWindow
{
    /// <summary>
    /// Counted so that a round closing the windows again for each entry would be noticed.
    /// </summary>
    public int Closed;
    public void Close() => Closed++;
}

public sealed class LandUnlockedQueueTests : IDisposable
{
    /// <summary>
    /// Waits can only end on a frame, so an opening may come slightly late. Three frames are
    /// allowed for that.
    /// </summary>
    private const double Slack = 3 * HeadlessHost.DefaultFrameSeconds;

    private readonly LandWorld _lw = new LandWorld().Services();
    private readonly CountingWindow _window = new();

    public LandUnlockedQueueTests()
    {
        // Has to be registered before a test adds an entry, because the windows are closed as soon
        // as the round starts.
        SceneServices.Get<WindowsManager>()!.Add(_window);
        _lw.World.Step();
    }

    public void Dispose() => _lw.Dispose();

    private TestWorld World => _lw.World;
    private double Now => World.Time.Time;

    /// <summary>
    /// Builds a bare land at the given x and wraps it in a price. Without a Followable the camera
    /// has nothing to go to, and the queue refuses the entry.
    /// </summary>
    private FakePrice Price(float x, bool followable = true)
    {
        Land land = null!;
        SceneObject.Build("Land", root =>
        {
            land = WorldKit.BareLand(root.Transform, "Land", new Vector3(x, 0f, 0f));
            if (followable) land._followable = land.SceneObject.AddComponent<Followable>();
        });
        return new FakePrice(land);
    }

    /// <summary>
    /// Hardly anything is allowed on the early side, only rounding, since opening before the pause
    /// is over is the real error.
    /// </summary>
    private static void InRange(double expected, double actual) =>
        Assert.True(actual >= expected - 1e-4 && actual <= expected + Slack, $"expected about {expected}, was {actual}");

    private bool HeroCelebrates => _lw.Hero.States!.Current is CharacterLevelUpState;

    [Fact]
    public void Entries_added_together_are_shown_in_one_round_with_the_pauses_between()
    {
        var prices = new[] { Price(-5f), Price(0f), Price(5f) };
        var start = Now;
        foreach (var p in prices) _lw.Queue.Add(p);
        Assert.True(HeroCelebrates);
        Assert.Equal(1, _window.Closed);

        // Just short of the 1.5 s opening pause, so nothing may be open yet.
        World.StepSeconds(1.4f);
        Assert.All(prices, p => Assert.Empty(p.AcquiredAt));

        World.StepSeconds(3f);
        InRange(start + 1.5, prices[0].AcquiredAt.Single());
        // Measured from the previous actual opening, not from the start, so frame rounding doesn't
        // add up along the queue.
        InRange(prices[0].AcquiredAt[0] + 1.2, prices[1].AcquiredAt.Single());
        InRange(prices[1].AcquiredAt[0] + 1.2, prices[2].AcquiredAt.Single());
        Assert.True(HeroCelebrates);
        Assert.Same(prices[2].Land!.Followable, _lw.Camera.Current);

        // The openings fall at about 1.5, 2.7 and 3.9 s and the round ends at about 5.1 s. The
        // clock stood at 4.4 s before this step and reaches 5.7 s after it.
        World.StepSeconds(1.3f);
        Assert.False(HeroCelebrates);
        Assert.IsType<CharacterMovementState>(_lw.Hero.States!.Current);
        Assert.Same(_lw.Hero.GetComponent<Followable>(), _lw.Camera.Current);
        Assert.Equal(1, _window.Closed);
        Assert.False(_lw.Queue.Running);
    }

    [Fact]
    public void Duplicates_and_lands_without_a_camera_target_are_ignored()
    {
        var price = Price(0f);
        var blind = Price(5f, followable: false);
        _lw.Queue.Add(blind);
        Assert.False(HeroCelebrates);
        Assert.False(_lw.Queue.Running);

        _lw.Queue.Add(price);
        _lw.Queue.Add(price);
        _lw.Queue.Add(blind);
        Assert.Equal(1, _lw.Queue.Count);

        // Long enough for a second opening at 2.7 s to show, had the duplicate been kept.
        World.StepSeconds(5f);
        Assert.Single(price.AcquiredAt);
        Assert.Empty(blind.AcquiredAt);
    }

    [Fact]
    public void An_entry_added_while_the_last_one_shows_joins_the_same_round()
    {
        var first = Price(-5f);
        var late = Price(5f);
        _lw.Queue.Add(first);
        World.StepSeconds(1.6f);
        Assert.Single(first.AcquiredAt);
        // An entry leaves the queue when its turn comes, so Count covers only those still waiting.
        // Running tells whether a round is still going on.
        Assert.Equal(0, _lw.Queue.Count);

        _lw.Queue.Add(late);
        World.StepSeconds(1.3f);
        // Not a second round: that would wait another 1.5 s from the late entry's arrival.
        InRange(first.AcquiredAt[0] + 1.2, late.AcquiredAt.Single());

        World.StepSeconds(1.3f);
        Assert.False(HeroCelebrates);
    }

    [Fact]
    public void Land_count_thresholds_met_by_one_purchase_open_in_turn()
    {
        // Both lands wait for a count of 1, so a single purchase meets both thresholds at once.
        var counted = new AcquireSettings { Type = AcquireType.Resource, Resource = _lw.Lands, Required = 1 };
        LandSetup Setup(string name, float x, AcquireSettings price) => new()
        {
            Name = name,
            Position = new Vector3(x, 0f, 0f),
            Counter = _lw.Lands,
            Gold = _lw.Gold,
            Price = price,
        };
        var template = LandKit.Template(new Vector2(15f, 5f),
            Setup("Bought", -5f, new AcquireSettings { Type = AcquireType.Level, Required = 99 }),
            Setup("Second", 0f, counted),
            Setup("Third", 5f, counted));
        var map = LandKit.Start(World, template);
        var start = Now;

        // Opened by hand, so this land skips the queue. Its opening raises the counter to 1, which
        // puts the other two in line.
        LandKit.Find(map, "Bought").GetComponent<LandLockedState>()!.Acquirable!.Acquire();
        Assert.Equal(1, _lw.Counter);
        Assert.Equal(2, _lw.Queue.Count);
        Assert.True(HeroCelebrates);

        // The checks sit on either side of the expected times: 1.45 s and 1.55 s around the
        // opening at 1.5 s, then 2.75 s just after the one at 2.7 s.
        World.StepSeconds(1.45f);
        Assert.False(LandKit.Find(map, "Second").Available);
        World.StepSeconds(0.1f);
        Assert.True(LandKit.Find(map, "Second").Available);
        Assert.False(LandKit.Find(map, "Third").Available);
        World.StepSeconds(1.2f);
        Assert.True(LandKit.Find(map, "Third").Available);
        Assert.Equal(3, _lw.Counter);
        // Two separate rounds would need at least 1.5 + 1.5 = 3.0 s, over this limit of 2.9 s.
        Assert.True(Now - start < 1.5 + 1.2 + 0.2);
    }

    // The level ends during a round: neither the waiting land nor the one the camera flies to opens later.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.7f)]
    public void A_cancelled_round_opens_nothing_afterwards_and_gives_the_hero_its_movement_back(float cancelAfter)
    {
        var first = Price(10f);
        var second = Price(20f);
        _lw.Queue.Add(first);
        _lw.Queue.Add(second);
        World.StepSeconds(cancelAfter);
        Assert.True(_lw.Queue.Running);

        // 0 when cancelled at 0.5 s, during the opening pause, and 1 when cancelled at 1.7 s,
        // after the first land opened and before the second is due at 2.7 s.
        var openedBefore = first.AcquiredAt.Count + second.AcquiredAt.Count;
        _lw.Queue.Cancel();
        // Runs far past the time both lands would have opened, so a wait left over from the round
        // would show.
        World.StepSeconds(8f);
        Assert.Equal(openedBefore, first.AcquiredAt.Count + second.AcquiredAt.Count);
        Assert.Empty(second.AcquiredAt);
        Assert.False(_lw.Queue.Running);
        Assert.Equal(0, _lw.Queue.Count);
        Assert.False(HeroCelebrates);
    }
}
