/*
 * Exercises removal of many objects within one frame, checking order, single delivery of
 * OnDestroy, and time taken. Objects are created, stepped once so that they are live, marked with
 * Destroy, and then removed by the next step. The same work is done on scene roots and on children
 * of one parent, as both are ordered lists that must close their gaps. A static counter records
 * destructions, so it is reset after setup and before the destroying step.
 */
using System.Diagnostics;
using Tarnwick.Platform;
using Xunit.Abstractions;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>
/// Destroying many objects in one frame: the cost grows with the count, not its square, and the
/// survivors keep their order among the roots and among their siblings.
/// </summary>
public sealed class MassDestroyTests : IDisposable
{
    private sealed class Counter : Behaviour
    {
        public static int Destroyed;
        protected internal override void Update() { }
        protected internal override void OnDestroy() => Destroyed++;
    }

    private readonly HeadlessHost _host = new();
    private readonly ITestOutputHelper _output;

    public MassDestroyTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Destroying_every_other_object_keeps_the_rest_in_order()
    {
        var parent = new SceneObject("parent");
        var roots = new List<SceneObject>();
        var children = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            roots.Add(new SceneObject($"r{i}"));
            children.Add(new SceneObject($"c{i}", parent.Transform));
        }

        _host.Step();
        // Even positions go and odd ones stay, so gaps are spread through both lists instead of
        // forming one block.
        for (var i = 0; i < 10; i += 2)
        {
            SceneObject.Destroy(roots[i]);
            SceneObject.Destroy(children[i]);
        }

        _host.Step();
        // The parent was created before the numbered roots, so it leads the list.
        Assert.Equal(new[] { "parent", "r1", "r3", "r5", "r7", "r9" }, _host.Engine.Scene.Roots.Select(r => r.Name));
        Assert.Equal(new[] { "c1", "c3", "c5", "c7", "c9" }, parent.Transform.Children.Select(c => c.SceneObject.Name));
        // Survivors are renumbered without gaps: c1 moves from index 1 to 0, and c9 from 9 to 4.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, parent.Transform.Children.Select(c => c.GetSiblingIndex()));
        Assert.All(roots.Where((_, i) => i % 2 == 0), r => Assert.True(r.IsDestroyed));
    }

    [Fact]
    public void An_object_destroyed_with_its_parent_in_the_same_frame_goes_once()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Counter>();
        Counter.Destroyed = 0;
        _host.Step();
        // The child is now due twice, once by its own request and once through its parent. The
        // count of 1 below shows that its OnDestroy is not repeated.
        SceneObject.Destroy(child);
        SceneObject.Destroy(parent);
        _host.Step();
        Assert.Equal(1, Counter.Destroyed);
        Assert.DoesNotContain(parent, _host.Engine.Scene.Roots);
        Assert.True(child.IsDestroyed && parent.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_two_hundred_thousand_in_one_frame_does_not_crawl(bool underOneParent)
    {
        // A removal that shifts the rest of a list is quadratic: 2·10^10 element moves here,
        // minutes of work. Done in linear time it is a fraction of a second, so even a loaded
        // machine stays far inside the bound.
        var ms = Measure(200_000, underOneParent);
        _output.WriteLine($"destroy 200 000 in one frame ({(underOneParent ? "siblings" : "roots")}): {ms:F0} ms");
        Assert.True(ms < 30_000, $"destroying 200 000 objects in one frame took {ms / 1000:F1} s");
    }

    /// <summary>
    /// Returns the milliseconds spent on marking count objects and on the frame that removes them.
    /// Creation and the final checks stay outside the timing.
    /// </summary>
    private double Measure(int count, bool underOneParent)
    {
        var parent = underOneParent ? new SceneObject("pool") : null;
        var objects = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            // A null parent transform makes the object a root.
            objects[i] = new SceneObject("o", parent?.Transform);
            objects[i].AddComponent<Counter>();
        }

        // Lets the first frame's work for the new objects finish before the clock starts.
        _host.Step();
        Counter.Destroyed = 0;
        // Clears garbage left by the setup, so that its collection is less likely to fall inside
        // the timed part.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) SceneObject.Destroy(objects[i]);
        // Destroy only marks, so the step that carries out the removals must be timed as well.
        _host.Step();
        watch.Stop();
        // Guards the measurement: a fast result counts only if each object really received its
        // OnDestroy.
        Assert.Equal(count, Counter.Destroyed);
        if (parent != null)
        {
            // The pool itself was not marked, so it must survive with an empty child list before
            // it is removed here.
            Assert.Equal(0, parent.Transform.ChildCount);
            SceneObject.DestroyImmediate(parent);
        }

        Assert.DoesNotContain(_host.Engine.Scene.Roots, r => r.IsDestroyed);
        return watch.Elapsed.TotalMilliseconds;
    }
}
