/*
 * Decodes a PNG file into a flat RGBA array so that tests can look at single pixels. Decode walks
 * the chunks to collect the header and the compressed data, inflates that data, undoes the row
 * filters and finally widens each pixel to four bytes. Each step relies on the sizes found by the
 * one before. Input it does not support, and truncated image data, end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Just enough PNG to check a screenshot: 8-bit greyscale, RGB or RGBA, not interlaced.
/// Pixels come out as RGBA, rows top first.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Packs a pixel with red in the top byte: R 1, G 2, B 3, A 4 gives 0x01020304. Callers must
    /// keep x below Width, because the index is computed on the flat array and a larger x lands in
    /// the next row.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG: bad signature.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        while (pos + 8 <= file.Length && !sawEnd)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
            // 12 added to each length. The checksum is stepped over. Lengths of 0x80000000 and up
            // turn negative in this cast and are rejected below.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"PNG chunk {type} runs past the end.");
            var data = file.AsSpan(pos + 8, length);
            // Chunk types not named here are skipped.
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    if (depth != 8) throw new InvalidDataException($"PNG bit depth {depth} not supported.");
                    if (interlace != 0) throw new InvalidDataException("Interlaced PNG not supported.");
                    channels = colorType switch
                    {
                        0 => 1,
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {colorType} not supported."),
                    };
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // the pieces are joined in file order before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        // channels is still 0 when no IHDR was seen, so this also catches a missing header.
        if (width <= 0 || height <= 0 || channels == 0) throw new InvalidDataException("PNG has no usable IHDR.");
        if (!sawEnd) throw new InvalidDataException("PNG has no IEND: truncated.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is stored with one filter byte in front. A 540-pixel RGB row has a stride of
        // 1,620 and takes 1,621 bytes here.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        // A decompressing stream may return fewer bytes than asked, so reading goes on until the
        // buffer is full; 0 means the data ended too soon.
        while (read < raw.Length)
        {
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG image data is short.");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // and to the left; beyond the picture's edge they count as 0. They are read from
                // already decoded output, so rows must be handled top down and bytes left to
                // right.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // Sums wrap modulo 256 through the byte cast: 250 + 10 gives 4. The average in
                // filter 3 is taken in int first, so 200 and 100 give 150 without wrapping.
                row[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + ((a + b) >> 1)),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}."),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            var s = p * channels;
            if (channels == 1)
            {
                // Grey is copied to all three colours, and formats without alpha become fully
                // opaque.
                rgba[p * 4] = rgba[p * 4 + 1] = rgba[p * 4 + 2] = pixels[s];
                rgba[p * 4 + 3] = 255;
            }
            else
            {
                rgba[p * 4] = pixels[s];
                rgba[p * 4 + 1] = pixels[s + 1];
                rgba[p * 4 + 2] = pixels[s + 2];
                rgba[p * 4 + 3] = channels == 4 ? pixels[s + 3] : (byte)255;
            }
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c; decoding
    /// depends on that order. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2
    /// and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
