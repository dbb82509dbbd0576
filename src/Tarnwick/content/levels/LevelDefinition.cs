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

    // --- buildings ---
    /// <summary>The building standing on this land, or null.</summary>
    public BuildingDefinition? Building { get; init; }
    // --- end buildings ---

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

// --- buildings ---

public enum BuildingKind
{
    Tower,
    Blacksmith,
    Exchanger,
}

/// <summary>A price of a checked building: a resource amount, or the hero's level (1 means free).</summary>
public sealed record BuildingPrice(LandPriceKind Kind, string? Resource, int Amount);

/// <summary>One checked upgradable statistic of a tower's gun.</summary>
public sealed record UpgradeDefinition(int Starting, int Max, int Increase, int Cost, int CostIncrease);

/// <summary>One kind a tower's stock makes.</summary>
public sealed record StockKind(string Resource, bool Auto);

/// <summary>A checked building of a land.</summary>
public sealed class BuildingDefinition
{
    public const float DEFAULT_STOCK_RATE = 3f;
    public const int DEFAULT_GIVES = 1;

    /// <summary>A tower's stock upgrade: the accumulator grows with it from 10 to 150.</summary>
    public static readonly UpgradeDefinition DefaultDamage = new(1, 11, 1, 15, 10);

    /// <summary>A tower's rate upgrade: from one shot every 2 s to one every 0.4 s.</summary>
    public static readonly UpgradeDefinition DefaultRate = new(0, 5, 1, 20, 15);

    public BuildingDefinition(BuildingKind kind, BuildingPrice first, BuildingPrice second)
    {
        Kind = kind;
        First = first;
        Second = second;
    }

    public BuildingKind Kind { get; }
    public BuildingPrice First { get; }
    public BuildingPrice Second { get; }

    /// <summary>Tower: seconds between stock steps, and the kinds made.</summary>
    public float StockRate { get; init; } = DEFAULT_STOCK_RATE;
    public IReadOnlyList<StockKind> StockKinds { get; init; } = Array.Empty<StockKind>();
    public UpgradeDefinition Damage { get; init; } = DefaultDamage;
    public UpgradeDefinition Rate { get; init; } = DefaultRate;

    /// <summary>Exchanger: the kind and amount taken per exchange, and the gold given.</summary>
    public string? Takes { get; init; }
    public int TakesAmount { get; init; }
    public int Gives { get; init; } = DEFAULT_GIVES;
}
// --- end buildings ---
