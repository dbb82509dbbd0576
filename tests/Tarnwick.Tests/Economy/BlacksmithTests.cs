/*
 * Checks when a blacksmith announces that its window should open or close, as a hero body enters,
 * waits in, crosses or leaves its trigger volume. Each test starts a TestWorld, attaches a Window
 * that records the announcements as text, builds smiths, and moves bodies step by step. An opening
 * needs both an initialised smith and a hero who has stood inside for Blacksmith.SETTLE seconds,
 * in either order. The announcements are static on Blacksmith, so a Window has to be detached at
 * the end of its test or it would go on listening during later ones.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class BlacksmithTests
{
    private static readonly Vector3 Away = HeroBody.Away;

    private sealed class Window
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The delegates are kept in fields so that Detach removes the very instances that were
        /// added; a new lambda with the same body would not match.
        /// </summary>
        private readonly Action<Weapon> _open;
        private readonly Action _close;

        public Window()
        {
            _open = w => Events.Add("open " + w.Title);
            _close = () => Events.Add("close");
            Blacksmith.OnOpened.Add(_open);
            Blacksmith.OnClosed.Add(_close);
        }

        public void Detach()
        {
            Blacksmith.OnOpened.Remove(_open);
            Blacksmith.OnClosed.Remove(_close);
        }
    }

    /// <summary>
    /// Returns a smith that has no weapon yet; the caller decides when, or whether, to call
    /// Initialize. The box is centred on the given point and reaches one unit to each side.
    /// </summary>
    private static Blacksmith Smith(Vector3 at)
    {
        var smith = SceneObject.Build("Blacksmith", root =>
        {
            root.AddComponent<BoxCollider>().IsTrigger = true;
            root.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
            root.AddComponent<Blacksmith>();
        });
        smith.Transform.Position = at;
        return smith.GetComponent<Blacksmith>()!;
    }

    /// <summary>
    /// The title matters to the tests, because Window writes it into the recorded "open" event.
    /// </summary>
    private static Weapon Weapon(string title) =>
        new(new SceneObject("Owner"), new UpgradeSettings { Max = 5 }, new UpgradeSettings { Max = 5 }, null, "k_" + title, title);

    private static void MoveTo(TestWorld w, SceneObject obj, Vector3 position) => HeroBody.MoveTo(w, obj, position);

    [Fact]
    public void The_hero_who_stops_inside_opens_the_window_for_the_weapon_and_closes_it_on_leaving()
    {
        using var w = new TestWorld();
        var window = new Window();
        var smith = Smith(Vector3.Zero);
        smith.Initialize(Weapon("Sword"));
        var hero = HeroBody.Create(Away).SceneObject;
        w.StepFrames(2, 0.02f);

        MoveTo(w, hero, Vector3.Zero);
        // Arriving is not enough: nothing may be announced until the settling time has run, and
        // the next wait exceeds it by 0.05 seconds.
        Assert.Empty(window.Events);
        w.StepSeconds(Blacksmith.SETTLE + 0.05f, 0.02f);
        Assert.Equal(new[] { "open Sword" }, window.Events);
        MoveTo(w, hero, Away);
        Assert.Equal(new[] { "open Sword", "close" }, window.Events);
        window.Detach();
    }

    [Fact]
    public void Initialised_while_the_hero_already_stands_inside_opens_after_the_moment_of_standing()
    {
        using var w = new TestWorld();
        var window = new Window();
        var smith = Smith(Vector3.Zero);
        var hero = HeroBody.Create(Away).SceneObject;
        w.StepFrames(2, 0.02f);

        MoveTo(w, hero, Vector3.Zero);
        Assert.Empty(window.Events);
        // Initialising with the hero already inside must not open at once either; the standing
        // time still has to pass, without the hero entering again.
        smith.Initialize(Weapon("Cannon"));
        Assert.Empty(window.Events);
        w.StepSeconds(Blacksmith.SETTLE + 0.05f, 0.02f);
        Assert.Equal(new[] { "open Cannon" }, window.Events);

        MoveTo(w, hero, Away);
        Assert.Equal(new[] { "open Cannon", "close" }, window.Events);
        window.Detach();
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(6f)]
    public void A_hero_walking_through_without_stopping_opens_nothing(float speed)
    {
        using var w = new TestWorld();
        var window = new Window();
        var smith = Smith(Vector3.Zero);
        smith.Initialize(Weapon("Sword"));
        var hero = HeroBody.Create(new Vector3(-3f, 0f, 0f)).SceneObject;
        w.StepFrames(2, 0.02f);

        // Straight across the volume and out, a step every frame.
        for (var x = -3f; x <= 3f; x += speed * 0.02f) MoveTo(w, hero, new Vector3(x, 0f, 0f));
        // The extra half second would reveal an opening that was merely delayed until after the
        // hero had left.
        w.StepSeconds(0.5f, 0.02f);
        Assert.DoesNotContain("open Sword", window.Events);
        window.Detach();
    }

    [Fact]
    public void An_uninitialised_blacksmith_and_bodies_without_the_hero_announce_nothing()
    {
        using var w = new TestWorld();
        var window = new Window();
        // The smith at the origin stays uninitialised and is visited by the hero; the initialised
        // one, ten units away, is visited by the zombie alone. Each visit therefore lacks one of
        // the two conditions.
        Smith(Vector3.Zero);
        var ready = Smith(new Vector3(0, 0, 10));
        ready.Initialize(Weapon("Sword"));
        var hero = HeroBody.Create(Away).SceneObject;
        // A collider and a kinematic body let the zombie take part in trigger contacts, so what
        // sets it apart is that it is not a hero.
        var zombie = SceneObject.Build("Zombie", root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            root.AddComponent<Rigidbody>().IsKinematic = true;
        });
        zombie.Transform.Position = Away + new Vector3(0, 0, 5);
        w.StepFrames(2, 0.02f);

        MoveTo(w, hero, Vector3.Zero);
        MoveTo(w, hero, Away);
        MoveTo(w, zombie, new Vector3(0, 0, 10));
        MoveTo(w, zombie, Away);

        Assert.Empty(window.Events);
        window.Detach();
    }
}
