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
                    var step = image.Format == R.PixelFormat.UncompressedGrayscale ? 1 : 2;
                    for (var row = 0; row < h; row += Math.Max(1, h / 7))
                        for (var col = 0; col < w; col += Math.Max(1, w / 7))
                        {
                            var alpha = src[(row * w + col) * step + step - 1];
                            Assert.Equal(alpha, page.Pixels[((y + row) * size + x + col) * 4 + 3]);
                        }

                    // The padding round the glyph is clear, so filtering never picks up a neighbour.
                    for (var col = -pad; col < w + pad; col++)
                    {
                        Assert.Equal(0, page.Pixels[((y - pad) * size + x + col) * 4 + 3]);
                        Assert.Equal(0, page.Pixels[((y + h + pad - 1) * size + x + col) * 4 + 3]);
                    }
                }
            }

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
        if (font != null)
        {
            cases.Add(("the system font", font, true));
            cases.Add(("its first 100 bytes", font[..100], false));
            cases.Add(("its first half", font[..(font.Length / 2)], false));
            var many = (byte[])font.Clone();
            many[4] = 0xFF;
            many[5] = 0xFF;
            cases.Add(("a directory of 65535 tables", many, false));
        }

        foreach (var (name, bytes, usable) in cases) Assert.True(FaceLoader.LooksLikeFont(bytes) == usable, $"{name}: expected usable={usable}");
    }

    // The page read back from the cache must be the page the rasteriser made, byte for byte, and
    // the packer must go on from the same place, or text and later pictures would differ.
    [Fact]
    public void Kept_faces_read_back_exactly_as_rasterised_and_stale_or_damaged_files_are_not_used()
    {
        var (regular, bold) = FontFinder.Find();
        if (regular == null) return; // no system font here: nothing is rasterised or kept
        var dir = Directory.CreateTempSubdirectory("faces").FullName;
        var faces = new List<LoadedFaces>();
        try
        {
            // A copy of the font, so its time can be changed.
            var font = Path.Combine(dir, "Face.ttf");
            File.Copy(regular, font);
            var cache = Path.Combine(dir, FaceCache.FileName);
            LoadedFaces Load()
            {
                var loaded = FaceLoader.LoadKept(cache, font, bold);
                faces.Add(loaded);
                return loaded;
            }

            var fresh = Load();
            Assert.False(fresh.FromCache);
            var keep = fresh.ToKeep!.Value;
            Assert.Equal(cache, keep.File);
            Assert.Null(FaceCache.Write(keep.File, keep.Contents));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            var kept = Load();
            Assert.True(kept.FromCache);
            Assert.Null(kept.ToKeep);
            Assert.Equal((fresh.Path, fresh.BoldPath), (kept.Path, kept.BoldPath));
            Assert.Equal(fresh.Page!.Packer.State, kept.Page!.Packer.State);
            Assert.True(fresh.Page.Pixels.AsSpan().SequenceEqual(kept.Page.Pixels), "the kept page differs from the rasterised one");
            Assert.Equal(fresh.Faces.Length, kept.Faces.Length);
            for (var f = 0; f < fresh.Faces.Length; f++)
                for (var i = 0; i < fresh.Faces[f].Count; i++)
                {
                    var (a, b) = (fresh.Faces[f].Glyphs[i], kept.Faces[f].Glyphs[i]);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                    Assert.Equal(fresh.Faces[f].Placed[i], kept.Faces[f].Placed[i]);
                }

            // Damaged files: each is ignored, and the faces are rasterised anew.
            var whole = keep.Contents;
            var key = FaceCache.Key(font, bold ?? TextDrawer.BoldSibling(font), FaceLoader.Codepoints())!;
            // A file whose first glyph is placed far off the page.
            var placed = fresh.Faces[0].Placed[0];
            fresh.Faces[0].Placed[0] = new R.Rectangle(1 << 20, placed.Y, placed.Width, placed.Height);
            var outOfPage = FaceCache.Serialise(key, fresh)!;
            fresh.Faces[0].Placed[0] = placed;
            foreach (var (name, bytes) in new[] { ("cut in half", whole[..(whole.Length / 2)]), ("a byte too long", [.. whole, 0]), ("a glyph off the page", outOfPage), ("empty", Array.Empty<byte>()) })
            {
                Assert.True(FaceCache.Parse(bytes, key, font, bold ?? TextDrawer.BoldSibling(font), FaceLoader.Codepoints()) == null, $"{name}: read back");
                File.WriteAllBytes(cache, bytes);
                var again = Load();
                Assert.False(again.FromCache, name);
                Assert.NotNull(again.ToKeep);
            }

            // A font file changed since: its page is stale.
            File.WriteAllBytes(cache, whole);
            Assert.True(Load().FromCache);
            File.SetLastWriteTimeUtc(font, File.GetLastWriteTimeUtc(font).AddMinutes(1));
            Assert.False(Load().FromCache);
            Assert.NotEqual(key, FaceCache.Key(font, bold ?? TextDrawer.BoldSibling(font), FaceLoader.Codepoints()));
        }
        finally
        {
            foreach (var loaded in faces)
                foreach (var face in loaded.Faces) face.Free();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_cache_that_cannot_be_written_says_why_and_leaves_no_file_behind()
    {
        var dir = Directory.CreateTempSubdirectory("faces").FullName;
        try
        {
            // A file where the folder should be.
            var blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            Assert.NotNull(FaceCache.Write(Path.Combine(blocked, FaceCache.FileName), [1, 2, 3]));
            Assert.Equal([blocked], Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
