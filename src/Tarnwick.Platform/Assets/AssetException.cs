namespace Tarnwick.Platform;

/// <summary>An asset file that is missing, unreadable or malformed; the message names the file and, when known, the field and line.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string assetPath, string message, string? field = null, int? line = null, Exception? inner = null)
        : base(message, inner)
    {
        AssetPath = assetPath;
        Field = field;
        Line = line;
    }

    /// <summary>Path of the asset relative to the asset root, with '/' separators.</summary>
    public string AssetPath { get; }

    /// <summary>The JSON path of the bad member ("limit", "stages[1].price"), when known.</summary>
    public string? Field { get; }

    /// <summary>1-based line in the file, when known.</summary>
    public int? Line { get; }
}

/// <summary>A data asset that wants a word after it is loaded, e.g. to look up other assets by name.</summary>
public interface IAssetLoaded
{
    /// <summary>Called once per asset instance, after every asset of the same load is read and cached.</summary>
    void OnLoaded(AssetFolder assets);
}
