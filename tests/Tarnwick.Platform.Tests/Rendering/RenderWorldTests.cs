/*
 * Checks the lists the engine draws from: renderers, cameras and the directional light. Components
 * enter and leave RenderWorld as they are enabled, disabled, deactivated or destroyed, and the
 * tests change those states and read the lists back through World. Most changes show at once, but
 * a destroyed object needs a Step before it is gone. Templates are covered too, since their
 * components must stay out until a clone is made.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private RenderWorld World => _host.Engine.Rendering;

    [Fact]
    public void Renderers_are_listed_exactly_while_enabled_and_active()
    {
        var objs = new SceneObject[5];
        var rs = new MeshRenderer[5];
        for (var i = 0; i < 5; i++)
        {
            objs[i] = new SceneObject($"r{i}");
            rs[i] = objs[i].AddComponent<MeshRenderer>();
        }

        // No Step has run yet: adding the component is enough to register it.
        Assert.Equal(5, World.Renderers.Count);
        rs[1].Enabled = false;            // removal from the middle
        objs[3].SetActive(false);         // deactivation
        SceneObject.Destroy(objs[4]);     // destruction, at the end of the frame
        _host.Step();
        // Sorting by name keeps the test from depending on list order, which the removals above
        // may change.
        Assert.Equal(new[] { rs[0], rs[2] }, World.Renderers.OrderBy(r => r.Name));

        rs[1].Enabled = true;
        objs[3].SetActive(true);
        rs[1].Enabled = true; // twice: still once in the list
        // Four, not five: r4 was destroyed and cannot come back.
        Assert.Equal(4, World.Renderers.Count);
        Assert.Equal(4, World.Renderers.Distinct().Count());

        // Heavy churn keeps the list exact.
        for (var k = 0; k < 50; k++) rs[k % 4].Enabled = k % 3 != 0;
        // The last writes to the four renderers come at k = 46 to 49. Only k = 48 is divisible by
        // 3, so r0 ends disabled and r1, r2 and r3 enabled. Take(4) leaves out the destroyed r4.
        var expected = rs.Take(4).Where(r => r.Enabled).Cast<Renderer>().ToHashSet();
        Assert.True(expected.SetEquals(World.Renderers));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = new SceneObject("first").AddComponent<Camera>();
        // The tagged camera is created second, so picking by creation order alone would give the
        // wrong one.
        var tagged = new SceneObject("tagged") { Tag = RenderWorld.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Deactivating the object has the same effect as disabling the camera, which leaves no
        // candidate and an empty camera list.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Empty(World.Cameras);
    }

    [Fact]
    public void The_light_is_the_first_enabled_directional_light()
    {
        Assert.Null(World.Light);
        var a = new SceneObject("a").AddComponent<DirectionalLight>();
        var b = new SceneObject("b").AddComponent<DirectionalLight>();
        Assert.Same(a, World.Light);
        // Disabling the first light hands the role to the next enabled one without a Step.
        a.Enabled = false;
        Assert.Same(b, World.Light);
    }

    [Fact]
    public void Templates_do_not_register_until_cloned_into_the_scene()
    {
        // The recipe does run here and adds a renderer to the template, yet that renderer must not
        // reach the world's list.
        var template = SceneObject.CreateTemplate("t", root => root.AddComponent<MeshRenderer>().Mesh = Mesh.Box());
        Assert.Empty(World.Renderers);
        var clone = SceneObject.Instantiate(template);
        Assert.Single(World.Renderers);
        Assert.Same(clone.GetComponent<MeshRenderer>(), World.Renderers[0]);
    }
}
