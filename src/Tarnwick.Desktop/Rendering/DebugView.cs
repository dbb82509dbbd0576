using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The development overlay (F3 under --dev, or from the start with --debug-view): every enabled
/// collider outlined (solids green, triggers yellow, bodies' colliders cyan), the physics grid's
/// occupied cells on the ground, what the game added to the engine's <see cref="DebugDraw"/> this
/// frame, and the previous frame's draw calls, triangles and texture switches.
/// </summary>
internal sealed class DebugView
{
    public const R.KeyboardKey ToggleKey = R.KeyboardKey.F3;
    private const int CircleSegments = 24;

    private static readonly R.Color Solid = new(80, 255, 120, 255);
    private static readonly R.Color Trigger = new(255, 220, 60, 255);
    private static readonly R.Color Moving = new(80, 220, 255, 255);
    private static readonly R.Color CellColour = new(120, 150, 255, 200);

    private (int X, int Z)[] _cells = new (int X, int Z)[256];
    private int _shownCalls = -1;
    private int _shownTriangles = -1;
    private int _shownSwitches = -1;
    private string _label = "";

    public bool Visible { get; set; }

    /// <summary>The outlines, then the game's shapes, drawn over the scene (no depth test) with the scene's camera.</summary>
    public void DrawWorld(PhysicsWorld physics, DebugDraw shapes, Platform.Camera camera, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        SceneRenderer.BeginCamera(camera, aspect);
        R.Rlgl.DisableDepthTest();

        DrawCells(physics);
        foreach (var collider in physics.EnabledColliders)
        {
            var shape = collider.WorldShape;
            var colour = collider.IsTrigger ? Trigger : collider.AttachedBody != null ? Moving : Solid;
            // One primitive run per shape keeps each within the batch's room.
            R.Rlgl.Begin(R.DrawMode.Lines);
            switch (shape.Kind)
            {
                case ShapeKind.Box:
                    DrawBox(shape, colour);
                    break;
                case ShapeKind.Sphere:
                    DrawSphere(shape.Center, shape.Radius, colour);
                    break;
                default:
                    DrawCapsule(shape.A, shape.B, shape.Radius, colour);
                    break;
            }

            R.Rlgl.End();
        }

        DrawShapes(shapes);
        R.Rlgl.DrawRenderBatchActive();

        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
    }

    /// <summary>
    /// The game's labels where their points are seen, and the figures of the previous frame,
    /// bottom-right of the playfield. The frame's shapes are drawn by then, so the buffer is emptied.
    /// </summary>
    public void DrawFigures(TextDrawer text, Playfield playfield, DebugDraw shapes, Platform.Camera? camera)
    {
        if (camera != null) DrawLabels(text, playfield, shapes, camera);
        shapes.Clear();

        if (DrawStats.LastDrawCalls != _shownCalls || DrawStats.LastTriangles != _shownTriangles || DrawStats.LastTextureSwitches != _shownSwitches)
        {
            _shownCalls = DrawStats.LastDrawCalls;
            _shownTriangles = DrawStats.LastTriangles;
            _shownSwitches = DrawStats.LastTextureSwitches;
            _label = string.Create(CultureInfo.InvariantCulture,
                $"draw calls {_shownCalls}  triangles {_shownTriangles}  texture switches {_shownSwitches}");
        }

        var scale = playfield.Height / (float)DesktopOptions.DefaultHeight;
        var size = 18f * scale;
        var m = text.Measure(_label, size);
        var at = new Vector2(playfield.Width - m.X - 8f, playfield.Height - 56f * scale);
        R.Raylib.DrawRectangle((int)at.X - 4, (int)at.Y - 2, (int)m.X + 8, (int)m.Y + 4, new R.Color(0, 0, 0, 150));
        text.Draw(_label, at, size, new R.Color(200, 255, 200, 255));
    }

    private static void DrawShapes(DebugDraw shapes)
    {
        foreach (ref readonly var shape in shapes.Shapes)
        {
            var colour = ToRaylib(shape.Color);
            switch (shape.Kind)
            {
                case DebugShapeKind.Line:
                    R.Rlgl.Begin(R.DrawMode.Lines);
                    Line(shape.A, shape.B, colour);
                    R.Rlgl.End();
                    break;
                case DebugShapeKind.Box:
                    R.Rlgl.Begin(R.DrawMode.Lines);
                    var r = shape.Rotation;
                    DrawBox(shape.A, Vector3.Transform(Vector3.UnitX, r) * shape.B.X, Vector3.Transform(Vector3.UnitY, r) * shape.B.Y, Vector3.Transform(Vector3.UnitZ, r) * shape.B.Z, colour);
                    R.Rlgl.End();
                    break;
                case DebugShapeKind.Ring:
                    R.Rlgl.Begin(R.DrawMode.Lines);
                    // Rounder the wider it is, within the batch's room.
                    var segments = Math.Clamp((int)(shape.Radius * 8f), CircleSegments, 128);
                    Circle(shape.A, Vector3.UnitX * shape.Radius, Vector3.UnitZ * shape.Radius, colour, segments);
                    R.Rlgl.End();
                    break;
            }
        }
    }

