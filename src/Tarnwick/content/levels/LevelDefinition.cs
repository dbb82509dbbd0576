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

    // --- crops ---
    /// <summary>The crop patches on this land, in the order of their corners.</summary>
    public IReadOnlyList<CropDefinition> Crops { get; init; } = Array.Empty<CropDefinition>();
    // --- end crops ---

    public override string ToString() => $"({Column}, {Row})";
}

/// <summary>A level that passed every check: safe to build.</summary>
public sealed class LevelDefinition
{
    public LevelDefinition(string source, string theme, bool randomizable, IReadOnlyList<LandDefinition> lands,
        IReadOnlyList<SpawnerDefinition>? spawners = null, IReadOnlyList<FenceDefinition>? fences = null)
    {
        Source = source;
        Theme = theme;
        Randomizable = randomizable;
        Lands = lands;
        Spawners = spawners ?? Array.Empty<SpawnerDefinition>();
        Fences = fences ?? Array.Empty<FenceDefinition>();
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

    /// <summary>The spawners; their cells (outside the lands) are the zombies' ground.</summary>
    public IReadOnlyList<SpawnerDefinition> Spawners { get; }

    public IReadOnlyList<FenceDefinition> Fences { get; }

    /// <summary>The land whose building ends the level's tutorial, or null when the level has none.</summary>
    public LandDefinition? Tutorial { get; internal set; }

    /// <summary>What the checks found odd but playable (a dropped kind with no use); logged when the level loads.</summary>
    public IReadOnlyList<string> Warnings { get; internal set; } = Array.Empty<string>();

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

    /// <summary>A spawner stands on this cell: zombies walk here.</summary>
    public bool IsZombieGround(int column, int row)
    {
        for (var i = 0; i < Spawners.Count; i++)
        {
            if (Spawners[i].Column == column && Spawners[i].Row == row) return true;
        }

        return false;
    }

    public override string ToString() => Source;
}

/// <summary>A side of a cell, as seen on the screen: "up" is away from the camera (world +Z).</summary>
public enum CellSide
{
    Left,
    Right,
    Up,
    Down,
}

public static class CellSides
{
    public static string[] Names { get; } = new[] { "left", "right", "up", "down" };

    public static bool TryParse(string? name, out CellSide side)
    {
        side = CellSide.Left;
        for (var i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name?.Trim(), StringComparison.Ordinal)) continue;
            side = (CellSide)i;
            return true;
        }

        return false;
    }

    /// <summary>The step to the neighbouring cell across that side.</summary>
    public static (int Column, int Row) Step(CellSide side) => side switch
    {
        CellSide.Left => (-1, 0),
        CellSide.Right => (1, 0),
        CellSide.Up => (0, 1),
        _ => (0, -1),
    };

    /// <summary>The world direction of that side.</summary>
    public static System.Numerics.Vector3 Direction(CellSide side)
    {
        var (c, r) = Step(side);
        return new System.Numerics.Vector3(c, 0f, r);
    }
}

/// <summary>One row of a spawner's table: <see cref="Kind"/> is sent once the hero reaches level <see cref="From"/>.</summary>
public sealed class ZombieRow
{
    public ZombieRow(string kind, int from)
    {
        Kind = kind;
        From = from;
    }

    public string Kind { get; }
    public int From { get; }
}

/// <summary>A checked spawner, on a cell of the map's ring (cells counted like the lands').</summary>
public sealed class SpawnerDefinition
{
    public const int DEFAULT_LIMIT = 3;
    public const float DEFAULT_DELAY = 2f;
    public const float DEFAULT_SIDE = 1.5f;
    public const float DEFAULT_RATE_MIN = 3f;
    public const float DEFAULT_RATE_MAX = 5f;

    public SpawnerDefinition(int column, int row, CellSide facing, float rateMin, float rateMax, int limit, float delay, float side, IReadOnlyList<ZombieRow> zombies)
    {
        Column = column;
        Row = row;
        Facing = facing;
        RateMin = rateMin;
        RateMax = rateMax;
        Limit = limit;
        Delay = delay;
        Side = side;
        Zombies = zombies;
    }

    public int Column { get; }
    public int Row { get; }
    public CellSide Facing { get; }
    public float RateMin { get; }
    public float RateMax { get; }
    public int Limit { get; }
    public float Delay { get; }
    public float Side { get; }
    public IReadOnlyList<ZombieRow> Zombies { get; }
}

/// <summary>A checked fence along <see cref="Side"/> of a zombie-ground cell.</summary>
public sealed class FenceDefinition
{
    public FenceDefinition(int column, int row, CellSide side)
    {
        Column = column;
        Row = row;
        Side = side;
    }

    public int Column { get; }
    public int Row { get; }
    public CellSide Side { get; }
}

// --- buildings ---

public enum BuildingKind
{
    Tower,
    Blacksmith,
    Exchanger,
    Shop,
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
    public static UpgradeDefinition DefaultDamage { get; } = new(1, 11, 1, 15, 10);

    /// <summary>A tower's rate upgrade: from one shot every 2 s to one every 0.4 s.</summary>
    public static UpgradeDefinition DefaultRate { get; } = new(0, 5, 1, 20, 15);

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

    /// <summary>Shop: the multipliers it sells, in the window's order.</summary>
    public IReadOnlyList<MultiplierDefinition> Upgrades { get; init; } = Array.Empty<MultiplierDefinition>();
}
// --- end buildings ---

// --- crops ---

/// <summary>A checked crop patch: the kind it yields, its amount before the kind's multiplier, its portions and its regrowth in seconds.</summary>
public sealed record CropDefinition(string Resource, int Amount, int Portions, float Regrow)
{
    public const int DEFAULT_PORTIONS = 4;
    public const float DEFAULT_REGROW = 20f;
}

/// <summary>A checked multiplier of a shop: the kind it raises, the kind that pays, the first price and its rise.</summary>
public sealed record MultiplierDefinition(string Multiplier, string Resource, int Cost, int Increase);
// --- end crops ---
