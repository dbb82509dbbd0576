/*
 * Builds small maps in code and checks that a land's saved state, price, land counter and visuals
 * agree when it starts, is bought, is restored or goes with its map. A test that needs saved data
 * writes the store keys before LandKit.Start, because the lands read them as they start. It then
 * finds its land by name and, to buy it, calls Acquire on the price held by LandLockedState, which
 * skips paying. In these layouts land A uses the keys beginning _Land_0 and land B those beginning
 * _Land_1.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

/// <summary>Counts what its land asks of it.</summary>
public sealed class TestBuilding : Behaviour, IInitializable
{
    /// <summary>
    /// Keeps one entry per call, so a building set up twice by its land shows as two entries.
    /// </summary>
    public readonly List<ILand> Initialized = new();
    /// <summary>
    /// A count rather than a flag, so that a repeated Begin is noticed.
    /// </summary>
    public int Begun;
    public int Ticks;

    public void Initialize(ILand land) => Initialized.Add(land);
    public void Begin() => Begun++;
    public void Tick() => Ticks++;
}

public sealed class LandStateTests : IDisposable
{
    /// <summary>
    /// Room for two 5-unit cells side by side. Centred on the origin, their centres fall at x =
    /// -2.5 and x = 2.5, which are West and East below.
    /// </summary>
    private static readonly Vector2 TwoCells = new(10f, 5f);
    private static readonly Vector3 West = new(-2.5f, 0f, 0f);
    private static readonly Vector3 East = new(2.5f, 0f, 0f);

    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case starts with its
    /// own store, counter and hero, and Dispose releases them afterwards.
    /// </summary>
    private readonly LandWorld _lw = new LandWorld().Services();

    public void Dispose() => _lw.Dispose();

    private TestWorld World => _lw.World;

    /// <summary>
    /// Returns a new setup on each call, so a test can change its sound, pieces or content before
    /// making the template without touching another land. Without a price the land costs 30 gold,
    /// the number the checks on remainder and experience rely on.
    /// </summary>
    private LandSetup Setup(string name, Vector3 position, AcquireSettings? price = null) => new()
    {
        Name = name,
        Position = position,
        Gold = _lw.Gold,
        Counter = _lw.Lands,
        Price = price ?? new AcquireSettings { Type = AcquireType.Resource, Resource = _lw.Gold, Required = 30 },
    };

    /// <summary>
    /// The component stays on the land after it opens; only its Acquirable becomes null, as the
    /// first test shows for an instant land.
    /// </summary>
    private static LandLockedState LockedState(Land land) => land.GetComponent<LandLockedState>()!;

    /// <summary>
    /// An instant land is open from the start but was not bought: it has no price, emits no
    /// particle and leaves the counter at 0. A land restored as open is different, since it does
    /// count.
    /// </summary>
    [Fact]
    public void A_new_land_starts_locked_and_an_instant_land_starts_open_without_counting()
    {
        var instant = Setup("B", East);
        instant.Instant = true;
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West), instant));
        var a = LandKit.Find(map, "A");
        var b = LandKit.Find(map, "B");

        Assert.False(a.Available);
        Assert.True(LandKit.Locked(a).ActiveSelf);
        Assert.False(LandKit.Unlocked(a).ActiveSelf);
        Assert.Equal("_Land_Locked_State", World.Store.GetString("_Land_0_State"));
        Assert.Equal(30, LockedState(a).Acquirable!.Required);

        Assert.True(b.Available);
        Assert.False(LandKit.Locked(b).ActiveSelf);
        Assert.True(LandKit.Unlocked(b).ActiveSelf);
        Assert.Null(LockedState(b).Acquirable);
        Assert.Equal("_Land_Unlocked_State", World.Store.GetString("_Land_1_State"));
        Assert.False(LandKit.Particle(b).IsEmitting);
        Assert.Equal(0, _lw.Counter);
    }

    // An unknown stored state name: only a remainder paid down to nothing says the land was bought.
    [Theory]
    [InlineData("_Land_Opened_State", 0, true)]
    [InlineData("_Land_Opened_State", -4, true)]
    [InlineData("", 0, true)]
    [InlineData("_Land_Opened_State", 12, false)]
    [InlineData("_Land_Opened_State", null, false)]
    [InlineData("garbage", 30, false)]
    public void An_unknown_stored_state_never_locks_a_land_that_was_paid_for(string stored, int? remainder, bool open)
    {
        // Must be stored before the map starts, since the land picks its state at that point.
        World.Store.SetString("_Land_0_State", stored);
        // Null leaves the key out, which is not the same as storing 0: a stored 0 opens the land,
        // while a missing remainder leaves it locked at its full price of 30.
        if (remainder is { } r) World.Store.SetInt("_Land_0_Land_Locked_State", r);
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West), Setup("B", East)));
        var a = LandKit.Find(map, "A");

        Assert.Equal(open, a.Available);
        Assert.Equal(open ? 1 : 0, _lw.Counter);
        // The unknown name is replaced in the store by the state actually chosen, so the next
        // start reads a known one.
        Assert.Equal(open ? "_Land_Unlocked_State" : "_Land_Locked_State", World.Store.GetString("_Land_0_State"));
        // A usable remainder survives the unknown state: 12 stored leaves 12 to pay, not 30.
        if (!open) Assert.Equal(remainder ?? 30, LockedState(a).Acquirable!.Current);
        Assert.Equal(1, World.Warnings().Count(w => w.Contains("\"_Land_0_State\"", StringComparison.Ordinal)));
        // Land B has no stored state at all. That is the normal case of a first start and must not
        // be warned about.
        Assert.DoesNotContain(World.Warnings(), w => w.Contains("\"_Land_1_State\"", StringComparison.Ordinal));
    }

    // A locked land whose stored remainder is out of range: one paid to nothing (or below) was
    // bought and opens as a restored land does, without its price given again as experience;
    // one above the price is the price. Only a value that cannot be right is warned about.
    [Theory]
    [InlineData(0, true, 0, 0)]
    [InlineData(-3, true, 0, 1)]
    [InlineData(31, false, 30, 1)]
    [InlineData(int.MaxValue, false, 30, 1)]
    public void A_locked_land_with_a_stored_remainder_out_of_range_opens_when_paid_and_never_asks_past_its_price(int stored, bool open, int remainder, int warnings)
    {
        var sound = TestWorld.Template<Audio>("Unlock");
        var setup = Setup("A", West);
        setup.UnlockSound = sound;
        World.Store.SetString("_Land_0_State", "_Land_Locked_State");
        World.Store.SetInt("_Land_0_Land_Locked_State", stored);
        var experience = _lw.Hero.Experience!;
        // Level and progress are compared together, so a gain that raised the level would show as
        // well.
        var before = (experience.Level, experience.Current);
        var map = LandKit.Start(World, LandKit.Template(TwoCells, setup, Setup("B", East)));
        var a = LandKit.Find(map, "A");

        Assert.Equal(open, a.Available);
        Assert.Equal(open ? "_Land_Unlocked_State" : "_Land_Locked_State", World.Store.GetString("_Land_0_State"));
        Assert.Equal(open ? 1 : 0, _lw.Counter);
        // The corrected remainder is written back: -3 becomes 0 and 31 becomes 30. The fallback of
        // -99 keeps a missing key from passing as a stored 0.
        Assert.Equal(remainder, World.Store.GetInt("_Land_0_Land_Locked_State", -99));
        Assert.Equal(before, (experience.Level, experience.Current));
        Assert.Equal(warnings, World.Warnings().Count(w => w.Contains("\"_Land_0_Land_Locked_State\"", StringComparison.Ordinal)));
        if (open)
        {
            // Opened as it was left: no particle, no pop-in, no unlock sound, no tag.
            Assert.False(LandKit.Particle(a).IsEmitting);
            Assert.False(a.GetComponent<LandUnlocked>()!.Animating);
            // A played unlock sound would leave one pooled copy in use, as the buying test below
            // expects.
            Assert.Equal(0, ObjectPools.Get(sound).UnavailableCount);
            return;
        }

        var price = LockedState(a).Acquirable!;
        // Percentage measures the part already paid, so with 30 of 30 still owed it is 0.
        Assert.Equal((30, 30, 0f), (price.Current, price.Required, price.Percentage));
    }

    // The land counter and the hero outlive every map: a threshold price still listening to
    // them when its land goes would keep that whole map alive.
    [Fact]
    public void Threshold_prices_stop_following_the_counter_and_the_hero_when_their_map_goes()
    {
        var counter = _lw.Resources.Get(_lw.Lands)!;
        var experience = _lw.Hero.Experience!;
        // The counter and the hero may already have listeners of their own, so the test compares
        // against these starting counts instead of zero.
        var (counted, levels) = (counter.OnUpdated.Count, experience.OnUpdated.Count);
        var byCount = new AcquireSettings { Type = AcquireType.Resource, Resource = _lw.Lands, Required = 9 };
        var byLevel = new AcquireSettings { Type = AcquireType.Level, Required = 9 };
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West, byCount), Setup("B", East, byLevel)));
        // Each price follows only its own source: the land-count price adds one listener to the
        // counter, the level price one to the hero's experience.
        Assert.Equal((counted + 1, levels + 1), (counter.OnUpdated.Count, experience.OnUpdated.Count));

        SceneObject.Destroy(map.SceneObject);
        // Gives the destruction a frame to finish before the listeners are counted again.
        World.Step();
        Assert.Equal((counted, levels), (counter.OnUpdated.Count, experience.OnUpdated.Count));
    }

    /// <summary>
    /// No remainder is stored here, so nothing says the land was bought. It stays locked behind
    /// level 99, and the locked state is saved over the unknown name.
    /// </summary>
    [Fact]
    public void A_threshold_land_with_an_unknown_state_stays_locked_until_its_threshold_holds()
    {
        World.Store.SetString("_Land_0_State", "_Land_Opened_State");
        var price = new AcquireSettings { Type = AcquireType.Level, Required = 99 };
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West, price), Setup("B", East)));
        Assert.False(LandKit.Find(map, "A").Available);
        Assert.Equal("_Land_Locked_State", World.Store.GetString("_Land_0_State"));
    }

    /// <summary>
    /// The counter starts at 0 in a new world, so a restored land has to add itself again or
    /// land-count prices would see too few. The effects belong to the moment of purchase and are
    /// not repeated.
    /// </summary>
    [Fact]
    public void A_restored_open_land_counts_once_without_particle_or_pop_in()
    {
        World.Store.SetString("_Land_0_State", "_Land_Unlocked_State");
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West), Setup("B", East)));
        var a = LandKit.Find(map, "A");

        Assert.True(a.Available);
        Assert.False(LandKit.Locked(a).ActiveSelf);
        Assert.True(LandKit.Unlocked(a).ActiveSelf);
        Assert.Equal(1, _lw.Counter);
        Assert.False(LandKit.Particle(a).IsEmitting);
        Assert.False(a.GetComponent<LandUnlocked>()!.Animating);
        Assert.False(LandKit.Find(map, "B").Available);
    }

    [Fact]
    public void Buying_a_gold_land_opens_it_counts_it_and_gives_the_price_as_experience()
    {
        var sound = TestWorld.Template<Audio>("Unlock");
        var setup = Setup("A", West);
        setup.UnlockSound = sound;
        var map = LandKit.Start(World, LandKit.Template(TwoCells, setup, Setup("B", East)));
        var a = LandKit.Find(map, "A");
        var before = _lw.Hero.Experience!.Current;

        // Acquire completes the purchase directly, without taking gold. The experience given comes
        // from the price's Required, hence the 30 expected below.
        LockedState(a).Acquirable!.Acquire();
        Assert.True(a.Available);
        Assert.False(LandKit.Locked(a).ActiveSelf);
        Assert.True(LandKit.Unlocked(a).ActiveSelf);
        Assert.Equal("_Land_Unlocked_State", World.Store.GetString("_Land_0_State"));
        Assert.Equal(1, _lw.Counter);
        Assert.True(LandKit.Particle(a).IsEmitting);
        Assert.True(a.GetComponent<LandUnlocked>()!.Animating);
        Assert.Equal(before + 30, _lw.Hero.Experience.Current);
        Assert.Equal(1, ObjectPools.Get(sound).UnavailableCount);
    }

    /// <summary>
    /// Static test data can't reach the Wood resource of the instance's world, so it carries only a
    /// name and the test builds the price itself.
    /// </summary>
    public static TheoryData<string> NoExperiencePrices => new() { "Wood", "Level" };

    [Theory]
    [MemberData(nameof(NoExperiencePrices))]
    public void Other_prices_give_no_experience(string kind)
    {
        // The wood price asks for 30, just like the default gold price, so the resource is the
        // only difference from the purchase that gives experience.
        var price = kind == "Level"
            ? new AcquireSettings { Type = AcquireType.Level, Required = 99 }
            : new AcquireSettings { Type = AcquireType.Resource, Resource = _lw.Wood, Required = 30 };
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West, price)));
        var a = LandKit.Find(map, "A");
        var before = (_lw.Hero.Experience!.Level, _lw.Hero.Experience.Current);

        // Acquire doesn't check the threshold: the level price opens here although the hero is
        // nowhere near level 99.
        LockedState(a).Acquirable!.Acquire();
        Assert.True(a.Available);
        Assert.Equal(before, (_lw.Hero.Experience.Level, _lw.Hero.Experience.Current));
    }

    [Fact]
    public void Pieces_pop_in_one_after_another()
    {
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West)));
        var a = LandKit.Find(map, "A");
        var pieces = a.GetComponent<LandUnlocked>()!.Pieces;
        Assert.Equal(2, pieces.Count);

        LockedState(a).Acquirable!.Acquire();
        // The piece waiting its turn is held at the first scale from the start: never seen at
        // full size, then small, then growing.
        Assert.Equal(LandKit.PopScale.From, pieces[1].Transform.LocalScale);
        World.Step();
        Assert.Equal(LandKit.PopScale.From, pieces[1].Transform.LocalScale);

        // Each piece takes the curve's 0.2 s, then 0.1 s passes before the next begins.
        World.StepSeconds(0.25f);
        // About 0.25 s in, the first piece finished at 0.2 s and the second is not due until 0.3
        // s.
        Assert.Equal(LandKit.PopScale.To, pieces[0].Transform.LocalScale);
        Assert.Equal(LandKit.PopScale.From, pieces[1].Transform.LocalScale);

        World.StepSeconds(0.3f);
        // About 0.55 s in, the second piece, which ran from 0.3 s to 0.5 s, is done.
        Assert.Equal(LandKit.PopScale.To, pieces[1].Transform.LocalScale);
        World.StepSeconds(0.3f);
        Assert.False(a.GetComponent<LandUnlocked>()!.Animating);
    }

    /// <summary>
    /// At 0.1 s the first piece is halfway through its curve and the second still waits at the
    /// small scale. Switching the land off has to finish both, or they would be left shrunken with
    /// nothing running to grow them.
    /// </summary>
    [Fact]
    public void A_pop_in_cut_short_leaves_every_piece_at_its_full_scale()
    {
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West)));
        var a = LandKit.Find(map, "A");
        var pieces = a.GetComponent<LandUnlocked>()!.Pieces;
        LockedState(a).Acquirable!.Acquire();
        World.StepSeconds(0.1f);

        a.SceneObject.SetActive(false);
        Assert.All(pieces, p => Assert.Equal(LandKit.PopScale.To, p.Transform.LocalScale));
        Assert.False(a.GetComponent<LandUnlocked>()!.Animating);
    }

    [Fact]
    public void A_land_without_pieces_opens_and_its_pop_in_ends_at_once()
    {
        var setup = Setup("A", West);
        setup.Pieces = 0;
        var map = LandKit.Start(World, LandKit.Template(TwoCells, setup));
        var a = LandKit.Find(map, "A");

        LockedState(a).Acquirable!.Acquire();
        Assert.True(a.Available);
        // No step has run since the purchase, so an empty pop-in must end within the Acquire call
        // itself.
        Assert.False(a.GetComponent<LandUnlocked>()!.Animating);
    }

    [Fact]
    public void Buildings_standing_on_the_land_are_taken_under_it_and_driven_by_it()
    {
        var setup = Setup("A", West);
        setup.Content = land =>
        {
            // Positions in this callback are relative to the land, whose cell reaches 2.5 units
            // from its centre. The tower at (1, 0, 1) therefore stands on it.
            var inside = new SceneObject("Tower", land);
            inside.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
            inside.AddComponent<BoxCollider>();
            inside.AddComponent<Placeable>();
            inside.AddComponent<TestBuilding>();

            // Its collider reaches into the land's box, but it stands 2.6 away.
            var beside = new SceneObject("Beside", land);
            beside.Transform.LocalPosition = new Vector3(2.6f, 0f, 0f);
            beside.AddComponent<BoxCollider>();
            beside.AddComponent<Placeable>();
            beside.AddComponent<TestBuilding>();

            // Two colliders on one object make the land take this building twice, so its
            // Initialize, Begin and Tick counts all come out double.
            var twice = new SceneObject("Twice", land);
            twice.Transform.LocalPosition = new Vector3(-1f, 0f, -1f);
            twice.AddComponent<BoxCollider>();
            twice.AddComponent<SphereCollider>();
            twice.AddComponent<Placeable>();
            twice.AddComponent<TestBuilding>();
        };
        var map = LandKit.Start(World, LandKit.Template(TwoCells, setup));
        var a = LandKit.Find(map, "A");
        var holder = a.Transform.Find("Holder")!;
        // Searches the whole map rather than the holder, because the building beside the land is
        // never moved there.
        TestBuilding Building(string name) => map.GetComponentsInChildren<TestBuilding>().Single(b => b.Name == name);
        var tower = Building("Tower");
        var beside = Building("Beside");
        var twice = Building("Twice");

        Assert.Same(holder, tower.Transform.Parent);
        // Moving the tower under the holder must not shift it in the world: it stays at (-1.5, 0,
        // 1).
        Assert.Equal(West + new Vector3(1f, 0f, 1f), tower.Transform.Position);
        Assert.NotSame(holder, beside.Transform.Parent);
        Assert.Empty(beside.Initialized);
        Assert.Equal(new ILand[] { a }, tower.Initialized);
        Assert.Equal(2, twice.Initialized.Count);

        // Set up while locked, but neither begun nor ticked until the land opens.
        map.Tick();
        Assert.Equal((0, 0), (tower.Begun, tower.Ticks));

        LockedState(a).Acquirable!.Acquire();
        // The world isn't stepped after the purchase, so these two calls account for all the
        // ticks: 2 for the tower, and 2 x 2 = 4 for the building taken twice.
        map.Tick();
        map.Tick();
        Assert.Equal((1, 2), (tower.Begun, tower.Ticks));
        Assert.Equal((2, 4), (twice.Begun, twice.Ticks));
    }

    [Fact]
    public void A_destroyed_map_stops_listening_to_its_prices()
    {
        var map = LandKit.Start(World, LandKit.Template(TwoCells, Setup("A", West)));
        var price = LockedState(LandKit.Find(map, "A")).Acquirable!;
        // Read while the map is alive. The price stays reachable through the local variable, so
        // the test can see that exactly one listener left with the map.
        var listeners = price.OnAcquired.Count;

        SceneObject.Destroy(map.SceneObject);
        World.Step();
        Assert.Equal(listeners - 1, price.OnAcquired.Count);
    }

    [Fact]
    public void Restarting_within_the_level_brings_bought_lands_back()
    {
        var template = LandKit.Template(TwoCells, Setup("A", West), Setup("B", East));
        var map = LandKit.Start(World, template);
        LockedState(LandKit.Find(map, "B")).Acquirable!.Acquire();
        Assert.Equal(1, _lw.Counter);

        SceneObject.Destroy(map.SceneObject);
        World.Step();
        // The store keeps B as open across maps, and a restored land counts itself again. Without
        // this reset the old 1 would remain and the last check would find 2.
        _lw.Resources.Get(_lw.Lands)!.Balance = 0;
        var again = LandKit.Start(World, template);

        Assert.False(LandKit.Find(again, "A").Available);
        Assert.True(LandKit.Find(again, "B").Available);
        Assert.Equal(1, _lw.Counter);
    }
}
