using System.Text.Json.Serialization;

namespace Tarnwick;

// The fields are filled by the asset reader from the file, not by code.
#pragma warning disable CS0649

/// <summary>
/// A level as written in a file under assets/levels. Lands sit on a grid of 5-unit cells:
/// "cell" is [column, row], columns running to the right (world +X) and rows away from the
/// camera (world +Z, up the screen). Example:
/// <code>
/// { "theme": "meadow", "randomizable": false,
///   "lands": [
///     { "cell": [1, 0], "start": true },
///     { "cell": [1, 1], "price": { "resource": "gold", "amount": 10 } },
///     { "cell": [0, 1], "price": { "resource": "land", "amount": 2 } },
///     { "cell": [2, 1], "price": { "level": 2 } },
///     { "cell": [1, 2], "price": { "resource": "gold", "amount": 25 }, "portal": true } ] }
/// </code>
/// </summary>
public sealed class LevelFile
{
    [JsonInclude] internal string? _theme;
    [JsonInclude] internal bool _randomizable = true;
    [JsonInclude] internal LandFile?[]? _lands;
    [JsonInclude] internal SpawnerFile?[]? _spawners;
    [JsonInclude] internal FenceFile?[]? _fences;

    /// <summary>The first-time guide: it holds the spawners until the building on the named land opens.</summary>
    [JsonInclude] internal TutorialFile? _tutorial;
}

/// <summary>A level's tutorial: "building" is the [column, row] of the land whose building ends it.</summary>
public sealed class TutorialFile
{
    [JsonInclude] internal int[]? _building;
}

/// <summary>One land of a level file.</summary>
public sealed class LandFile
{
    [JsonInclude] internal int[]? _cell;
    [JsonInclude] internal bool _start;
    [JsonInclude] internal bool _portal;
    [JsonInclude] internal PriceFile? _price;

    // --- buildings ---
    [JsonInclude] internal BuildingFile? _building;

    /// <summary>The list form, so a second building is reported rather than silently replacing the first.</summary>
    [JsonInclude] internal BuildingFile?[]? _buildings;
    // --- end buildings ---

    // --- crops ---
    /// <summary>The crop patches growing on the land once it is open, each in a corner of its own.</summary>
    [JsonInclude] internal CropFile?[]? _crops;
    // --- end crops ---
}

/// <summary>What opens a land: an amount of a resource kind, or the hero's level.</summary>
public sealed class PriceFile
{
    [JsonInclude] internal string? _resource;
    [JsonInclude] internal int _amount;
    [JsonInclude] internal int _level;
}

/// <summary>
/// A spawner: it stands on a cell outside the lands (the ring of cells around them), which
/// becomes zombie ground, and sends zombies "facing" a side, towards the lands.
/// </summary>
public sealed class SpawnerFile
{
    [JsonInclude] internal int[]? _cell;
    [JsonInclude] internal string? _facing;
    [JsonInclude] internal float[]? _rate;
    [JsonInclude] internal int _limit = SpawnerDefinition.DEFAULT_LIMIT;
    [JsonInclude] internal float _delay = SpawnerDefinition.DEFAULT_DELAY;
    [JsonInclude] internal float _side = SpawnerDefinition.DEFAULT_SIDE;
    [JsonInclude] internal ZombieRowFile?[]? _zombies;
}

/// <summary>One row of a spawner's table: the kind of zombie sent from a hero level on.</summary>
public sealed class ZombieRowFile
{
    [JsonInclude] internal string? _kind;
    [JsonInclude] internal int _from;
}

/// <summary>A fence along one side of a zombie-ground cell, holding the zombies off the land beyond.</summary>
public sealed class FenceFile
{
    [JsonInclude] internal int[]? _cell;
    [JsonInclude] internal string? _side;
}

// --- buildings ---

/// <summary>
/// The building a land carries: a tower, a blacksmith or an exchanger, bought in two prices once
/// the land is open. Example:
/// <code>
/// "building": { "kind": "tower", "first": { "resource": "gold", "amount": 20 }, "second": { "resource": "gold", "amount": 40 },
///   "stock": { "rate": 3, "kinds": [ { "resource": "gold" } ] } }
/// "building": { "kind": "exchanger", "first": { "level": 1 }, "second": { "resource": "gold", "amount": 30 },
///   "takes": { "resource": "meat", "amount": 10 }, "gives": 1 }
/// </code>
/// </summary>
public sealed class BuildingFile
{
    [JsonInclude] internal string? _kind;
    [JsonInclude] internal PriceFile? _first;
    [JsonInclude] internal PriceFile? _second;
    [JsonInclude] internal StockFile? _stock;
    [JsonInclude] internal UpgradeFile? _damage;
    [JsonInclude] internal UpgradeFile? _rate;
    [JsonInclude] internal PriceFile? _takes;

    // Null when left out, so a written 0 is told rather than taken for the default.
    [JsonInclude] internal int? _gives;

    /// <summary>A shop's list: the multipliers it sells.</summary>
    [JsonInclude] internal MultiplierFile?[]? _upgrades;
}

/// <summary>What a tower's stock makes, and how often.</summary>
public sealed class StockFile
{
    // Null when left out, so a written 0 is told rather than taken for the default.
    [JsonInclude] internal float? _rate;
    [JsonInclude] internal StockKindFile?[]? _kinds;
}

/// <summary>One kind a tower's stock makes; "auto" ones go to the player without the hero.</summary>
public sealed class StockKindFile
{
    [JsonInclude] internal string? _resource;
    [JsonInclude] internal bool _auto;
}

/// <summary>One upgradable statistic of a tower's gun; omitted values keep their defaults.</summary>
public sealed class UpgradeFile
{
    [JsonInclude] internal int? _starting;
    [JsonInclude] internal int? _max;
    [JsonInclude] internal int? _increase;
    [JsonInclude] internal int? _cost;
    [JsonInclude] internal int? _costIncrease;
}
// --- end buildings ---

// --- crops ---

/// <summary>
/// A crop patch on a land: it stands for an amount of a resource kind (times the kind's
/// multiplier), cut by the hero in portions and grown back after a while. Example:
/// <code>"crops": [ { "resource": "meat", "amount": 8, "portions": 4, "regrow": 20 } ]</code>
/// </summary>
public sealed class CropFile
{
    [JsonInclude] internal string? _resource;
    [JsonInclude] internal int? _amount;
    [JsonInclude] internal int? _portions;
    [JsonInclude] internal float? _regrow;
}

/// <summary>
/// One multiplier a shop sells: it raises the multiplier of one kind by a tenth, paid in a kind
/// at a price that rises by "increase" after each purchase. Example:
/// <code>{ "multiplier": "meat", "resource": "gold", "cost": 60, "increase": 85 }</code>
/// </summary>
public sealed class MultiplierFile
{
    [JsonInclude] internal string? _multiplier;
    [JsonInclude] internal string? _resource;
    [JsonInclude] internal int? _cost;
    [JsonInclude] internal int? _increase;
}
// --- end crops ---
