/*
 * Exercises AssetFolder against real files in a scratch folder: how JSON fields map to settings,
 * how instances are shared between calls, and how faults are worded. The constructors write a
 * small set of assets, and single tests add their own good or bad files before loading.
 * ResourceKind and UpgradeAsset are the loaded types, the second looking up the first from its
 * loaded hook. Faults surface in three ways: as a thrown AssetException, in a list handed to
 * LoadAll, or in a ProblemList handed to ReadFile. HostileAssetTests covers input that is not
 * proper text, not a regular file, or very long.
 */
using System.Text.Json.Serialization;
using Tarnwick.Platform.Tests.Storage;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>
/// The member names are what the JSON must hold, and their order appears in the expected fault text
/// "one of Common, Rare", so a new member changes those tests.
/// </summary>
public enum Rarity { Common, Rare }

/// <summary>A data asset in the game's style: internal underscore settings.</summary>
public sealed class ResourceKind
{
    /// <summary>
    /// The JSON key drops the underscore, and its first letter may be either case: the fixtures use
    /// both "name" and "Name".
    /// </summary>
    internal string _name = "";
    internal int _startAmount = 0;
    internal Rarity _rarity = Rarity.Common;
    public float Weight;
    private int _cached = 0; // private state is not a setting
    /// <summary>
    /// The attribute opts this private field in, so "hidden": 4 reaches it, whereas a "cached" key
    /// is reported as an unknown field.
    /// </summary>
    [JsonInclude] private int _hidden = 0;

    public string Name => _name; // the usual read-only accessor: the setting still maps to "name"
    public int Cached => _cached;
    public int Hidden => _hidden;
}

/// <summary>An asset that resolves another asset by name once it is loaded.</summary>
public sealed class UpgradeAsset : IAssetLoaded
{
    internal string _resource = "";
    internal int[] _prices = Array.Empty<int>();

    /// <summary>
    /// The loader has to manage with a constructor that is not public, since the tests load this
    /// type through LoadAll and Load.
    /// </summary>
    internal UpgradeAsset() { }

    public ResourceKind? Resource { get; private set; }
    public int LoadedCalls { get; private set; }

    /// <summary>
    /// Calls back into the same folder while its own load is under way, so AssetFolder must allow
    /// nested loads. With two kinds of the same name the later one in file order would win, and
    /// with none Resource stays null.
    /// </summary>
    public void OnLoaded(AssetFolder assets)
    {
        LoadedCalls++;
        foreach (var kind in assets.LoadAll<ResourceKind>("ResourcesData"))
        {
            if (kind._name == _resource) Resource = kind;
        }
    }
}

