namespace Tarnwick;

/// <summary>
/// What a level file may refer to (the resource kinds, which one counts lands, the themes, the
/// zombie kinds) and how much it may ask for.
/// </summary>
public sealed class LevelRules
{
    public LevelRules(IReadOnlyCollection<string> resources, string landCounter, IReadOnlyCollection<string> themes, IReadOnlyCollection<string>? zombies = null,
        IReadOnlyDictionary<string, string[]>? drops = null)
    {
        Resources = resources;
        LandCounter = landCounter;
        Themes = themes;
        Zombies = zombies ?? BuiltInZombies;
        Drops = drops ?? BuiltInDrops;
    }

    /// <summary>The zombie kinds the game is built with; they come from code, not from asset files, so they are always there.</summary>
    public static IReadOnlyCollection<string> BuiltInZombies { get; } = new[] { ContentNames.WALKER, ContentNames.BRUTE };

    /// <summary>The zombie kinds a spawner may send.</summary>
    public IReadOnlyCollection<string> Zombies { get; }

    /// <summary>What the built-in zombie kinds drop, by kind name.</summary>
    public static IReadOnlyDictionary<string, string[]> BuiltInDrops { get; } = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [ContentNames.WALKER] = ZombieRecipe.Walker.Drops,
        [ContentNames.BRUTE] = ZombieRecipe.Brute.Drops,
    };

    /// <summary>The resource kinds each zombie kind may drop; a level that drops a kind it never spends is warned about.</summary>
    public IReadOnlyDictionary<string, string[]> Drops { get; }

    public IReadOnlyCollection<string> Resources { get; }
    public string LandCounter { get; }
    public IReadOnlyCollection<string> Themes { get; }

    /// <summary>The largest map a level may span, in cells.</summary>
    public const int MaxColumns = 12;
    public const int MaxRows = 24;

    // How much a whole level may ask for. The horde bench's generated level, the largest a file
    // may be, uses 288 lands, 50 spawners sending 1000 zombies, 50 fences and 50 towers; the
    // window's stress level 6 lands, 4 spawners of 300 zombies, 4 fences and 3 towers; the shipped
    // levels at most 25 lands, 4 spawners of 10 zombies, 4 fences and 3 buildings.

    /// <summary>Land entries: one per cell of the largest map.</summary>
    public const int MaxLands = MaxColumns * MaxRows;

    public const int MaxSpawners = 100;

    /// <summary>The sum of the spawners' limits: the most zombies a level may have out at once.</summary>
    public const int MaxZombies = 2000;

    /// <summary>Four sides of every spawner's cell.</summary>
    public const int MaxFences = 4 * MaxSpawners;

    public const int MaxBuildings = 100;

    /// <summary>Bounds of a spawner's settings.</summary>
    public const float MinRate = 0.02f;
    public const float MaxRate = 120f;
    public const int MaxLimit = 100;
    public const float MaxDelay = 600f;
    public const float MaxSide = 2f;

    /// <summary>Bounds of a tower's stock: seconds between two steps, and the kinds it makes.</summary>
    public const float MinStockRate = 0.1f;
    public const float MaxStockRate = 600f;
    public const int MaxStockKinds = 4;

    /// <summary>The highest a tower's gun upgrade may rise.</summary>
    public const int MaxUpgrade = 10000;

    /// <summary>Bounds of a crop: its yield before the multiplier, the portions it is cut in, and the seconds it takes to grow back.</summary>
    public const int MaxCropAmount = 10000;
    public const int MaxCropPortions = 20;
    public const float MinCropRegrow = 0.5f;
    public const float MaxCropRegrow = 600f;

    /// <summary>The most multipliers a shop sells: the rows its window shows.</summary>
    public const int MaxShopUpgrades = 4;
}
