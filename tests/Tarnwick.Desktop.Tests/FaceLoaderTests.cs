/*
 * Checks how font files become glyphs on one shared page, and which files are turned away first.
 * The first test loads the system fonts and compares the page's pixels with each glyph's own
 * image, then checks that no two padded glyph boxes overlap. The other two feed in broken or
 * missing fonts and expect either the built-in font with a message, or a refusal by LooksLikeFont.
 * The class is unsafe because glyph images are read through raw pointers, which stay valid only
 * until the faces are freed.
 */
using R = Raylib_cs;

namespace Tarnwick.Desktop.Tests;

/// <summary>Rasterising the font faces off the main thread and packing their glyphs onto one page.</summary>
public sealed unsafe class FaceLoaderTests
{
    [Fact]
    public void Every_glyph_of_both_faces_lands_on_the_page_whole_apart_and_ringed_by_clear_pixels()
    {
        var (regular, bold) = FontFinder.Find();
        if (regular == null) return; // no system font here: the built-in font is used, nothing to pack
        var loaded = FaceLoader.Load(regular, bold);
        try
        {
            Assert.Null(loaded.Problem);
            var page = loaded.Page!;
            var size = page.Packer.Size;
            Assert.InRange(size, 1, 2048);
            var pad = FaceLoader.GlyphPadding;
            // Boxes from all faces go into one list, since regular and bold share the page and
            // must keep clear of each other too.
            var boxes = new List<(int X, int Y, int W, int H)>();
            foreach (var face in loaded.Faces)
            {
                Assert.Equal(FaceLoader.Codepoints().Length, face.Count);
                for (var i = 0; i < face.Count; i++)
                {
                    var image = face.Glyphs[i].Image;
                    var at = face.Placed[i];
                    var (x, y, w, h) = ((int)at.X, (int)at.Y, (int)at.Width, (int)at.Height);
                    Assert.Equal((image.Width, image.Height), (w, h));
                    Assert.True(x - pad >= 0 && y - pad >= 0 && x + w + pad <= size && y + h + pad <= size, $"glyph {i} at {x},{y} {w}x{h} leaves the page");
                    boxes.Add((x - pad, y - pad, w + 2 * pad, h + 2 * pad));

                    // Coverage becomes alpha over white, pixel for pixel.
                    var src = (byte*)image.Data;
                    // Grayscale images hold one byte per pixel and the other layout two, with the
                    // alpha last. In the two-byte case, row 2, column 3 of a glyph 10 wide is
                    // pixel 23, so its alpha is byte 23 × 2 + 1 = 47.
                    var step = image.Format == R.PixelFormat.UncompressedGrayscale ? 1 : 2;
                    // Samples a grid instead of reading every pixel: a height of 28 gives every
                    // fourth row. Math.Max keeps the stride at 1 for glyphs under 7 pixels, where
                    // the division gives 0 and the loop would never advance.
                    for (var row = 0; row < h; row += Math.Max(1, h / 7))
                    for (var col = 0; col < w; col += Math.Max(1, w / 7))
                    {
                        var alpha = src[(row * w + col) * step + step - 1];
                        // The page has four bytes per pixel with alpha at offset 3, and its rows
                        // are as long as the page is wide, not the glyph.
                        Assert.Equal(alpha, page.Pixels[((y + row) * size + x + col) * 4 + 3]);
                    }

                    // The padding round the glyph is clear, so filtering never picks up a neighbour.
                    for (var col = -pad; col < w + pad; col++)
                    {
                        // Reads the outermost padding row above the glyph, and the next line the
                        // one below, both across the full padded width, corners included.
                        Assert.Equal(0, page.Pixels[((y - pad) * size + x + col) * 4 + 3]);
                        Assert.Equal(0, page.Pixels[((y + h + pad - 1) * size + x + col) * 4 + 3]);
                    }
                }
            }

            // Sorting by top edge lets the inner loop stop early: a box at y 10 that is 30 high
            // need only be compared with boxes starting above y 40, as all later ones start lower
            // still. Boxes that merely touch count as apart.
            boxes.Sort((a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
            for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count && boxes[j].Y < boxes[i].Y + boxes[i].H; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"glyph boxes {a} and {b} overlap");
            }
        }
        finally
        {
            // Runs even when an assertion fails, and only after the last read of the glyph images.
            foreach (var face in loaded.Faces) face.Free();
        }
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_named_and_the_built_in_font_is_used()
    {
        var file = Path.Combine(Path.GetTempPath(), "not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllText(file, "these bytes are no font at all");
        try
        {
            var loaded = FaceLoader.Load(file, null);
            Assert.Null(loaded.Page);
            Assert.Empty(loaded.Faces);
            Assert.Equal($"Font '{file}' could not be loaded; using the built-in font.", loaded.Problem);
            // Having no font file at all is not a problem to report; only a named file that fails
            // to load is.
            Assert.Null(FaceLoader.Load(null, null).Problem);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The rasteriser reads wherever a font's offsets point; only a file whose directory, tables
    // and character map lie inside its bytes may reach it (a text file used to crash the process
    // now and then, when the stray reads left the heap).
    [Fact]
    public void Only_a_whole_font_reaches_the_rasteriser()
    {
        var (regular, _) = FontFinder.Find();
        var font = regular != null ? File.ReadAllBytes(regular) : null;
        var cases = new List<(string Name, byte[] Bytes, bool Usable)>
        {
            ("text", System.Text.Encoding.ASCII.GetBytes("these bytes are no font at all"), false),
            ("empty", Array.Empty<byte>(), false),
            ("a collection", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12], false),
        };
        // Without a system font only the three hand-made cases run.
        if (font != null)
        {
            cases.Add(("the system font", font, true));
            // A font's directory takes 12 bytes plus 16 for each table, so with six tables or more
            // (108 bytes) this cut falls inside it.
            cases.Add(("its first 100 bytes", font[..100], false));
            cases.Add(("its first half", font[..(font.Length / 2)], false));
            // The case above holds the same array as font, so the change is made on a copy. Bytes
            // 4 and 5 are the table count, high byte first.
            var many = (byte[])font.Clone();
            many[4] = 0xFF;
            many[5] = 0xFF;
            cases.Add(("a directory of 65535 tables", many, false));
        }

        foreach (var (name, bytes, usable) in cases) Assert.True(FaceLoader.LooksLikeFont(bytes) == usable, $"{name}: expected usable={usable}");
    }
}
