using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The level list: every file under assets/levels, in file-name order, checked one by one. A file
/// that cannot be read or fails a check is skipped with a warning naming it and its first
/// problems; when no file is left the game plays a small built-in level, so it always starts.
/// A level file named on the command line replaces the list when it passes the same checks.
/// </summary>
public sealed class LevelLibrary
{
    public const string FOLDER = "levels";
    public const string BUILT_IN = "built-in level";

    /// <summary>A level file larger than this is refused unread (and a pipe is read no further); the largest map needs a few KiB.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    /// <summary>How long the boot waits for a level handed over through a pipe (--level &lt;(…)).</summary>
    public static TimeSpan ReadWait { get; } = TimeSpan.FromSeconds(5);

    private LevelLibrary(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<string> rejections, bool usesFallback, string? single)
    {
        Levels = levels;
        Rejections = rejections;
        var warnings = new List<string>();
        foreach (var level in levels)
        {
            foreach (var warning in level.Warnings) warnings.Add(Warning(level.Source, warning));
        }

        Warnings = warnings;
        UsesFallback = usesFallback;
        SingleFile = single;
    }

    /// <summary>The playable levels, in order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>One message per skipped file, as logged.</summary>
    public IReadOnlyList<string> Rejections { get; }

    /// <summary>One message per oddity of a level that is played all the same (a dropped kind it never spends), as logged.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>No file was good: <see cref="Levels"/> holds only the built-in level.</summary>
    public bool UsesFallback { get; }

    /// <summary>The full path of the one level file played instead of the list, or null.</summary>
    public string? SingleFile { get; }

    /// <summary>
    /// The levels to play: the file at <paramref name="levelFile"/> alone (played again after each
    /// portal) when it is given and passes the checks; otherwise the shipped list.
    /// </summary>
    public static LevelLibrary Load(AssetFolder assets, string? levelFile, LevelRules rules, PlatformLog? log)
    {
        if (string.IsNullOrWhiteSpace(levelFile)) return Load(assets, rules, log);

        var level = LoadFile(levelFile, levelFile, rules, out var problem);
        if (level != null)
        {
            log?.Info($"Playing the level file '{levelFile}' instead of the shipped levels.");
            LogWarnings(level, log);
            return new LevelLibrary(new[] { level }, Array.Empty<string>(), false, levelFile);
        }

        var message = FileRejection(levelFile, problem ?? "");
        log?.Warning(message);
        var shipped = Load(assets, rules, log);
        var rejections = new List<string>(shipped.Rejections.Count + 1) { message };
        rejections.AddRange(shipped.Rejections);
        return new LevelLibrary(shipped.Levels, rejections, shipped.UsesFallback, null);
    }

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
                LogWarnings(level, log);
                continue;
            }

            var message = Rejection(path, problem ?? "");
            rejections.Add(message);
            log?.Warning(message);
        }

        var fallback = levels.Count == 0;
        if (fallback)
        {
            log?.Warning($"No playable level under assets/{FOLDER}; the {BUILT_IN} is played instead.");
            levels.Add(BuiltIn());
        }

        return new LevelLibrary(levels, rejections, fallback, null);
    }

    /// <summary>The line logged for a shipped level that is left out.</summary>
    public static string Rejection(string path, string problem) => $"Level '{path}' is rejected and skipped: {Sentence(problem)}";

    /// <summary>The line logged for a level that is played although a check found it odd.</summary>
    public static string Warning(string path, string warning) => $"Level '{path}' is played, but {Sentence(warning)}";

    /// <summary>The line logged for a level file named on the command line that is not played.</summary>
    public static string FileRejection(string path, string problem) => $"Level file '{path}' is rejected: {Sentence(problem)} The shipped levels are played instead.";

    private static void LogWarnings(LevelDefinition level, PlatformLog? log)
    {
        if (log == null) return;
        foreach (var warning in level.Warnings) log.Warning(Warning(level.Source, warning));
    }

    // A problem may end in a full stop of its own (a system message does); it gets no second one.
    private static string Sentence(string text) => text.EndsWith('.') ? text : text + ".";

    /// <summary>One level file (path relative to the asset root), checked; null with the reason when it is not playable.</summary>
    public static LevelDefinition? LoadOne(AssetFolder assets, string path, LevelRules rules, out string? problem) =>
        LoadFile(Path.Combine(assets.Root, path), path, rules, out problem);

    /// <summary>
    /// A level file anywhere, checked; null with the reason when it is not playable. The reason
    /// holds the first problems found (faults of the JSON and of the level alike) and how many
    /// more there were. A file over <see cref="MAX_FILE_BYTES"/> is refused before it is read; what
    /// is not a file (a device, a named pipe) is refused, and a pipe the shell hands over is waited
    /// for <see cref="ReadWait"/> at most.
    /// </summary>
    public static LevelDefinition? LoadFile(string fullPath, string source, LevelRules rules, out string? problem)
    {
        var problems = new ProblemList();
        LevelFile? file;
        try
        {
            file = AssetFolder.ReadFile<LevelFile>(fullPath, MAX_FILE_BYTES, problems, ReadWait);
        }
        catch (AssetException ex)
        {
            // The level type itself could not be mapped (a build without its JSON mappings): still
            // only this file is lost, and the game plays on.
            problems.Add(ex.Message);
            file = null;
        }

        var level = file == null ? null : LevelValidator.Validate(source, file, rules, problems);
        if (problems.Count > 0) level = null;
        problem = level == null ? problems.ToString() : null;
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
        return LevelValidator.Validate(BUILT_IN, file, rules, new ProblemList())
            ?? throw new InvalidOperationException("The built-in level fails its own checks.");

        static LandFile Priced(int column, int row, string resource, int amount) =>
            new() { _cell = new[] { column, row }, _price = new PriceFile { _resource = resource, _amount = amount } };
    }
}
