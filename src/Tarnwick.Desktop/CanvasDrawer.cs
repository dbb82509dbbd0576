using System.Numerics;
using System.Text;
using Tarnwick.Platform;
using R = Raylib_cs;
using PColor = Tarnwick.Platform.Color;

namespace Tarnwick.Desktop;

/// <summary>
/// Draws the widget trees after the 3D pass: first the world canvases (price tags, labels over
/// heads) far to near at their camera-projected places, on top of the scene so they always read,
/// then the screen canvases (the HUD) in the UI system's order. Within a canvas, parents draw
/// before their children. Images are quads (plain, pictured, filled, or nine for a sliced one); text uses the TrueType
/// faces at the size it comes out on screen. Nothing here allocates in a steady frame.
/// </summary>
internal sealed unsafe class CanvasDrawer
{
    /// <summary>Longer text is cut rather than allocated for.</summary>
    public const int MaxTextLength = 256;

    private readonly TextDrawer _fonts;
    private readonly TextureCache _textures;
    private WorldCanvasItem[] _world = new WorldCanvasItem[16];
    private Platform.Camera? _camera;
    private int _height;
    private int _drawn;

    public CanvasDrawer(TextDrawer fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws into the current 2D target of <paramref name="height"/> pixels; world canvases need a camera.</summary>
    public void Draw(UiSystem ui, Platform.Camera? camera, int height)
    {
        _height = height;
        _drawn = 0;
        var canvases = ui.Canvases;
        R.Rlgl.DrawRenderBatchActive();
        // Corner order depends on how a world tag faces the camera; let every quad show.
        R.Rlgl.DisableBackfaceCulling();

        if (camera != null)
        {
            _camera = camera;
            var n = UiGeometry.GatherWorldCanvases(canvases, camera, ref _world);
            for (var i = 0; i < n; i++)
            {
                DrawCanvas(_world[i].Canvas);
                _world[i].Canvas = null!;
            }
        }

        _camera = null;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (UiGeometry.IsDrawnScreenCanvas(canvases[i])) DrawCanvas(canvases[i]);
        }

        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
        DrawnLastFrame = _drawn;
    }

    private void DrawCanvas(Canvas canvas)
    {
        var visitor = new Visitor(this);
        UiGeometry.Walk(canvas, ref visitor);
    }

    private readonly struct Visitor : IWidgetVisitor
    {
        private readonly CanvasDrawer _drawer;

        public Visitor(CanvasDrawer drawer) => _drawer = drawer;

        public void Visit(Widget widget, float alpha) => _drawer.DrawWidget(widget, alpha);
    }

    private void DrawWidget(Widget widget, float alpha)
    {
        if (!(alpha > 0f)) return;
        var rt = widget.RectTransform;
        WidgetFrame frame;
        if (_camera == null)
        {
            frame = WidgetFrame.Screen(rt.ScreenRect, _height);
        }
        else
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rt.GetWorldCorners(corners);
            frame = WidgetFrame.World(corners, _camera, _height, rt.CanvasRect.Size);
        }

