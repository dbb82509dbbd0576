/*
 * Tests LocalizationManager from table parsing up to the texts of the booted game.
 * LocalizationWorld writes a small table into a fresh folder, starts a headless engine on it and
 * creates the manager with a chosen language; most tests then compare lookups, the current
 * language or log lines. The last tests turn to the shipped table, checking its format and booting
 * the real game with it. LocalizationManager.Instance follows the current engine, so the order in
 * which worlds are created, disposed and made current matters.
 */
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

/// <summary>
/// A headless engine whose asset folder holds only the table a test writes (or none), with the
/// language a test picks as if chosen on the command line.
/// </summary>
internal sealed class LocalizationWorld : IDisposable
{
    private readonly string _folder;
    private readonly string _logPath;
    private readonly string? _language;

    /// <summary>
    /// A null table leaves the file out altogether, which differs from an empty one. A null
    /// language means nothing was chosen, so the device language decides, and a null device falls
    /// back to NullLanguage.
    /// </summary>
    public LocalizationWorld(string? table, string? language, bool dev = true, bool byteOrderMark = false, string? device = null)
    {
        _language = language;
        _folder = HeadlessWorld.Start("tarnwick-l10n");
        var assets = Path.Combine(_folder, "assets");
        Directory.CreateDirectory(assets);
        // The encoding writes its three-byte mark only when byteOrderMark is true, so one table
        // text can be tested both ways.
        if (table != null) File.WriteAllText(Path.Combine(assets, "Localization.csv"), table, new UTF8Encoding(byteOrderMark));
        _logPath = Path.Combine(_folder, "l10n.log");
        Log = new PlatformLog(_logPath, dev) { EchoToStderr = false };
        Host = new HeadlessHost(new EngineOptions
        {
            Store = new MemoryPreferenceStore(),
            Log = Log,
            AssetRoot = assets,
            DataDirectory = _folder,
            Dev = dev,
            RethrowCallbackExceptions = true,
            Platform = new PlatformServices { Language = device == null ? NullLanguage.Instance : new FixedLanguage(device) },
        });
    }

    public HeadlessHost Host { get; }
    public PlatformLog Log { get; }

    /// <summary>A manager with the world's chosen language, set before it wakes, as the game scene sets it.</summary>
    public LocalizationManager Create()
    {
        LocalizationManager? manager = null;
        SceneObject.Build("Localization", o =>
        {
            manager = o.AddComponent<LocalizationManager>();
            manager._language = _language;
        });
        return manager!;
    }

    public List<string> Lines() => HeadlessWorld.ReadLog(_logPath);

    /// <summary>
    /// Pairs with HeadlessWorld.Start in the constructor and gets the same folder, so each world
    /// has to be disposed, even when an assertion fails; hence the using statements.
    /// </summary>
    public void Dispose() => HeadlessWorld.End(Host, _folder);
}

