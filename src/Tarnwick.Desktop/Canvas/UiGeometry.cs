using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>Receives the widgets of one canvas in draw order, with the alpha they are drawn at.</summary>
internal interface IWidgetVisitor
{
    void Visit(Widget widget, float alpha);
}

/// <summary>A world canvas queued for drawing, with its depth in front of the camera.</summary>
internal struct WorldCanvasItem
{
    public Canvas Canvas;
    public float Depth;
    public int Order;
}

/// <summary>
/// A camera's world-to-screen mapping taken once per frame: the same arithmetic as
/// <see cref="Platform.Camera.WorldToScreenPoint"/> without looking up the transform, the screen
/// and the field of view again for every point of every widget.
/// </summary>
internal readonly struct ScreenProjection
{
    private const float MinDepth = 1e-6f;

    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly float _tanHalf, _aspect, _orthoSize;
    private readonly bool _ortho;

    public ScreenProjection(Platform.Camera camera)
    {
        _position = camera.Transform.Position;
        _inverse = Quaternion.Conjugate(camera.Transform.Rotation);
        _ortho = camera.Orthographic;
        _orthoSize = camera.OrthographicSize;
        _tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        _aspect = camera.Aspect;
        Width = camera.PixelWidth;
        Height = camera.PixelHeight;
        NearClip = camera.NearClip;
    }

    public int Width { get; }

    public int Height { get; }

    public float NearClip { get; }

    /// <summary>Pixels from the bottom-left; z is the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - _position, _inverse);
        float hh;
        if (_ortho)
        {
            hh = _orthoSize;
        }
        else
        {
            var d = MathF.Abs(local.Z) < MinDepth ? MathF.CopySign(MinDepth, local.Z) : local.Z;
            hh = d * _tanHalf;
        }

        if (MathF.Abs(hh) < MinDepth) hh = MinDepth;
        var hw = hh * _aspect;
        return new Vector3((0.5f + 0.5f * local.X / hw) * Width, (0.5f + 0.5f * local.Y / hh) * Height, local.Z);
    }
}

/// <summary>
/// Where a widget's rectangle lands in the draw target: maps fractions of the rectangle (u across
/// from the left, v up from the bottom) to target pixels (origin top-left, y down, as raylib draws).
/// Screen canvases give the corners in target pixels already; world canvases keep them in the
/// world and project each point through the camera, so sub-rectangles (fills, pictures that keep
/// their aspect) land exactly where they belong on a tilted tag.
/// </summary>
internal readonly struct WidgetFrame
{
    private readonly Vector3 _bottomLeft, _topLeft, _bottomRight;
    private readonly ScreenProjection _camera;
    private readonly bool _world;
    private readonly int _height;

    private WidgetFrame(Vector3 bottomLeft, Vector3 topLeft, Vector3 bottomRight, in ScreenProjection camera, bool world, int height, Vector2 size)
    {
        _world = world;
        _bottomLeft = bottomLeft;
        _topLeft = topLeft;
        _bottomRight = bottomRight;
        _camera = camera;
        _height = height;
        Size = size;
    }

    /// <summary>The rectangle's size: pixels for screen canvases, canvas units for world ones (for aspect).</summary>
    public Vector2 Size { get; }

    /// <summary>A screen-canvas rectangle (pixels from the bottom-left) in a target <paramref name="height"/> pixels tall.</summary>
    public static WidgetFrame Screen(Rect screenRect, int height) => new(
        new Vector3(screenRect.XMin, height - screenRect.YMin, 0f),
        new Vector3(screenRect.XMin, height - screenRect.YMax, 0f),
        new Vector3(screenRect.XMax, height - screenRect.YMin, 0f),
        default, false, height, screenRect.Size);

    /// <summary>A world-canvas rectangle from <see cref="RectTransform.GetWorldCorners"/> (bottom-left, top-left, top-right, bottom-right).</summary>
    public static WidgetFrame World(ReadOnlySpan<Vector3> corners, Platform.Camera camera, int height, Vector2 canvasSize) =>
        World(corners, new ScreenProjection(camera), height, canvasSize);

    public static WidgetFrame World(ReadOnlySpan<Vector3> corners, in ScreenProjection camera, int height, Vector2 canvasSize) =>
        new(corners[0], corners[1], corners[3], camera, true, height, canvasSize);

    /// <summary>False when the point lies behind the camera's near plane.</summary>
    public bool TryPoint(float u, float v, out Vector2 pixel)
    {
        var p = _bottomLeft + (_bottomRight - _bottomLeft) * u + (_topLeft - _bottomLeft) * v;
        if (!_world)
        {
            pixel = new Vector2(p.X, p.Y);
            return true;
        }

        var s = _camera.WorldToScreenPoint(p);
        pixel = new Vector2(s.X, _height - s.Y);
        return s.Z > _camera.NearClip;
    }

    /// <summary>
    /// The rectangle's top-left, its edge to the right and its edge downwards, in target pixels.
    /// False when a corner is behind the camera or the rectangle is seen from behind (a world
    /// canvas turned away shows its blank back).
    /// </summary>
    public bool TryAxes(out Vector2 topLeft, out Vector2 across, out Vector2 down)
    {
        across = down = default;
        if (!TryPoint(0f, 1f, out topLeft) || !TryPoint(1f, 1f, out var topRight) || !TryPoint(0f, 0f, out var bottomLeft)) return false;
        across = topRight - topLeft;
        down = bottomLeft - topLeft;
        // x right and y down: a rectangle facing the viewer turns clockwise from across to down.
        return across.X * down.Y - across.Y * down.X > 0f;
    }
}

