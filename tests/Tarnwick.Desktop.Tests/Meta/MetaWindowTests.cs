/*
 * Runs the real game on a virtual display and judges the screenshot it leaves behind. Data
 * prepares a saved game in a folder of its own, Shot runs the game on that folder and returns the
 * texts it recorded beside the picture, and Of narrows them to the labels a test cares about. The
 * board and advert tests then check the wording and pass the labels to the layout check of
 * TextLayoutWindowTests. The skin test compares the pixels of two runs instead. Without a display
 * the tests are skipped, not failed.
 */
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The screens around the levels in a real window: the chest board while the bot opens a chest, the
/// simulated advert card, and the hero in a bought skin. Each screenshot is a real picture whose
/// texts keep to their boxes and do not cover each other.
/// </summary>
public sealed class MetaWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder and
    /// saved games cannot mix.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-meta-" + Guid.NewGuid().ToString("N"));

    public MetaWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure, so the folder is
        // then left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // A saved game as a player would leave it: values written before the window starts.
    private string Data(string name, params (string Key, int Value)[] values)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        using var log = new PlatformLog(null, dev: false) { EchoToStderr = false };
        // Disposed on return, before the caller starts the game, so that two processes do not have
        // the preference file open at once.
        using var store = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"), log);
        foreach (var (key, value) in values) store.SetInt(key, value);
        return data;
    }

    /// <summary>
    /// Runs the game to its end and returns the texts it drew. A timeout is checked before the exit
    /// code, so that a hang is reported as one, and the picture's size is checked on each run.
    /// </summary>
    private static List<TextLayoutWindowTests.Drawn> Shot(string shot, string data, VirtualDisplay display, params string[] extra)
    {
        var args = new List<string> { "--screenshot", shot, "--data-dir", data };
        args.AddRange(extra);
        var run = DesktopProcess.Run(args, Timeout, display.Name);
        Assert.False(run.TimedOut, $"no exit within {Timeout.TotalSeconds} s\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The game writes this list next to the screenshot, under the picture's full name:
        // board.png gives board.png.texts.tsv.
        return TextLayoutWindowTests.Read(shot + ".texts.tsv");
    }

    /// <summary>
    /// Matches the end of a name, so "Card/Title" finds that label wherever its card hangs in the
    /// scene. A name that matches nothing is dropped silently, which is why the tests also assert
    /// the texts they cannot do without.
    /// </summary>
    private static List<TextLayoutWindowTests.Drawn> Of(List<TextLayoutWindowTests.Drawn> texts, params string[] names) =>
        texts.Where(t => names.Any(n => t.Name.EndsWith(n, StringComparison.Ordinal))).ToList();

    [SkippableFact]
    public void The_board_shows_a_chest_opening_and_gems_on_their_way_with_its_texts_in_place()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var values = new List<(string, int)> { ("Currency_Keys", 2), ("RewardsOpen", 1), ("Currency", 40) };
        // Each reward index from 0 to 8 appears once, in mixed order. The amounts below run from 5
        // to 37 in steps of 4, so slot 0 holds reward 4 with 5 + 4 * 4 = 21, and the largest,
        // reward 8 with 37, lies in slot 4.
        int[] order = { 4, 1, 7, 0, 8, 2, 6, 3, 5 };
        for (var slot = 0; slot < 9; slot++) values.Add(("RewardIndex" + slot, order[slot]));
        for (var t = 0; t < 9; t++) values.Add(("GemRewardAmount" + t, 5 + t * 4));
        var data = Data("board", values.ToArray());

        var shot = Path.Combine(_dir, "board.png");
        var texts = Shot(shot, data, display!, "--frames", "80", "--autoplay");
        var board = Of(texts, "Visuals/Title", "Best/Caption", "Open/Amount", "Gems/Amount", "Keys/Hint", "Pill/Amount", "Plate/Text");
        Assert.Contains(board, t => t.Value == "Open the chests");
        // The richest chest shows open on the ribbon, and at least one chest of the board is open too.
        Assert.True(board.Count(t => t.Name.EndsWith("Open/Amount", StringComparison.Ordinal)) >= 2, string.Join(", ", board.Select(t => t.Name + "=" + t.Value)));
        // Only the chosen labels are checked against each other; texts outside the list cannot
        // cause a fault here.
        var faults = TextLayoutWindowTests.Faults(board);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [SkippableFact]
    public void With_adverts_on_the_advert_card_counts_down_and_shows_the_glue_layers_labels()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var shot = Path.Combine(_dir, "advert.png");
        // No values are passed, so the game starts from an empty preference store.
        var texts = Shot(shot, Data("advert"), display!, "--frames", "170", "--ads");
        var card = Of(texts, "Card/Title", "Card/Text", "Card/Countdown", "Plate/Text", "Line 0", "Line 1", "Line 2", "Line 3", "Line 4", "Line 5");
        Assert.Contains(card, t => t.Value == "Advert");
        Assert.Contains(card, t => t.Value == "GAME PAUSED");
        Assert.Contains(card, t => t.Value.EndsWith("s left", StringComparison.Ordinal));
        var faults = TextLayoutWindowTests.Faults(card);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [SkippableFact]
    public void A_bought_skin_shows_on_the_hero()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");
        var plain = PngImage.Read(ShotOnly(Path.Combine(_dir, "plain.png"), Data("plain"), display!));
        // The two runs differ only in these two entries and their folders, so a difference in the
        // pictures can be put down to the skin.
        var worn = PngImage.Read(ShotOnly(Path.Combine(_dir, "knight.png"), Data("knight", ("Unlocked_Skin-knight", 1), ("Equiped_Skin-knight", 1)), display!));

        // The hero stands in the lower middle: the skin changes its pixels there and nowhere else.
        var hero = Differing(plain, worn, 200, 340, 540, 690);
        // The top 300 rows serve as the control. Up to 49 differing pixels are let through there,
        // while the hero's area needs more than 200.
        var elsewhere = Differing(plain, worn, 0, 0, 540, 300);
        Assert.True(hero > 200, $"only {hero} pixels of the hero changed");
        Assert.True(elsewhere < 50, $"{elsewhere} pixels far from the hero changed");
    }

    private static string ShotOnly(string shot, string data, VirtualDisplay display)
    {
        Shot(shot, data, display, "--frames", "60");
        return shot;
    }

    /// <summary>
    /// Counts the pixels that are not exactly equal, however small the difference. The right and
    /// bottom bounds are exclusive, so 0, 0, 540, 300 covers columns 0 to 539 and rows 0 to 299.
    /// </summary>
    private static int Differing(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (a.Pixel(x, y) != b.Pixel(x, y)) n++;
            }
        }

        return n;
    }
}
