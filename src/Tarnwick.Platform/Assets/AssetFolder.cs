using System.Collections.ObjectModel;
using System.Text;

namespace Tarnwick.Platform;

/// <summary>
/// The game's data assets: files under one root (the build copies the game's assets/ there).
/// Every asset is read once and handed out as the same instance ever after, so two references
/// to one asset compare equal by identity. Field mapping for JSON assets: see <see cref="AssetJson"/>.
/// </summary>
public sealed class AssetFolder
{
    /// <summary>Extensions a text asset asked for by bare name may carry, in order of preference.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = new[] { ".csv", ".txt", ".json" };

    /// <summary>An asset file larger than this is refused unread: the game's own files are a few KiB.</summary>
    public const long MAX_ASSET_BYTES = 16 << 20;

    /// <summary>How long a read from a pipe may take before it is given up (<see cref="ReadFile{T}"/>).</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(5);

    private readonly string _fullRoot;
    private readonly Dictionary<(string Path, Type Type), object> _assets = new();
    private readonly Dictionary<(string Folder, Type Type), object> _folders = new();
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);

    public AssetFolder(string root)
    {
        Root = root;
        _fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// A text asset by name: an exact relative path, or the name with .csv, .txt or .json, first
    /// at that place and else anywhere under the root (the first match by path). Null when none exists.
    /// </summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out var cached)) return cached;
        var file = FindText(name);
        var text = file == null ? null : ReadText(file);
        _texts[name] = text;
        return text;
    }

    /// <summary>
    /// Every asset of kind <typeparamref name="T"/> in <paramref name="folder"/>: one per *.json
    /// file, ordered by file name. A missing folder gives an empty list; a malformed file throws
    /// <see cref="AssetException"/>. Asking again returns the same list and instances.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class => LoadAll<T>(folder, null);

    /// <summary>
    /// Like <see cref="LoadAll{T}(string)"/>, but a file that cannot be read is left out and its
    /// fault added to <paramref name="skipped"/>; the rest load. The list that results is the
    /// folder's list from then on: a later <see cref="LoadAll{T}(string)"/> of the same folder
    /// hands out the same instances, and does not read the bad files again.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string folder, List<AssetException>? skipped) where T : class
    {
        var folderKey = Normalise(folder);
        if (_folders.TryGetValue((folderKey, typeof(T)), out var cached)) return (IReadOnlyList<T>)cached;

        var directory = FullPath(folderKey);
        string[] files;
        try
        {
            files = directory != null && Directory.Exists(directory) ? Directory.GetFiles(directory, "*.json", SearchOption.TopDirectoryOnly) : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(folderKey, $"Asset folder '{folderKey}' cannot be listed: {ex.Message}", inner: ex);
        }

        var relative = new List<string>(files.Length);
        foreach (var file in files)
        {
            if (string.Equals(Path.GetExtension(file), ".json", StringComparison.OrdinalIgnoreCase)) relative.Add(Relative(file));
        }

        relative.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));

        // Read every new file before caching any, so a bad file leaves nothing half-loaded.
        var items = new List<T>(relative.Count);
        var fresh = new List<(string Path, T Asset)>();
        for (var i = 0; i < relative.Count; i++)
        {
            if (_assets.TryGetValue((relative[i], typeof(T)), out var known))
            {
                items.Add((T)known);
                continue;
            }

            T asset;
            try
            {
                asset = Read<T>(relative[i]);
            }
            catch (AssetException ex) when (skipped != null)
            {
                skipped.Add(ex);
                continue;
            }

            items.Add(asset);
            fresh.Add((relative[i], asset));
        }

        foreach (var (path, asset) in fresh) _assets[(path, typeof(T))] = asset;
        var list = new ReadOnlyCollection<T>(items);
        _folders[(folderKey, typeof(T))] = list;
        foreach (var (path, asset) in fresh) Loaded(path, asset);
        return list;
    }

    /// <summary>One JSON asset by relative path (".json" may be left off); the same instance <see cref="LoadAll{T}"/> hands out.</summary>
    public T Load<T>(string relativePath) where T : class
    {
        var path = Normalise(relativePath);
        var full = FullPath(path);
        if (full != null && !File.Exists(full) && !Path.HasExtension(path) && File.Exists(full + ".json"))
        {
            path += ".json";
            full += ".json";
        }

        if (_assets.TryGetValue((path, typeof(T)), out var known)) return (T)known;
        if (full == null || !File.Exists(full)) throw new AssetException(path, $"Asset '{path}' was not found under {_fullRoot}.");

        var asset = Read<T>(path);
        _assets[(path, typeof(T))] = asset;
        Loaded(path, asset);
        return asset;
    }

    private T Read<T>(string path) where T : class
    {
        var (bytes, fault) = ContentFile.ReadOrFault(FullPath(path)!, MAX_ASSET_BYTES, ReadWait);
        if (bytes == null) throw new AssetException(path, $"Asset '{path}' cannot be read: {fault}.");

        var problems = new ProblemList();
        var asset = Parse<T>(bytes, path, problems);
        if (problems.Count > 0) throw new AssetException(path, $"Asset '{path}' is malformed: {problems}.", problems.FirstField, problems.FirstLine);
        return asset!;
    }

    /// <summary>
    /// Reads one JSON file from anywhere (a level given on the command line, say) with the asset
    /// mapping. The read stops past <paramref name="maxBytes"/>, refuses what is not a file (a
    /// device, a named pipe, a folder), and gives up on a pipe handed over by the shell after
    /// <paramref name="wait"/> (<see cref="ReadWait"/> when not given). Every fault of the file goes
    /// to <paramref name="problems"/>; the result is what could be read, or null. A type that
    /// cannot be mapped at all is a fault of the code and throws <see cref="AssetException"/>.
    /// </summary>
    public static T? ReadFile<T>(string fullPath, long maxBytes, ProblemList problems, TimeSpan? wait = null) where T : class
    {
        var bytes = ContentFile.Read(fullPath, maxBytes, wait ?? ReadWait, problems);
        return bytes == null ? null : Parse<T>(bytes, fullPath, problems);
    }

    private static T? Parse<T>(byte[] bytes, string path, ProblemList problems) where T : class
    {
        try
        {
            return AssetReader.Read<T>(bytes, problems);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The asset class itself cannot be mapped: a fault of the code, not of the file.
            throw new AssetException(path, $"Asset '{path}' cannot be read as {typeof(T).Name}: {ex.Message}", inner: ex);
        }
    }

    private void Loaded<T>(string path, T asset)
    {
        if (asset is not IAssetLoaded hook) return;
        try
        {
            hook.OnLoaded(this);
        }
        catch (Exception ex) when (ex is not AssetException)
        {
            throw new AssetException(path, $"Asset '{path}' failed to set itself up after loading: {ex.Message}", inner: ex);
        }
    }

    private string? FindText(string name)
    {
        var path = Normalise(name);
        var full = FullPath(path);
        if (full == null) return null;
        if (Path.HasExtension(path) && File.Exists(full)) return full;
        foreach (var extension in TextExtensions)
        {
            if (File.Exists(full + extension)) return full + extension;
        }

        if (path.Contains('/')) return null;

        // A bare name may live in any folder below the root.
        string? best = null;
        try
        {
            if (!Directory.Exists(_fullRoot)) return null;
            foreach (var file in Directory.EnumerateFiles(_fullRoot, path + ".*", SearchOption.AllDirectories))
            {
                if (!string.Equals(Path.GetFileNameWithoutExtension(file), path, StringComparison.Ordinal)) continue;
                if (!IsTextExtension(Path.GetExtension(file))) continue;
                if (best == null || string.CompareOrdinal(Relative(file), Relative(best)) < 0) best = file;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return best;
    }

    private string ReadText(string file)
    {
        var (bytes, fault) = ContentFile.ReadOrFault(file, MAX_ASSET_BYTES, ReadWait);
        if (bytes == null)
        {
            var path = Relative(file);
            throw new AssetException(path, $"Asset '{path}' cannot be read: {fault}.");
        }

        // As File.ReadAllText: a byte-order mark picks the encoding, UTF-8 otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static bool IsTextExtension(string extension)
    {
        foreach (var candidate in TextExtensions)
        {
            if (string.Equals(candidate, extension, StringComparison.OrdinalIgnoreCase)) return true;
        }

        return false;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The full path for a relative one, or null when it would lead outside the root.</summary>
    private string? FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(_fullRoot, relative));
        if (string.Equals(full, _fullRoot, StringComparison.Ordinal)) return full;
        return full.StartsWith(_fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private string Relative(string full) => Path.GetRelativePath(_fullRoot, full).Replace('\\', '/');
}
