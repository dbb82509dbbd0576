namespace Tarnwick.Platform;

public sealed class AssetFolder
{
    public AssetFolder(string root) => Root = root;
    public string Root { get; }
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");
}
