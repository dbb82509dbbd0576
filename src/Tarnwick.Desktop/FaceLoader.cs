using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Rasterises the font faces and packs their glyphs onto an atlas page on another thread, from the
/// first moment of the process, so the window only has to upload the page. Rasterising and packing
/// touch no GPU state; the result is adopted by <see cref="TextDrawer"/> on the main thread.
/// </summary>
internal static unsafe class FaceLoader
{
    /// <summary>raylib's clear padding round every glyph of a loaded face.</summary>
    public const int GlyphPadding = 4;

    private static Task<LoadedFaces>? s_started;

    /// <summary>Latin-1, Latin Extended-A and the common punctuation: what the shipped languages need.</summary>
    public static int[] Codepoints()
    {
        const string extra = "–—‘’“”…€";
        var codepoints = new int[(0x17F - 0x20 + 1) + extra.Length];
        var n = 0;
        for (var c = 0x20; c <= 0x17F; c++) codepoints[n++] = c;
        foreach (var c in extra) codepoints[n++] = c;
        return codepoints;
    }

    public static void Start()
    {
        FontFinder.Start();
        s_started ??= Task.Run(Load);
    }

    /// <summary>The faces, waiting for them if need be (loading them here when nobody started it).</summary>
    public static LoadedFaces Take()
    {
        var task = s_started ?? Task.Run(Load);
        s_started = null;
        return task.GetAwaiter().GetResult();
    }

    private static LoadedFaces Load()
    {
        var (path, boldFound) = FontFinder.Find();
        return Load(path, boldFound);
    }

    /// <summary>Rasterises and packs the faces at these paths (a missing bold face is looked for beside the regular one).</summary>
    internal static LoadedFaces Load(string? path, string? boldFound)
    {
        if (path == null) return new LoadedFaces(null, null, null, Array.Empty<LoadedFace>(), null);
        var codepoints = Codepoints();
        var regular = Rasterise(path, codepoints);
        if (regular == null) return new LoadedFaces(path, null, null, Array.Empty<LoadedFace>(), $"Font '{path}' could not be loaded; using the built-in font.");
        var boldPath = boldFound ?? TextDrawer.BoldSibling(path);
        var bold = boldPath != null ? Rasterise(boldPath, codepoints) : null;
        var faces = bold != null ? new[] { regular, bold } : new[] { regular };
        var page = UiAtlas.PackFaces(faces, GlyphPadding);
        if (page == null)
        {
            foreach (var face in faces) face.Free();
            return new LoadedFaces(path, null, null, Array.Empty<LoadedFace>(), $"Font '{path}' has glyphs too large for the atlas; using the built-in font.");
        }

        return new LoadedFaces(path, bold != null ? boldPath : null, page, faces, null);
    }

    private static LoadedFace? Rasterise(string path, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (bytes.Length == 0) return null;
        R.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = R.Raylib.LoadFontData(data, bytes.Length, TextDrawer.BaseSize, cps, codepoints.Length, R.FontType.Default);
        if (glyphs == null) return null;
        return new LoadedFace(glyphs, codepoints.Length);
    }
}

/// <summary>One rasterised face: raylib's glyph records (freed with raylib) and where each glyph sits on the page.</summary>
internal sealed unsafe class LoadedFace
{
    public LoadedFace(R.GlyphInfo* glyphs, int count)
    {
        Glyphs = glyphs;
        Count = count;
        Placed = new R.Rectangle[count];
    }

    public R.GlyphInfo* Glyphs { get; private set; }

    public int Count { get; }

    /// <summary>Each glyph's pixels on the page (without its padding).</summary>
    public R.Rectangle[] Placed { get; }

    public void Free()
    {
        if (Glyphs != null) R.Raylib.UnloadFontData(Glyphs, Count);
        Glyphs = null;
    }
}

/// <summary>What <see cref="FaceLoader"/> made: the faces found, their page, or why there are none.</summary>
internal sealed record LoadedFaces(string? Path, string? BoldPath, UiAtlas.Page? Page, LoadedFace[] Faces, string? Problem);
