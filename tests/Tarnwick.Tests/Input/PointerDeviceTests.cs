/*
 * Checks how touch and mouse input are turned into the three phases of a pointer, tapped, holding
 * and released, and its position. Each test scripts an input event, steps the world so the event
 * belongs to the current frame, and reads the device. The two devices differ in the press frame,
 * where only the mouse is also holding. One test covers Device.Pointer, which picks the device by
 * device type at first use and keeps it.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Input;

public sealed class PointerDeviceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads all three flags at once, in the order tapped, holding, released, so a flag that is
    /// wrongly set fails the test as surely as a missing one.
    /// </summary>
    private static (bool Tapped, bool Holding, bool Released) Phases(IPointerDevice d) => (d.Tapped, d.Holding, d.Released);

    [Fact]
    public void Touch_reports_each_phase_of_the_first_finger()
    {
        _world.Input.DeviceType = DeviceType.Handheld;
        var touch = new TouchPointerDevice();

        _world.Step();
        Assert.Equal((false, false, false), Phases(touch));
        // With no finger down the position reads as zero.
        Assert.Equal(Vector2.Zero, touch.Position);

        _world.Input.TouchBegin(0, new Vector2(100, 200));
        _world.Step();
        // Tapped lasts one frame, and holding begins only in the next.
        Assert.Equal((true, false, false), Phases(touch));
        Assert.Equal(new Vector2(100, 200), touch.Position);

        _world.Step();
        Assert.Equal((false, true, false), Phases(touch)); // stationary

        _world.Input.TouchMove(0, new Vector2(130, 210));
        _world.Step();
        Assert.Equal((false, true, false), Phases(touch)); // moved
        Assert.Equal(new Vector2(130, 210), touch.Position);

        _world.Input.TouchEnd(0);
        _world.Step();
        // Released also lasts a single frame; after it the position falls back to zero.
        Assert.Equal((false, false, true), Phases(touch));

        _world.Step();
        Assert.Equal((false, false, false), Phases(touch));
        Assert.Equal(Vector2.Zero, touch.Position);
    }

    [Fact]
    public void Touch_cancelled_counts_as_released()
    {
        _world.Input.DeviceType = DeviceType.Handheld;
        var touch = new TouchPointerDevice();
        _world.Input.TouchBegin(0, new Vector2(5, 5));
        // The touch begins in the first frame and is held in the second, so the cancel meets a
        // held finger.
        _world.StepFrames(2);
        _world.Input.TouchCancel(0);
        _world.Step();
        Assert.True(touch.Released);
    }

    [Fact]
    public void Only_the_touch_at_index_zero_counts()
    {
        _world.Input.DeviceType = DeviceType.Handheld;
        var touch = new TouchPointerDevice();
        _world.Input.TouchBegin(0, new Vector2(10, 10));
        _world.Step();
        _world.Input.TouchBegin(1, new Vector2(400, 400));
        _world.Step();
        // The second finger began in this very frame, yet tapped stays false and the position
        // stays with the first.
        Assert.Equal((false, true, false), Phases(touch));
        Assert.Equal(new Vector2(10, 10), touch.Position);

        _world.Input.TouchEnd(1);
        _world.Step();
        // Lifting the second finger must not read as a release while the first is still down.
        Assert.Equal((false, true, false), Phases(touch));
        Assert.Equal(new Vector2(10, 10), touch.Position);
    }

    [Fact]
    public void Mouse_press_frame_is_both_tapped_and_holding_and_release_frame_is_not_holding()
    {
        var mouse = new MousePointerDevice();
        _world.Input.MoveMouse(new Vector2(40, 60));
        _world.Input.MouseDown(0);
        _world.Step();
        // Unlike touch, the mouse is already holding in the frame of the press.
        Assert.Equal((true, true, false), Phases(mouse));
        Assert.Equal(new Vector2(40, 60), mouse.Position);

        _world.Step();
        Assert.Equal((false, true, false), Phases(mouse));

        _world.Input.MouseUp(0);
        _world.Step();
        // The button is up in this frame, so released and holding do not overlap.
        Assert.Equal((false, false, true), Phases(mouse));

        _world.Step();
        Assert.Equal((false, false, false), Phases(mouse));
    }

    [Fact]
    public void Mouse_ignores_other_buttons()
    {
        var mouse = new MousePointerDevice();
        // Button 1 goes down while button 0 stays up; only button 0 drives the pointer.
        _world.Input.MouseDown(1);
        _world.Step();
        Assert.Equal((false, false, false), Phases(mouse));
    }

    [Theory]
    [InlineData(DeviceType.Handheld, typeof(TouchPointerDevice))]
    [InlineData(DeviceType.Desktop, typeof(MousePointerDevice))]
    public void Pointer_is_chosen_by_device_type_once_and_kept(DeviceType type, Type expected)
    {
        // Set before the first read of Device.Pointer, since that read settles the choice.
        _world.Input.DeviceType = type;
        _world.Step();
        var first = Device.Pointer;
        Assert.IsType(expected, first);

        // A later change of device type does not swap the device.
        _world.Input.DeviceType = type == DeviceType.Handheld ? DeviceType.Desktop : DeviceType.Handheld;
        _world.Step();
        // The type is now the other one, so getting the same object shows the choice was not made
        // again.
        Assert.Same(first, Device.Pointer);
    }

    [Fact]
    public void Reads_are_repeatable_within_a_frame()
    {
        var mouse = new MousePointerDevice();
        _world.Input.MouseDown(0);
        _world.Step();
        Assert.True(mouse.Tapped);
        // Reading the flag does not use it up, so several readers in one frame see the same tap.
        Assert.True(mouse.Tapped);
    }
}
