using PTexture = Tarnwick.Platform.Texture;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Where a picture sits in a GPU texture: a picture's own coordinates (u right, v up, 0 to 1)
/// map to the texture's as <c>X + u × Width</c>, <c>Y + v × Height</c>.
/// </summary>
internal readonly struct AtlasArea
{
    public readonly uint Texture;
    public readonly float X, Y, Width, Height;

    public AtlasArea(uint texture, float x, float y, float width, float height)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>A whole texture of its own.</summary>
    public static AtlasArea Whole(uint texture) => new(texture, 0f, 0f, 1f, 1f);

    public float U(float u) => X + u * Width;

    public float V(float v) => Y + v * Height;
}

/// <summary>
/// The textures the canvases draw from, packed into as few pages as fit: the widgets' pictures,
/// a white patch for plain colour and the fonts' glyph sheets. A picture is packed the first time
/// it is drawn and again only when it changes; a full page grows by doubling (up to
/// <see cref="AtlasPacker.MaxSize"/>) and only then is it uploaded whole. The pages' pixels live on
/// the GPU alone: a page that grows is read back from its texture, so no CPU copy of a page is kept
/// between those rare moments. Bilinear and point-sampled
/// pictures live on separate pages so each keeps its look. Pictures too large to share a page
/// keep their own texture.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    /// <summary>Pixels round each item, filled with its edge so filtering never reaches a neighbour.</summary>
    public const int Border = 2;

    /// <summary>Pictures larger than this on a side stay out of the atlas.</summary>
    public const int MaxItem = 512;

    public const int StartSize = 1024;

    private readonly Dictionary<PTexture, Region> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly List<Page> _pages = new();
    private readonly List<FontGlyphs> _fonts = new();
    private Region? _white;
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Goes up whenever the batch had to be flushed because a page grew or a picture was rewritten.</summary>
    public int Generation { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>The side of the largest page, in pixels (0 before anything is packed).</summary>
    public int LargestSide
    {
        get
        {
            var side = 0;
            foreach (var page in _pages) side = Math.Max(side, page.Packer.Size);
            return side;
        }
    }

    /// <summary>Bytes of page pixels held on the CPU: 0 whenever no page is being built or grown.</summary>
    public long CpuBytes
    {
        get
        {
            long bytes = 0;
            foreach (var page in _pages) bytes += page.Pixels.Length;
            return bytes;
        }
    }

    /// <summary>Items packed or rewritten so far (pictures, fonts, the white patch).</summary>
    public int Packs { get; private set; }

    /// <summary>Times a page grew (and was uploaded whole again).</summary>
    public int Grows { get; private set; }

    /// <summary>A patch of white, for images without a picture.</summary>
    public AtlasArea White
    {
        get
        {
            if (_white == null)
            {
                const int side = 4;
                var white = new byte[side * side * 4];
                white.AsSpan().Fill(255);
                _white = Pack(white, side, side, bilinear: true)!;
            }

            // The middle of the patch: filtering there sees only white.
            var page = _white.Page;
            return new AtlasArea(page.Gpu.Id, (_white.X + 2f) / page.Packer.Size, (_white.Y + 2f) / page.Rows, 0f, 0f);
        }
    }

    /// <summary>Where <paramref name="sprite"/> is drawn from; false when it is too large for the atlas.</summary>
    public bool TryGet(PTexture sprite, out AtlasArea area)
    {
        area = default;
        if (_sprites.TryGetValue(sprite, out var region))
        {
            if (region.Version != sprite.Version)
            {
                if (region.Width == sprite.Width && region.Height == sprite.Height && region.Bilinear == (sprite.Filter == Platform.TextureFilter.Bilinear))
                {
                    // Queued quads may still show the old picture; draw them before it changes.
                    Flush();
                    Write(region.Page, FillSprite(sprite), region.X, region.Y, region.Width, region.Height, upload: true);
                    region.Version = sprite.Version;
                }
                else
                {
                    _sprites.Remove(sprite);
                    region = null;
                }
            }
        }

        if (region == null)
        {
            if (sprite.Width > MaxItem || sprite.Height > MaxItem || sprite.Width < 1 || sprite.Height < 1) return false;
            var bilinear = sprite.Filter == Platform.TextureFilter.Bilinear;
            region = Pack(FillSprite(sprite), sprite.Width, sprite.Height, bilinear);
            if (region == null) return false;
            region.Version = sprite.Version;
            _sprites[sprite] = region;
        }

        var size = (float)region.Page.Packer.Size;
        var rows = (float)region.Page.Rows;
        area = new AtlasArea(region.Page.Gpu.Id, region.X / size, region.Y / rows, region.Width / size, region.Height / rows);
        return true;
    }

    /// <summary>
    /// The glyphs of <paramref name="font"/> on an atlas page: a face adopted with its page, or
    /// any other font's sheet read back from its texture and packed whole (raylib's own font).
    /// </summary>
    public FontGlyphs Font(R.Font font)
    {
        for (var i = 0; i < _fonts.Count; i++)
        {
            if (_fonts[i].Source == (nint)font.Glyphs) return _fonts[i];
        }

        var image = R.Raylib.LoadImageFromTexture(font.Texture);
        R.Raylib.ImageFormat(ref image, R.PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var pixels = new byte[w * h * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        R.Raylib.UnloadImage(image);
        // raylib's own font is point-sampled; loaded faces are drawn bilinear.
        var bilinear = font.Texture.Id != R.Raylib.GetFontDefault().Texture.Id;
        var region = Pack(pixels, w, h, bilinear);
        var glyphs = new FontGlyphs(font, this, region);
        _fonts.Add(glyphs);
        return glyphs;
    }

    /// <summary>
    /// Packs the faces' glyphs onto a new page, tallest first so the shelves stay full, each inside
    /// its clear padding. CPU work only, for any thread; null when they do not fit one page.
    /// </summary>
    public static Page? PackFaces(IReadOnlyList<LoadedFace> faces, int pad)
    {
        var total = 0;
        foreach (var face in faces) total += face.Count;
        var order = new int[total];
        var tallestFirst = new int[total];
        var k = 0;
        for (var f = 0; f < faces.Count; f++)
        {
            for (var i = 0; i < faces[f].Count; i++)
            {
                order[k] = (f << 16) | i;
                tallestFirst[k++] = -faces[f].Glyphs[i].Image.Height;
            }
        }

        Array.Sort(tallestFirst, order);
        var page = new Page(new AtlasPacker(StartSize, Border), bilinear: true);
        foreach (var key in order)
        {
            var face = faces[key >> 16];
            var i = key & 0xFFFF;
            var image = face.Glyphs[i].Image;
            var w = Math.Max(0, image.Width);
            var h = Math.Max(0, image.Height);
            var before = page.Packer.Size;
            if (!page.Packer.TryPlace(w + pad * 2, h + pad * 2, out var x, out var y, out var grew)) return null;
            if (page.Pixels.Length == 0) page.Pixels = new byte[page.Packer.Size * page.Packer.Size * 4];
            else if (grew) ReadBack(page, before);
            WriteGlyph(page, image, x, y, w, h, pad);
            face.Placed[i] = new R.Rectangle(x + pad, y + pad, w, h);
        }

        return page.Pixels.Length == 0 ? null : page;
    }

    /// <summary>Rows kept on the faces' page's texture below the glyphs, for the pictures packed there later.</summary>
    public const int FaceReserve = 256;

    /// <summary>
    /// Takes a page of packed faces as this atlas's first bilinear page and sends it to the GPU. Its
    /// texture is only as tall as the glyphs and <see cref="FaceReserve"/> rows below them: the
    /// software rasteriser clears every texel of a new texture, and the square page is mostly empty.
    /// A picture packed below that is sent with the whole page, as when a page grows.
    /// </summary>
    public void AdoptFacePage(Page page)
    {
        _pages.Insert(0, page);
        Flush();
        var size = page.Packer.Size;
        var used = Math.Min(size, page.Packer.UsedHeight + Border);
        page.Rows = Math.Min(size, (used + FaceReserve + 15) / 16 * 16);
        page.Gpu = R.Raylib.LoadTextureFromImage(new R.Image { Data = null, Width = size, Height = page.Rows, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 });
        R.Raylib.SetTextureFilter(page.Gpu, R.TextureFilter.Bilinear);
        R.Raylib.SetTextureWrap(page.Gpu, R.TextureWrap.Clamp);
        // Only the rows the faces fill are sent; whatever is packed below them later sends its own patch.
        fixed (byte* p = page.Pixels) R.Raylib.UpdateTextureRec(page.Gpu, new R.Rectangle(0, 0, size, used), p);
        DropPixels(page);
    }

    /// <summary>Makes <paramref name="font"/> (whose rectangles are its glyphs' places on <paramref name="page"/>) drawable from the atlas.</summary>
    public void AddFace(R.Font font, Page page)
    {
        Packs++;
        _fonts.Add(new FontGlyphs(font, this, new Region(page, 0, 0, page.Packer.Size, page.Packer.Size, bilinear: true)));
    }

    // The glyph's coverage as alpha over white (raylib's sheets are white with the coverage as
    // alpha), its padding and the page border clear.
    private static void WriteGlyph(Page page, R.Image image, int x, int y, int w, int h, int pad)
    {
        var size = page.Packer.Size;
        var grayOnly = image.Format == R.PixelFormat.UncompressedGrayscale;
        var bytesPer = grayOnly ? 1 : 2;
        // A glyph the rasteriser left without pixels stays clear.
        var src = image.Data == null || (!grayOnly && image.Format != R.PixelFormat.UncompressedGrayAlpha)
            ? ReadOnlySpan<byte>.Empty
            : new ReadOnlySpan<byte>(image.Data, w * h * bytesPer);
        // (x, y) is where the padded item starts; the glyph's pixels start a padding further in.
        for (var row = -pad - Border; row < h + pad + Border; row++)
        {
            var line = page.Pixels.AsSpan(((y + pad + row) * size + x - Border) * 4, (w + (pad + Border) * 2) * 4);
            line.Clear();
            if (row < 0 || row >= h || src.IsEmpty) continue;
            var from = src.Slice(row * w * bytesPer, w * bytesPer);
            var to = line.Slice((pad + Border) * 4, w * 4);
            for (var c = 0; c < w; c++)
            {
                var gray = grayOnly ? (byte)255 : from[c * 2];
                to[c * 4] = gray;
                to[c * 4 + 1] = gray;
                to[c * 4 + 2] = gray;
                to[c * 4 + 3] = grayOnly ? from[c] : from[c * 2 + 1];
            }
        }
    }

    internal AtlasArea AreaOf(Region? region, int width, int height)
    {
        if (region == null) return AtlasArea.Whole(0);
        var size = (float)region.Page.Packer.Size;
        var rows = (float)region.Page.Rows;
        return new AtlasArea(region.Page.Gpu.Id, region.X / size, region.Y / rows, 1f / size, 1f / rows);
    }

    private Region? Pack(byte[] rgba, int width, int height, bool bilinear)
    {
        foreach (var page in _pages)
        {
            if (page.Bilinear != bilinear) continue;
            var before = page.Packer.Size;
            if (page.Packer.TryPlace(width, height, out var x, out var y, out var grew))
            {
                if (grew)
                {
                    ReadBack(page, before);
                    Grows++;
                }

                Write(page, rgba, x, y, width, height, upload: !grew);
                if (grew) Upload(page);
                return new Region(page, x, y, width, height, bilinear);
            }
        }

        var fresh = new Page(new AtlasPacker(StartSize, Border), bilinear);
        if (!fresh.Packer.TryPlace(width, height, out var fx, out var fy, out _)) return null;
        _pages.Add(fresh);
        // A new texture starts clear on the GPU; only the item's patch goes up.
        Flush();
        fresh.Gpu = LoadTexture(null, fresh.Packer.Size, fresh.Packer.Size, bilinear);
        fresh.Rows = fresh.Packer.Size;
        Write(fresh, rgba, fx, fy, width, height, upload: true);
        return new Region(fresh, fx, fy, width, height, bilinear);
    }

    /// <summary>
    /// Gives the page a CPU copy <see cref="AtlasPacker.Size"/> square again, from its texture as it
    /// is (<paramref name="oldSize"/> wide, <see cref="Page.Rows"/> tall) in the corner: positions in
    /// pixels stay. Only for the moment before the page goes up whole.
    /// </summary>
    private static void ReadBack(Page page, int oldSize)
    {
        var size = page.Packer.Size;
        var pixels = new byte[size * size * 4];
        if (page.Pixels.Length > 0)
        {
            CopyRows(page.Pixels, oldSize, pixels, size, oldSize);
        }
        else if (page.Gpu.Id != 0)
        {
            var rows = page.Rows;
            var image = R.Raylib.LoadImageFromTexture(page.Gpu);
            if (image.Data != null && image.Width == oldSize && image.Height == rows && image.Format == R.PixelFormat.UncompressedR8G8B8A8)
            {
                var from = new ReadOnlySpan<byte>(image.Data, oldSize * rows * 4);
                for (var row = 0; row < rows; row++)
                    from.Slice(row * oldSize * 4, oldSize * 4).CopyTo(pixels.AsSpan(row * size * 4));
            }

            R.Raylib.UnloadImage(image);
        }

        page.Pixels = pixels;
    }

    private static void CopyRows(byte[] from, int fromSide, byte[] to, int toSide, int rows)
    {
        for (var row = 0; row < rows; row++)
            from.AsSpan(row * fromSide * 4, fromSide * 4).CopyTo(to.AsSpan(row * toSide * 4));
    }

    // Sends the page's CPU copy up whole as its new texture, then lets the copy go.
    private void Upload(Page page)
    {
        // Quads queued for the old texture must go out before it does.
        Flush();
        if (page.Gpu.Id != 0) R.Raylib.UnloadTexture(page.Gpu);
        fixed (byte* p = page.Pixels) page.Gpu = LoadTexture(p, page.Packer.Size, page.Packer.Size, page.Bilinear);
        page.Rows = page.Packer.Size;
        DropPixels(page);
    }

    private static R.Texture2D LoadTexture(byte* pixels, int width, int height, bool bilinear)
    {
        var texture = R.Raylib.LoadTextureFromImage(new R.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 });
        R.Raylib.SetTextureFilter(texture, bilinear ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
        R.Raylib.SetTextureWrap(texture, R.TextureWrap.Clamp);
        return texture;
    }

    // A page's copy is as large as its texture (16 MiB at 2048 square) and dead once uploaded. A
    // steady frame allocates nothing, so no collection would come to free it: one is asked for here,
    // on these rare uploads, and its memory goes back to the system.
    private static void DropPixels(Page page)
    {
        page.Pixels = Array.Empty<byte>();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // Copies the item and a border of its edge pixels into the page, and sends that patch to the GPU.
    private void Write(Page page, byte[] rgba, int x, int y, int width, int height, bool upload)
    {
        Packs++;
        var size = page.Packer.Size;
        var bw = width + Border * 2;
        var bh = height + Border * 2;
        if (_scratch.Length < bw * bh * 4) _scratch = new byte[bw * bh * 4];
        for (var row = 0; row < bh; row++)
        {
            var sy = Math.Clamp(row - Border, 0, height - 1);
            var source = rgba.AsSpan(sy * width * 4, width * 4);
            var line = _scratch.AsSpan(row * bw * 4, bw * 4);
            source.CopyTo(line.Slice(Border * 4));
            for (var col = 0; col < Border; col++)
            {
                source[..4].CopyTo(line.Slice(col * 4));
                source[^4..].CopyTo(line.Slice((Border + width + col) * 4));
            }

            if (page.Pixels.Length > 0) line.CopyTo(page.Pixels.AsSpan(((y - Border + row) * size + x - Border) * 4));
        }

        if (!upload || page.Gpu.Id == 0) return;
        // Below the rows the texture has: the whole page goes up at its full height.
        if (y - Border + bh > page.Rows)
        {
            if (page.Pixels.Length == 0)
            {
                ReadBack(page, size);
                for (var row = 0; row < bh; row++)
                    _scratch.AsSpan(row * bw * 4, bw * 4).CopyTo(page.Pixels.AsSpan(((y - Border + row) * size + x - Border) * 4));
            }

            Upload(page);
            Grows++;
            return;
        }

        fixed (byte* p = _scratch)
            R.Raylib.UpdateTextureRec(page.Gpu, new R.Rectangle(x - Border, y - Border, bw, bh), p);
    }

    private static byte[] FillSprite(PTexture texture)
    {
        var rgba = new byte[texture.Width * texture.Height * 4];
        TexturePixels.Fill(texture, rgba);
        return rgba;
    }

    private void Flush()
    {
        R.Rlgl.DrawRenderBatchActive();
        Generation++;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            if (page.Gpu.Id != 0) R.Raylib.UnloadTexture(page.Gpu);
            page.Gpu = default;
        }

        _pages.Clear();
        _sprites.Clear();
        _fonts.Clear();
        _white = null;
    }

    internal sealed class Page
    {
        public readonly AtlasPacker Packer;
        public readonly bool Bilinear;
        /// <summary>The page's CPU copy while it is being built or grown; empty once it is on the GPU.</summary>
        public byte[] Pixels = Array.Empty<byte>();
        public R.Texture2D Gpu;

        private int _rows;

        /// <summary>Rows of the GPU texture: the page's side, or fewer on the faces' page until a picture goes below them.</summary>
        public int Rows
        {
            get => _rows > 0 ? _rows : Packer.Size;
            set => _rows = value;
        }

        public Page(AtlasPacker packer, bool bilinear)
        {
            Packer = packer;
            Bilinear = bilinear;
        }
    }

    internal sealed class Region
    {
        public readonly Page Page;
        public readonly int X, Y, Width, Height;
        public readonly bool Bilinear;
        public int Version;

        public Region(Page page, int x, int y, int width, int height, bool bilinear)
        {
            Page = page;
            X = x;
            Y = y;
            Width = width;
            Height = height;
            Bilinear = bilinear;
        }
    }
}

/// <summary>
/// A font's glyphs as the canvases draw them: raylib's metrics with the glyph sheet placed on an
/// atlas page. Lookup by code point is a table, so drawing a glyph costs no search.
/// </summary>
internal sealed unsafe class FontGlyphs
{
    private const int TableSize = 0x2200;

    private readonly UiAtlas _atlas;
    private readonly UiAtlas.Region? _region;
    private readonly R.Texture2D _ownTexture;
    private readonly int[] _lookup = new int[TableSize];
    private readonly int _fallback;
    private readonly R.Rectangle[] _recs;
    private readonly float[] _offsetX, _offsetY, _advance;
    private readonly int[] _values;

    /// <param name="region">Where the face's rectangles are measured from: its sheet's place on the
    /// page, or the whole page for a face packed glyph by glyph.</param>
    public FontGlyphs(R.Font font, UiAtlas atlas, UiAtlas.Region? region)
    {
        _atlas = atlas;
        _region = region;
        _ownTexture = font.Texture;
        Source = (nint)font.Glyphs;
        BaseSize = font.BaseSize;
        Padding = font.GlyphPadding;
        var n = font.GlyphCount;
        _recs = new R.Rectangle[n];
        _offsetX = new float[n];
        _offsetY = new float[n];
        _advance = new float[n];
        _values = new int[n];
        Array.Fill(_lookup, -1);
        var question = 0;
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            _recs[i] = font.Recs[i];
            _offsetX[i] = g.OffsetX;
            _offsetY[i] = g.OffsetY;
            // raylib advances by the glyph's width when a font gives no advance.
            _advance[i] = g.AdvanceX;
            _values[i] = g.Value;
            if (g.Value == '?') question = i;
            if ((uint)g.Value < TableSize && _lookup[g.Value] < 0) _lookup[g.Value] = i;
        }

        _fallback = question;
    }

    /// <summary>The face's glyph table, which tells faces apart even when they share a texture.</summary>
    public nint Source { get; }

    public int BaseSize { get; }

    public int Padding { get; }

    /// <summary>The sheet the glyph rectangles are measured in: an atlas page, or the font's own texture.</summary>
    public AtlasArea Sheet => _region == null
        ? new AtlasArea(_ownTexture.Id, 0f, 0f, 1f / _ownTexture.Width, 1f / _ownTexture.Height)
        : _atlas.AreaOf(_region, 0, 0);

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: '?' for one the font lacks, as raylib does.</summary>
    public int Index(int codepoint)
    {
        if ((uint)codepoint < TableSize)
        {
            var i = _lookup[codepoint];
            return i >= 0 ? i : _fallback;
        }

        for (var i = 0; i < _values.Length; i++)
        {
            if (_values[i] == codepoint) return i;
        }

        return _fallback;
    }

    public R.Rectangle Rec(int index) => _recs[index];

    public float OffsetX(int index) => _offsetX[index];

    public float OffsetY(int index) => _offsetY[index];

    /// <summary>How far the pen moves at base size, before spacing.</summary>
    public float Advance(int index) => _advance[index] == 0f ? _recs[index].Width : _advance[index];
}
