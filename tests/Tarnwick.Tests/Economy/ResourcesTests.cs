/*
 * Checks the Resources service, which reads the resource kinds from a folder and holds one balance
 * for each. A balance starts from the preference store if it has an entry there, otherwise from
 * the starting table, and otherwise at 0. Each test works in its own EconomyWorld, which supplies
 * the kinds, the store and the service; anything the service should find at start, such as a
 * stored value or a kind file, must be in place before Resources is called. Gold and wood are
 * stored under "Resource-" and their name, while the land counter is not stored.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class ResourcesTests
{
    [Fact]
    public void Start_builds_one_balance_per_kind_in_folder_order_from_the_starting_table()
    {
        using var w = new EconomyWorld();
        var gold = w.Kind("Gold");
        // The table lists gold alone, so wood shows what happens to a kind without a starting
        // amount.
        var resources = w.Resources(EconomyWorld.Balances((gold, 50)));

        Assert.Equal(new[] { "Gold", "Lands", "Wood" }, Names(resources.Current));
        Assert.IsType<Resource>(resources.Get(gold));
        Assert.IsType<OwnedResource>(resources.Get(w.Kind("Lands")));
        Assert.Equal(50, resources.Get(gold)!.Balance);
        // A kind the table does not list starts at 0; the load writes the balance back.
        Assert.Equal(0, resources.Get(w.Kind("Wood"))!.Balance);
        Assert.Equal(50, w.Store.GetInt("Resource-Gold", -1));
        Assert.Equal(0, w.Store.GetInt("Resource-Wood", -1));
        // Lands are counted by an OwnedResource, which leaves no entry in the store.
        Assert.False(w.Store.HasKey("Resource-Lands"));
    }

    [Fact]
    public void A_stored_balance_wins_over_the_starting_one()
    {
        using var w = new EconomyWorld();
        // Written before the service exists, because the balance is read when the service starts;
        // the stored 7 then beats the 50 of the table.
        w.Store.SetInt("Resource-Gold", 7);
        var gold = w.Kind("Gold");
        var resources = w.Resources(EconomyWorld.Balances((gold, 50)));
        Assert.Equal(7, resources.Get(gold)!.Balance);
    }

    [Theory]
    [InlineData("Gold")]
    [InlineData("Lands")]
    public void Balances_never_go_below_zero_and_add_reports_the_amount_as_given(string kind)
    {
        using var w = new EconomyWorld();
        var resources = w.Resources();
        var resource = resources.Get(w.Kind(kind))!;
        var events = new List<string>();
        // The listener reads the balance during the event, so the recorded values show that
        // clamping is done before anyone is told.
        resource.OnUpdated.Add(r => events.Add("updated " + r.Balance));
        resource.OnAdded.Add(a => events.Add("added " + a));
        var forwarded = new List<IResource>();
        resources.OnUpdated.Add(forwarded.Add);

        resource.Add(10);
        // 10 less 25 stops at 0. Remove raises the update event without an added event, even
        // though Add with a negative amount raises both.
        resource.Remove(25);
        Assert.Equal(0, resource.Balance);
        resource.Add(6);
        resource.Add(-4);
        Assert.Equal(2, resource.Balance);
        // 2 less 9 stops at 0, yet the added event reports the full -9. Setting -3 afterwards
        // leaves the balance at 0 and still raises an update.
        resource.Add(-9);
        resource.Balance = -3;

        Assert.Equal(0, resource.Balance);
        Assert.Equal(new[]
        {
            "updated 10", "added 10", "updated 0", "updated 6", "added 6",
            "updated 2", "added -4", "updated 0", "added -9", "updated 0",
        }, events);
        // The six updates are 10, 0, 6, 2, 0 and 0. The service passes on each of them with the
        // resource itself, and the added events are not part of this count.
        Assert.Equal(6, forwarded.Count);
        Assert.All(forwarded, r => Assert.Same(resource, r));
    }

    [Fact]
    public void Every_change_of_a_stored_balance_is_written_at_once()
    {
        using var w = new EconomyWorld();
        var resource = w.Resources().Get(w.Kind("Gold"))!;
        // The store is read straight after each change, with no step or save call between, so Add,
        // Remove and the setter must each write by themselves.
        resource.Add(12);
        Assert.Equal(12, w.Store.GetInt("Resource-Gold"));
        resource.Remove(5);
        Assert.Equal(7, w.Store.GetInt("Resource-Gold"));
        resource.Balance = 40;
        Assert.Equal(40, w.Store.GetInt("Resource-Gold"));
    }

    [Fact]
    public void Add_saturates_instead_of_wrapping()
    {
        using var w = new EconomyWorld();
        var resource = w.Resources().Get(w.Kind("Gold"))!;
        resource.Balance = int.MaxValue - 1;
        // Two's complement addition would wrap to a negative number here, which the lower limit
        // would then turn into 0 and so wipe out the balance.
        resource.Add(10);
        Assert.Equal(int.MaxValue, resource.Balance);
        // Removing a negative amount adds. int.MinValue has no positive counterpart in 32 bits, so
        // simply negating it would give int.MinValue again.
        resource.Remove(int.MinValue);
        Assert.Equal(int.MaxValue, resource.Balance);
    }

    /// <summary>
    /// NaN needs its own case because each ordered comparison with it is false, so a plain test for
    /// "less than 1" lets it through. Infinity is brought down to the largest finite value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    public void Multiplier_is_clamped_to_one_and_above_and_reports_the_clamped_value(float set, float expected)
    {
        using var w = new EconomyWorld();
        var resources = w.Resources();
        foreach (var resource in resources.Current)
        {
            var reported = new List<float>();
            resource.OnMultiplierUpdated.Add(reported.Add);
            resource.Multiplier = set;
            Assert.Equal(expected, resource.Multiplier);
            // A new multiplier is 1, so the first three cases do not change it, and still exactly
            // one report is expected for each assignment.
            Assert.Equal(new[] { expected }, reported);
        }
    }

    [Fact]
    public void After_a_restart_balances_come_back_and_multipliers_start_at_one()
    {
        using var w = new EconomyWorld();
        var gold = w.Kind("Gold");
        var first = w.Resources();
        first.Get(gold)!.Add(33);
        first.Get(gold)!.Multiplier = 4f;
        first.Get(w.Kind("Lands"))!.Add(2);
        // Destroying the service and clearing the registry stands for closing the game; the store
        // in the world lives on and is what the second service reads.
        SceneObject.DestroyImmediate(first.SceneObject);
        SceneServices.Clear();

        var second = w.Resources();
        Assert.NotSame(first, second);
        Assert.Equal(33, second.Get(gold)!.Balance);
        Assert.Equal(1f, second.Get(gold)!.Multiplier);
        // The 2 lands are gone after the restart since that counter is not stored, whereas gold
        // comes back with its 33.
        Assert.Equal(0, second.Get(w.Kind("Lands"))!.Balance);
    }

    [Fact]
    public void Save_deletion_puts_stored_kinds_back_to_their_start_and_the_land_counter_to_zero()
    {
        using var w = new EconomyWorld();
        var gold = w.Kind("Gold");
        var resources = w.Resources(EconomyWorld.Balances((gold, 25)));
        resources.Get(gold)!.Add(100);
        resources.Get(w.Kind("Wood"))!.Add(9);
        var lands = resources.Get(w.Kind("Lands"))!;
        // This counter has no stored entry, so the wipe must reset it directly, and its listeners
        // must hear of that exactly once.
        lands.Add(3);
        w.Store.SetInt("CurrentLevelNumber", 4);
        var landEvents = 0;
        lands.OnUpdated.Add(_ => landEvents++);

        SceneServices.Get<SaveManager>()!.Clear();

        // Gold stood at 125 and returns to its starting 25, not to 0. The starting amounts are
        // also written again after the wipe, which the fallback of -1 would otherwise reveal.
        Assert.Equal(25, resources.Get(gold)!.Balance);
        Assert.Equal(25, w.Store.GetInt("Resource-Gold", -1));
        Assert.Equal(0, resources.Get(w.Kind("Wood"))!.Balance);
        Assert.Equal(0, w.Store.GetInt("Resource-Wood", -1));
        Assert.Equal(0, lands.Balance);
        Assert.Equal(1, landEvents);
        Assert.False(w.Store.HasKey("CurrentLevelNumber"));
    }

    [Fact]
    public void A_destroyed_service_stops_forwarding_and_ignores_later_wipes()
    {
        using var w = new EconomyWorld();
        var gold = w.Kind("Gold");
        var resources = w.Resources(EconomyWorld.Balances((gold, 25)));
        var resource = resources.Get(gold)!;
        var forwarded = 0;
        resources.OnUpdated.Add(_ => forwarded++);
        SceneObject.DestroyImmediate(resources.SceneObject);

        resource.Add(5);
        // 99 differs from the live 30 and from the starting 25, so a destroyed service that still
        // reacted to the wipe would show in the final balance.
        w.Store.SetInt("Resource-Gold", 99);
        SceneServices.Get<SaveManager>()!.Clear();

        Assert.Equal(0, forwarded);
        // The resource outlives its service and still counts: 25 and 5 make 30.
        Assert.Equal(30, resource.Balance);
    }

    [Fact]
    public void Asking_for_a_kind_the_service_does_not_hold_warns_and_gives_nothing()
    {
        using var w = new EconomyWorld();
        var resources = w.Resources();
        // It has the same name as a kind the service holds but is another instance, so the lookup
        // must go by identity and not by name.
        var stranger = new ResourceType("Gold");

        Assert.Null(resources.Get(stranger));
        Assert.Null(resources.Get(null));
        Assert.Contains(w.World.Warnings(), l => l.Contains("Resource Doesn't Exist. Returning Null. Must Fix."));
    }

    [Fact]
    public void A_malformed_kind_file_leaves_the_service_empty_with_a_warning_naming_the_file()
    {
        using var w = new EconomyWorld();
        // The JSON breaks off after the colon. The file has to be there before the service starts,
        // and this one bad file costs all the kinds, the well-formed ones included.
        File.WriteAllText(Path.Combine(w.AssetRoot, "ResourcesData", "99_Broken.json"), "{\"name\":");
        var resources = w.Resources(land: "");

        Assert.Empty(resources.Current);
        Assert.Contains(w.World.Warnings(), l => l.Contains("99_Broken.json"));
    }

    [Fact]
    public void An_empty_folder_gives_no_balances()
    {
        using var w = new EconomyWorld();
        Resources? service = null;
        SceneObject.Build("Resources", root =>
        {
            // Built by hand because the folder must be set to one that this test does not fill.
            service = root.AddComponent<Resources>();
            service._folder = "Nowhere";
        });
        Assert.Empty(service!.Current);
        Assert.Contains(w.World.Warnings(), l => l.Contains("Is Null Or Empty. Must Fix."));
    }

    [Fact]
    public void Discluded_matches_listed_kinds_by_identity()
    {
        var gold = new ResourceType("Gold");
        var list = new DiscludeResources { _resources = new[] { gold } };
        Assert.True(list.Discluded(gold));
        // An equal name is not enough: a second object called "Gold" is not covered by the list.
        Assert.False(list.Discluded(new ResourceType("Gold")));
    }

    /// <summary>
    /// Keeps the order of the list, so comparing the result with an array checks the order of the
    /// kinds as well as their names.
    /// </summary>
    private static string[] Names(IReadOnlyList<IResource> list)
    {
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++) names[i] = list[i].Get().Name;
        return names;
    }
}
