namespace Tarnwick;

public enum LandPriceKind
{
    /// <summary>The starting land: open from the start.</summary>
    None,

    /// <summary>An amount of a resource kind (paid, or counted when the kind is the land counter).</summary>
    Resource,

    /// <summary>The hero's experience level.</summary>
    Level,
}

/// <summary>One land of a checked level, in grid cells counted from the level's lower-left corner.</summary>
public sealed class LandDefinition
{
    public LandDefinition(int column, int row, bool start, bool portal, LandPriceKind price, string? resource, int amount)
    {
        Column = column;
        Row = row;
        Start = start;
        Portal = portal;
        Price = price;
        Resource = resource;
        Amount = amount;
    }

    public int Column { get; }
    public int Row { get; }
    public bool Start { get; }
    public bool Portal { get; }
    public LandPriceKind Price { get; }

    /// <summary>The resource kind's name for <see cref="LandPriceKind.Resource"/>, else null.</summary>
    public string? Resource { get; }

    /// <summary>The amount of the resource, or the level to reach.</summary>
    public int Amount { get; }

    public override string ToString() => $"({Column}, {Row})";
}

/// <summary>A level that passed every check: safe to build.</summary>
public sealed class LevelDefinition
{
    public LevelDefinition(string source, string theme, bool randomizable, IReadOnlyList<LandDefinition> lands)
    {
        Source = source;
        Theme = theme;
        Randomizable = randomizable;
        Lands = lands;
        for (var i = 0; i < lands.Count; i++)
        {
            Columns = Math.Max(Columns, lands[i].Column + 1);
            Rows = Math.Max(Rows, lands[i].Row + 1);
        }
    }

    /// <summary>The file it came from ("levels/01-meadow.json"), or a name for built-in levels.</summary>
    public string Source { get; }

    public string Theme { get; }
    public bool Randomizable { get; }
    public IReadOnlyList<LandDefinition> Lands { get; }
    public int Columns { get; }
    public int Rows { get; }

    public LandDefinition? Find(int column, int row)
    {
        for (var i = 0; i < Lands.Count; i++)
        {
            if (Lands[i].Column == column && Lands[i].Row == row) return Lands[i];
        }

        return null;
    }

    public override string ToString() => Source;
}