        if (!(frame.Size.X > 0f) || !(frame.Size.Y > 0f)) return;
        switch (widget)
        {
            case Image image:
                if (DrawImage(image, frame, rt, alpha)) _drawn++;
                break;
            case Text text:
                if (DrawText(text, frame, rt.Rect.Size, alpha)) _drawn++;
                break;
        }
    }

    // ---- images ----

    private bool DrawImage(Image image, in WidgetFrame frame, RectTransform rt, float alpha)
    {
        var colour = Bytes(image.Color, alpha);
        if (colour.A == 0) return false;
        if (image is { Type: ImageType.Sliced, Sprite: not null }) return DrawSliced(image, frame, rt.Rect.Size, colour);
        if (!UiGeometry.ImageParts(image, frame.Size, out var area, out var uv)) return false;
        var texture = image.Sprite != null ? _textures.Get(image.Sprite).Id : TextureCache.WhiteId;

        if (image is { Type: ImageType.Filled, FillMethod: FillMethod.Radial360 })
        {
            Span<Vector2> fan = stackalloc Vector2[UiGeometry.RadialFanMax];
            var n = UiGeometry.RadialFan(image.FillAmount, fan);
            if (n < 3) return false;
            // Project every point first: a fan half behind the camera is not drawn at all.
            Span<Vector2> pixels = stackalloc Vector2[UiGeometry.RadialFanMax];
            for (var i = 0; i < n; i++)
            {
                if (!frame.TryPoint(area.X + fan[i].X * area.Width, area.Y + fan[i].Y * area.Height, out pixels[i])) return false;
            }

            // Each triangle as a quad with its last corner twice: the batch stays in one mode, and
            // raylib's batch forgets the texture when the mode changes.
            BeginQuads(texture);
            R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (var i = 1; i < n - 1; i++)
            {
                Vertex(pixels[0], uv.X + fan[0].X * uv.Width, uv.Y + fan[0].Y * uv.Height);
                Vertex(pixels[i], uv.X + fan[i].X * uv.Width, uv.Y + fan[i].Y * uv.Height);
                Vertex(pixels[i + 1], uv.X + fan[i + 1].X * uv.Width, uv.Y + fan[i + 1].Y * uv.Height);
                Vertex(pixels[i + 1], uv.X + fan[i + 1].X * uv.Width, uv.Y + fan[i + 1].Y * uv.Height);
            }

            R.Rlgl.End();
            R.Rlgl.SetTexture(0);
            return true;
        }

        if (!frame.TryPoint(area.XMin, area.YMax, out var topLeft)
            || !frame.TryPoint(area.XMin, area.YMin, out var bottomLeft)
            || !frame.TryPoint(area.XMax, area.YMin, out var bottomRight)
            || !frame.TryPoint(area.XMax, area.YMax, out var topRight)) return false;

        // Texture rows start at the bottom, so v runs up with the rectangle.
        BeginQuads(texture);
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        R.Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(topLeft, uv.XMin, uv.YMax);
        Vertex(bottomLeft, uv.XMin, uv.YMin);
        Vertex(bottomRight, uv.XMax, uv.YMin);
        Vertex(topRight, uv.XMax, uv.YMax);
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        return true;
    }

    // Nine quads in one batch: corners keep their size, edges and the middle stretch.
    private bool DrawSliced(Image image, in WidgetFrame frame, Vector2 local, R.Color colour)
    {
        Span<Rect> areas = stackalloc Rect[UiGeometry.SlicedMax];
        Span<Rect> uvs = stackalloc Rect[UiGeometry.SlicedMax];
        var n = UiGeometry.SlicedParts(image, local, areas, uvs);
        if (n == 0) return false;
        // Project every corner first: a piece behind the camera drops the whole image, as for the others.
        Span<Vector2> pixels = stackalloc Vector2[UiGeometry.SlicedMax * 4];
        for (var i = 0; i < n; i++)
        {
            var a = areas[i];
            if (!frame.TryPoint(a.XMin, a.YMax, out pixels[i * 4])
                || !frame.TryPoint(a.XMin, a.YMin, out pixels[i * 4 + 1])
                || !frame.TryPoint(a.XMax, a.YMin, out pixels[i * 4 + 2])
                || !frame.TryPoint(a.XMax, a.YMax, out pixels[i * 4 + 3])) return false;
        }

        BeginQuads(_textures.Get(image.Sprite!).Id);
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        R.Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 0; i < n; i++)
        {
            var uv = uvs[i];
            Vertex(pixels[i * 4], uv.XMin, uv.YMax);
            Vertex(pixels[i * 4 + 1], uv.XMin, uv.YMin);
            Vertex(pixels[i * 4 + 2], uv.XMax, uv.YMin);
            Vertex(pixels[i * 4 + 3], uv.XMax, uv.YMax);
        }

        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
        return true;
    }

    // Mode first, then texture: beginning a new mode resets the batch's texture to the default one.
    private static void BeginQuads(uint texture)
    {
        R.Rlgl.Begin(R.DrawMode.Quads);
        R.Rlgl.SetTexture(texture);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        R.Rlgl.TexCoord2f(u, v);
        R.Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    private bool DrawText(Text text, in WidgetFrame frame, Vector2 local, float alpha)
    {
        var value = text.Value;
        if (value.Length == 0) return false;
        var colour = Bytes(text.Color, alpha);
        if (colour.A == 0) return false;
        if (!frame.TryAxes(out var topLeft, out var across, out var down)) return false;

        var width = across.Length();
        var height = down.Length();
        // Font sizes are in the rectangle's own units; scales above it and the projection come in here.
        var perUnit = local.Y > 0f ? height / local.Y : local.X > 0f ? width / local.X : 0f;
        var size = text.FontSize * perUnit;
        if (!(size >= 1f) || size > 4096f) return false;

        var right = width > 0f ? across / width : Vector2.UnitX;
        var downward = height > 0f ? down / height : Vector2.UnitY;
        var rotation = MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
        var upright = MathF.Abs(rotation) < 0.01f;
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        var fakeBold = text.Bold && !_fonts.HasBold;
        var spacing = TextDrawer.Spacing(size);
        var shadow = _camera != null;
        var shadowTint = UiGeometry.ShadowFor(text.Color, alpha);
        var shadowColour = Bytes(shadowTint, shadowTint.A);
        var shadowOffset = (right + downward) * MathF.Max(1f, size * 0.05f);

        var chars = value.Length > MaxTextLength ? value.AsSpan(0, MaxTextLength) : value.AsSpan();
        Span<byte> buf = stackalloc byte[MaxTextLength * 3 + 1];
        var count = Encoding.UTF8.GetBytes(chars, buf[..^1]);
        buf[count] = 0;

        var lines = 1;
        for (var i = 0; i < count; i++)
        {
            if (buf[i] == (byte)'\n') lines++;
        }

        fixed (byte* start = buf)
        {
            var line = 0;
            var from = 0;
            while (from <= count)
            {
                var to = from;
                while (to < count && buf[to] != (byte)'\n') to++;
                buf[to] = 0; // cut the line here for raylib, put back below
                var p = (sbyte*)(start + from);
                if (to > from)
                {
                    var lineWidth = R.Raylib.MeasureTextEx(font, p, size, spacing).X;
                    var offset = UiGeometry.LineOffset(new Vector2(width, height), text.Alignment, lineWidth, line, lines, size);
                    var at = topLeft + right * offset.X + downward * offset.Y;
                    if (upright) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                    if (shadow) R.Raylib.DrawTextPro(font, p, at + shadowOffset, Vector2.Zero, rotation, size, spacing, shadowColour);
                    R.Raylib.DrawTextPro(font, p, at, Vector2.Zero, rotation, size, spacing, colour);
                    if (fakeBold) R.Raylib.DrawTextPro(font, p, at + right * MathF.Max(1f, size / 28f), Vector2.Zero, rotation, size, spacing, colour);
                }

                if (to < count) buf[to] = (byte)'\n';
                from = to + 1;
                line++;
            }
        }

        return true;
    }

    private static R.Color Bytes(PColor c, float alpha)
    {
        var (r, g, b, a) = new PColor(c.R, c.G, c.B, alpha).ToBytes();
        return new R.Color(r, g, b, a);
    }
}
