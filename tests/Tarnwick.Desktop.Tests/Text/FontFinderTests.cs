/*
 * Checks how a system font is chosen: FontFinder.Match asks the fc-match program, FontConfig.Match
 * asks the fontconfig library in process, and FontFinder.Find gives the regular and bold pair the
 * other tests compare against. The two ways of asking must agree, and patterns must stay plain
 * data whatever they contain. Tests that need fontconfig return early where it is not installed,
 * so a pass there proves nothing about the lookup. The last tests need no fontconfig, since they
 * use made-up paths and temporary folders.
 */
namespace Tarnwick.Desktop.Tests;

public class FontFinderTests
{
    [Fact]
    public void Without_fc_match_the_answer_is_none_not_a_crash()
    {
        // The second argument names the program to start; the GUID makes sure that none exists at
        // that path.
        Assert.Null(FontFinder.Match("sans-serif", "/nonexistent/fc-match-" + Guid.NewGuid().ToString("N")));
    }

    [Fact]
    public void Fontconfig_answers_with_a_font_file_and_the_pattern_never_reaches_a_shell()
    {
        if (DesktopProcess.FindOnPath("fc-match") == null) return; // fontconfig not installed here: the fallback list is used
        var marker = Path.Combine(Path.GetTempPath(), "fc-" + Guid.NewGuid().ToString("N"));
        // Were the pattern pasted into a shell command, the semicolon would end it and touch would
        // create the marker. The answer itself does not matter here.
        FontFinder.Match($"sans-serif; touch {marker}");
        Assert.False(File.Exists(marker));

        var regular = FontFinder.Match("sans-serif");
        Assert.NotNull(regular);
        Assert.True(File.Exists(regular), regular);
        var (found, bold) = FontFinder.Find();
        // Find's answer has passed through Usable, so the expected value must too: fontconfig may
        // name a file of a kind that Usable turns down.
        Assert.Equal(FontFinder.Usable(regular), found);
        if (bold != null) Assert.NotEqual(found, bold);
    }

    [Theory]
    [InlineData("sans-serif")]
    [InlineData("sans-serif:bold")]
    [InlineData("serif:italic")]
    [InlineData("monospace")]
    public void The_library_in_process_answers_as_fc_match_does(string pattern)
    {
        if (!FontConfig.Available || DesktopProcess.FindOnPath("fc-match") == null) return; // fontconfig not installed here
        var files = FontConfig.Match(pattern);
        Assert.NotNull(files);
        // One pattern in must give exactly one answer out; Assert.Single checks that and hands the
        // answer over.
        Assert.Equal(FontFinder.Match(pattern), Assert.Single(files));
    }

    [Fact]
    public void The_library_answers_both_faces_and_the_finder_takes_them()
    {
        if (!FontConfig.Available) return; // fontconfig not installed here: fc-match or the list is used
        var files = FontConfig.Match("sans-serif", "sans-serif:bold");
        Assert.NotNull(files);
        // Answers stand in the order of the patterns: index 0 is the regular face, index 1 the
        // bold one.
        Assert.Equal(2, files.Length);
        Assert.NotNull(files[0]);
        var (regular, bold) = FontFinder.Find();
        Assert.Equal(FontFinder.Usable(files[0]), regular);
        Assert.Equal(FontFinder.Pair(regular!, FontFinder.Usable(files[1])).Bold, bold);
        Assert.True(bold == null || bold != regular, bold);
    }

    [Fact]
    public async Task Lookups_on_several_threads_at_once_give_the_same_answers()
    {
        if (!FontConfig.Available) return;
        // The answer taken before any other thread asks is the yardstick; the six parallel answers
        // are compared with it entry by entry.
        var alone = FontConfig.Match("sans-serif", "sans-serif:bold", "monospace");
        var together = new Task<string?[]?>[6];
        for (var i = 0; i < together.Length; i++) together[i] = Task.Run(() => FontConfig.Match("sans-serif", "sans-serif:bold", "monospace"));
        foreach (var answer in await Task.WhenAll(together)) Assert.Equal(alone, answer);
    }

    [Theory]
    [InlineData("")]
    [InlineData(":::")]
    [InlineData("sans-serif:weight=heavyish:slant=")]
    [InlineData(@"sans\-serif\")]
    [InlineData("sans-serif\0:bold")]    // a C string would end at the NUL
    [InlineData("\u0001\u00e9=\\:=")]
    [InlineData("$(id) `id` | cat && echo")]
    public void A_garbage_pattern_gives_a_font_file_or_nothing(string pattern)
    {
        var marker = Path.Combine(Path.GetTempPath(), "fc-" + Guid.NewGuid().ToString("N"));
        // Also cut in half between the two halves of a UTF-16 pair, and very long.
        foreach (var asked in new[] { pattern, pattern + "\ud83d", pattern + new string('x', 5000), $"{pattern}; touch {marker}" })
        {
            // The plain second pattern is a control: its answer at index 1 must come out right
            // whatever the first pattern does.
            var files = FontConfig.Match(asked, "sans-serif");
            if (files == null) continue; // no library here: nothing to ask
            Assert.True(files[0] == null || File.Exists(files[0]), files[0]);
            // Where fc-match can be asked the same thing, both give the same answer, null included.
            if (asked == pattern && !pattern.Contains('\0') && DesktopProcess.FindOnPath("fc-match") != null)
                Assert.Equal(FontFinder.Match(pattern), files[0]);
            // A bad pattern spoils only its own answer.
            Assert.Equal(FontConfig.Match("sans-serif")![0], files[1]);
        }

        // Checked after the whole loop, so it covers the library calls and the fc-match calls
        // alike.
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData("/f/Sans.ttf", "/f/Sans-Bold.ttf", "/f/Sans-Bold.ttf")]
    [InlineData("/f/Sans.ttf", "/f/Sans.ttf", null)] // no bold face: fontconfig names the regular one
    [InlineData("/f/Sans.ttf", null, null)]
    public void The_bold_face_is_one_of_its_own_or_none(string regular, string? bold, string? expected)
    {
        Assert.Equal((regular, expected), FontFinder.Pair(regular, bold));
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
            // A single zero byte is no font, yet the .ttf and .OTF cases must be accepted: Usable
            // goes by existence and extension, in either letter case, and leaves the contents
            // unchecked.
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
            // The empty folder yields nothing, so the second one is used. There segoeui.ttf wins
            // over arial.ttf because it is listed first, and as segoeuib.ttf is missing the bold
            // search moves on to arialbd.ttf: the two faces may come from different families.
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
