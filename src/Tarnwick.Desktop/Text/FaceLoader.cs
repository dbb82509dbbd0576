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

    /// <param name="cacheFile">Where the glyph page of the last start is kept (read here, written by
    /// whoever takes faces that are not from it), or null to rasterise without one.</param>
    /// <param name="after">Start-up work needed sooner, which the faces' thread waits for before it
    /// begins: beside it, the faces' file reading and 16 MB page slowed it.</param>
    public static void Start(string? cacheFile = null, Action? after = null)
    {
        s_started ??= StartupThread.Run("Font faces", () =>
        {
            after?.Invoke();
            return Load(cacheFile);
        });
    }

    /// <summary>The faces, waiting for them if need be (loading them here when nobody started it).</summary>
    public static LoadedFaces Take()
    {
        var task = s_started ?? Task.Run(() => Load(cacheFile: null));
        s_started = null;
        return task.GetAwaiter().GetResult();
    }

    private static LoadedFaces Load(string? cacheFile)
    {
        var (path, boldFound) = FontFinder.Find();
        return cacheFile != null && path != null ? LoadKept(cacheFile, path, boldFound) : Load(path, boldFound);
    }

    /// <summary>The faces from the cache file when it holds these fonts' page; else rasterised, with what to keep for next time.</summary>
    internal static LoadedFaces LoadKept(string cacheFile, string path, string? boldFound)
    {
        var codepoints = Codepoints();
        var boldPath = boldFound ?? TextDrawer.BoldSibling(path);
        var key = FaceCache.Key(path, boldPath, codepoints);
        if (key == null) return Load(path, boldFound);
        if (FaceCache.TryRead(cacheFile, key, path, boldPath, codepoints) is { } kept) return kept;
        var loaded = Load(path, boldFound);
        return FaceCache.Serialise(key, loaded) is { } contents ? loaded with { ToKeep = (cacheFile, contents) } : loaded;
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

    /// <summary>
    /// Whether the bytes are a TrueType or OpenType font whose table directory, tables and
    /// character map lie inside the file, with the tables the rasteriser reads. Random bytes, a cut
    /// file and a font collection (which the rasteriser would read from its first byte) all fail.
    /// </summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return false;
        var version = U32(bytes, 0);
        if (version != 0x00010000 && version != 0x74727565 /* true */ && version != 0x4F54544F /* OTTO */) return false;
        var tables = U16(bytes, 4);
        if (tables == 0 || 12L + 16L * tables > bytes.Length) return false;
        long cmap = -1, cmapLength = 0;
        var found = 0;
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            var tag = U32(bytes, record);
            long offset = U32(bytes, record + 8), length = U32(bytes, record + 12);
            if (offset + length > bytes.Length) return false;
            // The fields the rasteriser reads at fixed places in these tables must be there.
            var (bit, least) = tag switch
            {
                0x636D6170 => (1, 4L),   // cmap
                0x68656164 => (2, 54L),  // head
                0x68686561 => (4, 36L),  // hhea
                0x686D7478 => (8, 4L),   // hmtx
                0x6C6F6361 => (16, 2L),  // loca
                0x676C7966 => (32, 1L),  // glyf
                0x43464620 => (64, 1L),  // CFF
                _ => (0, 0L),
            };
            if (bit == 0) continue;
            if (length < least) return false;
            found |= bit;
            if (bit == 1) (cmap, cmapLength) = (offset, length);
        }

        if ((found & 15) != 15 || ((found & 48) != 48 && (found & 64) == 0)) return false;
        var subtables = U16(bytes, (int)cmap + 2);
        if (4L + 8L * subtables > cmapLength) return false;
        for (var i = 0; i < subtables; i++)
        {
            if (U32(bytes, (int)cmap + 4 + 8 * i + 4) + 4L > cmapLength) return false;
        }

        return true;

        static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
        static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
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

        // The rasteriser trusts every offset in the file: a file that is not a whole font would
        // make it read past the end of the bytes and bring the game down.
        if (!LooksLikeFont(bytes)) return null;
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

    /// <summary>Empty glyph records, allocated as raylib's own so they are freed the same way.</summary>
    public LoadedFace(int count)
        : this((R.GlyphInfo*)R.Raylib.MemAlloc((uint)(count * sizeof(R.GlyphInfo))), count)
    {
    }

    public R.GlyphInfo* Glyphs { get; private set; }

    public int Count { get; }

    /// <summary>Each glyph's pixels on the page (without its padding).</summary>
    public R.Rectangle[] Placed { get; }

    /// <summary>Frees each glyph's rasterised picture, keeping its size and metrics.</summary>
    public void DropPictures()
    {
        if (Glyphs == null) return;
        for (var i = 0; i < Count; i++)
        {
            if (Glyphs[i].Image.Data == null) continue;
            R.Raylib.MemFree(Glyphs[i].Image.Data);
            Glyphs[i].Image.Data = null;
        }
    }

    public void Free()
    {
        if (Glyphs != null) R.Raylib.UnloadFontData(Glyphs, Count);
        Glyphs = null;
    }
}

/// <summary>What <see cref="FaceLoader"/> made: the faces found, their page, or why there are none.</summary>
internal sealed record LoadedFaces(string? Path, string? BoldPath, UiAtlas.Page? Page, LoadedFace[] Faces, string? Problem)
{
    /// <summary>The page came from the cache file rather than the rasteriser.</summary>
    public bool FromCache { get; init; }

    /// <summary>Freshly rasterised faces to keep for the next start: the cache file and its contents.</summary>
    public (string File, byte[] Contents)? ToKeep { get; init; }
}