/// <summary>The drawing math of canvases, kept apart from raylib so it can be checked without a window.</summary>
internal static class UiGeometry
{
    /// <summary>
    /// The widgets under <paramref name="canvas"/> in draw order: depth first, parents before their
    /// children, earlier siblings first. Inactive objects and disabled widgets are skipped with
    /// their branch; canvas groups (above the canvas too) multiply into the alpha, and a branch at
    /// alpha 0 is skipped whole.
    /// </summary>
    public static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, IWidgetVisitor
    {
        var obj = canvas.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var parent = canvas.Transform.Parent;
        var alpha = parent == null ? 1f : CanvasGroup.AlphaOf(parent.SceneObject);
        Visit(canvas.Transform, alpha, ref visitor);
    }

    private static void Visit<T>(Transform t, float alpha, ref T visitor) where T : struct, IWidgetVisitor
    {
        var obj = t.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g) alpha *= g.Alpha;
        }

        if (!(alpha > 0f)) return;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget { Enabled: true, IsDestroyed: false } w) visitor.Visit(w, alpha * w.Color.A);
        }

        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha, ref visitor);
    }

    /// <summary>A root screen canvas that is on: the ones the HUD pass draws, in the UI system's order.</summary>
    public static bool IsDrawnScreenCanvas(Canvas c) =>
        c.RenderMode == RenderMode.ScreenSpace && c.IsActiveAndEnabled && c.IsRoot;

    /// <summary>
    /// The root world canvases that are on, in front of <paramref name="camera"/> and not wholly off
    /// the screen, far to near (so nearer tags cover farther ones); equal depths keep the UI
    /// system's order. Returns the count.
    /// </summary>
    public static int GatherWorldCanvases(IReadOnlyList<Canvas> canvases, Platform.Camera camera, ref WorldCanvasItem[] items) =>
        GatherWorldCanvases(canvases, new ScreenProjection(camera), ref items);

    public static int GatherWorldCanvases(IReadOnlyList<Canvas> canvases, in ScreenProjection camera, ref WorldCanvasItem[] items)
    {
        var n = 0;
        var near = camera.NearClip;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.RenderMode != RenderMode.WorldSpace || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            var depth = camera.WorldToScreenPoint(c.Transform.Position).Z;
            if (!(depth > near)) continue;
            c.RectTransform.GetWorldCorners(corners);
            if (OffScreen(corners, camera)) continue;
            if (n == items.Length) Array.Resize(ref items, items.Length * 2);
            items[n++] = new WorldCanvasItem { Canvas = c, Depth = depth, Order = i };
        }

        // Insertion sort: a handful of tags, mostly in last frame's order already.
        for (var i = 1; i < n; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }

        return n;
    }

    /// <summary>
    /// True when a canvas's rectangle lands wholly beside the screen. Widgets may reach a little past
    /// their canvas (a bar's rim, a tag's shadow), so the rectangle counts half its size bigger on
    /// every side; a corner behind the camera keeps the canvas, as its widgets decide piece by piece.
    /// </summary>
    public static bool OffScreen(ReadOnlySpan<Vector3> corners, in ScreenProjection camera)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < corners.Length; k++)
        {
            var s = camera.WorldToScreenPoint(corners[k]);
            if (!(s.Z > camera.NearClip)) return false;
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
        }

        var margin = MathF.Max(maxX - minX, maxY - minY) * 0.5f;
        return maxX + margin < 0f || minX - margin > camera.Width || maxY + margin < 0f || minY - margin > camera.Height;
    }

    private static bool DrawsAfter(in WorldCanvasItem a, in WorldCanvasItem b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.Order > b.Order);

    /// <summary>
    /// Where an image draws: <paramref name="area"/> is the part of its rectangle covered (fractions,
    /// v up) and <paramref name="uv"/> the part of the picture shown there. A picture that keeps
    /// its aspect is fitted and centred first; a linear fill then cuts from the left or the bottom
    /// and shows the matching part of the picture rather than squeezing it. Radial fills return the
    /// whole picture area; <see cref="RadialFan"/> cuts the sector. False when nothing shows.
    /// </summary>
    public static bool ImageParts(Image image, Vector2 size, out Rect area, out Rect uv)
    {
        area = uv = default;
        if (!(size.X > 0f) || !(size.Y > 0f)) return false;
        var picture = image.PictureRect(new Rect(Vector2.Zero, size));
        var filled = image.FilledPart(picture);
        if (!(filled.Width > 0f) || !(filled.Height > 0f) || !(picture.Width > 0f) || !(picture.Height > 0f)) return false;
        area = new Rect(filled.X / size.X, filled.Y / size.Y, filled.Width / size.X, filled.Height / size.Y);
        uv = new Rect((filled.X - picture.X) / picture.Width, (filled.Y - picture.Y) / picture.Height,
            filled.Width / picture.Width, filled.Height / picture.Height);
        return true;
    }

    /// <summary>Room <see cref="SlicedParts"/> needs: three rows of three.</summary>
    public const int SlicedMax = 9;

    /// <summary>
    /// The pieces of a sliced image over a rectangle <paramref name="local"/> units big (its own
    /// units): <paramref name="areas"/> in fractions of the rectangle (v up), <paramref name="uvs"/>
    /// the matching parts of the picture. Corners keep <see cref="Image.Border"/> × <see cref="Image.BorderScale"/>
    /// units; edges stretch one way, the middle both. Borders wider than the picture are capped,
    /// and corners that meet in a small rectangle shrink together so they never overlap. Pieces
    /// with no area are left out; bottom row first, left to right. Returns the count, 0 when
    /// nothing shows (no picture, or an empty rectangle).
    /// </summary>
    public static int SlicedParts(Image image, Vector2 local, Span<Rect> areas, Span<Rect> uvs)
    {
        if (areas.Length < SlicedMax || uvs.Length < SlicedMax) throw new ArgumentException($"A sliced image needs room for {SlicedMax} pieces.", nameof(areas));
        var sprite = image.Sprite;
        if (sprite == null || !(local.X > 0f) || !(local.Y > 0f)) return 0;
        var b = image.Border;
        var scale = image.BorderScale > 0f && float.IsFinite(image.BorderScale) ? image.BorderScale : 1f;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        Cuts(b.X, b.Z, sprite.Width, local.X, scale, xs, us);
        Cuts(b.Y, b.W, sprite.Height, local.Y, scale, ys, vs);

        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            if (!(ys[row + 1] > ys[row])) continue;
            for (var col = 0; col < 3; col++)
            {
                if (!(xs[col + 1] > xs[col])) continue;
                areas[n] = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                uvs[n] = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                n++;
            }
        }

        return n;
    }

    // The four cut lines along one axis, as fractions of the rectangle (at) and of the picture (uv).
    private static void Cuts(float low, float high, int pixels, float length, float scale, Span<float> at, Span<float> uv)
    {
        low = float.IsFinite(low) ? Math.Clamp(low, 0f, pixels) : 0f;
        high = float.IsFinite(high) ? Math.Clamp(high, 0f, pixels) : 0f;
        if (low + high > pixels)
        {
            var fit = pixels / (low + high);
            low *= fit;
            high *= fit;
        }

        var a = low * scale;
        var c = high * scale;
        if (a + c > length)
        {
            var fit = length / (a + c);
            a *= fit;
            c *= fit;
        }

        at[0] = 0f;
        at[1] = a / length;
        at[2] = 1f - c / length;
        at[3] = 1f;
        uv[0] = 0f;
        uv[1] = low / pixels;
        uv[2] = 1f - high / pixels;
        uv[3] = 1f;
    }

    /// <summary>Room <see cref="RadialFan"/> needs: the centre, the top, four corners and the end.</summary>
    public const int RadialFanMax = 7;

    /// <summary>
    /// The outline of a radial fill over the unit square (v up) as a triangle fan: the centre first,
    /// then the boundary clockwise from the top middle to the angle <paramref name="amount"/> × 360°.
    /// Angles are taken in the square, so a half fill is exactly the right half. Returns the number
    /// of points (0 when empty).
    /// </summary>
    public static int RadialFan(float amount, Span<Vector2> points)
    {
        if (points.Length < RadialFanMax) throw new ArgumentException($"A radial fan needs room for {RadialFanMax} points.", nameof(points));
        if (!(amount > 0f)) return 0;
        amount = MathF.Min(amount, 1f);
        var n = 0;
        var centre = new Vector2(0.5f, 0.5f);
        points[n++] = centre;
        points[n++] = new Vector2(0.5f, 1f);
        // Corners clockwise from the top: top-right, bottom-right, bottom-left, top-left.
        for (var k = 0; k < 4; k++)
        {
            if ((k * 2 + 1) / 8f >= amount) break;
            points[n++] = k switch
            {
                0 => new Vector2(1f, 1f),
                1 => new Vector2(1f, 0f),
                2 => new Vector2(0f, 0f),
                _ => new Vector2(0f, 1f),
            };
        }

        var angle = amount * MathF.Tau;
        var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var reach = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        points[n++] = centre + d * reach;
        return n;
    }

    /// <summary>
    /// The top-left of one line of text, in pixels from the top-left of its box (y down). Lines
    /// are <see cref="FontMetrics.LineSpacing"/> × <paramref name="size"/> apart with the letters
    /// centred in that height; the block of lines and each line align as <paramref name="align"/> says.
    /// </summary>
    public static Vector2 LineOffset(Vector2 box, TextAlign align, float lineWidth, int line, int lines, float size)
    {
        var lineHeight = size * FontMetrics.LineSpacing;
        var block = lines * lineHeight;
        var column = (int)align % 3;
        var row = (int)align / 3;
        var x = column switch
        {
            0 => 0f,
            1 => (box.X - lineWidth) * 0.5f,
            _ => box.X - lineWidth,
        };
        var y = row switch
        {
            0 => 0f,
            1 => (box.Y - block) * 0.5f,
            _ => box.Y - block,
        };
        return new Vector2(x, y + line * lineHeight + (lineHeight - size) * 0.5f);
    }

    /// <summary>A colour that stands out behind text of <paramref name="text"/>'s colour: dark behind light text, light behind dark.</summary>
    public static Platform.Color ShadowFor(Platform.Color text, float alpha)
    {
        var luminance = 0.299f * text.R + 0.587f * text.G + 0.114f * text.B;
        return luminance > 0.5f ? new Platform.Color(0f, 0f, 0f, 0.55f * alpha) : new Platform.Color(1f, 1f, 1f, 0.35f * alpha);
    }
}
