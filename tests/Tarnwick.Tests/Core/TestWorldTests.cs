/*
 * Checks the shared test world itself: its pointer helpers must show up in the engine's input, and
 * disposing it must leave no pools, singletons or services behind for the next world.
 */
using System.Numerics;

namespace Tarnwick.Tests.Core;

public class TestWorldTests
{
    [Fact]
    public void The_pointer_helpers_drive_the_engines_input_one_frame_at_a_time()
    {
        using var world = new TestWorld();
        var input = world.Engine.Input;

        world.Press(new Vector2(100, 200));
        Assert.True(input.GetMouseButtonDown(0));

        world.Drag(new Vector2(140, 260), frames: 2);
        Assert.Equal(new Vector2(140, 260), input.MousePosition);
        Assert.True(input.GetMouseButton(0));

        world.Release();
        Assert.True(input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_new_world_starts_without_the_registries_of_the_last_one()
    {
        Chip template;
        using (var first = new TestWorld())
        {
            first.Add<CountingService>("service");
            first.Add<Lonely>("single");
            template = TestWorld.Template<Chip>("chip");
            // Uses the template's pool so that the first world has one to clear; the zero pool
            // count in the second world relies on disposal alone.
            template.Get<Chip>(true);
        }

        using var second = new TestWorld();
        Assert.Null(Lonely.Instance);
        Assert.Equal(0, ObjectPools.PoolCount);
        var fresh = second.Add<CountingService>("service");
        Assert.Same(fresh, SceneServices.Get<CountingService>());
    }
}
