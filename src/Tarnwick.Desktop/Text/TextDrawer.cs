using System.Numerics;
using System.Text;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Text on the 2D overlay with a system TrueType font when one is found, else raylib's built-in
/// font; its bold face too when it sits beside it. Strings are encoded on the stack, so drawing
/// allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised at this size; smaller and larger text is scaled from it.</summary>
    public const int BaseSize = 64;

    private R.Font _font;
    private R.Font _bold;
    private UiAtlas.Page? _page;
    private bool _own;
    private bool _ownBold;

    public string? FontPath { get; private set; }

    public string? BoldFontPath { get; private set; }

    /// <summary>The regular face (raylib's built-in one when no font file was found).</summary>
    public R.Font Regular
    {
        get
        {
            Sync();
            return _font;
        }
    }

    /// <summary>The bold face, or the regular one when there is none (see <see cref="HasBold"/>).</summary>
    public R.Font Bold
    {
        get
        {
            Sync();
            return _ownBold ? _bold : _font;
        }
    }

    public bool HasBold => _ownBold;

    /// <summary>
    /// Takes the faces <see cref="FaceLoader"/> rasterised: their page joins <paramref name="atlas"/>,
    /// and the faces draw from it, here and on the canvases. Without them, raylib's built-in font.
    /// </summary>
    public void Load(PlatformLog log, LoadedFaces loaded, UiAtlas atlas)
    {
        if (loaded.Page is { } page && loaded.Faces.Length > 0)
        {
            atlas.AdoptFacePage(page);
            // The glyphs' own pictures are on the page now; drawing and measuring use only their metrics.
            foreach (var face in loaded.Faces) face.DropPictures();
            _page = page;
            _font = Adopt(loaded.Faces[0], page, atlas);
            _own = true;
            FontPath = loaded.Path;
            if (loaded.Faces.Length > 1)
            {
                _bold = Adopt(loaded.Faces[1], page, atlas);
                _ownBold = true;
                BoldFontPath = loaded.BoldPath;
            }

            return;
        }

        if (loaded.Problem != null) log.Warning(loaded.Problem);
        else log.Info("No system TrueType font found; using the built-in font.");
        _font = R.Raylib.GetFontDefault();
    }

    // A raylib font over the atlas page: its own glyph records, the page's rectangles.
    private static R.Font Adopt(LoadedFace face, UiAtlas.Page page, UiAtlas atlas)
    {
        var recs = (R.Rectangle*)R.Raylib.MemAlloc((uint)(face.Count * sizeof(R.Rectangle)));
        for (var i = 0; i < face.Count; i++) recs[i] = face.Placed[i];
        var font = new R.Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = FaceLoader.GlyphPadding,
            Texture = page.Gpu,
            Recs = recs,
            Glyphs = face.Glyphs,
        };
        atlas.AddFace(font, page);
        return font;
    }

    // The page is uploaded anew when it grows; the faces follow it.
    private void Sync()
    {
        if (_page == null) return;
        _font.Texture = _page.Gpu;
        _bold.Texture = _page.Gpu;
    }

    public Vector2 Measure(string text, float size)
    {
        Span<byte> buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(text.Length, 256)) + 1];
        Encode(text, buf);
        fixed (byte* p = buf) return R.Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws with the top-left of the text at <paramref name="topLeft"/> (window pixels, Y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, R.Color color)
    {
        Span<byte> buf = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(text.Length, 256)) + 1];
        Encode(text, buf);
        Sync();
        fixed (byte* p = buf) R.Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>Text with a one-pixel dark outline so it reads on any background.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, R.Color color)
    {
        var shadow = new R.Color(0, 0, 0, (int)(color.A * 0.7f));
        Draw(text, topLeft + new Vector2(1.5f, 1.5f), size, shadow);
        Draw(text, topLeft, size, color);
    }

    /// <summary>"DejaVuSans.ttf" → "DejaVuSans-Bold.ttf", "X-Regular.ttf" → "X-Bold.ttf", when that file exists.</summary>
    internal static string? BoldSibling(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        if (name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)) name = name[..^"-Regular".Length];
        var bold = Path.Combine(dir, name + "-Bold" + ext);
        return File.Exists(bold) ? bold : null;
    }

    internal static float Spacing(float size) => size / 24f;

    // Zero-terminated UTF-8; overly long text is cut rather than allocated for.
    private static int Encode(string text, Span<byte> buf)
    {
        var s = text.Length > 256 ? text.AsSpan(0, 256) : text.AsSpan();
        var n = Encoding.UTF8.GetBytes(s, buf[..^1]);
        buf[n] = 0;
        return n;
    }

    private static void Release(R.Font font)
    {
        R.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        R.Raylib.MemFree(font.Recs);
    }

    public void Dispose()
    {
        // The texture is the atlas page's; the glyph records and rectangles are the faces' own.
        if (_own) Release(_font);
        if (_ownBold) Release(_bold);
        _own = false;
        _ownBold = false;
    }
}
