using System.Collections.ObjectModel;
using System.Text.Json;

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
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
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
        var items = new T[relative.Count];
        var fresh = new List<(string Path, T Asset)>();
        for (var i = 0; i < relative.Count; i++)
        {
            if (_assets.TryGetValue((relative[i], typeof(T)), out var known))
            {
                items[i] = (T)known;
                continue;
            }

            items[i] = Read<T>(relative[i]);
            fresh.Add((relative[i], items[i]));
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FullPath(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(path, $"Asset '{path}' cannot be read: {ex.Message}", inner: ex);
        }

        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize<T>(bytes, AssetJson.Options);
        }
        catch (JsonException ex)
        {
            var field = FieldOf(ex.Path);
            int? line = ex.LineNumber is { } n ? (int)n + 1 : null;
            var where = (field, line) switch
            {
                (not null, not null) => $" at field '{field}', line {line}",
                (not null, null) => $" at field '{field}'",
                (null, not null) => $" at line {line}",
                _ => "",
            };
            throw new AssetException(path, $"Asset '{path}' is malformed{where}: {Reason(ex.Message)}", field, line, ex);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new AssetException(path, $"Asset '{path}' cannot be read as {typeof(T).Name}: {ex.Message}", inner: ex);
        }

        return asset ?? throw new AssetException(path, $"Asset '{path}' holds null instead of a {typeof(T).Name}.");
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
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var path = Relative(file);
            throw new AssetException(path, $"Asset '{path}' cannot be read: {ex.Message}", inner: ex);
        }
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

    /// <summary>"$.stages[1].price" → "stages[1].price"; "$" alone names no field.</summary>
    private static string? FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return null;
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    /// <summary>The serializer's message without its own "Path: … | LineNumber: …" tail, which we already give.</summary>
    private static string Reason(string message)
    {
        var tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return tail > 0 ? message[..tail] : message;
    }
}
