/*
 * Plays the check scene frame by frame with scripted keys and mouse, and reads the outcome from
 * the scene objects. The constructor loads the scene and runs one step, so each test starts after
 * the first frame. A test changes _input, then steps the host so the scene can react, and only
 * then asserts. Body and Pad look their objects up again at each use.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The check scene played headless with scripted input.</summary>
public sealed class CheckSceneTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly HeadlessHost _host;

    public CheckSceneTests()
    {
        // The scripted input must be in the options when the host is built. Rethrowing makes an
        // exception inside a scene callback fail the test instead of passing unnoticed.
        _host = new HeadlessHost(new EngineOptions { Input = _input, RethrowCallbackExceptions = true });
        CheckScene.Load(_host.Engine);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Transform Body => _host.Engine.Scene.FindByName("Body")!.Transform;
    private CheckPad Pad => _host.Engine.Scene.FindObjectOfType<CheckPad>()!;

    [Fact]
    public void The_scene_has_a_field_a_main_camera_a_light_and_a_body_in_view()
    {
        var world = _host.Engine.Rendering;
        Assert.Equal(CheckScene.Columns * CheckScene.Rows, _host.Engine.Scene.FindByName("Ground")!.Transform.ChildCount);
        Assert.NotNull(world.Light);
        var cam = world.MainCamera!;
        Assert.Equal(RenderWorld.MainCameraTag, cam.Tag);
        // Forward has length 1, so the arcsine of its downward part is the angle below the
        // horizon: a Y of −0.8 gives about 53 degrees.
        var angle = MathF.Asin(-cam.Transform.Forward.Y) * MathUtil.Rad2Deg;
        Assert.InRange(angle, 50f, 60f);

        var onScreen = cam.WorldToScreenPoint(Body.Position);
        Assert.InRange(onScreen.X, 0f, cam.PixelWidth);
        Assert.InRange(onScreen.Y, 0f, cam.PixelHeight);
        // X and Y alone do not prove the body visible, since a point behind the camera can also
        // project inside the screen; a positive Z puts it ahead.
        Assert.True(onScreen.Z > 0f);
        Assert.False(Pad.Occupied);
    }

    [Fact]
    public void Walking_onto_the_pad_lights_it_and_walking_off_restores_it()
    {
        var padRenderer = Pad.GetComponent<MeshRenderer>()!;
        Assert.Equal(CheckPad.IdleColor, padRenderer.EffectiveColor);

        // From the start, the pad is 3 to the right and 3 ahead.
        _input.Press(KeyCode.D);
        _input.Press(KeyCode.W);
        // The diagonal to the pad is about 4.24 units. The time is matched to the body's speed and
        // the pad's place, so changing either means choosing it again.
        _host.StepSeconds(0.85f);
        _input.Release(KeyCode.D);
        _input.Release(KeyCode.W);
        _host.Step();
        Assert.True(Pad.Occupied, $"body at {Body.Position}");
        Assert.Equal(CheckPad.ActiveColor, padRenderer.EffectiveColor);

        _input.Press(KeyCode.LeftArrow);
        _host.StepSeconds(1.2f);
        Assert.False(Pad.Occupied, $"body at {Body.Position}");
        Assert.Equal(CheckPad.IdleColor, padRenderer.EffectiveColor);
    }

    [Fact]
    public void A_block_stops_the_body_and_the_camera_keeps_up()
    {
        var cam = _host.Engine.Rendering.MainCamera!;
        // Taken before the body is moved, as the distance the camera should return to.
        var offset = cam.Transform.Position - Body.Position;
        // Straight back into the small block at (1.5, 2) after sliding right first.
        Body.Position = new Vector3(1.5f, 0f, 4f);
        _input.Press(KeyCode.DownArrow);
        _host.StepSeconds(1.5f);
        // The index must keep naming the block at (1.5, 2), so reordering Blocks breaks this test.
        var block = CheckScene.Blocks[3];
        var blockFace = block.centre.Z + block.size.Z * 0.5f;
        Assert.True(Body.Position.Z > blockFace, $"body went into the block: {Body.Position}");
        // The two bounds together leave a strip 0.6 deep in front of the face, which allows for
        // the body's own size.
        Assert.True(Body.Position.Z < blockFace + 0.6f, $"body stopped short: {Body.Position}");
        _host.StepSeconds(1f);
        Assert.True(Vector3.Distance(offset, cam.Transform.Position - Body.Position) < 0.3f, "camera did not follow");
    }

    [Fact]
    public void Dragging_moves_the_body_the_way_of_the_drag()
    {
        var start = Body.Position;
        _input.MoveMouse(new Vector2(270, 300));
        _input.MouseDown();
        // This frame sees the button go down at x 270. Without it the press would first be seen at
        // 370, and there would be no drag to follow.
        _host.Step();
        _input.MoveMouse(new Vector2(370, 300)); // to the right of the press point
        _host.StepSeconds(0.5f);
        _input.MouseUp();
        _host.Step();
        var moved = Body.Position - start;
        Assert.True(moved.X > 1.5f && MathF.Abs(moved.Z) < 0.1f, $"moved {moved}");

        // Released: it stops.
        var rest = Body.Position;
        _host.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(rest, Body.Position) < 1e-3f);
    }
}
