/*
 * Sets up a temporary asset folder with resource kinds and a TestWorld that reads from it, then
 * offers helpers to start the economy services on demand. The constructor writes the kind files
 * before it creates the world. Resources makes sure a SaveManager exists and then builds the
 * resource service with its settings, looking the land up through Kind. Dispose shuts the world
 * down first and deletes the folder after that.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>
/// A test world with an asset root holding resource kinds, and helpers to bring up the economy's
/// services the way the scene does.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    private readonly string _assets;

    /// <summary>
    /// The kinds follow the dev flag, as in new EconomyWorld(true, "Gold"). With none given, Gold,
    /// Lands and Wood are written.
    /// </summary>
    public EconomyWorld(bool dev = true, params string[] kinds)
    {
        _assets = Path.Combine(Path.GetTempPath(), "tarnwick-econ-assets", Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_assets, "ResourcesData");
        Directory.CreateDirectory(folder);
        if (kinds.Length == 0) kinds = new[] { "Gold", "Lands", "Wood" };
        for (var i = 0; i < kinds.Length; i++)
        {
            // File names set the load order.
            File.WriteAllText(Path.Combine(folder, $"{i:D2}_{kinds[i]}.json"), "{\"name\":\"" + kinds[i] + "\"}");
        }

        World = new TestWorld(dev: dev, assetRoot: _assets);
    }

    public TestWorld World { get; }
    public IPreferenceStore Store => World.Store;
    public string AssetRoot => _assets;

    /// <summary>
    /// Compares the name stored in the asset and throws when it is absent, so a test cannot go on
    /// with a missing kind.
    /// </summary>
    public ResourceType Kind(string name)
    {
        foreach (var kind in World.Engine.Assets.LoadAll<ResourceType>("ResourcesData"))
        {
            if (kind.Name == name) return kind;
        }

        throw new InvalidOperationException("No kind " + name);
    }

    /// <summary>
    /// Makes starting balances in the order given, for use as the starting argument of Resources.
    /// Calling it without rows gives a provider with no groups.
    /// </summary>
    public static BalanceProvider Balances(params (ResourceType Kind, int Balance)[] rows)
    {
        var provider = new BalanceProvider();
        var groups = new ObjectGroup<ResourceType, int>[rows.Length];
        for (var i = 0; i < rows.Length; i++) groups[i] = new ObjectGroup<ResourceType, int>(rows[i].Kind, rows[i].Balance);
        provider._groups = groups;
        return provider;
    }

    /// <summary>
    /// Reuses a SaveManager that is already registered, so calling this repeatedly does not add a
    /// second one.
    /// </summary>
    public SaveManager Save() => SceneServices.Get<SaveManager>() ?? World.Add<SaveManager>("Save");

    /// <summary>The resource service as the scene sets it up: settings first, then creation.</summary>
    public Resources Resources(BalanceProvider? starting = null, string land = "Lands")
    {
        Save();
        Resources? service = null;
        SceneObject.Build("Resources", root =>
        {
            service = root.AddComponent<Resources>();
            service._starting = starting;
            // An empty string leaves the service without a land kind. Any other name must be among
            // the world's kinds, so a world made without "Lands" has to pass another name or an
            // empty one, or Kind throws.
            service._land = land.Length == 0 ? null : Kind(land);
        });
        return service!;
    }

    public void Dispose()
    {
        World.Dispose();
        // A folder that is locked or already gone does not fail the test.
        try
        {
            Directory.Delete(_assets, true);
        }
        catch (IOException)
        {
        }
    }
}
