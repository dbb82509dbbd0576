/*
 * Writes images with raylib's PNG export, reads them back with PngImage and compares every pixel,
 * then checks that PngImage.Decode throws InvalidDataException on bytes it cannot take as a PNG.
 * Each test gives its temporary file a fresh GUID name, so parallel runs do not collide, and frees
 * the native image and the file in a finally block.
 */
using R = Raylib_cs;

namespace Tarnwick.Desktop.Tests;

/// <summary>The screenshot check is only as good as its PNG reader: hold it against raylib's writer.</summary>
public class PngImageTests
{
    [Theory]
    [InlineData(R.PixelFormat.UncompressedR8G8B8)]
    [InlineData(R.PixelFormat.UncompressedR8G8B8A8)]
    public void Reads_back_every_pixel_raylib_wrote(R.PixelFormat format)
    {
        const int w = 37, h = 23;
        var path = Path.Combine(Path.GetTempPath(), $"tarnwick-png-{Guid.NewGuid():N}.png");
        var image = R.Raylib.GenImageColor(w, h, R.Color.Black);
        try
        {
            // Gradients and noise, so the writer uses every row filter.
            var rng = new Random(3);
            var expected = new (byte r, byte g, byte b, byte a)[w * h];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Casts to byte keep the low eight bits: at x = 36, y = 21 the product 756 is
                    // stored as 244.
                    var c = (y % 3) switch
                    {
                        0 => ((byte)(x * 7), (byte)(y * 11), (byte)(x * y), (byte)255),
                        1 => ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)),
                        _ => ((byte)200, (byte)(x * 3), (byte)40, (byte)128),
                    };
                    // The RGB format has no alpha channel to write, so the reader must report such
                    // pixels as opaque.
                    if (format == R.PixelFormat.UncompressedR8G8B8) c.Item4 = 255;
                    expected[y * w + x] = c;
                    R.Raylib.ImageDrawPixel(ref image, x, y, new R.Color(c.Item1, c.Item2, c.Item3, c.Item4));
                }
            }

            R.Raylib.ImageFormat(ref image, format);
            Assert.True(R.Raylib.ExportImage(image, path));

            var png = PngImage.Read(path);
            Assert.Equal((w, h), (png.Width, png.Height));
            for (var i = 0; i < w * h; i++)
            {
                var (r, g, b, a) = expected[i];
                var got = png.Pixel(i % w, i / w);
                // Red sits in the top byte: (200, 3, 40, 128) packs to 0xC8032880. A red of 128 or
                // more makes the int negative, and the uint cast keeps its bits.
                Assert.Equal((uint)(r << 24 | g << 16 | b << 8 | a), got);
            }
        }
        finally
        {
            R.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void Refuses_files_that_are_not_png_or_are_cut_short()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        var path = Path.Combine(Path.GetTempPath(), $"tarnwick-png-{Guid.NewGuid():N}.png");
        var image = R.Raylib.GenImageColor(8, 8, R.Color.Red);
        try
        {
            Assert.True(R.Raylib.ExportImage(image, path));
            var bytes = File.ReadAllBytes(path);
            // The closing IEND chunk takes 12 bytes, so dropping 20 also cuts 8 bytes from the
            // chunk before it.
            Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes[..(bytes.Length - 20)]));
        }
        finally
        {
            R.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
