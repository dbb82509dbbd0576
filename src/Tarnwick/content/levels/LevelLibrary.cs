using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The level list: every file under assets/levels, in file-name order, checked one by one. A file
/// that cannot be read or fails a check is skipped with a warning naming it; when no file is left
/// the game plays a small built-in level, so it always starts.
/// </summary>
public sealed class LevelLibrary
{
    public const string FOLDER = "levels";
    public const string BUILT_IN = "built-in level";

    private LevelLibrary(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<string> rejections, bool usesFallback)
    {
        Levels = levels;
        Rejections = rejections;
        UsesFallback = usesFallback;
    }

    /// <summary>The playable levels, in order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>One message per skipped file, as logged.</summary>
    public IReadOnlyList<string> Rejections { get; }

    /// <summary>No file was good: <see cref="Levels"/> holds only the built-in level.</summary>
    public bool UsesFallback { get; }

    public static LevelLibrary Load(AssetFolder assets, LevelRules rules, PlatformLog? log)
    {
        var levels = new List<LevelDefinition>();
        var rejections = new List<string>();
        foreach (var path in Files(assets, rejections))
        {
            var level = LoadOne(assets, path, rules, out var problem);
            if (level != null)
            {
                levels.Add(level);
                continue;
            }

            var message = $"Level '{path}' is rejected and skipped: {problem}.";
            rejections.Add(message);
            log?.Warning(message);
        }

        var fallback = levels.Count == 0;
        if (fallback)
        {
            log?.Warning($"No playable level under assets/{FOLDER}; the {BUILT_IN} is played instead.");
            levels.Add(BuiltIn());
        }

        return new LevelLibrary(levels, rejections, fallback);
    }

    /// <summary>One level file (path relative to the asset root), checked; null with the reason when it is not playable.</summary>
    public static LevelDefinition? LoadOne(AssetFolder assets, string path, LevelRules rules, out string? problem)
    {
        LevelFile file;
        try
        {
            file = assets.Load<LevelFile>(path);
        }
        catch (AssetException ex)
        {
            problem = ex.Message.TrimEnd('.');
            return null;
        }

        var problems = new List<string>();
        var level = LevelValidator.Validate(path, file, rules, problems);
        problem = level == null ? string.Join("; ", problems) : null;
        return level;
    }

    private static List<string> Files(AssetFolder assets, List<string> rejections)
    {
        var list = new List<string>();
        var folder = Path.Combine(assets.Root, FOLDER);
        try
        {
            if (!Directory.Exists(folder)) return list;
            foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly))
            {
                list.Add(FOLDER + "/" + Path.GetFileName(file));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            rejections.Add($"The level folder '{FOLDER}' cannot be listed: {ex.Message}");
        }

        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>A small level that needs no file: the game's last resort. It passes the same checks as a file.</summary>
    public static LevelDefinition BuiltIn()
    {
        var file = new LevelFile
        {
            _theme = ThemeTextures.MEADOW,
            _randomizable = true,
            _lands = new[]
            {
                new LandFile { _cell = new[] { 1, 0 }, _start = true },
                Priced(0, 0, ContentNames.GOLD, 5),
                Priced(2, 0, ContentNames.GOLD, 5),
                Priced(1, 1, ContentNames.GOLD, 15),
                Priced(0, 1, ContentNames.LAND, 2),
                new LandFile { _cell = new[] { 2, 1 }, _price = new PriceFile { _level = 2 } },
                new LandFile { _cell = new[] { 1, 2 }, _portal = true, _price = new PriceFile { _resource = ContentNames.GOLD, _amount = 15 } },
            },
        };
        var rules = new LevelRules(new[] { ContentNames.GOLD, ContentNames.LAND }, ContentNames.LAND, ThemeTextures.Names);
        return LevelValidator.Validate(BUILT_IN, file, rules, new List<string>())
            ?? throw new InvalidOperationException("The built-in level fails its own checks.");

        static LandFile Priced(int column, int row, string resource, int amount) =>
            new() { _cell = new[] { column, row }, _price = new PriceFile { _resource = resource, _amount = amount } };
    }
}
