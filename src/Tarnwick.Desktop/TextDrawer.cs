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
    private bool _own;
    private bool _ownBold;

    public string? FontPath { get; private set; }

    public string? BoldFontPath { get; private set; }

    /// <summary>The regular face (raylib's built-in one when no font file was found).</summary>
    public R.Font Regular => _font;

    /// <summary>The bold face, or the regular one when there is none (see <see cref="HasBold"/>).</summary>
    public R.Font Bold => _ownBold ? _bold : _font;

    public bool HasBold => _ownBold;

    public void Load(PlatformLog log)
    {
        var (path, boldFound) = FontFinder.Find();
        if (path != null)
        {
            // Latin-1 plus the common punctuation, enough for the languages the game ships.
            var codepoints = new int[(0x17F - 0x20 + 1) + 8];
            var n = 0;
            for (var c = 0x20; c <= 0x17F; c++) codepoints[n++] = c;
            foreach (var c in "–—‘’“”…€") codepoints[n++] = c;
            if (TryLoad(path, codepoints, n, out var font))
            {
                _font = font;
                _own = true;
                FontPath = path;
                var boldPath = boldFound ?? BoldSibling(path);
                if (boldPath != null && TryLoad(boldPath, codepoints, n, out var bold))
                {
                    _bold = bold;
                    _ownBold = true;
                    BoldFontPath = boldPath;
                }

                return;
            }

            log.Warning($"Font '{path}' could not be loaded; using the built-in font.");
        }
        else
        {
            log.Info("No system TrueType font found; using the built-in font.");
        }

        _font = R.Raylib.GetFontDefault();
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
        fixed (byte* p = buf) R.Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>Text with a one-pixel dark outline so it reads on any background.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, R.Color color)
    {
        var shadow = new R.Color(0, 0, 0, (int)(color.A * 0.7f));
        Draw(text, topLeft + new Vector2(1.5f, 1.5f), size, shadow);
        Draw(text, topLeft, size, color);
    }

    private static bool TryLoad(string path, int[] codepoints, int count, out R.Font font)
    {
        font = R.Raylib.LoadFontEx(path, BaseSize, codepoints, count);
        if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != R.Raylib.GetFontDefault().Texture.Id)
        {
            R.Raylib.SetTextureFilter(font.Texture, R.TextureFilter.Bilinear);
            return true;
        }

        return false;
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

    public void Dispose()
    {
        if (_own) R.Raylib.UnloadFont(_font);
        if (_ownBold) R.Raylib.UnloadFont(_bold);
        _own = false;
        _ownBold = false;
    }
}
