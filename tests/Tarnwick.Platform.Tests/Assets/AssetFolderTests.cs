using System.Text.Json.Serialization;
using Tarnwick.Platform.Tests.Storage;

namespace Tarnwick.Platform.Tests.Assets;

public enum Rarity { Common, Rare }

/// <summary>A data asset in the game's style: internal underscore settings.</summary>
public sealed class ResourceKind
{
    internal string _name = "";
    internal int _startAmount = 0;
    internal Rarity _rarity = Rarity.Common;
    public float Weight;
    private int _cached = 0; // private state is not a setting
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

    internal UpgradeAsset() { }

    public ResourceKind? Resource { get; private set; }
    public int LoadedCalls { get; private set; }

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
        _dir.Write("assets/ResourcesData/b_Wood.json", "{ \"name\": \"Wood\", \"startAmount\": 0, \"Weight\": 0.5 }");
        _dir.Write("assets/ResourcesData/a_Gold.json", "// gold first\n{ \"Name\": \"Gold\", \"startAmount\": 25, \"rarity\": \"Rare\", \"hidden\": 4, }");
        _dir.Write("assets/ResourcesData/readme.txt", "not an asset");
        _dir.Write("assets/Upgrades/damage.json", "{ \"resource\": \"Wood\", \"prices\": [1, 2, 3] }");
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
        var second = _assets.LoadAll<ResourceKind>("ResourcesData/");

        Assert.Same(first, second);
        Assert.Same(first[1], _assets.Load<ResourceKind>("ResourcesData/b_Wood"));
        Assert.Same(first[0], _assets.Load<ResourceKind>("ResourcesData/a_Gold.json"));
    }

    [Fact]
    public void The_loaded_hook_runs_once_and_can_resolve_references_by_name()
    {
        var upgrade = Assert.Single(_assets.LoadAll<UpgradeAsset>("Upgrades"));
        Assert.Same(upgrade, Assert.Single(_assets.LoadAll<UpgradeAsset>("Upgrades")));
        Assert.Same(upgrade, _assets.Load<UpgradeAsset>("Upgrades/damage"));

        Assert.Equal(1, upgrade.LoadedCalls);
        Assert.Equal(new[] { 1, 2, 3 }, upgrade._prices);
        Assert.Same(_assets.LoadAll<ResourceKind>("ResourcesData")[1], upgrade.Resource);
    }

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

    [Fact]
    public void A_bad_file_spoils_no_instances_and_a_missing_folder_is_empty()
    {
        _dir.Write("assets/Mixed/a.json", "{ \"name\": \"A\" }");
        _dir.Write("assets/Mixed/b.json", "null");
        Assert.Throws<AssetException>(() => _assets.LoadAll<ResourceKind>("Mixed"));
        File.Delete(_dir.File("assets/Mixed/b.json"));
        Assert.Equal("A", Assert.Single(_assets.LoadAll<ResourceKind>("Mixed"))._name);

        Assert.Empty(_assets.LoadAll<ResourceKind>("NoSuchFolder"));
        Assert.Empty(new AssetFolder(_dir.File("no-root")).LoadAll<ResourceKind>("ResourcesData"));
    }

    [Theory]
    [InlineData("ResourcesData/none")]
    [InlineData("../outside")]
    public void Loading_a_missing_asset_throws_naming_it(string path)
    {
        _dir.Write("outside.json", "{}"); // beside the root, not in it
        var error = Assert.Throws<AssetException>(() => _assets.Load<ResourceKind>(path));
        Assert.Contains(path, error.Message);
    }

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
