using System.Globalization;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The first frames of a level in a real window, in English and in German: every text the frame
/// drew is listed beside the screenshot, and no two of them may cover each other, nor any run
/// past the box it was given or the panel under it, nor may the plates of two tags or signs in the
/// world cover each other.
/// </summary>
public sealed class TextLayoutWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-texts-" + Guid.NewGuid().ToString("N"));

    public TextLayoutWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // A tower standing on the start land beside a row of priced lands, a level price among them.
    private const string Towered = """
        { "theme": "meadow", "lands": [
            { "cell": [1, 0], "start": true, "building": { "kind": "tower",
              "first": { "resource": "gold", "amount": 20 }, "second": { "resource": "gold", "amount": 40 },
              "stock": { "rate": 3, "kinds": [ { "resource": "gold" } ] } } },
            { "cell": [0, 0], "price": { "resource": "gold", "amount": 12 } },
            { "cell": [2, 0], "price": { "level": 2 } },
            { "cell": [1, 1], "price": { "resource": "gold", "amount": 25 } },
            { "cell": [1, 2], "portal": true, "price": { "resource": "gold", "amount": 60 } } ],
          "spawners": [ { "cell": [1, -1], "facing": "up", "rate": [2, 3], "limit": 2, "delay": 0,
            "zombies": [ { "kind": "walker", "from": 1 } ] } ],
          "fences": [ { "cell": [1, -1], "side": "up" } ] }
        """;

    [SkippableTheory]
    [InlineData("en", null)]
    [InlineData("de", null)]
    [InlineData("en", "towered")]
    [InlineData("de", "towered")]
    public void No_text_covers_another_or_runs_past_its_box_or_panel(string language, string? level)
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var shot = Path.Combine(_dir, $"{level ?? "first"}-{language}.png");
        var args = new List<string> { "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data-" + language + level), "--lang", language };
        if (level != null)
        {
            var file = Path.Combine(_dir, level + ".json");
            File.WriteAllText(file, Towered);
            args.Add("--level");
            args.Add(file);
        }

        var run = DesktopProcess.Run(args, Timeout, display!.Name);
        Assert.False(run.TimedOut, $"no exit within {Timeout.TotalSeconds} s\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Check(shot);
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("de")]
    public void With_the_upgrade_window_open_no_text_covers_another_or_runs_past_its_box_or_panel(string language)
    {
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): nothing can press the key that opens the window.");
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var shot = Path.Combine(_dir, $"window-{language}.png");
        var data = Path.Combine(_dir, "data-window-" + language);
        var file = Path.Combine(_dir, "towered.json");
        File.WriteAllText(file, Towered);
        // A development run opens the upgrade window with a key, and says when the game is up.
        using var game = DesktopProcess.Start(new[] { "--frames", "420", "--dev", "--screenshot", shot, "--data-dir", data, "--lang", language, "--level", file }, display!.Name);
        Assert.True(DesktopProcess.WaitForLine(Path.Combine(data, "tarnwick.log"), "Loaded behind the loading screen", game, Timeout), "the game did not come up\n" + game.Stderr);
        // A tap on the ground first puts the first-touch hint away, as a player's first steps do.
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "search", "--name", "Tarnwick", "mousemove", "--window", "%1", "270", "300", "click", "1"));
        Thread.Sleep(300);
        Assert.Equal(0, DesktopProcess.Xdotool(display.Name, "key", "b"));
        var run = game.Finish(Timeout);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");
        var texts = Check(shot);
        Assert.Contains(texts, t => t.Name == "Ribbon/Title");
    }

    public static IEnumerable<object[]> DesignedLevels()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal)) yield return new object[] { Path.GetFileName(file) };
    }

    [SkippableTheory]
    [MemberData(nameof(DesignedLevels))]
    public void On_the_first_frame_of_a_designed_level_no_world_plate_lies_under_the_hud(string level)
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var shot = Path.Combine(_dir, Path.GetFileNameWithoutExtension(level) + ".png");
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "levels", level);
        var args = new[] { "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data-" + level), "--lang", "en", "--level", file };
        var run = DesktopProcess.Run(args, Timeout, display!.Name);
        Assert.False(run.TimedOut, $"no exit within {Timeout.TotalSeconds} s\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var texts = Read(shot + ".texts.tsv");
        Assert.Contains(texts, t => t.World);
        var covered = UnderHud(texts);
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Fact]
    public void A_plate_under_the_top_band_or_a_counter_is_found_and_one_between_them_is_not()
    {
        var texts = new List<Drawn>
        {
            new("Body/Amount", "300", new Box(70, 85, 56, 30), new Box(70, 77, 95, 45), new Box(18, 75, 150, 50), false),
            new("Body/Amount", "40", new Box(70, 144, 37, 30), new Box(70, 136, 95, 45), new Box(18, 134, 150, 50), false),
            new("Star/Level", "1", new Box(261, 96, 16, 27), new Box(242, 89, 55, 40), new Box(237, 75, 65, 65), false),
            new("Body/Amount", "0", new Box(61, 908, 15, 25), new Box(61, 900, 60, 40), new Box(18, 898, 105, 44), false),
            // Right of the pills but as high as them: the top band is the whole width.
            new("Visuals/Amount", "12", new Box(420, 170, 30, 20), new Box(400, 165, 60, 30), new Box(380, 165, 90, 34), true),
            new("Visuals/Amount", "7", new Box(60, 880, 30, 20), new Box(40, 875, 60, 30), new Box(30, 875, 90, 34), true),
            new("Visuals/Amount", "9", new Box(240, 480, 30, 20), new Box(220, 475, 60, 30), new Box(200, 475, 90, 34), true),
            // Beside the counters, clear of them.
            new("Visuals/Amount", "5", new Box(400, 880, 30, 20), new Box(380, 875, 60, 30), new Box(370, 875, 90, 34), true),
        };
        var covered = UnderHud(texts);
        Assert.Equal(2, covered.Count);
        Assert.Contains("'12'", covered[0]);
        Assert.Contains("'7'", covered[1]);
    }

    // The HUD's own texts: the balances and counters, the level star, the gauge and the level number.
    private static bool IsHud(Drawn text) =>
        !text.World && (text.Name == "Body/Amount" || text.Name.StartsWith("Star/", StringComparison.Ordinal) ||
                        text.Name.StartsWith("Progress/", StringComparison.Ordinal) || text.Name.StartsWith("HUD/", StringComparison.Ordinal));

    /// <summary>
    /// Every world plate that lies under the HUD: under the band across the top that reaches down to
    /// the lowest panel of its texts, or under a counter at the bottom. The pause and sound buttons
    /// carry no text, so the band ends at the lower balance rather than under them.
    /// </summary>
    internal static List<string> UnderHud(List<Drawn> texts)
    {
        var band = 0f;
        var counters = new List<Box>();
        foreach (var t in texts)
        {
            if (!IsHud(t)) continue;
            var panel = t.Panel ?? t.Box;
            if (panel.Y < 480f) band = MathF.Max(band, panel.Y + panel.H);
            else counters.Add(panel);
        }

        var top = new Box(-10000f, -10000f, 20000f, 10000f + band);
        var faults = new List<string>();
        foreach (var t in texts)
        {
            if (!t.World || t.Panel is not { } plate) continue;
            if (Overlap(plate, top)) faults.Add($"the plate of '{t.Value}' ({t.Name}) lies under the HUD's top band (down to {band:F0}): {plate}");
            foreach (var c in counters)
            {
                if (Overlap(plate, c)) faults.Add($"the plate of '{t.Value}' ({t.Name}) lies under a counter: {plate} on {c}");
            }
        }

        return faults;
    }

    private static List<Drawn> Check(string shot)
    {
        var texts = Read(shot + ".texts.tsv");
        // The frame has its prices, balances, gauge and level number at least.
        Assert.True(texts.Count >= 8, $"only {texts.Count} texts were listed");
        var faults = Faults(texts);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        return texts;
    }

    /// <summary>Every text of the list that covers another or runs past its box or its panel.</summary>
    internal static List<string> Faults(List<Drawn> texts)
    {
        var faults = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            var a = texts[i];
            if (!Inside(a.Letters, a.Box, horizontalOnly: true)) faults.Add($"'{a.Value}' ({a.Name}) runs past its box: {a.Letters} in {a.Box}");
            if (a.Panel is { } panel && !Inside(a.Letters, panel, horizontalOnly: false)) faults.Add($"'{a.Value}' ({a.Name}) runs past its panel: {a.Letters} on {panel}");
            for (var j = i + 1; j < texts.Count; j++)
            {
                var b = texts[j];
                if (Overlap(a.Letters, b.Letters)) faults.Add($"'{a.Value}' ({a.Name}) and '{b.Value}' ({b.Name}) cover each other: {a.Letters} and {b.Letters}");
                // One plate inside another is a piece of the same tag (the star behind "Lv").
                if (a.World && b.World && a.Panel is { } pa && b.Panel is { } pb && Overlap(pa, pb) && !Inside(pa, pb, horizontalOnly: false) && !Inside(pb, pa, horizontalOnly: false))
                {
                    faults.Add($"the plates of '{a.Value}' ({a.Name}) and '{b.Value}' ({b.Name}) cover each other: {pa} and {pb}");
                }
            }
        }

        return faults;
    }

    internal readonly record struct Box(float X, float Y, float W, float H)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:F0},{Y:F0} {W:F0}x{H:F0})");
    }

    internal sealed record Drawn(string Name, string Value, Box Letters, Box Box, Box? Panel, bool World);

    // A pixel and a half of give: letters are placed on whole pixels.
    private const float Give = 1.5f;

    private static bool Inside(Box inner, Box outer, bool horizontalOnly) =>
        inner.X >= outer.X - Give && inner.X + inner.W <= outer.X + outer.W + Give &&
        (horizontalOnly || (inner.Y >= outer.Y - Give && inner.Y + inner.H <= outer.Y + outer.H + Give));

    private static bool Overlap(Box a, Box b) =>
        a.X + Give < b.X + b.W && b.X + Give < a.X + a.W && a.Y + Give < b.Y + b.H && b.Y + Give < a.Y + a.H;

    internal static List<Drawn> Read(string path)
    {
        Assert.True(File.Exists(path), $"no list of texts beside the screenshot at {path}");
        var lines = File.ReadAllLines(path);
        Assert.Equal("name\tvalue\tletters\tbox\tpanel\tspace", lines[0]);
        var list = new List<Drawn>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            list.Add(new Drawn(cells[0], cells[1], Parse(cells[2]), Parse(cells[3]), cells[4] == "-" ? null : Parse(cells[4]), cells[5] == "world"));
        }

        return list;
    }

    private static Box Parse(string cell)
    {
        var v = cell.Split(',');
        float F(int k) => float.Parse(v[k], CultureInfo.InvariantCulture);
        return new Box(F(0), F(1), F(2), F(3));
    }
}
