/*
 * Tests where DataFolder puts the game's files and how DeviceInfo finds the language. Environment
 * variables come in through a lookup function and folders lie inside a ScratchFolder, so the
 * results do not depend on the real environment of the machine. Resolve picks a path and creates
 * it, while PathOf just names it.
 */
namespace Tarnwick.Platform.Tests.Storage;

/// <summary>Where the data folder goes and which language the device speaks.</summary>
public sealed class HostEnvironmentTests : IDisposable
{
    private readonly ScratchFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// For a name that is not listed, Array.Find returns the default tuple, whose Value is null.
    /// That is how a variable counts as unset here.
    /// </summary>
    private Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => Array.Find(values, v => v.Name == name).Value;

    [Fact]
    public void The_data_folder_is_the_override_or_the_xdg_place_and_is_created()
    {
        var home = _dir.File("home");
        var dataHome = _dir.File("xdg");
        var over = _dir.File("custom/dir");

        // The override wins although XDG_DATA_HOME is set, and it is used as given, with no
        // "tarnwick" folder added below it.
        Assert.Equal(over, DataFolder.Resolve(over, Env(("XDG_DATA_HOME", dataHome)), xdg: true));
        Assert.True(Directory.Exists(over));

        var xdgPath = DataFolder.Resolve(null, Env(("XDG_DATA_HOME", dataHome), ("HOME", home)), xdg: true);
        Assert.Equal(Path.Combine(dataHome, "tarnwick"), xdgPath);
        Assert.True(Directory.Exists(xdgPath));

        // A relative XDG_DATA_HOME does not count.
        Assert.Equal(Path.Combine(home, ".local", "share", "tarnwick"),
            DataFolder.Resolve(null, Env(("XDG_DATA_HOME", "relative/dir"), ("HOME", home)), xdg: true));

        // The same path, asked for before anything may be written, creates nothing.
        var later = _dir.File("later/dir");
        Assert.Equal(later, DataFolder.PathOf(later));
        Assert.False(Directory.Exists(later));

        // Preferences and log lie directly in the data folder under fixed names.
        Assert.Equal(Path.Combine(over, "prefs.db"), DataFolder.PrefsPath(over));
        Assert.Equal(Path.Combine(over, "tarnwick.log"), DataFolder.LogPath(over));
    }

    /// <summary>
    /// Each row pairs a kind with its variable and the fallback below HOME. With nothing but HOME
    /// set, the cache goes to .cache/tarnwick under it.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Kind.Data, "XDG_DATA_HOME", ".local/share")]
    [InlineData(DataFolder.Kind.State, "XDG_STATE_HOME", ".local/state")]
    [InlineData(DataFolder.Kind.Cache, "XDG_CACHE_HOME", ".cache")]
    public void Each_kind_of_folder_has_its_own_xdg_place_and_the_override_takes_them_all(DataFolder.Kind kind, string variable, string belowHome)
    {
        var home = _dir.File("home");
        // The kind is part of the name, so each row checks the creation of a folder of its own.
        var chosen = _dir.File("chosen-" + kind);
        var over = _dir.File("everything");

        Assert.Equal(Path.Combine(chosen, "tarnwick"), DataFolder.Resolve(null, Env((variable, chosen), ("HOME", home)), xdg: true, kind));
        Assert.True(Directory.Exists(Path.Combine(chosen, "tarnwick")));
        // Unset, or relative (which the XDG rules say to ignore): below the home folder.
        Assert.Equal(Path.Combine(home, belowHome, "tarnwick"), DataFolder.Resolve(null, Env(("HOME", home)), xdg: true, kind));
        Assert.Equal(Path.Combine(home, belowHome, "tarnwick"), DataFolder.Resolve(null, Env((variable, "relative/dir"), ("HOME", home)), xdg: true, kind));
        // Another kind's variable is not this one's.
        var other = variable == "XDG_CACHE_HOME" ? "XDG_STATE_HOME" : "XDG_CACHE_HOME";
        // Here a variable is set, but for a different kind, so the lookup must still fall back to
        // the home folder.
        Assert.Equal(Path.Combine(home, belowHome, "tarnwick"), DataFolder.Resolve(null, Env((other, chosen), ("HOME", home)), xdg: true, kind));
        // --data-dir keeps every kind in the one folder.
        Assert.Equal(over, DataFolder.Resolve(over, Env((variable, chosen), ("HOME", home)), xdg: true, kind));
    }

    /// <summary>
    /// The columns stand in order of precedence: LC_ALL, LC_MESSAGES, LANG, then the UI culture.
    /// POSIX in LANG passes the choice on to the culture, so "nl-NL" gives "nl". A three-letter
    /// code such as "fil" is not cut to two letters, and with no culture to turn to the result is
    /// "en".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "en_US.UTF-8", "", "de")]
    [InlineData(null, "fr_FR", "en_US.UTF-8", "", "fr")]
    [InlineData(null, null, "PT_br.UTF-8", "", "pt")]
    [InlineData("C", null, "de_DE.UTF-8", "", "en")] // LC_ALL decides even when it names no language
    [InlineData(null, null, null, "es-ES", "es")]
    [InlineData(null, null, "POSIX", "nl-NL", "nl")]
    [InlineData(null, null, null, "", "en")]
    [InlineData(null, null, "fil_PH", "", "en")]
    public void The_language_comes_from_the_locale_variables_then_the_ui_culture(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // GetValueOrDefault hands over null for a variable that the row leaves out, the same as an
        // unset one.
        Assert.Equal(expected, DeviceInfo.Detect(name => env.GetValueOrDefault(name), culture));
    }
}
