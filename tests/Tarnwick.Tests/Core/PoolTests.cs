/*
 * Checks the pools that clone templates and recycle the clones, and the tables that map an asset
 * to a value. A test makes a template, gets clones through it, and then inspects the pool that
 * ObjectPools finds for that template. Available clones are waiting to be reused and unavailable
 * ones are handed out; Count covers both. The small classes at the top supply two poolable types,
 * so that pools can be told apart by type, and the keys and tables for the provider test.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

/// <summary>
/// Counts its creation steps, which shows that a recycled clone is not created a second time.
/// </summary>
public sealed class Chip : Poolable
{
    public int Awakes;
    protected internal override void Awake() => Awakes++;
}

public sealed class Token : Poolable
{
}

/// <summary>
/// Has no equality of its own, so two assets with the same name are still different keys.
/// </summary>
public sealed class Asset
{
    public Asset(string name) => Name = name;
    public string Name { get; }
}

public sealed class AssetNumbers : ObjectProvider<Asset, int>
{
}

public sealed class AssetTemplates : ObjectProvider<Asset, Chip>
{
}

public class PoolTests
{
    /// <summary>
    /// The callback sets the limit and the ReturnAll setting on the template itself, before any
    /// clone is taken from it. The default limit of 100 is high enough to stay out of the way of
    /// tests that are not about limits.
    /// </summary>
    private static Chip ChipTemplate(int limit = 100, bool allReturnable = true) =>
        TestWorld.Template<Chip>("chip", c =>
        {
            c._limit = limit;
            c._allReturnable = allReturnable;
        });

    [Fact]
    public void A_clone_is_made_once_and_recycled_and_carries_its_templates_identity()
    {
        using var world = new TestWorld();
        var template = ChipTemplate();

        var clone = template.Get<Chip>(true)!;
        Assert.NotSame(template, clone);
        Assert.Equal(template.Identity, clone.Identity);
        Assert.NotEqual(clone.InstanceId, clone.Identity);
        // Template and clone share an identity, so either one leads to the same pool, while
        // InstanceId still tells the objects apart.
        Assert.Same(ObjectPools.Get(template), ObjectPools.Get(clone));
        Assert.True(clone.SceneObject.ActiveSelf);
        Assert.Equal(1, clone.Awakes);

        clone.Return();
        Assert.False(clone.SceneObject.ActiveSelf);
        // The argument decides whether the clone is handed out active; a recycled clone asked for
        // with false stays switched off.
        var again = template.Get<Chip>(false)!;

        Assert.Same(clone, again);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Equal(1, ObjectPools.Get(template).Count);
        Assert.Equal(1, ObjectPools.PoolCount);
    }

    [Fact]
    public void At_the_limit_the_most_recently_handed_out_clone_is_taken_back_and_handed_out_again()
    {
        using var world = new TestWorld();
        var template = ChipTemplate(limit: 2);
        var parent = new SceneObject("parent");
        // In the overload with a parent, the flag asks for a transform reset and not for
        // activation, so both clones come out active.
        var first = template.Get<Chip>(parent.Transform, false)!;
        var second = template.Get<Chip>(parent.Transform, false)!;
        var deactivations = 0;
        second.SceneObject.AddComponent<DisableCounter>().OnDisabled = () => deactivations++;

        var third = template.Get<Chip>(false)!;

        Assert.Same(second, third);
        // Taking the clone back switches it off once. It was asked for inactive, so it is not
        // switched on again.
        Assert.Equal(1, deactivations);
        Assert.Same(parent.Transform, third.Transform.Parent); // taken back without unparenting
        Assert.True(first.SceneObject.ActiveSelf);
        var pool = ObjectPools.Get(template);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.UnavailableCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_limit_of_zero_or_below_still_allows_one_clone(int limit)
    {
        using var world = new TestWorld();
        var template = ChipTemplate(limit);

        var first = template.Get<Chip>(true);
        // The single clone is still handed out, so the pool is at its effective limit of 1 and
        // takes that clone back instead of returning null.
        var second = template.Get<Chip>(true);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, ObjectPools.Get(template).Count);
    }

    [Fact]
    public void ReturnAll_respects_the_template_setting_and_leaves_the_clones_visible()
    {
        using var world = new TestWorld();
        var kept = ChipTemplate(allReturnable: false);
        var shared = TestWorld.Template<Token>("token");
        var k = kept.Get<Chip>(true)!;
        var a = shared.Get<Token>(true)!;
        var b = shared.Get<Token>(true)!;

        // Returning here changes the bookkeeping without deactivating anything, unlike Return on a
        // single clone. The available clones are reused last in, first out: b goes back first and
        // a last, so the next Get gives a.
        ObjectPools.ReturnAll();

        Assert.Equal(1, ObjectPools.Get(kept).UnavailableCount);
        var pool = ObjectPools.Get(shared);
        Assert.Equal(2, pool.AvailableCount);
        Assert.True(a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf && k.SceneObject.ActiveSelf);
        Assert.Same(a, shared.Get<Token>(true)); // the first handed out was returned last
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void ReturnAll_with_types_skips_the_pools_of_those_types()
    {
        using var world = new TestWorld();
        var chips = ChipTemplate();
        var tokens = TestWorld.Template<Token>("token");
        chips.Get<Chip>(true);
        tokens.Get<Token>(true);

        // The types passed are the exceptions, so the Chip pool keeps its clone handed out and the
        // Token pool gets its clone back.
        ObjectPools.ReturnAll(typeof(Chip));

        Assert.Equal(1, ObjectPools.Get(chips).UnavailableCount);
        Assert.Equal(0, ObjectPools.Get(tokens).UnavailableCount);
        Assert.Same(ObjectPools.Get(chips), ObjectPools.Get<Chip>());
    }

    [Fact]
    public void Destroying_a_clone_lowers_the_count_so_a_new_one_can_be_made()
    {
        using var world = new TestWorld();
        var template = ChipTemplate(limit: 1);
        var map = new SceneObject("map");
        var clone = template.Get<Chip>(map.Transform, true)!;

        // The clone is a child of the map and goes with it; the step lets the destruction take
        // effect. With a limit of 1, a count left at 1 would leave no room for a new clone.
        SceneObject.Destroy(map);
        world.Step();

        var pool = ObjectPools.Get(template);
        Assert.Equal(0, pool.Count);
        Assert.Equal(0, pool.UnavailableCount);
        var fresh = template.Get<Chip>(true)!;
        Assert.NotSame(clone, fresh);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void Getting_under_a_parent_moves_the_clone_and_resets_what_is_asked()
    {
        using var world = new TestWorld();
        var template = ChipTemplate();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var clone = template.Get<Chip>(true)!;
        clone.Transform.Position = new Vector3(3, 4, 5);
        clone.Transform.LocalScale = new Vector3(2, 2, 2);
        clone.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        clone.Return();

        var kept = template.Get<Chip>(parent.Transform, false)!;
        Assert.Same(parent.Transform, kept.Transform.Parent);
        // Without a reset the world position survives the return and the new parent: under a
        // parent at (10, 0, 0) the clone still stands at (3, 4, 5). The tolerance allows for
        // rounding in the conversion between local and world space.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), kept.Transform.Position) < 1e-4f);
        Assert.True(kept.SceneObject.ActiveSelf);

        kept.Return();
        // An explicit Return detaches the clone from its parent, whereas being taken back at the
        // limit leaves it where it was.
        Assert.Null(kept.Transform.Parent);
        var reset = template.Get<Chip>(parent.Transform, true, false)!;
        Assert.Equal(Vector3.Zero, reset.Transform.LocalPosition);
        Assert.Equal(Vector3.One, reset.Transform.LocalScale);
        // Compared by dot product because rotations carry rounding errors. The 90 degree turn set
        // earlier would give about 0.71.
        Assert.True(Quaternion.Dot(Quaternion.Identity, reset.Transform.LocalRotation) > 0.9999f);
        Assert.False(reset.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Restart_forgets_every_pool()
    {
        using var world = new TestWorld();
        var template = ChipTemplate();
        var before = template.Get<Chip>(true)!;

        // Dropping the pools does not destroy their clones: the earlier one stays alive but is no
        // longer counted, so the new pool starts from one.
        ObjectPools.Restart();
        var after = template.Get<Chip>(true)!;

        Assert.NotSame(before, after);
        Assert.True(before.IsAlive);
        Assert.Equal(1, ObjectPools.Get(template).Count);
    }

    [Fact]
    public void A_template_that_cannot_be_cloned_gives_none()
    {
        using var world = new TestWorld(dev: true);
        // An object living in the scene is not a template, so Get returns null and logs one
        // warning.
        var live = world.Add<Chip>("live");

        Assert.Null(live.Get<Chip>(true));
        Assert.Single(world.Warnings());
    }

    [Fact]
    public void A_steady_get_and_return_allocates_nothing()
    {
        using var world = new TestWorld();
        var template = ChipTemplate();
        // Creates the pool and its one clone before measuring, so the loop covers reuse alone.
        template.Get<Chip>(true)!.Return();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) template.Get<Chip>(true)!.Return();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Lets a test attach a callback to the moment an object is switched off; without a callback it
/// does nothing.
/// </summary>
public sealed class DisableCounter : Behaviour
{
    public Action? OnDisabled;
    protected internal override void OnDisable() => OnDisabled?.Invoke();
}

public class ObjectProviderTests
{
    [Fact]
    public void The_first_row_whose_key_is_the_same_asset_wins_and_a_missing_key_gives_the_empty_value()
    {
        var gold = new Asset("Gold");
        var goldLookalike = new Asset("Gold");
        var numbers = new AssetNumbers
        {
            _groups = new[] { new ObjectGroup<Asset, int>(gold, 10), new ObjectGroup<Asset, int>(gold, 20) },
        };
        // The table is left without rows, which must give the empty value and not an exception:
        // null here, and 0 for the integer table above.
        var templates = new AssetTemplates();

        Assert.Equal(10, numbers.Get(gold));
        Assert.Equal(0, numbers.Get(goldLookalike));
        Assert.Equal(0, numbers.Get(null));
        Assert.Null(templates.Get(gold));
    }
}
