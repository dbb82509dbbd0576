/*
 * Pins down when behaviours receive their callbacks, how activation, destruction and scene loads
 * take effect, and how templates are cloned and transforms reparented. Most lifecycle tests attach
 * a Probe that writes to a shared journal, advance the headless host by hand, and compare the
 * journal with an exact sequence. Some effects are checked before any step because they happen
 * inside the call, others after a step because they wait for the frame. The template tests count
 * awakenings in a static field, which is reset before it is relied on.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "p";

    /// <summary>
    /// A probe without a journal stays silent instead of failing, so callbacks that come before the
    /// journal is set are lost.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void FixedUpdate() => Note("fixed");
    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds a Probe to obj with its journal and label already in place when awake runs. The
    /// component goes on obj, not on the root being built; the surrounding Build call is there for
    /// its deferral of awake. On an active object, awake and enable are therefore in the journal by
    /// the time this returns.
    /// </summary>
    private Probe Make(string label, SceneObject obj)
    {
        // Inside a build the journal is set before awake runs.
        Probe p = null!;
        SceneObject.Build("tmp", _ =>
        {
            p = obj.AddComponent<Probe>();
            p.Journal = _journal;
            p.Label = label;
        });
        return p;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var obj = new SceneObject("a");
        Make("a", obj);
        // A step of 0.02 s equals the fixed interval, so each of the two frames holds exactly one
        // fixed update, ahead of update and late.
        _host.Step(0.02f);
        // Destroy is only a request here: the second frame still runs fixed, update and late for
        // the object before disable and destroy arrive.
        SceneObject.Destroy(obj);
        Assert.Equal(new[] { "a.awake", "a.enable" }, _journal.Take(2));
        _host.Step(0.02f);
        Assert.Equal(
            new[] { "a.awake", "a.enable", "a.start", "a.fixed", "a.update", "a.late", "a.fixed", "a.update", "a.late", "a.disable", "a.destroy" },
            _journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Updates_run_in_creation_order_even_after_reenabling()
    {
        var a = Make("a", new SceneObject("a"));
        Make("b", new SceneObject("b"));
        _host.Step();
        // Toggling takes the behaviour out and puts it back. Had it been appended at the end, b
        // would update before a below.
        a.Enabled = false;
        a.Enabled = true;
        _journal.Clear();
        // One millisecond is too little for a fixed step to fall due, which keeps "fixed" out of
        // the expected list.
        _host.Step(0.001f);
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late" }, _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = Make("c", child);
        _host.Step(0.001f);
        _journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true while its effective state turns false, which is how it
        // can come back when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(probe.IsActiveAndEnabled);
        // A frame passes while the parent is inactive; the journal must gain nothing from it.
        _host.Step(0.001f);
        parent.SetActive(true);
        _host.Step(0.001f);
        // Coming back gives enable but no second awake or start, since the first frame already
        // used those up.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.update", "c.late" }, _journal);
    }

    [Fact]
    public void Component_on_inactive_object_awakes_only_when_activated()
    {
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        var probe = Make("s", obj);
        _host.Step();
        Assert.Empty(_journal);
        obj.SetActive(true);
        // No step lies between activation and this check, so awake and enable must run inside
        // SetActive itself.
        Assert.Equal(new[] { "s.awake", "s.enable" }, _journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_first_enabled()
    {
        var obj = new SceneObject("x");
        var probe = Make("x", obj);
        // Awake and enable have already run in Make; only start is still pending, and disabling
        // now holds it back through two frames.
        probe.Enabled = false;
        _host.StepFrames(2);
        Assert.DoesNotContain("x.start", _journal);
        probe.Enabled = true;
        _host.Step();
        Assert.Contains("x.start", _journal);
        // Being enabled twice must still give a single start.
        Assert.Single(_journal, s => s == "x.start");
    }

    [Fact]
    public void Build_defers_awake_until_the_recipe_has_set_everything()
    {
        // Minus one marks that awake never reported. If awake ran inside AddComponent, OnAwake
        // would still be null and this value would remain.
        int seen = -1;
        SceneObject.Build("built", root =>
        {
            var s = root.AddComponent<SettingReader>();
            s.Setting = 42;
            s.OnAwake = v => seen = v;
        });
        Assert.Equal(42, seen);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_takes_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        Make("c", child);
        SceneObject.Destroy(parent);
        // Until the frame ends, the parent stays among the roots and its child stays alive, so
        // code running later in the frame can still use them.
        Assert.False(child.IsDestroyed);
        Assert.Contains(parent, _host.Engine.Scene.Roots);
        _host.Step();
        // The child was never destroyed by name; it goes because its parent does.
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Engine.Scene.Roots);
        Assert.Contains("c.destroy", _journal);
    }

    [Fact]
    public void Scene_load_replaces_roots_but_keeps_objects_marked_to_survive()
    {
        var doomed = new SceneObject("loading-ui");
        var kept = new SceneObject("music");
        SceneObject.KeepAcrossLoads(kept);
        // The call returns a handle and leaves the current scene alone. The swap happens during
        // the next step, which destroys the unmarked root, runs the recipe and sets IsDone.
        var load = _host.Engine.LoadScene("Game", root => new SceneObject("level", root.Transform));
        Assert.False(load.IsDone);
        _host.Step();
        Assert.True(load.IsDone);
        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Game", _host.Engine.Scene.Name);
        Assert.NotNull(_host.Engine.Scene.FindByName("level"));
    }

    [Fact]
    public void Searches_see_active_objects_unless_asked_for_inactive_ones()
    {
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        Make("h", hidden);
        // Inactive objects drop out of both the type search and the tag search; only the type
        // search is asked to include them here.
        hidden.SetActive(false);
        Assert.Null(_host.Engine.Scene.FindObjectOfType<Probe>());
        Assert.NotNull(_host.Engine.Scene.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Null(_host.Engine.Scene.FindWithTag("Player"));
        hidden.SetActive(true);
        Assert.Same(hidden, _host.Engine.Scene.FindWithTag("Player"));
    }

    [Fact]
    public void Instance_numbers_are_unique()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var pa = Make("a", a);
        var pb = Make("b", b);
        // Objects and components are put in one list because they must not share a number across
        // the two kinds either.
        var ids = new[] { a.InstanceId, b.InstanceId, pa.InstanceId, pb.InstanceId };
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void Callback_exceptions_surface_in_tests_and_are_counted()
    {
        var obj = new SceneObject("bad");
        obj.AddComponent<Thrower>();
        // The host lets the failure out of Step, wrapped in a CallbackException that carries the
        // thrown exception as its inner one.
        var ex = Assert.Throws<CallbackException>(() => _host.Step());
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal(1, _host.Engine.CallbackExceptionCount);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class SettingReader : Behaviour
    {
        public int Setting;
        public Action<int>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(Setting);
    }
}

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Shared by all tests in this class. xUnit runs the tests of one class one after another,
        /// so resetting it at the start of a test is enough.
        /// </summary>
        public static int Awakened;
        public int Value;
        protected internal override void Awake() => Awakened++;
    }

    /// <summary>
    /// The recipe sets a value on the root and raises a child by one unit, so a clone can be
    /// checked for both component settings and hierarchy.
    /// </summary>
    private static SceneObject MakeTemplate() => SceneObject.CreateTemplate("Crate", root =>
    {
        root.AddComponent<Counter>().Value = 7;
        var lid = new SceneObject("Lid", root.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
    });

    [Fact]
    public void Templates_are_inert_and_outside_the_scene()
    {
        Counter.Awakened = 0;
        var template = MakeTemplate();
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.True(template.Transform.GetChild(0).SceneObject.IsTemplate);
        Assert.DoesNotContain(template, _host.Engine.Scene.Roots);
        // The value 7 below proves that the recipe did run, so zero here means awake was held
        // back, not that no Counter was made.
        Assert.Equal(0, Counter.Awakened);
        Assert.Equal(7, template.GetComponent<Counter>()!.Value);
    }

    [Fact]
    public void Cloning_runs_the_recipe_again_into_the_live_scene()
    {
        Counter.Awakened = 0;
        var template = MakeTemplate();
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        Assert.NotSame(a.GetComponent<Counter>(), b.GetComponent<Counter>());
        Assert.Equal(7, a.GetComponent<Counter>()!.Value);
        Assert.Same(template, a.Source);
        // Two clones give two awakenings; making the template added none.
        Assert.Equal(2, Counter.Awakened);
        // The clone sits at the origin as a root, so the lid's world position equals its local
        // offset.
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Find("Lid")!.Position);
        Assert.Contains(a, _host.Engine.Scene.Roots);
    }

    [Fact]
    public void Clone_under_parent_uses_local_placement_by_default()
    {
        var template = MakeTemplate();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var clone = SceneObject.Instantiate(template, holder.Transform);
        // The clone's local position is zero, so under a holder at x = 10 it lands at x = 10.
        // Keeping world placement would have left it at the origin.
        Assert.Equal(new Vector3(10, 0, 0), clone.Transform.Position);
        Assert.DoesNotContain(clone, _host.Engine.Scene.Roots);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_otherwise()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        // By default SetParent recomputes the local placement so that the world position holds,
        // both going under a rotated parent and coming out again.
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
        b.Transform.SetParent(null);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);

        // With no parent, b's local position equals its world position (1,2,3). Those numbers are
        // now kept and read in a's space; the local x of 1 points along world -Z, giving the -1.
        b.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Local (1,2,3) under a yaw of 90°: +Z local points along world +X.
        AssertNear(new Vector3(5 + 3, 2, -1), b.Transform.Position);
    }

    [Fact]
    public void Parenting_under_own_child_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // Accepting this would close a loop in which each object is the other's ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Rotation brings in rounding error, so positions are compared by distance rather than for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
