using System.Numerics;
using System.Text;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Draws the widget trees after the 3D pass: first the world canvases (price tags, labels over
/// heads) far to near at their camera-projected places, on top of the scene so they always read,
/// then the screen canvases (the HUD) in the UI system's order. Within a canvas, parents draw
/// before their children. Images are quads (plain, pictured, filled, or nine for a sliced one); text
/// is a quad per glyph from the TrueType faces at the size it comes out on screen. Pictures, plain
/// colour and glyphs come from one atlas page, so the whole pass is usually one run of quads and
/// one draw; world canvases wholly off the screen are skipped. Nothing here allocates in a steady frame.
/// </summary>
internal sealed unsafe class CanvasDrawer : IDisposable
{
    /// <summary>Longer text is cut rather than allocated for.</summary>
    public const int MaxTextLength = 256;

    private readonly TextDrawer _fonts;
    private readonly TextureCache _textures;
    private readonly UiAtlas _atlas = new();
    private uint _bound;
    private int _generation;
    private int _runQuads;
    private WorldCanvasItem[] _world = new WorldCanvasItem[512]; // a horde's bars without regrowing
    private Platform.Camera? _camera;
    private ScreenProjection _projection;
    private Canvas? _root;
    private long _passTicks;
    private int _passes;
    private long _switches;
    private long _calls;
    private long _steadyAllocated;
    private long _firstTicks;
    private const int WarmFrames = 60;
    private int _height;
    private int _drawn;

    public CanvasDrawer(TextDrawer fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>The pages the widgets' pictures and glyphs are drawn from.</summary>
    public UiAtlas Atlas => _atlas;

    /// <summary>
    /// Puts both faces and the white patch on the atlas before the first frame, so neither that
    /// frame nor the first bold text later waits for them.
    /// </summary>
    public void Prepare()
    {
        _ = _atlas.White;
        _atlas.Font(_fonts.Regular);
        if (_fonts.HasBold) _atlas.Font(_fonts.Bold);
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws into the current 2D target of <paramref name="height"/> pixels; world canvases need a camera.</summary>
    public void Draw(UiSystem ui, Platform.Camera? camera, int height)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var packs = _atlas.Packs;
        _height = height;
        _drawn = 0;
        var canvases = ui.Canvases;
        R.Rlgl.DrawRenderBatchActive();
        // Corner order depends on how a world tag faces the camera; let every quad show.
        R.Rlgl.DisableBackfaceCulling();
        // Every widget of every canvas goes into one run of quads; only a texture change splits it.
        R.Rlgl.Begin(R.DrawMode.Quads);
        _bound = 0;
        _generation = _atlas.Generation;

        if (camera != null)
        {
            _camera = camera;
            _projection = new ScreenProjection(camera);
            var n = UiGeometry.GatherWorldCanvases(canvases, _projection, ref _world);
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

        R.Rlgl.End();
        EndRun();
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.SetTexture(0);
        R.Rlgl.EnableBackfaceCulling();
        DrawnLastFrame = _drawn;
        // The first frames pack the atlas; after them a pass must neither allocate nor take long.
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        if (_passes == 0) _firstTicks = ticks;
        if (_passes >= WarmFrames)
        {
            _passTicks += ticks;
            // Packing a picture seen for the first time allocates its pixels; that is not a steady frame.
            if (_atlas.Packs == packs) _steadyAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        _passes++;
    }

    /// <summary>
    /// What the canvas pass cost, for --stats: the mean time of a pass after the first frames (which
    /// pack the atlas), the first pass, texture switches and draws per frame, and bytes allocated
    /// by passes after the first frames.
    /// </summary>
    public string Line() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"canvas_mean_ms={(_passes <= WarmFrames ? 0 : _passTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / (_passes - WarmFrames)):F3} canvas_first_ms={_firstTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} canvas_switches_per_frame={(_passes == 0 ? 0 : (double)_switches / _passes):F1} canvas_calls_per_frame={(_passes == 0 ? 0 : (double)_calls / _passes):F1} atlas_pages={_atlas.PageCount} atlas_side={_atlas.LargestSide} atlas_grows={_atlas.Grows} widgets={DrawnLastFrame} canvas_steady_alloc_bytes={_steadyAllocated} atlas_cpu_kib={_atlas.CpuBytes / 1024}");

    public void Dispose() => _atlas.Dispose();


    private void DrawCanvas(Canvas canvas)
    {
        _root = canvas;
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
        var frame = FrameOf(rt);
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

    private WidgetFrame FrameOf(RectTransform rt)
    {
        if (_camera == null) return WidgetFrame.Screen(rt.ScreenRect, _height);
        // The canvas being walked is every widget's root, so its corners are placed here the way
        // the rectangle would place them, without finding the root again for each one.
        var r = rt.CanvasRect;
        var root = _root!.Transform;
        var s = _root.WorldScale;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = root.TransformPoint(new Vector3(new Vector2(r.XMin, r.YMin) * s, 0f));
        corners[1] = root.TransformPoint(new Vector3(new Vector2(r.XMin, r.YMax) * s, 0f));
        corners[3] = root.TransformPoint(new Vector3(new Vector2(r.XMax, r.YMin) * s, 0f));
        return WidgetFrame.World(corners, _projection, _height, r.Size);
    }

    // ---- images ----

    private AtlasArea TextureOf(Image image)
    {
        if (image.Sprite == null) return _atlas.White;
        // Too large for the atlas (or not packable): its own texture, which breaks the batch.
        return _atlas.TryGet(image.Sprite, out var area) ? area : AtlasArea.Whole(_textures.Get(image.Sprite).Id);
    }

    private bool DrawImage(Image image, in WidgetFrame frame, RectTransform rt, float alpha)
    {
        var colour = Bytes(image.Color, alpha);
        if (colour.A == 0) return false;
        if (image is { Type: ImageType.Sliced, Sprite: not null }) return DrawSliced(image, frame, rt.Rect.Size, colour);
        if (!UiGeometry.ImageParts(image, frame.Size, out var area, out var uv)) return false;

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

            var tex = TextureOf(image);
            Use(tex.Texture);
            R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            // Each triangle as a quad with its last corner twice, so the whole pass stays one mode.
            var u0 = tex.U(uv.X + fan[0].X * uv.Width);
            var v0 = tex.V(uv.Y + fan[0].Y * uv.Height);
            for (var i = 1; i < n - 1; i++)
            {
                var ua = tex.U(uv.X + fan[i].X * uv.Width);
                var va = tex.V(uv.Y + fan[i].Y * uv.Height);
                var ub = tex.U(uv.X + fan[i + 1].X * uv.Width);
                var vb = tex.V(uv.Y + fan[i + 1].Y * uv.Height);
                Room();
                Vertex(pixels[0], u0, v0);
                Vertex(pixels[i], ua, va);
                Vertex(pixels[i + 1], ub, vb);
                Vertex(pixels[i + 1], ub, vb);
            }

            return true;
        }

        if (!frame.TryPoint(area.XMin, area.YMax, out var topLeft)
            || !frame.TryPoint(area.XMin, area.YMin, out var bottomLeft)
            || !frame.TryPoint(area.XMax, area.YMin, out var bottomRight)
            || !frame.TryPoint(area.XMax, area.YMax, out var topRight)) return false;

        var t = TextureOf(image);
        Use(t.Texture);
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // Texture rows start at the bottom, so v runs up with the rectangle.
        Quad(topLeft, bottomLeft, bottomRight, topRight, t.U(uv.XMin), t.V(uv.YMin), t.U(uv.XMax), t.V(uv.YMax));
        return true;
    }

    // Nine quads: corners keep their size, edges and the middle stretch.
    private bool DrawSliced(Image image, in WidgetFrame frame, Vector2 local, R.Color colour)
    {
        Span<Rect> areas = stackalloc Rect[UiGeometry.SlicedMax];
        Span<Rect> uvs = stackalloc Rect[UiGeometry.SlicedMax];
        var n = UiGeometry.SlicedParts(image, local, areas, uvs);
        if (n == 0) return false;
        // Project every corner first: a piece behind the camera drops the whole image, as for the
        // others. Pieces share their corners, so each cut point is projected once.
        Span<Vector2> pixels = stackalloc Vector2[UiGeometry.SlicedMax * 4];
        Span<float> cutU = stackalloc float[8];
        Span<float> cutV = stackalloc float[8];
        Span<Vector2> projected = stackalloc Vector2[64];
        projected.Fill(new Vector2(float.NaN));
        var nu = 0;
        var nv = 0;
        for (var i = 0; i < n; i++)
        {
            var a = areas[i];
            var ua = Cut(cutU, ref nu, a.XMin);
            var ub = Cut(cutU, ref nu, a.XMax);
            var va = Cut(cutV, ref nv, a.YMin);
            var vb = Cut(cutV, ref nv, a.YMax);
            if (!Projected(frame, cutU, cutV, projected, ua, vb, out pixels[i * 4])
                || !Projected(frame, cutU, cutV, projected, ua, va, out pixels[i * 4 + 1])
                || !Projected(frame, cutU, cutV, projected, ub, va, out pixels[i * 4 + 2])
                || !Projected(frame, cutU, cutV, projected, ub, vb, out pixels[i * 4 + 3])) return false;
        }

        var t = TextureOf(image);
        Use(t.Texture);
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < n; i++)
        {
            var uv = uvs[i];
            Quad(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3], t.U(uv.XMin), t.V(uv.YMin), t.U(uv.XMax), t.V(uv.YMax));
        }

        return true;
    }

    // The index of a cut line, added when new; equal values are the same line.
    private static int Cut(Span<float> cuts, ref int count, float value)
    {
        for (var i = 0; i < count; i++)
        {
            if (cuts[i] == value) return i;
        }

        cuts[count] = value;
        return count++;
    }

    // A cut point projected once per image: NaN marks one not yet done.
    private static bool Projected(in WidgetFrame frame, ReadOnlySpan<float> us, ReadOnlySpan<float> vs, Span<Vector2> done, int u, int v, out Vector2 pixel)
    {
        ref var slot = ref done[u * 8 + v];
        if (slot.X is float.PositiveInfinity)
        {
            pixel = default;
            return false;
        }

        if (!float.IsNaN(slot.X))
        {
            pixel = slot;
            return true;
        }

        if (!frame.TryPoint(us[u], vs[v], out pixel))
        {
            slot = new Vector2(float.PositiveInfinity);
            return false;
        }

        slot = pixel;
        return true;
    }

    // ---- the batch ----

    // One run of quads for the whole pass; a texture change starts a new draw in raylib's batch,
    // and the same texture again (the atlas page, almost always) costs nothing.
    private void Use(uint texture)
    {
        if (_atlas.Generation != _generation)
        {
            // The atlas flushed the batch (a page grew or a picture changed): raylib forgot the texture.
            _generation = _atlas.Generation;
            _bound = 0;
            EndRun();
        }

        if (texture == _bound) return;
        if (_bound != 0)
        {
            DrawStats.TextureSwitch();
            _switches++;
        }

        EndRun();
        _bound = texture;
        R.Rlgl.SetTexture(texture);
    }

    private void EndRun()
    {
        if (_runQuads > 0)
        {
            DrawStats.Call(_runQuads * 2);
            _calls++;
        }

        _runQuads = 0;
    }

    // raylib sends the batch when it is full and carries the texture over; that is one more draw.
    private void Room()
    {
        if (R.Rlgl.CheckRenderBatchLimit(4))
        {
            EndRun();
        }

        _runQuads++;
    }

    // Corners top-left, bottom-left, bottom-right, top-right; v0 is the bottom of the picture.
    private void Quad(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, float u0, float v0, float u1, float v1)
    {
        Room();
        Vertex(topLeft, u0, v1);
        Vertex(bottomLeft, u0, v0);
        Vertex(bottomRight, u1, v0);
        Vertex(topRight, u1, v1);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        R.Rlgl.TexCoord2f(u, v);
        R.Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    private bool DrawText(Text text, in WidgetFrame frame, Vector2 local, float alpha)
    {
        var value = text.Chars;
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
        var glyphs = _atlas.Font(font);
        var fakeBold = text.Bold && !_fonts.HasBold;
        var spacing = TextDrawer.Spacing(size);
        var shadow = _camera != null;
        var shadowTint = UiGeometry.ShadowFor(text.Color, alpha);
        var shadowColour = Bytes(shadowTint, shadowTint.A);
        var shadowOffset = (right + downward) * MathF.Max(1f, size * 0.05f);
        // The glyphs' own axes: turned by the rectangle's angle, as a rotation (not a shear) turns them.
        var radians = rotation * MathUtil.Deg2Rad;
        var axisX = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var axisY = new Vector2(-axisX.Y, axisX.X);

        var chars = value.Length > MaxTextLength ? value[..MaxTextLength] : value;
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
            // A line wider than the box draws the whole text smaller, so it stays inside.
            if (text.ShrinkToFit && width > 0f)
            {
                var widest = Widest(font, buf, count, start, size, spacing);
                if (widest > width)
                {
                    size *= width / widest;
                    if (!(size >= 1f)) return false;
                    spacing = TextDrawer.Spacing(size);
                    shadowOffset = (right + downward) * MathF.Max(1f, size * 0.05f);
                }
            }

            var bounds = new Rect(float.MaxValue, float.MaxValue, 0f, 0f);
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
                    var bytes = buf.Slice(from, to - from);
                    if (Texts != null && upright) bounds = Grow(bounds, at, new Vector2(lineWidth, size));
                    if (shadow) DrawLine(glyphs, bytes, at + shadowOffset, axisX, axisY, size, spacing, shadowColour);
                    DrawLine(glyphs, bytes, at, axisX, axisY, size, spacing, colour);
                    if (fakeBold) DrawLine(glyphs, bytes, at + right * MathF.Max(1f, size / 28f), axisX, axisY, size, spacing, colour);
                }

                if (to < count) buf[to] = (byte)'\n';
                from = to + 1;
                line++;
            }

            if (Texts != null && upright && bounds.Width > 0f)
            {
                var box = new Rect(topLeft.X, topLeft.Y, width, height);
                Texts.Add(new DrawnText(text, bounds, box, PanelOf(text, box.Center), _camera != null));
            }
        }

        return true;
    }

    private static float Widest(R.Font font, Span<byte> buf, int count, byte* start, float size, float spacing)
    {
        var widest = 0f;
        var from = 0;
        while (from <= count)
        {
            var to = from;
            while (to < count && buf[to] != (byte)'\n') to++;
            buf[to] = 0;
            if (to > from) widest = MathF.Max(widest, R.Raylib.MeasureTextEx(font, (sbyte*)(start + from), size, spacing).X);
            if (to < count) buf[to] = (byte)'\n';
            from = to + 1;
        }

        return widest;
    }

    // The plate or panel under a text, in window pixels with Y down: the nearest image among its
    // parents, or drawn before it beside it, holding the middle of its box.
    private Rect? PanelOf(Text text, Vector2 middle)
    {
        for (var t = text.Transform; t.Parent != null; t = t.Parent)
        {
            var parent = t.Parent;
            if (Panel(parent.SceneObject, middle, out var found)) return found;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (ReferenceEquals(sibling, t)) break;
                if (Panel(sibling.SceneObject, middle, out found)) return found;
            }
        }

        return null;
    }

    private bool Panel(SceneObject obj, Vector2 middle, out Rect panel)
    {
        panel = default;
        var image = obj.GetComponent<Image>();
        if (image == null || !image.IsActiveAndEnabled) return false;
        // The box around its corners as drawn: a world plate is seen in perspective.
        var frame = FrameOf(image.RectTransform);
        var bounds = new Rect(float.MaxValue, float.MaxValue, 0f, 0f);
        for (var corner = 0; corner < 4; corner++)
        {
            if (!frame.TryPoint(corner & 1, corner >> 1, out var pixel)) return false;
            bounds = Grow(bounds, pixel, Vector2.Zero);
        }

        if (!bounds.Contains(middle)) return false;
        panel = bounds;
        return true;
    }

    private static Rect Grow(Rect r, Vector2 at, Vector2 size)
    {
        if (r.X == float.MaxValue) return new Rect(at.X, at.Y, size.X, size.Y);
        var x0 = MathF.Min(r.X, at.X);
        var y0 = MathF.Min(r.Y, at.Y);
        var x1 = MathF.Max(r.X + r.Width, at.X + size.X);
        var y1 = MathF.Max(r.Y + r.Height, at.Y + size.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// When set, every upright text drawn is listed with the box its letters cover and the box it
    /// was given (window pixels, Y down): what a screenshot test checks for overlaps.
    /// </summary>
    public List<DrawnText>? Texts { get; set; }

    // One line of glyphs as quads from the font's sheet, placed as raylib places them: the pen
    // moves by each advance plus the spacing; blanks and tabs move it without a quad.
    private void DrawLine(FontGlyphs glyphs, ReadOnlySpan<byte> utf8, Vector2 at, Vector2 axisX, Vector2 axisY, float size, float spacing, R.Color colour)
    {
        var sheet = glyphs.Sheet;
        Use(sheet.Texture);
        R.Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var scale = size / glyphs.BaseSize;
        var pad = glyphs.Padding;
        var pen = 0f;
        while (utf8.Length > 0)
        {
            var status = Rune.DecodeFromUtf8(utf8, out var rune, out var used);
            if (used <= 0) break;
            utf8 = utf8[used..];
            var cp = status == System.Buffers.OperationStatus.Done ? rune.Value : '?';
            var index = glyphs.Index(cp);
            if (cp != ' ' && cp != '\t')
            {
                var rec = glyphs.Rec(index);
                var x = pen + (glyphs.OffsetX(index) - pad) * scale;
                var y = (glyphs.OffsetY(index) - pad) * scale;
                var w = (rec.Width + 2f * pad) * scale;
                var h = (rec.Height + 2f * pad) * scale;
                var origin = at + axisX * x + axisY * y;
                var u0 = sheet.U(rec.X - pad);
                var u1 = sheet.U(rec.X + rec.Width + pad);
                // Font sheets are stored top row first, so v grows downwards here.
                var vTop = sheet.V(rec.Y - pad);
                var vBottom = sheet.V(rec.Y + rec.Height + pad);
                Room();
                Vertex(origin, u0, vTop);
                Vertex(origin + axisY * h, u0, vBottom);
                Vertex(origin + axisX * w + axisY * h, u1, vBottom);
                Vertex(origin + axisX * w, u1, vTop);
            }

            pen += glyphs.Advance(index) * scale + spacing;
        }
    }

    private static R.Color Bytes(PColor c, float alpha)
    {
        var (r, g, b, a) = new PColor(c.R, c.G, c.B, alpha).ToBytes();
        return new R.Color(r, g, b, a);
    }
}

/// <summary>A text as the last recorded frame drew it.</summary>
internal readonly record struct DrawnText(Text Text, Rect Letters, Rect Box, Rect? Panel, bool World);
