namespace Tarnwick;

/// <summary>The settings of a level file's building that only some kinds read.</summary>
[Flags]
public enum BuildingSettings
{
    None = 0,

    /// <summary>"stock": what the building makes, and how often.</summary>
    Stock = 1,

    /// <summary>"damage" and "rate": the upgrades of its own gun.</summary>
    GunUpgrades = 2,

    /// <summary>"takes" and "gives": what it trades for gold.</summary>
    Exchange = 4,

    /// <summary>"upgrades": the multipliers a shop sells.</summary>
    Upgrades = 8,
}

/// <summary>What the autoplay bot does at a finished building, besides buying it.</summary>
public enum BuildingUse
{
    /// <summary>Walks through it when its stock is full enough (the building's <see cref="Gun"/> holds the stock).</summary>
    CollectStock,

    /// <summary>Stands in it while gold is short and the taken kind is spare (its <see cref="Exchanger"/>).</summary>
    Trade,

    /// <summary>Stands in it to buy the hero's weapon upgrades (its <see cref="Blacksmith"/>).</summary>
    UpgradeWeapon,

    /// <summary>Stands in it to buy multipliers when nothing better is for sale (its <see cref="Upgrades"/>).</summary>
    BuyMultipliers,
}

/// <summary>Builds a kind's body and its working parts into <see cref="BuildingParts"/>, with the stages its body rises in.</summary>
public delegate Initializable BuildingKindRecipe(BuildingParts parts, out StagesAcquirableSettings[] stages);

/// <summary>One kind of building: everything the game needs to know about it, in one place.</summary>
/// <param name="Name">The word for it in level files and in the level checks' messages.</param>
/// <param name="DisplayName">How the built scene object is named.</param>
/// <param name="SaveName">The suffix of its stored phase's key: changing it loses players' progress.</param>
/// <param name="Type">The component its recipe makes, by which a built one is known again.</param>
public sealed record BuildingKindRow(
    BuildingKind Kind, string Name, string DisplayName, string SaveName, Type Type, BuildingKindRecipe Recipe, BuildingSettings Settings, BuildingUse Use);

/// <summary>
/// The building kinds. A new kind is a value of <see cref="BuildingKind"/>, a row here and its
/// recipe; the level checks, the map's build and the bot all read this table, so none of them
/// can take an unknown kind for another.
/// </summary>
public static class BuildingKinds
{
    public static IReadOnlyList<BuildingKindRow> All { get; } = new BuildingKindRow[]
    {
        new(BuildingKind.Tower, "tower", "Tower", BuildingRecipe.TOWER_NAME, typeof(ShootingTower), TowerRecipe.Build,
            BuildingSettings.Stock | BuildingSettings.GunUpgrades, BuildingUse.CollectStock),
        new(BuildingKind.Blacksmith, "blacksmith", "Blacksmith", BuildingRecipe.BLACKSMITH_NAME, typeof(BlacksmithBuilding), BlacksmithRecipe.Build,
            BuildingSettings.None, BuildingUse.UpgradeWeapon),
        new(BuildingKind.Exchanger, "exchanger", "Exchanger", BuildingRecipe.EXCHANGER_NAME, typeof(ExchangerBuilding), ExchangerRecipe.Build,
            BuildingSettings.Exchange, BuildingUse.Trade),
        new(BuildingKind.Shop, "shop", "Shop", ShopRecipe.SAVE_NAME, typeof(ShopBuilding), ShopRecipe.Build,
            BuildingSettings.Upgrades, BuildingUse.BuyMultipliers),
    };

    /// <summary>The names level files may give, in the table's order.</summary>
    public static IReadOnlyList<string> Names { get; } = NamesOf();

    /// <summary>The row of a kind; a kind without one is a fault of the game's code, not of a level.</summary>
    public static BuildingKindRow Of(BuildingKind kind)
    {
        foreach (var row in All)
        {
            if (row.Kind == kind) return row;
        }

        throw new ArgumentOutOfRangeException(nameof(kind), kind, "The building kind has no row in BuildingKinds.All.");
    }

    /// <summary>The row a level file's kind names, or null for an unknown one.</summary>
    public static BuildingKindRow? Find(string? name)
    {
        foreach (var row in All)
        {
            if (string.Equals(row.Name, name, StringComparison.Ordinal)) return row;
        }

        return null;
    }

    /// <summary>The row of a built building, or null for one no recipe of the table made.</summary>
    public static BuildingKindRow? Of(Initializable building)
    {
        var type = building.GetType();
        foreach (var row in All)
        {
            if (row.Type == type) return row;
        }

        return null;
    }

    /// <summary>"a tower", or "a tower or an exchanger": the kinds that read <paramref name="settings"/>, as messages name them.</summary>
    public static string Readers(BuildingSettings settings)
    {
        var text = "";
        foreach (var row in All)
        {
            if ((row.Settings & settings) == 0) continue;
            var article = "aeiou".Contains(row.Name[0], StringComparison.Ordinal) ? "an " : "a ";
            text = text.Length == 0 ? article + row.Name : text + " or " + article + row.Name;
        }

        return text.Length == 0 ? "no kind" : text;
    }

    private static string[] NamesOf()
    {
        var names = new string[All.Count];
        for (var i = 0; i < names.Length; i++) names[i] = All[i].Name;
        return names;
    }
}