    private static void DrawLabels(TextDrawer text, Playfield playfield, DebugDraw shapes, Platform.Camera camera)
    {
        var scale = playfield.Height / (float)DesktopOptions.DefaultHeight;
        var size = 16f * scale;
        foreach (ref readonly var shape in shapes.Shapes)
        {
            if (shape.Kind != DebugShapeKind.Text || shape.Text == null) continue;
            var screen = camera.WorldToScreenPoint(shape.A);
            // Behind the camera it would show mirrored.
            if (screen.Z <= 0f) continue;
            var m = text.Measure(shape.Text, size);
            // Screen points count up from the bottom; the overlay draws from the top.
            var at = new Vector2(screen.X - m.X * 0.5f, playfield.Height - screen.Y - m.Y);
            R.Raylib.DrawRectangle((int)at.X - 3, (int)at.Y - 1, (int)m.X + 6, (int)m.Y + 2, new R.Color(0, 0, 0, 140));
            text.Draw(shape.Text, at, size, ToRaylib(shape.Color));
        }
    }

    private static R.Color ToRaylib(Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new R.Color(r, g, b, a);
    }

    private void DrawCells(PhysicsWorld physics)
    {
        var n = physics.CopyOccupiedCells(_cells);
        if (n > _cells.Length)
        {
            // Grows once for a bigger level; later frames fit.
            _cells = new (int X, int Z)[n * 2];
            n = physics.CopyOccupiedCells(_cells);
        }

        var size = physics.CellSize;
        const float lift = 0.03f;
        for (var i = 0; i < n; i++)
        {
            var (cx, cz) = _cells[i];
            R.Rlgl.Begin(R.DrawMode.Lines);
            // Inset a little so neighbouring cells read as separate squares.
            float x0 = cx * size + 0.1f, x1 = (cx + 1) * size - 0.1f, z0 = cz * size + 0.1f, z1 = (cz + 1) * size - 0.1f;
            Line(new Vector3(x0, lift, z0), new Vector3(x1, lift, z0), CellColour);
            Line(new Vector3(x1, lift, z0), new Vector3(x1, lift, z1), CellColour);
            Line(new Vector3(x1, lift, z1), new Vector3(x0, lift, z1), CellColour);
            Line(new Vector3(x0, lift, z1), new Vector3(x0, lift, z0), CellColour);
            R.Rlgl.End();
        }
    }

    private static void DrawBox(in Shape box, R.Color colour) =>
        DrawBox(box.Center, box.AxisX * box.Half.X, box.AxisY * box.Half.Y, box.AxisZ * box.Half.Z, colour);

    // The twelve edges of the box round c whose half axes are x, y and z.
    private static void DrawBox(Vector3 c, Vector3 x, Vector3 y, Vector3 z, R.Color colour)
    {
        for (var sy = -1; sy <= 1; sy += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2) Line(c - x + sy * y + sz * z, c + x + sy * y + sz * z, colour);
        }

        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2) Line(c + sx * x - y + sz * z, c + sx * x + y + sz * z, colour);
            for (var sy = -1; sy <= 1; sy += 2) Line(c + sx * x + sy * y - z, c + sx * x + sy * y + z, colour);
        }
    }

    private static void DrawSphere(Vector3 centre, float radius, R.Color colour)
    {
        Circle(centre, Vector3.UnitX * radius, Vector3.UnitZ * radius, colour);
        Circle(centre, Vector3.UnitX * radius, Vector3.UnitY * radius, colour);
        Circle(centre, Vector3.UnitZ * radius, Vector3.UnitY * radius, colour);
    }

    private static void DrawCapsule(Vector3 a, Vector3 b, float radius, R.Color colour)
    {
        var axis = b - a;
        var along = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var helper = MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(along, helper)) * radius;
        var v = Vector3.Normalize(Vector3.Cross(along, u)) * radius;
        Circle(a, u, v, colour);
        Circle(b, u, v, colour);
        Line(a + u, b + u, colour);
        Line(a - u, b - u, colour);
        Line(a + v, b + v, colour);
        Line(a - v, b - v, colour);
        // The end caps, as rings through the axis.
        Circle(a, u, along * radius, colour);
        Circle(b, u, along * radius, colour);
        Circle(a, v, along * radius, colour);
        Circle(b, v, along * radius, colour);
    }

    private static void Circle(Vector3 centre, Vector3 u, Vector3 v, R.Color colour, int segments = CircleSegments)
    {
        var previous = centre + u;
        for (var i = 1; i <= segments; i++)
        {
            var t = i * (MathF.Tau / segments);
            var next = centre + u * MathF.Cos(t) + v * MathF.Sin(t);
            Line(previous, next, colour);
            previous = next;
        }
    }

    private static void Line(Vector3 from, Vector3 to, R.Color colour)
    {
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var p = GlSpace.Point(from);
        R.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        var q = GlSpace.Point(to);
        R.Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }
}