public sealed class AssetFolderTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly AssetFolder _assets;

    public AssetFolderTests()
    {
        // Wood is written before Gold although its file name sorts after it, so the order expected
        // from LoadAll comes from the names, not from creation.
        _dir.Write("assets/ResourcesData/b_Wood.json", "{ \"name\": \"Wood\", \"startAmount\": 0, \"Weight\": 0.5 }");
        // One file gathers the tolerated liberties: a leading comment, a capitalised key and a
        // trailing comma.
        _dir.Write("assets/ResourcesData/a_Gold.json", "// gold first\n{ \"Name\": \"Gold\", \"startAmount\": 25, \"rarity\": \"Rare\", \"hidden\": 4, }");
        _dir.Write("assets/ResourcesData/readme.txt", "not an asset");
        _dir.Write("assets/Upgrades/damage.json", "{ \"resource\": \"Wood\", \"prices\": [1, 2, 3] }");
        // Both Localization files answer to the same bare name; the .csv must be preferred, and
        // the .txt is reachable by giving its extension.
        _dir.Write("assets/Localization.csv", "Key,en,de\nplay,Play,Spielen\n");
        _dir.Write("assets/Localization.txt", "the csv wins");
        _dir.Write("assets/levels/Level1.txt", "nested");
        _assets = new AssetFolder(_dir.File("assets"));
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void LoadAll_reads_every_json_file_in_name_order_with_underscore_settings()
    {
        var kinds = _assets.LoadAll<ResourceKind>("ResourcesData");

        // Two, not three: readme.txt lies in the same folder and must be passed over.
        Assert.Equal(2, kinds.Count);
        Assert.Equal("Gold", kinds[0]._name);
        Assert.Equal(25, kinds[0]._startAmount);
        Assert.Equal(Rarity.Rare, kinds[0]._rarity);
        Assert.Equal(4, kinds[0].Hidden);
        Assert.Equal("Wood", kinds[1]._name);
        Assert.Equal(0.5f, kinds[1].Weight);
    }

    [Fact]
    public void Each_asset_is_one_instance_however_it_is_asked_for()
    {
        var first = _assets.LoadAll<ResourceKind>("ResourcesData");
        // The trailing slash must lead to the same cached list, not to a second set of instances.
        var second = _assets.LoadAll<ResourceKind>("ResourcesData/");

        Assert.Same(first, second);
        Assert.Same(first[1], _assets.Load<ResourceKind>("ResourcesData/b_Wood"));
        Assert.Same(first[0], _assets.Load<ResourceKind>("ResourcesData/a_Gold.json"));
    }

    [Fact]
    public void The_loaded_hook_runs_once_and_can_resolve_references_by_name()
    {
        // Three requests go out before the call count is read, so a hook run again for a cached
        // asset would show as 2 or more.
        var upgrade = Assert.Single(_assets.LoadAll<UpgradeAsset>("Upgrades"));
        Assert.Same(upgrade, Assert.Single(_assets.LoadAll<UpgradeAsset>("Upgrades")));
        Assert.Same(upgrade, _assets.Load<UpgradeAsset>("Upgrades/damage"));

        Assert.Equal(1, upgrade.LoadedCalls);
        Assert.Equal(new[] { 1, 2, 3 }, upgrade._prices);
        // The reference resolved inside the hook must be the shared Wood object, at index 1
        // because a_Gold sorts first.
        Assert.Same(_assets.LoadAll<ResourceKind>("ResourcesData")[1], upgrade.Resource);
    }

    /// <summary>
    /// Covers a wrong type, a misspelt key, a key for private state and a truncated file. In the
    /// last case no field is to blame, and the line is 3 because the text ends just after the
    /// second line break.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"name\": \"Bad\",\n  \"startAmount\": \"lots\"\n}", "startAmount", 3)]
    [InlineData("{\n  \"nmae\": \"Typo\"\n}", "nmae", 2)]
    [InlineData("{\n  \"name\": \"x\", \"Weight\": 1,\n  \"cached\": 3\n}", "cached", 3)]
    [InlineData("{\n  \"name\": \"Cut off\",\n", null, 3)]
    public void A_malformed_asset_names_its_file_field_and_line(string json, string? field, int line)
    {
        _dir.Write("assets/Broken/Bad.json", json);

        var error = Assert.Throws<AssetException>(() => _assets.LoadAll<ResourceKind>("Broken"));

        Assert.Equal("Broken/Bad.json", error.AssetPath);
        Assert.Contains("Broken/Bad.json", error.Message);
        Assert.Equal(line, error.Line);
        Assert.Contains($"line {line}", error.Message);
        Assert.Equal(field, error.Field);
        if (field != null) Assert.Contains($"'{field}'", error.Message);
    }

    /// <summary>
    /// The expected texts are matched as fragments, so the path and other wording around them may
    /// change without breaking these cases.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", \"startAmount\": 2.5 }", "'startAmount' must be a whole number, not 2.5 (line 1)")]
    [InlineData("{ \"name\": \"x\", \"startAmount\": 99999999999 }", "'startAmount' must be a whole number, not 99999999999")]
    [InlineData("{ \"name\": 7 }", "'name' must be text in quotes, not 7")]
    [InlineData("{ \"rarity\": \"Epic\" }", "'rarity' must be one of Common, Rare, not \"Epic\"")]
    [InlineData("{ \"Weight\": [1] }", "'Weight' must be a number, not a list")]
    [InlineData("[ { \"name\": \"x\" } ]", "the file must be an object { … }, not a list")]
    [InlineData("null", "the file holds null")]
    [InlineData("", "the file is empty")]
    public void Faults_are_told_in_words_without_the_runtime_s_type_names(string json, string expected)
    {
        _dir.Write("assets/Worded/a.json", json);

        var error = Assert.Throws<AssetException>(() => _assets.Load<ResourceKind>("Worded/a"));

        Assert.Contains(expected, error.Message);
        Assert.DoesNotContain("System.", error.Message);
        // The comparison is case-sensitive, so the ".json" in a file name does not trip it.
        Assert.DoesNotContain("Json", error.Message);
        Assert.DoesNotContain(typeof(ResourceKind).Namespace!, error.Message);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_at_once_with_its_field_and_line()
    {
        _dir.Write("assets/Upgrades/many.json", "{\n  \"resourse\": \"Wood\",\n  \"prices\": [1, \"two\", 3],\n  \"extra\": { \"deep\": [1, 2] }\n}");

        var error = Assert.Throws<AssetException>(() => _assets.Load<UpgradeAsset>("Upgrades/many"));

        Assert.Contains("unknown field 'resourse' (line 2)", error.Message);
        Assert.Contains("'prices[1]' must be a whole number, not \"two\" (line 3)", error.Message);
        Assert.Contains("unknown field 'extra' (line 4)", error.Message);
        // The exception has room for one field and one line, and these are taken from the first
        // fault.
        Assert.Equal(("resourse", 2), (error.Field, error.Line));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_in_json_and_text_assets()
    {
        // The UTF-8 mark is written as raw bytes ahead of the content. If it were kept, the text
        // asset would begin with an extra character and fail the exact comparison.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        Directory.CreateDirectory(_dir.File("assets/Marked"));
        File.WriteAllBytes(_dir.File("assets/Marked/a.json"), [.. bom, .. "{ \"name\": \"Marked\" }"u8.ToArray()]);
        File.WriteAllBytes(_dir.File("assets/Marked/words.csv"), [.. bom, .. "Key,en\n"u8.ToArray()]);

        Assert.Equal("Marked", Assert.Single(_assets.LoadAll<ResourceKind>("Marked"))._name);
        Assert.Equal("Key,en\n", _assets.LoadText("Marked/words"));
    }

    [Fact]
    public void Loading_a_folder_past_its_bad_files_keeps_the_good_ones_for_every_later_caller()
    {
        _dir.Write("assets/Partly/a.json", "{ \"name\": \"A\" }");
        _dir.Write("assets/Partly/b.json", "{ \"name\": ");
        _dir.Write("assets/Partly/c.json", "{ \"name\": \"C\" }");
        var skipped = new List<AssetException>();

        // Passing a list turns faults from an exception into entries, and the good files keep
        // their name order around the gap.
        var kinds = _assets.LoadAll<ResourceKind>("Partly", skipped);

        Assert.Equal(new[] { "A", "C" }, kinds.Select(k => k._name));
        Assert.Equal("Partly/b.json", Assert.Single(skipped).AssetPath);
        // This call passes no list, yet it must not throw over b.json: the result of the tolerant
        // load is already cached and handed out again.
        Assert.Same(kinds, _assets.LoadAll<ResourceKind>("Partly"));
        Assert.Same(kinds[1], _assets.Load<ResourceKind>("Partly/c"));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_unread_and_thousands_of_faults_keep_ten()
    {
        var big = _dir.File("assets/big.json");
        // The JSON is valid and only padded, 15 + 2048 = 2063 bytes against a limit of 1024, so
        // its size is the sole ground for refusal.
        File.WriteAllText(big, "{ \"name\": \"x\" }" + new string(' ', 2048));
        var refused = new ProblemList();
        Assert.Null(AssetFolder.ReadFile<ResourceKind>(big, 1024, refused));
        Assert.Contains("more than the 1 KiB", Assert.Single(refused.Shown));

        var fields = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"f{i}\": {i}"));
        File.WriteAllText(big, "{ " + fields + " }");
        var problems = new ProblemList();
        var kind = AssetFolder.ReadFile<ResourceKind>(big, 1 << 20, problems);

        // ReadFile still returns an object when fields were at fault, so a result that is not null
        // does not mean the file was good; the problem list has to be checked as well.
        Assert.NotNull(kind);
        Assert.Equal(5000, problems.Count);
        Assert.Equal(ProblemList.DEFAULT_SHOWN, problems.Shown.Count);
        Assert.StartsWith("unknown field 'f0' (line 1); unknown field 'f1' (line 1);", problems.ToString());
        // The total is counted in full while ten texts are kept: 5000 - 10 = 4990.
        Assert.EndsWith("; and 4990 more problems", problems.ToString());
        Assert.Equal("the file does not exist", Assert.Single(Missing().Shown));

        ProblemList Missing()
        {
            var list = new ProblemList();
            AssetFolder.ReadFile<ResourceKind>(_dir.File("assets/none.json"), 1024, list);
            return list;
        }
    }

    [Fact]
    public void A_bad_file_spoils_no_instances_and_a_missing_folder_is_empty()
    {
        _dir.Write("assets/Mixed/a.json", "{ \"name\": \"A\" }");
        _dir.Write("assets/Mixed/b.json", "null");
        Assert.Throws<AssetException>(() => _assets.LoadAll<ResourceKind>("Mixed"));
        // With the bad file gone the same folder must load, which shows that the failed attempt
        // was not cached as the folder's answer.
        File.Delete(_dir.File("assets/Mixed/b.json"));
        Assert.Equal("A", Assert.Single(_assets.LoadAll<ResourceKind>("Mixed"))._name);

        // A folder that does not exist yields an empty list, unlike a missing single asset, which
        // throws. The same holds when the root itself is absent.
        Assert.Empty(_assets.LoadAll<ResourceKind>("NoSuchFolder"));
        Assert.Empty(new AssetFolder(_dir.File("no-root")).LoadAll<ResourceKind>("ResourcesData"));
    }

    [Theory]
    [InlineData("ResourcesData/none")]
    [InlineData("../outside")]
    public void Loading_a_missing_asset_throws_naming_it(string path)
    {
        _dir.Write("outside.json", "{}"); // beside the root, not in it
        // For "../outside" the file does exist and holds a valid empty object, so the exception
        // shows that the path may not climb out of the root.
        var error = Assert.Throws<AssetException>(() => _assets.Load<ResourceKind>(path));
        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// A bare name is also looked for in subfolders, which is how "Level1" and "readme" are found.
    /// An unknown name gives null here instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Localization", "Key,en,de\nplay,Play,Spielen\n")]
    [InlineData("Localization.txt", "the csv wins")]
    [InlineData("Level1", "nested")]
    [InlineData("levels/Level1", "nested")]
    [InlineData("levels/Level1.txt", "nested")]
    [InlineData("Level2", null)]
    [InlineData("readme", "not an asset")]
    public void Text_assets_are_found_by_name_or_path(string name, string? expected)
    {
        Assert.Equal(expected, _assets.LoadText(name));
    }
}

/// <summary>
/// Each test puts its bad files beside a_good.json and expects the good asset to load regardless,
/// with the faults collected in the skipped list.
/// </summary>
public sealed class HostileAssetTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly AssetFolder _assets;

    public HostileAssetTests()
    {
        Directory.CreateDirectory(_dir.File("assets/Kinds"));
        _dir.Write("assets/Kinds/a_good.json", "{ \"name\": \"Good\" }");
        _assets = new AssetFolder(_dir.File("assets"));
    }

    public void Dispose() => _dir.Dispose();

    // Bytes as written, one per character, so "\xFF" is the byte 0xFF (never UTF-8).
    [Theory]
    [InlineData("{\n  \"na\xFFme\": \"x\"\n}", "a field name that is not valid UTF-8 ('na\uFFFDme', line 2)", 2)]
    [InlineData("{\n  \"name\": \"G\xFFld\"\n}", "'name' holds text that is not valid UTF-8 (line 2)", 2)]
    [InlineData("{ \"name\": \"G\\udc00ld\" }", "'name' holds text that has a \\u escape of half a character (line 1)", 1)]
    [InlineData("{ \"rarity\": \"\xC3\" }", "'rarity' holds text that is not valid UTF-8 (line 1)", 1)]
    public void Text_that_is_not_text_is_a_fault_of_the_file_with_its_field_and_line(string json, string expected, int line)
    {
        // Latin-1 maps characters 0 to 255 onto the same byte values, so the case strings control
        // the bytes exactly. When adding cases, mind that C# reads up to four hex digits after \x:
        // the character following must not be a hex digit, as with the "m" in "\xFFme".
        File.WriteAllBytes(_dir.File("assets/Kinds/b_bad.json"), System.Text.Encoding.Latin1.GetBytes(json));
        var skipped = new List<AssetException>();

        var kinds = _assets.LoadAll<ResourceKind>("Kinds", skipped);

        Assert.Equal("Good", Assert.Single(kinds)._name);
        var fault = Assert.Single(skipped);
        Assert.Equal("Kinds/b_bad.json", fault.AssetPath);
        Assert.Contains(expected, fault.Message);
        Assert.Equal(line, fault.Line);
        // Even a field name that cannot be decoded is reported, with the replacement character in
        // place of the bad byte.
        Assert.NotNull(fault.Field);
    }

    [Fact]
    public async Task A_pipe_or_a_device_among_the_assets_is_refused_without_waiting()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // Waiting for the command to finish makes sure the pipe exists before the folder is
        // listed.
        System.Diagnostics.Process.Start("mkfifo", _dir.File("assets/Kinds/b_pipe.json"))!.WaitForExit();
        File.CreateSymbolicLink(_dir.File("assets/Kinds/c_zero.json"), "/dev/zero");
        var skipped = new List<AssetException>();

        // Opening a pipe for reading can block until someone writes to it, and /dev/zero never
        // ends. The load therefore runs on another thread, and a hang becomes a timeout failure
        // after 30 seconds instead of stalling the test run.
        var kinds = await Task.Run(() => _assets.LoadAll<ResourceKind>("Kinds", skipped)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("Good", Assert.Single(kinds)._name);
        Assert.Equal(new[] { "Kinds/b_pipe.json", "Kinds/c_zero.json" }, skipped.Select(s => s.AssetPath));
        Assert.Contains("it is a named pipe, not a file", skipped[0].Message);
        Assert.Contains("it is a device, not a file", skipped[1].Message);
    }

    [Fact]
    public void A_long_unknown_name_or_value_is_quoted_short_with_its_length()
    {
        _dir.Write("assets/Kinds/b_long.json", "{ \"" + new string('n', 5000) + "\": 1, \"rarity\": \"" + new string('r', 3000) + "\" }");
        var skipped = new List<AssetException>();

        _assets.LoadAll<ResourceKind>("Kinds", skipped);

        var message = Assert.Single(skipped).Message;
        // The quote keeps the first QUOTED characters, then an ellipsis and the full length, so
        // the reader still learns how big the value was.
        Assert.Contains($"unknown field '{new string('n', ProblemList.QUOTED)}…' (5000 characters) (line 1)", message);
        Assert.Contains($"'rarity' must be one of Common, Rare, not \"{new string('r', ProblemList.QUOTED)}…\" (3000 characters)", message);
        // Both faults share this one message; without shortening, the name and value alone would
        // take 8000 characters.
        Assert.True(message.Length < 600, message);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {long} stands for a run of 900,000 characters put
    /// in by the test. A short quoted value is left alone, a long one is cut to QUOTED characters,
    /// and a long text without quotes is cut to 1000 in total.
    /// </summary>
    [Theory]
    [InlineData("a \"" + "x" + "\" b", "a \"x\" b")]
    [InlineData("unknown theme \"{long}\" (known themes: meadow)", "unknown theme \"{short}…\" (900000 characters) (known themes: meadow)")]
    [InlineData("{long}", "{short}{rest}…")]
    public void A_message_never_quotes_a_long_value_whole(string problem, string kept)
    {
        var shortRun = new string('v', ProblemList.QUOTED);
        var problems = new ProblemList();

        problems.Add(problem.Replace("{long}", new string('v', 900_000)));

        // {short} and {rest} together make 1000 characters, whatever QUOTED is set to.
        Assert.Equal(kept.Replace("{short}", shortRun).Replace("{rest}", new string('v', 1000 - ProblemList.QUOTED)), problems.Shown[0]);
    }
}
