using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's few translated texts, read once per engine from the "Localization" table. The
/// language is picked when the first manager wakes (the device's, or the one chosen on the
/// command line) and stays for the run; a text missing in it falls back to English.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    public const string ASSET_NAME = "Localization";
    public const string FALLBACK_LANGUAGE = "en";

    private static readonly EngineInstance<LocalizationManager> s_instance = new();

    /// <summary>The one live manager, or null when none lives in the running engine.</summary>
    public static LocalizationManager? Instance
    {
        get
        {
            var i = s_instance.Current;
            return i != null && i.IsAlive ? i : null;
        }
    }

    /// <summary>Key → language code → text, as the table holds them.</summary>
    public Dictionary<string, Dictionary<string, string>> localizedText { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The culture of the chosen language. The build runs with invariant globalisation, where the
    /// runtime knows no named culture and this is the invariant one; lookups therefore go by
    /// <see cref="CurrentLanguage"/>, the code itself, never by this culture's name.
    /// </summary>
    public CultureInfo currentCultureInfo { get; private set; } = CultureInfo.InvariantCulture;

    /// <summary>The language the player chose (the game's options), or null for the device's.</summary>
    internal string? _language;

    /// <summary>The two-letter code of the chosen language; the column lookups read.</summary>
    public string CurrentLanguage { get; private set; } = FALLBACK_LANGUAGE;

    /// <summary>The key whose text, in each language's own column, is that language's name.</summary>
    public const string LANGUAGE_NAME_KEY = "language-name";

    private string[] _languages = Array.Empty<string>();

    /// <summary>Every language of the table, in the order of its header.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Told after the language has changed while the game runs; texts read again.</summary>
    public Listeners OnLanguageChanged { get; } = new();

    /// <summary>The running manager's listeners, or null when none lives.</summary>
    public static Listeners? LanguageChanged => Instance?.OnLanguageChanged;

    /// <summary>
    /// Changes the language at once (the settings panel): the table's language or English, stored
    /// as the player's choice, and every listening text shows it.
    /// </summary>
    public void SetLanguage(string code)
    {
        SetDefaultLanguage(code);
        GameSettings.Language = CurrentLanguage;
        OnLanguageChanged.Raise();
    }

    /// <summary>The name of <paramref name="code"/> in that language itself ("Deutsch"), else the code.</summary>
    public string LanguageName(string code)
    {
        if (code != null && localizedText.TryGetValue(LANGUAGE_NAME_KEY, out var names) && names.TryGetValue(code, out var name) && name.Length > 0) return name;
        return code ?? "";
    }

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Destroy(SceneObject);
            return;
        }

        s_instance.Set(this);
        SceneObject.KeepAcrossLoads(SceneObject);
        Load();
    }

    /// <summary>
    /// The text of <paramref name="key"/> through the live manager; the key itself when no manager
    /// lives (a world built without one), so a caption is never blank or null.
    /// </summary>
    public static string Localized(string key)
    {
        var manager = Instance;
        if (manager != null) return manager.GetLocalizedValue(key);
        Debugger.Logger<WarningLogger>().Log("No LocalizationManager for \"" + key + "\". Showing the key. Should Fix.", null);
        return key ?? "";
    }

    /// <summary>
    /// The key's text in the chosen language (which may be empty on purpose), else its English
    /// text, else the key itself.
    /// </summary>
    public string GetLocalizedValue(string key)
    {
        if (key == null) return "";
        if (localizedText.TryGetValue(key, out var texts))
        {
            if (texts.TryGetValue(CurrentLanguage, out var text)) return text;
            if (texts.TryGetValue(FALLBACK_LANGUAGE, out var english)) return english;
            Debugger.Logger<WarningLogger>().Log("Localization key \"" + key + "\" has no \"" + CurrentLanguage + "\" or \"" + FALLBACK_LANGUAGE + "\" text. Showing the key. Should Fix.", this);
            return key;
        }

        Debugger.Logger<WarningLogger>().Log("Localization key \"" + key + "\" is not in the table. Showing the key. Should Fix.", this);
        return key;
    }

    /// <summary>True when some entry of the table has a text in that language.</summary>
    public bool IsLanguageSupported(string languageCode)
    {
        if (languageCode == null) return false;
        foreach (var texts in localizedText.Values)
        {
            if (texts.ContainsKey(languageCode)) return true;
        }

        return false;
    }

    /// <summary>The device's two-letter language code, written to the ordinary log.</summary>
    public string GetDeviceRegion()
    {
        var engine = Engine.CurrentOrNull;
        var code = (engine?.Platform.Language ?? NullLanguage.Instance).Code;
        engine?.Log.Info("Device Region : " + code);
        return code;
    }

    /// <summary>Chooses <paramref name="region"/> when the table has it, English otherwise.</summary>
    public void SetDefaultLanguage(string region)
    {
        CurrentLanguage = region != null && IsLanguageSupported(region) ? region : FALLBACK_LANGUAGE;
        currentCultureInfo = CultureOf(CurrentLanguage);
    }

    private void Load()
    {
        var engine = Engine.CurrentOrNull;
        var text = engine?.Assets.LoadText(ASSET_NAME);
        if (text == null) engine?.Log.Warning("It's null");
        localizedText = Parse(text);
        _languages = Header(text);

        // The device is always asked, so its language is in the log even when the command line
        // chose another one.
        var region = GetDeviceRegion();
        var chosen = _language;
        if (!string.IsNullOrEmpty(chosen))
        {
            engine?.Log.Info("Language : " + chosen + " (chosen at start-up)");
            region = chosen;
        }
        else if (engine != null && GameSettings.Language is { Length: > 0 } kept)
        {
            // The settings panel's choice, from an earlier run.
            engine.Log.Info("Language : " + kept + " (chosen in the settings)");
            region = kept;
        }

        SetDefaultLanguage(region);
    }

    /// <summary>
    /// Reads the table: a header (a label cell, then language codes) and one line per key. A cell
    /// missing from a short line leaves that language out for the key; a blank line is skipped; a
    /// later line with the same key replaces the earlier one. Editors' byte-order marks and
    /// carriage returns are dropped, the cells are otherwise used as written.
    /// </summary>
    internal static Dictionary<string, Dictionary<string, string>> Parse(string? text)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return table;
        if (text[0] == '\uFEFF') text = text[1..];

        var lines = text.Split('\n');
        var header = Cells(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = TrimReturn(lines[i]);
            if (line.Length == 0) continue;
            var cells = line.Split(',');
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            table[cells[0]] = texts;
            var count = Math.Min(header.Length, cells.Length);
            for (var j = 1; j < count; j++)
            {
                if (header[j].Length == 0) continue;
                texts[header[j]] = cells[j];
            }
        }

        return table;
    }

    /// <summary>The language codes of the table's header, in order, blanks left out.</summary>
    internal static string[] Header(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<string>();
        if (text[0] == '\uFEFF') text = text[1..];
        var end = text.IndexOf('\n');
        var header = Cells(end < 0 ? text : text[..end]);
        var codes = new List<string>(header.Length);
        for (var j = 1; j < header.Length; j++)
        {
            if (header[j].Length > 0 && !codes.Contains(header[j])) codes.Add(header[j]);
        }

        return codes.ToArray();
    }

    private static string[] Cells(string line) => TrimReturn(line).Split(',');

    private static string TrimReturn(string line) => line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;

    /// <summary>The runtime's culture for a code, or the invariant one when it knows none (always so under invariant globalisation).</summary>
    private static CultureInfo CultureOf(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
