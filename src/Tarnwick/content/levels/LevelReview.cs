using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One level file under review: the file, the rules, the problems found so far, the grid once the
/// lands are placed, and what the checks have accepted. A problem is told once, at its first
/// cause: a value the reader could not read is not checked again (<see cref="Unread"/>), a field
/// left out is not asked for when its object holds a field the reader did not know, most likely
/// the same one misspelt (<see cref="Missing"/>), and an item a check rejected is not used by the
/// checks after it.
/// </summary>
internal sealed class LevelReview
{
    public LevelReview(LevelFile file, LevelRules rules, ProblemList problems)
    {
        File = file;
        Rules = rules;
        Problems = problems;
    }

    public LevelFile File { get; }
    public LevelRules Rules { get; }
    public ProblemList Problems { get; }

    /// <summary>Where the lands stand; null when their cells cannot all be placed.</summary>
    public LevelGrid? Grid { get; set; }

    /// <summary>Every land has a cell, and together they fit the largest map.</summary>
    public bool LandsPlaced { get; set; }

    /// <summary>Set by the size check: the spawners (and so the fences), or the fences alone, or the buildings ask for too much to be checked one by one.</summary>
    public bool SkipSpawners { get; set; }
    public bool SkipFences { get; set; }
    public bool SkipBuildings { get; set; }

    /// <summary>A spawner or a fence whose cell could not be read: no cell is blamed for what it may have held.</summary>
    public bool SpawnerLost { get; set; }
    public bool FenceLost { get; set; }

    public List<SpawnerDefinition> Spawners { get; } = new();
    public List<FenceDefinition> Fences { get; } = new();

    public void Add(string problem) => Problems.Add(problem);

    /// <summary>The reader found a fault at this field or inside it.</summary>
    public bool Unread(string field) => Problems.HasFaultAt(field);

    /// <summary>
    /// The field is left out for a reason not told yet: the reader found no fault at it, nor a field
    /// it did not know in the object at <paramref name="path"/>, whose fields are <paramref name="known"/>.
    /// </summary>
    public bool Missing(string path, string field, string[] known)
    {
        if (Unread(path + "." + field)) return false;
        if (!Unread(path)) return true;
        foreach (var name in known)
        {
            if (Unread(path + "." + name)) return true;
        }

        return false;
    }

    /// <summary>The value was read and lies outside <paramref name="min"/> to <paramref name="max"/> (a value that is not a number lies outside every range).</summary>
    public bool OutOfRange(string field, float value, float min, float max) => !Unread(field) && !(value >= min && value <= max);

    public bool OutOfRange(string field, int value, int min, int max) => !Unread(field) && (value < min || value > max);

    /// <summary>More entries of a kind than a level may hold: told once, and the entries are not checked one by one.</summary>
    public bool TooMany(long count, int most, string what)
    {
        if (count <= most) return false;
        Add(string.Create(CultureInfo.InvariantCulture, $"{count} {what}; a level holds at most {most}"));
        return true;
    }

    public static string Item(string list, int index) => string.Create(CultureInfo.InvariantCulture, $"{list}[{index}]");

    public static string Cell(int column, int row) => string.Create(CultureInfo.InvariantCulture, $"({column}, {row})");

    public static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Join(IEnumerable<string> names)
    {
        var text = string.Join(", ", names);
        return text.Length == 0 ? "none" : text;
    }

    public static bool Contains(IEnumerable<string> names, string name)
    {
        foreach (var n in names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>The resource kinds that are paid or made, not counted: all but the land counter.</summary>
    public List<string> Payable()
    {
        var list = new List<string>(Rules.Resources.Count);
        foreach (var n in Rules.Resources)
        {
            if (!string.Equals(n, Rules.LandCounter, StringComparison.Ordinal)) list.Add(n);
        }

        return list;
    }

    public bool IsPayable(string resource) => Contains(Rules.Resources, resource) && !string.Equals(resource, Rules.LandCounter, StringComparison.Ordinal);
}
