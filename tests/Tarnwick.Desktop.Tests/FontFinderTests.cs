/*
 * Checks the search for a usable font: the question put to fc-match, the filter on its answer, and
 * the pick of a regular and a bold face from system folders. The fc-match test works on the
 * machine's own fontconfig and returns early where the program is missing. The filter and folder
 * tests write one-byte files into temporary folders, so names and existence alone can decide the
 * result.
 */
namespace Tarnwick.Desktop.Tests;

public class FontFinderTests
{
    [Fact]
    public void Without_fc_match_the_answer_is_none_not_a_crash()
    {
        // The second argument is the program to ask; the fresh GUID makes sure that nothing is
        // there.
        Assert.Null(FontFinder.Match("sans-serif", "/nonexistent/fc-match-" + Guid.NewGuid().ToString("N")));
    }

    [Fact]
    public void Fontconfig_answers_with_a_font_file_and_the_pattern_never_reaches_a_shell()
    {
        if (DesktopProcess.FindOnPath("fc-match") == null) return; // fontconfig not installed here: the fallback list is used
        var marker = Path.Combine(Path.GetTempPath(), "fc-" + Guid.NewGuid().ToString("N"));
        // Were the pattern pasted into a shell's command line, the part after the semicolon would
        // create the marker file.
        FontFinder.Match($"sans-serif; touch {marker}");
        Assert.False(File.Exists(marker));

        var regular = FontFinder.Match("sans-serif");
        Assert.NotNull(regular);
        Assert.True(File.Exists(regular), regular);
        var (found, bold) = FontFinder.Find();
        // Find must agree with the direct question after the same filter, so null is expected
        // where Usable turns the answer down.
        Assert.Equal(FontFinder.Usable(regular), found);
        if (bold != null) Assert.NotEqual(found, bold);
    }

    [Theory]
    [InlineData("a.ttf", true)]
    [InlineData("a.OTF", true)]
    [InlineData("a.pcf.gz", false)]   // bitmap font raylib cannot load
    [InlineData("a.ttc", false)]      // a collection
    public void Only_existing_truetype_files_are_used(string name, bool usable)
    {
        var dir = Directory.CreateTempSubdirectory("fonts").FullName;
        try
        {
            var file = Path.Combine(dir, name);
            File.WriteAllBytes(file, [0]);
            Assert.Equal(usable ? file : null, FontFinder.Usable(file));
            Assert.Null(FontFinder.Usable(Path.Combine(dir, "missing.ttf")));
            Assert.Null(FontFinder.Usable(null));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_system_font_folder_gives_the_first_regular_face_and_its_bold()
    {
        var empty = Directory.CreateTempSubdirectory("fonts").FullName;
        var dir = Directory.CreateTempSubdirectory("fonts").FullName;
        try
        {
            foreach (var n in new[] { "arial.ttf", "arialbd.ttf", "segoeui.ttf" }) File.WriteAllBytes(Path.Combine(dir, n), [0]);
            // The order of names decides, so segoeui.ttf wins although arial.ttf is there too. Its
            // own bold is absent, so the next bold name is taken, even from another family.
            var (regular, bold) = FontFinder.FromFolders([empty, dir], ["segoeui.ttf", "arial.ttf"], ["segoeuib.ttf", "arialbd.ttf"]);
            Assert.Equal(Path.Combine(dir, "segoeui.ttf"), regular);
            Assert.Equal(Path.Combine(dir, "arialbd.ttf"), bold);
            Assert.Equal((null, null), FontFinder.FromFolders([empty], ["segoeui.ttf"], []));
        }
        finally
        {
            Directory.Delete(empty, true);
            Directory.Delete(dir, true);
        }
    }
}
