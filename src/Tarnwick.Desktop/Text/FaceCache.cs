using System.Text;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The glyph page of the last faces rasterised, kept in the data folder: rasterising both faces is
/// the largest piece of work beside the opening window, and the fonts rarely change. The file holds
/// the page's coverage (alpha only: inside a glyph's box the page is white, elsewhere clear), each
/// glyph's metrics and place, and the packer's state, so later pictures pack below the faces as
/// before. It is used only when everything that decides the page is what it was: the font files
/// (path, length, time written), the size, the padding, the characters and the rasteriser's version.
/// A file that does not match or does not read back whole is ignored, and rewritten.
/// </summary>
internal static unsafe class FaceCache
{
    public const string FileName = "glyphs.cache";

    private const uint Magic = 0x31474654; // "TFG1"

    // Bumped whenever the layout of the file or of the page changes.
    private const int Format = 1;

    /// <summary>Everything the page depends on, as one line; a different line means the file is stale.</summary>
    internal static string? Key(string path, string? boldPath, int[] codepoints)
    {
        var text = new StringBuilder();
        text.Append(Format).Append('|').Append(typeof(R.Raylib).Assembly.GetName().Version)
            .Append('|').Append(TextDrawer.BaseSize).Append('|').Append(FaceLoader.GlyphPadding)
            .Append('|').Append(UiAtlas.StartSize).Append('|').Append(UiAtlas.Border);
        if (!AppendFile(text, path)) return null;
        if (boldPath != null && !AppendFile(text, boldPath)) return null;
        text.Append('|').Append(codepoints.Length);
        var hash = 2166136261u;
        foreach (var c in codepoints) hash = (hash ^ (uint)c) * 16777619u;
        text.Append(':').Append(hash.ToString("x8"));
        return text.ToString();

        static bool AppendFile(StringBuilder text, string file)
        {
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists) return false;
                text.Append('|').Append(info.FullName).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The file's contents for these faces, or null when they cannot be kept (a face the
    /// rasteriser gave in colour, which the alpha-only page cannot hold).
    /// </summary>
    public static byte[]? Serialise(string key, LoadedFaces loaded)
    {
        if (loaded.Page is not { } page || loaded.Faces.Length == 0) return null;
        foreach (var face in loaded.Faces)
        {
            for (var i = 0; i < face.Count; i++)
            {
                var image = face.Glyphs[i].Image;
                if (image.Data != null && image.Format != R.PixelFormat.UncompressedGrayscale) return null;
            }
        }

        var size = page.Packer.Size;
        var rows = page.Packer.UsedHeight;
        var state = page.Packer.State;
        using var bytes = new MemoryStream(64 * 1024 + size * rows);
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(key);
            w.Write(state.Size);
            w.Write(state.ShelfX);
            w.Write(state.ShelfY);
            w.Write(state.ShelfHeight);
            w.Write(loaded.BoldPath != null);
            w.Write(loaded.Faces.Length);
            foreach (var face in loaded.Faces)
            {
                w.Write(face.Count);
                for (var i = 0; i < face.Count; i++)
                {
                    var g = face.Glyphs[i];
                    var at = face.Placed[i];
                    w.Write(g.Value);
                    w.Write(g.OffsetX);
                    w.Write(g.OffsetY);
                    w.Write(g.AdvanceX);
                    w.Write((int)at.X);
                    w.Write((int)at.Y);
                    w.Write((int)at.Width);
                    w.Write((int)at.Height);
                }
            }

            var alpha = new byte[size * rows];
            for (var i = 0; i < alpha.Length; i++) alpha[i] = page.Pixels[i * 4 + 3];
            w.Write(alpha);
        }

        return bytes.ToArray();
    }

    /// <summary>The faces kept in <paramref name="file"/> under <paramref name="key"/>, or null when it holds no such faces whole.</summary>
    public static LoadedFaces? TryRead(string file, string key, string path, string? boldPath, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        return Parse(bytes, key, path, boldPath, codepoints);
    }