public sealed class LocalizationTests
{
    /// <summary>
    /// The order of fallback is the chosen language, then English, then the key itself. An empty
    /// cell counts as present and an absent one does not: "hello,Hello," has three cells and shows
    /// an empty German text, while "hello,Hello" has two and shows the English one. When a key
    /// occurs twice the later line wins.
    /// </summary>
    public static TheoryData<string, string, string, string> Lookups => new()
    {
        // table, chosen language, key, text shown
        { "Key,en,de\nhello,Hello,", "de", "hello", "" }, // an empty German cell is meant: no English
        { "Key,en,de\nhello,Hello,Hallo", "de", "hello", "Hallo" },
        { "Key,en,de\nhello,Hello,Hallo", "pt", "hello", "Hello" },
        { "Label,en,fr\nplay,Play,Jouer", "en", "play", "Play" },
        { "Label,en,fr\nplay,Play,Jouer", "fr", "play", "Jouer" },
        { "Key,en\nhello,First\nhello,Second", "en", "hello", "Second" },
        { "Key,en\nhello, Hello ", "en", "hello", " Hello " }, // cells are used as written
        { "Key,en,de\nhello,Hello,Hallo,extra", "de", "hello", "Hallo" },
        // Faults: none of these may crash, and each shows something sensible.
        { "Key,en,de\nhello,Hello", "de", "hello", "Hello" }, // short line: the missing cell is absent
        { "Key,en,de\nother,Other,Andere\nhello", "de", "hello", "hello" }, // a key alone: the key
        { "Key,en\n\nhello,Hello\n", "en", "hello", "Hello" }, // blank lines and a final line break
        { "Key,en\nhello,Hello", "en", "missing", "missing" }, // unknown key: the key itself
        { "Key,de\nhello,Hallo", "fr", "hello", "hello" }, // no English column to fall back on
        { "Key,de\nhello,Hallo", "de", "hello", "Hallo" },
        { "Key,en,de\r\nhello,Hello,Hallo\r\n", "de", "hello", "Hallo" }, // an editor's CRLF
        { "Key,en,de", "de", "hello", "hello" }, // header only
        { "", "de", "hello", "hello" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_by_key_follow_the_chosen_language_and_fall_back_to_english(string table, string language, string key, string expected)
    {
        using var world = new LocalizationWorld(table, language);
        var manager = world.Create();

        // The static Localized goes through Instance, so this also ties the last assertion to the
        // manager made here.
        Assert.Same(manager, LocalizationManager.Instance);
        Assert.Equal(expected, manager.GetLocalizedValue(key));
        Assert.Equal(expected, LocalizationManager.Localized(key));
    }

    [Theory]
    [InlineData("Key,en,de\nhello,Hello,Hallo", "de", "de", true)]
    [InlineData("Key,en,de\nhello,Hello,Hallo", "pt", "en", false)]
    [InlineData("Key,en,de", "de", "en", false)] // a column without a single entry is no language
    [InlineData("Key,en,de\r\nhello,Hello,Hallo", "de", "de", true)] // the header's last code without its CR
    public void The_language_is_the_chosen_one_only_when_the_table_has_it(string table, string language, string current, bool supported)
    {
        using var world = new LocalizationWorld(table, language);
        var manager = world.Create();

        // An unsupported choice leaves CurrentLanguage at "en", while IsLanguageSupported is still
        // asked about the code that was chosen. In the header-only case both answers come from a
        // column that exists but holds no entry.
        Assert.Equal(current, manager.CurrentLanguage);
        Assert.Equal(supported, manager.IsLanguageSupported(language));
    }

    [Fact]
    public void A_byte_order_mark_neither_hides_the_header_nor_reaches_a_text()
    {
        // The first half goes through a file with the mark, the second hands the mark straight to
        // Parse, so stripping must not depend on the file reader alone. A mark left in place would
        // become part of the first header cell.
        using (var world = new LocalizationWorld("Key,en,de\nhello,Hello,Hallo", "de", byteOrderMark: true))
        {
            Assert.Equal("Hallo", world.Create().GetLocalizedValue("hello"));
        }

        // Text handed over with the mark still in it (not every reader strips it).
        var table = LocalizationManager.Parse("\uFEFFKey,en\nhello,Hello");
        Assert.Equal("Hello", table["hello"]["en"]);
    }

    [Fact]
    public void A_missing_table_is_reported_and_every_lookup_shows_its_key()
    {
        using var world = new LocalizationWorld(null, "de");
        var manager = world.Create();

        // The whole line is compared, so the stamp in front has to be cut off first.
        Assert.Contains("warning: It's null", world.Lines().ConvertAll(Unstamped));
        Assert.Empty(manager.localizedText);
        // "de" was chosen, but without a table no language has an entry, so the manager settles on
        // English.
        Assert.Equal("en", manager.CurrentLanguage);
        Assert.Equal("weapon-shop-text", manager.GetLocalizedValue("weapon-shop-text"));
    }

    [Fact]
    public void An_unknown_key_and_a_key_without_english_are_tolerable_faults_in_the_warnings()
    {
        using var world = new LocalizationWorld("Key,de\nhello,Hallo", "fr");
        var manager = world.Create();
        // The two lookups take different paths: "missing" has no line at all, while "hello" has
        // one with neither the chosen "fr" nor "en". Each must name its own cause in the log, so
        // both are called before the lines are read.
        manager.GetLocalizedValue("missing");
        manager.GetLocalizedValue("hello");

        var warnings = world.Lines().FindAll(l => l.Contains("warning: ", StringComparison.Ordinal) && l.Contains("Should Fix.", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Contains("\"missing\" is not in the table", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Contains("\"hello\" has no \"en\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_language_is_logged_and_used_unless_one_was_chosen_at_start_up()
    {
        // No language is chosen here, so the device's "fr" is used. The next block chooses "de" on
        // a device that reports "fr": the choice wins, yet the device language is still logged.
        using (var world = new LocalizationWorld("Key,en,fr\nhello,Hello,Bonjour", null, device: "fr"))
        {
            var manager = world.Create();
            Assert.Contains("Device Region : fr", world.Lines().ConvertAll(Unstamped));
            Assert.Equal("fr", manager.CurrentLanguage);
            Assert.Equal("Bonjour", manager.GetLocalizedValue("hello"));
        }

        using (var world = new LocalizationWorld("Key,en,de,fr\nhello,Hello,Hallo,Bonjour", "de", device: "fr"))
        {
            var manager = world.Create();
            Assert.Contains("Device Region : fr", world.Lines().ConvertAll(Unstamped));
            Assert.Equal("de", manager.CurrentLanguage);
        }

        // A host that names no language gets the do-nothing one: English.
        using (var world = new LocalizationWorld("Key,en,fr\nhello,Hello,Bonjour", null))
        {
            var manager = world.Create();
            Assert.Contains("Device Region : en", world.Lines().ConvertAll(Unstamped));
            Assert.Equal("Hello", manager.GetLocalizedValue("hello"));
        }
    }

    [Fact]
    public void One_manager_per_engine_it_outlives_scene_loads_and_another_engine_has_its_own()
    {
        using var world = new LocalizationWorld("Key,en,de\nhello,Hello,Hallo", "de");
        var engine = world.Host.Engine;
        var first = world.Create();

        LocalizationManager? second = null;
        // The second manager is made by the new scene while the first is still alive. It has to
        // give way, its object destroyed, or a reload would replace the manager and with it the
        // language in use.
        engine.LoadSceneNow("Again", root => second = new SceneObject("Localization").AddComponent<LocalizationManager>());
        world.Host.Step();

        Assert.True(first.IsAlive);
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.Same(first, LocalizationManager.Instance);
        Assert.Equal("Hallo", LocalizationManager.Localized("hello"));

        // A second engine, alive at the same time, starts without a manager and may make its own.
        using (var other = new LocalizationWorld("Key,en,fr\nhello,Hello,Bonjour", "fr"))
        {
            // Creating the other world made its engine current, so the static Instance no longer
            // finds the first manager, although that one is still alive.
            Assert.Null(LocalizationManager.Instance);
            Assert.Equal("hello", LocalizationManager.Localized("hello"));
            var own = other.Create();
            other.Host.Step();
            Assert.True(own.IsAlive);
            Assert.Same(own, LocalizationManager.Instance);
            Assert.Equal("Bonjour", LocalizationManager.Localized("hello"));
        }

        // Disposing the other world is not relied on to bring the first engine back; it is made
        // current explicitly before the static lookups are tried again.
        engine.MakeCurrent();
        Assert.Same(first, LocalizationManager.Instance);
        Assert.Equal("Hallo", LocalizationManager.Localized("hello"));
    }

    /// <summary>
    /// Kept by hand: a key is checked for a text in each language only once it is listed here.
    /// Those with a constant use it, so renaming its value without changing the table fails the
    /// test.
    /// </summary>
    private static readonly string[] ShippedKeys =
    {
        "ad-chest-text", "ad-chest-watch-button-text", "weapon-shop-text", "weapon-shop-level-text",
        "weapon-shop-damage-upgrade-text", "weapon-shop-rate-upgrade-text", "tower-shop-text",
        "tower-shop-stock-upgrade-text", "tutorial-text-01", "tutorial-text-02", "tutorial-text-03",
        "joystick-hint-text", "joystick-hint-keys-text",
        UI_LevelUp.TITLE_KEY, UI_LevelUp.OPENS_KEY, PriceTagRecipes.LEVEL_KEY, UI_LevelNumber.KEY,
    };

    private static string ShippedTable() => File.ReadAllText(Path.Combine(AssetFolder.DefaultRoot(), "Localization.csv"));

    [Fact]
    public void The_shipped_table_keeps_the_format_and_fills_every_key_in_every_language()
    {
        // Read as raw bytes because File.ReadAllText drops a byte-order mark, which would hide it
        // from the check.
        var bytes = File.ReadAllBytes(Path.Combine(AssetFolder.DefaultRoot(), "Localization.csv"));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        // A final line break would make Split return an extra empty line, with one cell instead of
        // the header's count, and throw off the key count below.
        Assert.NotEqual((byte)'\n', bytes[^1]);

        var lines = ShippedTable().Split('\n');
        var header = lines[0].Split(',');
        Assert.Equal(header.Length, new HashSet<string>(header).Count);
        foreach (var language in new[] { "en", "de", "fr" }) Assert.Contains(language, header);
        // Cells are split on bare commas, so a translation containing a comma fails here by having
        // one cell too many.
        for (var i = 1; i < lines.Length; i++) Assert.Equal(header.Length, lines[i].Split(',').Length);

        var table = LocalizationManager.Parse(ShippedTable());
        // Parse keeps a single entry for a repeated key, so a duplicate makes the table smaller
        // than the number of lines after the header.
        Assert.Equal(lines.Length - 1, table.Count); // no key twice
        foreach (var key in ShippedKeys)
        {
            Assert.True(table.TryGetValue(key, out var texts), key);
            // Starts at 1 to skip the key column and runs over the whole header, so a newly added
            // language is held to the same rule as the three named above.
            for (var j = 1; j < header.Length; j++)
            {
                Assert.False(string.IsNullOrWhiteSpace(texts![header[j]]), key + " in " + header[j]);
                // Lookups return cells as written, so a stray space around a comma would end up on
                // screen.
                Assert.Equal(texts[header[j]].Trim(), texts[header[j]]);
            }
        }
    }

    [Theory]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    public void The_booted_game_shows_the_chosen_column_in_the_heros_weapon(string language)
    {
        var shipped = LocalizationManager.Parse(ShippedTable());
        // If the two texts were equal, a game stuck on English would pass the checks below.
        Assert.NotEqual(shipped["weapon-shop-text"]["en"], shipped["weapon-shop-text"][language]);

        var folder = HeadlessWorld.Start("tarnwick-game");
        using var log = new PlatformLog(Path.Combine(folder, "game.log"), false) { EchoToStderr = false };
        var host = new HeadlessHost(new EngineOptions
        {
            Store = new MemoryPreferenceStore(),
            Input = new ScriptedInput(),
            Log = log,
            DataDirectory = folder,
            RethrowCallbackExceptions = true,
        });
        // The cleanup sits in finally so that a failed assertion still ends the host. The log is
        // disposed only after that, when the method is left.
        try
        {
            TarnwickGame.Boot(host.Engine, new GameOptions { Language = language });
            host.Step();

            var weapon = SceneServices.Get<Character>()!.Weapon!;
            Assert.Equal(language, LocalizationManager.Instance!.CurrentLanguage);
            Assert.Equal(shipped["weapon-shop-text"][language], weapon.Title);
            Assert.Equal(shipped["weapon-shop-damage-upgrade-text"][language], weapon.DamageName);
            Assert.Equal(shipped["weapon-shop-rate-upgrade-text"][language], weapon.RateName);

            // The joystick hint, set by the HUD's recipe before anything woke, is translated too.
            var hint = host.Engine.Scene.FindObjectOfType<UI_JoystickTutorial>()!;
            // Inactive objects are included, so the captions are found whether or not the hint is
            // showing.
            var captions = hint.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();
            Assert.Contains(shipped[HudRecipe.HINT_KEY][language], captions);
            Assert.Contains(shipped[HudRecipe.HINT_KEYS_KEY][language], captions);

            // The blacksmith window shows the title of the weapon it opens for.
            UI_Blacksmith? window = null;
            Text? title = null;
            // Only the fields this check reads are wired. The visuals start switched off, so
            // IsOpen can turn true only through the OnOpened event raised below.
            SceneObject.Build("Blacksmith Window", root =>
            {
                window = root.AddComponent<UI_Blacksmith>();
                window._visuals = new SceneObject("Visuals", root.Transform);
                title = new SceneObject("Title", window._visuals.Transform).AddComponent<Text>();
                window._title = title;
                window._visuals.SetActive(false);
            });
            Blacksmith.OnOpened.Raise(weapon);
            Assert.True(window!.IsOpen);
            Assert.Equal(shipped["weapon-shop-text"][language], title!.Value);

            // Another language picked in play reaches the weapon's names, made before it.
            var other = language == "de" ? "fr" : "de";
            // German switches to French, and French and Spanish switch to German, so the language
            // really changes in each case. The weapon object is the same as before, which shows
            // that its names are not fixed at creation.
            LocalizationManager.Instance!.SetLanguage(other);
            Assert.Equal(shipped["weapon-shop-text"][other], weapon.Title);
            Assert.Equal(shipped["weapon-shop-rate-upgrade-text"][other], weapon.RateName);
        }
        finally
        {
            HeadlessWorld.End(host, folder);
        }
    }

    /// <summary>
    /// Cuts through the first space, so "STAMP warning: It's null" becomes "warning: It's null".
    /// This relies on a stamp without spaces of its own; a line with no space comes back unchanged.
    /// </summary>
    private static string Unstamped(string line)
    {
        var space = line.IndexOf(' ');
        return space >= 0 ? line[(space + 1)..] : line;
    }
}
