/*
 * Tests how a base learns that the hero is inside it and how the tracker follows the current base.
 * Map builds a base with two adjoining trigger areas that report to it, and Hero builds a
 * kinematic body to move through them. Bases register with the tracker as the world steps, so each
 * creation, destruction or move is followed by a step before anything is checked.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Flow;

public sealed class InsideBaseTests
{
    private static (InsideBase Base, InsideBaseArea A, InsideBaseArea B) Map(TestWorld world, string name)
    {
        var map = world.Add<InsideBase>(name);
        // Each box is 5 wide, so the areas centred at 0 and 5 cover -2.5 to 2.5 and 2.5 to 7.5 and
        // meet at x = 2.5.
        InsideBaseArea Area(float x)
        {
            var obj = new SceneObject(name + " area " + x, map.Transform);
            obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(5f, 3f, 5f);
            var area = obj.AddComponent<InsideBaseArea>();
            area._base = map;
            return area;
        }

        return (map, Area(0f), Area(5f));
    }

    private static Rigidbody Hero(TestWorld world, Vector3 at)
    {
        var hero = world.Add<Character>("Hero");
        hero.Transform.Position = at;
        var body = hero.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        hero.SceneObject.AddComponent<CapsuleCollider>().Radius = 0.4f;
        return body;
    }

    [Fact]
    public void An_older_base_destroyed_after_a_newer_one_registered_leaves_the_newer_one()
    {
        using var world = new TestWorld();
        var tracker = world.Add<InsideBaseTracker>("Tracker");
        var old = Map(world, "Old").Base;
        world.Step();
        Assert.Same(old, tracker.InsideBase);

        var fresh = Map(world, "New").Base;
        world.Step();
        Assert.Same(fresh, tracker.InsideBase);

        // A base that goes may clear the tracker only if it is still the one registered. Here the
        // newer base has taken over, so the old one's end must change nothing.
        SceneObject.Destroy(old.SceneObject);
        world.Step();
        Assert.Same(fresh, tracker.InsideBase);

        SceneObject.Destroy(fresh.SceneObject);
        world.Step();
        Assert.Null(tracker.InsideBase);
        Assert.False(InsideBaseTracker.HeroInside);
    }

    [Fact]
    public void Without_a_tracker_a_base_starts_and_goes_with_a_warning_only()
    {
        using var world = new TestWorld(dev: true);
        var map = Map(world, "Lonely").Base;
        world.Step();
        SceneObject.Destroy(map.SceneObject);
        world.Step();

        Assert.Null(InsideBaseTracker.Instance);
        Assert.Contains(world.Warnings(), w => w.Contains("There Is No Inside Base Tracker. Should Fix.", StringComparison.Ordinal));
    }

    [Fact]
    public void Walking_from_one_open_land_onto_the_next_keeps_the_hero_inside_until_it_leaves_both()
    {
        using var world = new TestWorld();
        world.Add<InsideBaseTracker>("Tracker");
        var (map, _, _) = Map(world, "Base");
        var hero = Hero(world, new Vector3(-20f, 0f, 0f));
        world.Step();
        Assert.False(map.Inside);

        // In on the first land, across the shared edge (inside both for a moment), off the far side.
        float[] path = { 0f, 2.5f, 5f, 9f, 20f };
        bool[] inside = { true, true, true, false, false };
        for (var i = 0; i < path.Length; i++)
        {
            hero.Transform.Position = new Vector3(path[i], 0f, 0f);
            world.StepFrames(3);
            Assert.True(inside[i] == map.Inside, $"at x = {path[i]} inside should be {inside[i]}");
        }
    }
}
