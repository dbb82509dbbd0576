using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.PackTool;

/// <summary>The icon files of the three platforms, written from <see cref="AppIcon"/>'s pixels.</summary>
internal static class IconFiles
{
    /// <summary>The sizes a Windows icon carries: the small ones for lists and the title bar, 256 for large views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 256 };

    // The .icns entries: each type's pixel size (the "@2x" types are the doubled ones).
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    };

    /// <summary>Writes tarnwick.png (256 px, for Linux), tarnwick-N.png for a few sizes, tarnwick.ico and tarnwick.icns.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var known) ? known : pngs[size] = EncodePng(size, size, AppIcon.Paint(size));

        File.WriteAllBytes(Path.Combine(dir, "tarnwick.png"), Png(256));
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 }) File.WriteAllBytes(Path.Combine(dir, $"tarnwick-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(dir, "tarnwick.ico"), Ico(Png));
        File.WriteAllBytes(Path.Combine(dir, "tarnwick.icns"), Icns(Png));
    }

    // Windows reads PNG entries only from Vista on, and some tools only for 256: the small sizes
    // are bitmaps (BGRA bottom-up, with the AND mask after them), 256 is a PNG.
    private static byte[] Ico(Func<int, byte[]> png)
    {
        var images = new List<byte[]>();
        foreach (var size in IcoSizes) images.Add(size >= 256 ? png(size) : Dib(size, AppIcon.Paint(size)));

        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }

        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    private static byte[] Dib(int size, byte[] rgba)
    {
        var maskStride = (size + 31) / 32 * 4;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(40); // BITMAPINFOHEADER
        w.Write(size);
        w.Write(size * 2); // the colour rows and the mask's
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0); // uncompressed
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                w.Write(rgba[i + 2]);
                w.Write(rgba[i + 1]);
                w.Write(rgba[i]);
                w.Write(rgba[i + 3]);
            }
        }

        // The mask marks the fully transparent pixels, for whatever ignores the alpha.
        var row = new byte[maskStride];
        for (var y = size - 1; y >= 0; y--)
        {
            Array.Clear(row);
            for (var x = 0; x < size; x++)
            {
                if (rgba[(y * size + x) * 4 + 3] == 0) row[x >> 3] |= (byte)(0x80 >> (x & 7));
            }

            w.Write(row);
        }

        w.Flush();
        return s.ToArray();
    }

    private static byte[] Icns(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in IcnsEntries)
        {
            var data = png(size);
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + data.Length);
            body.Write(head);
            body.Write(data);
        }

        var file = new byte[8 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>An 8-bit RGBA PNG, each row filtered by its left neighbour (which suits flat shapes).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var o = y * (stride + 1);
            raw[o] = 1;
            for (var i = 0; i < stride; i++)
            {
                var left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                raw[o + 1 + i] = (byte)(rgba[y * stride + i] - left);
            }
        }

        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits a channel
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(b, Crc32(typed));
        s.Write(b);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }

        return t;
    }

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
