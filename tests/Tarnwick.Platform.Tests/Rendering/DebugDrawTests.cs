/*
 * Checks the DebugDraw shape buffer: what it records, when it forgets, what it allocates and where
 * it stops growing. Shapes are added through Line, Box, Ring and Text, read back through Shapes
 * and Count, and removed by Clear. Adding has an effect only while Enabled is true, so each test
 * turns it on before expecting shapes.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public sealed class DebugDrawTests
{
    private static readonly Color Red = Color.Red;

    /// <summary>
    /// The first test reads the shapes back by index, so this order (line, box, ring, text) is part
    /// of what it expects.
    /// </summary>
    private static void AddOneOfEach(DebugDraw d, string label)
    {
        d.Line(Vector3.Zero, Vector3.UnitX, Red);
        d.Box(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), Color.Green);
        d.Ring(new Vector3(4f, 0f, 5f), 7.5f, Color.Blue);
        d.Text(Vector3.UnitY, label, Color.White);
    }

    [Fact]
    public void Shapes_are_kept_in_order_only_while_it_is_on_and_turning_it_off_forgets_them()
    {
        var d = new DebugDraw();
        AddOneOfEach(d, "idle");
        Assert.Equal(0, d.Count);

        d.Enabled = true;
        AddOneOfEach(d, "goal");
        var s = d.Shapes;
        Assert.Equal(new[] { DebugShapeKind.Line, DebugShapeKind.Box, DebugShapeKind.Ring, DebugShapeKind.Text }, s.ToArray().Select(x => x.Kind));
        Assert.Equal(Vector3.UnitX, s[0].B);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), s[1].B);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), s[1].Rotation);
        Assert.Equal(7.5f, s[2].Radius);
        Assert.Equal(Color.Blue, s[2].Color);
        Assert.Equal("goal", s[3].Text);

        d.Clear();
        Assert.Equal(0, d.Count);
        d.Line(Vector3.Zero, Vector3.One, Red);
        // One line is held at this point, so the zero that follows comes from turning the buffer
        // off, not from Clear.
        d.Enabled = false;
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void Filling_and_emptying_it_every_frame_allocates_nothing_once_it_has_grown()
    {
        var d = new DebugDraw { Enabled = true };
        const string label = "fight";
        // 1200 shapes are added first, as many as in each measured frame, so any growth happens
        // before counting starts.
        for (var i = 0; i < 300; i++) AddOneOfEach(d, label);
        d.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            for (var i = 0; i < 300; i++) AddOneOfEach(d, label);
            d.Clear();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_buffer_nobody_empties_stops_at_its_ceiling_and_counts_what_it_refused()
    {
        var d = new DebugDraw { Enabled = true };
        for (var i = 0; i < DebugDraw.MaxShapes + 10; i++) d.Line(Vector3.Zero, Vector3.One, Red);
        Assert.Equal(DebugDraw.MaxShapes, d.Count);
        Assert.Equal(10, d.Dropped);
        d.Clear();
        // Clear resets the refused count along with the shapes, and the buffer accepts new ones
        // again.
        Assert.Equal(0, d.Dropped);
        d.Ring(Vector3.Zero, 1f, Red);
        Assert.Equal(1, d.Count);
    }
}
