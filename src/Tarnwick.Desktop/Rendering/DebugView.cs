using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The development overlay (F3 under --dev): every enabled collider outlined (solids green,
/// triggers yellow, bodies' colliders cyan), the physics grid's occupied cells on the ground, and
/// the previous frame's draw calls, triangles and texture switches.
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

    /// <summary>The outlines, drawn over the scene (no depth test) with the scene's camera.</summary>
    public void DrawWorld(PhysicsWorld physics, Platform.Camera camera, int width, int height)
    {
        var aspect = height > 0 ? width / (float)height : 1f;
        SceneRenderer.BeginCamera(camera, aspect);
        R.Rlgl.DisableDepthTest();

        DrawCells(physics);
        foreach (var collider in physics.EnabledColliders)
        {
            collider.RefreshShape();
            var shape = collider.Shape;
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

        R.Rlgl.DrawRenderBatchActive();

        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.PopMatrix();
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
    }

    /// <summary>The figures of the previous frame, bottom-right of the playfield.</summary>
    public void DrawFigures(TextDrawer text, Playfield playfield)
    {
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

    private static void DrawBox(in Shape box, R.Color colour)
    {
        var x = box.AxisX * box.Half.X;
        var y = box.AxisY * box.Half.Y;
        var z = box.AxisZ * box.Half.Z;
        var c = box.Center;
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

    private static void Circle(Vector3 centre, Vector3 u, Vector3 v, R.Color colour)
    {
        var previous = centre + u;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var t = i * (MathF.Tau / CircleSegments);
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