    internal static LoadedFaces? Parse(byte[] bytes, string key, string path, string? boldPath, int[] codepoints)
    {
        var faces = new List<LoadedFace>(2);
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadString() != key) return null;
            var size = r.ReadInt32();
            var shelfX = r.ReadInt32();
            var shelfY = r.ReadInt32();
            var shelfHeight = r.ReadInt32();
            var hasBold = r.ReadBoolean();
            var faceCount = r.ReadInt32();
            if (faceCount != (hasBold ? 2 : 1) || (hasBold && boldPath == null)) return null;
            var packer = AtlasPacker.Restore(size, UiAtlas.Border, shelfX, shelfY, shelfHeight);
            if (packer == null) return null;
            var rows = packer.UsedHeight;

            for (var f = 0; f < faceCount; f++)
            {
                var count = r.ReadInt32();
                if (count != codepoints.Length) return Fail(faces);
                var face = new LoadedFace(count);
                faces.Add(face);
                for (var i = 0; i < count; i++)
                {
                    var value = r.ReadInt32();
                    var offsetX = r.ReadInt32();
                    var offsetY = r.ReadInt32();
                    var advance = r.ReadInt32();
                    int x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32();
                    // Every glyph's box and its padding must lie in the rows the file holds.
                    var pad = FaceLoader.GlyphPadding;
                    var inside = w >= 0 && h >= 0 && x - pad >= 0 && y - pad >= 0 && x + w + pad <= size && y + h + pad <= rows;
                    if (value != codepoints[i] || !inside) return Fail(faces);
                    face.Glyphs[i] = new R.GlyphInfo
                    {
                        Value = value,
                        OffsetX = offsetX,
                        OffsetY = offsetY,
                        AdvanceX = advance,
                        // The pixels live on the page only; the size is kept for whoever measures a glyph.
                        Image = new R.Image { Data = null, Width = w, Height = h, Mipmaps = 1, Format = R.PixelFormat.UncompressedGrayscale },
                    };
                    face.Placed[i] = new R.Rectangle(x, y, w, h);
                }
            }

            var alpha = r.ReadBytes(size * rows);
            if (alpha.Length != size * rows || r.BaseStream.Position != bytes.Length) return Fail(faces);

            var page = new UiAtlas.Page(packer, bilinear: true) { Pixels = new byte[size * size * 4] };
            // White wherever a glyph's box is, its coverage as alpha; padding and border stay clear.
            foreach (var face in faces)
            {
                for (var i = 0; i < face.Count; i++)
                {
                    var at = face.Placed[i];
                    int x = (int)at.X, y = (int)at.Y, w = (int)at.Width, h = (int)at.Height;
                    for (var row = y; row < y + h; row++)
                    {
                        var line = page.Pixels.AsSpan((row * size + x) * 4, w * 4);
                        var from = alpha.AsSpan(row * size + x, w);
                        for (var c = 0; c < w; c++)
                        {
                            line[c * 4] = 255;
                            line[c * 4 + 1] = 255;
                            line[c * 4 + 2] = 255;
                            line[c * 4 + 3] = from[c];
                        }
                    }
                }
            }

            return new LoadedFaces(path, hasBold ? boldPath : null, page, faces.ToArray(), null) { FromCache = true };
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            return Fail(faces);
        }

        static LoadedFaces? Fail(List<LoadedFace> faces)
        {
            foreach (var face in faces) face.Free();
            return null;
        }
    }

    /// <summary>Writes the file whole or not at all: a crash or a second copy of the game mid-write leaves the old one.</summary>
    public static string? Write(string file, byte[] contents)
    {
        var temp = $"{file}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // Not forced to disk: it is only a cache, and a file cut short fails its checks.
                stream.Write(contents);
            }

            File.Move(temp, file, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            return ex.Message;
        }
    }
}
