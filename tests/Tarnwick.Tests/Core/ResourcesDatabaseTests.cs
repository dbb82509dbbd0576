/*
 * Checks how JSON files in an asset folder become a list of shared objects, and what is logged
 * when there is nothing usable to load. Each test writes its own asset root to the temporary
 * folder and starts a TestWorld on it before creating databases. The roots are remembered and
 * deleted in Dispose, which xUnit calls after every test.
 */
namespace Tarnwick.Tests.Core;

public sealed class Kind
{
    public string Name { get; set; } = "";
    public int Start { get; set; }
}

public sealed class ResourcesDatabaseTests : IDisposable
{
    private readonly List<string> _roots = new();

    public void Dispose()
    {
        foreach (var root in _roots)
        {
            // A folder that cannot be deleted because of an I/O error is left behind rather than
            // failing the test.
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private string AssetRoot(params (string File, string Json)[] files)
    {
        // The random name keeps tests from seeing each other's files. The Kinds folder is created
        // even when no files are given, which makes the empty folder case.
        var root = Path.Combine(Path.GetTempPath(), "tarnwick-tests", "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Kinds"));
        _roots.Add(root);
        foreach (var (file, json) in files) File.WriteAllText(Path.Combine(root, "Kinds", file), json);
        return root;
    }

    [Fact]
    public void Every_asset_of_the_folder_is_loaded_once_and_shared_by_identity()
    {
        // Written with b.json first, so Gold before Wood shows that the data follows the file
        // names.
        var root = AssetRoot(("b.json", """{ "Name": "Wood", "Start": 0 }"""), ("a.json", """{ "Name": "Gold", "Start": 5 }"""));
        using var world = new TestWorld(assetRoot: root);

        var first = new ResourcesDatabase<Kind>("Kinds");
        var second = new ResourcesDatabase<Kind>("Kinds");

        Assert.Equal(new[] { "Gold", "Wood" }, first.Data.Select(k => k.Name));
        // Both databases hold the same object, so a change made through one is visible through the
        // other.
        Assert.Same(first.Data[0], second.Data[0]);
        Assert.Empty(world.Warnings());
    }

    [Fact]
    public void An_empty_or_missing_folder_leaves_the_data_empty_and_warns()
    {
        var root = AssetRoot();
        using var world = new TestWorld(dev: true, assetRoot: root);

        Assert.Empty(new ResourcesDatabase<Kind>("Kinds").Data);
        Assert.Empty(new ResourcesDatabase<Kind>("Nowhere").Data);
        var expected = "Resource :: " + typeof(Kind).FullName + " Is Null Or Empty. Must Fix.";
        Assert.Equal(new[] { expected, expected }, world.Warnings());
    }

    [Fact]
    public void A_malformed_asset_is_reported_in_the_platform_log_and_the_folder_counts_as_empty()
    {
        // Start is an integer, so the text "lots" cannot be read into it.
        var root = AssetRoot(("a.json", """{ "Name": "Gold", "Start": "lots" }"""));
        using var world = new TestWorld(dev: false, assetRoot: root);

        Assert.Empty(new ResourcesDatabase<Kind>("Kinds").Data);
        // The development setting is off, which discards the usual empty-folder warning. The one
        // left names the broken file and reaches the log regardless of that setting.
        var warning = Assert.Single(world.Warnings());
        Assert.Contains("Kinds/a.json", warning);
    }
}
