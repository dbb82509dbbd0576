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
    internal string? _theme;
    internal bool _randomizable = true;
    internal LandFile?[]? _lands;
    internal SpawnerFile?[]? _spawners;
    internal FenceFile?[]? _fences;
}

/// <summary>One land of a level file.</summary>
public sealed class LandFile
{
    internal int[]? _cell;
    internal bool _start;
    internal bool _portal;
    internal PriceFile? _price;

    // --- buildings ---
    internal BuildingFile? _building;

    /// <summary>The list form, so a second building is reported rather than silently replacing the first.</summary>
    internal BuildingFile?[]? _buildings;
    // --- end buildings ---
}

/// <summary>What opens a land: an amount of a resource kind, or the hero's level.</summary>
public sealed class PriceFile
{
    internal string? _resource;
    internal int _amount;
    internal int _level;
}

/// <summary>
/// A spawner: it stands on a cell outside the lands (the ring of cells around them), which
/// becomes zombie ground, and sends zombies "facing" a side, towards the lands.
/// </summary>
public sealed class SpawnerFile
{
    internal int[]? _cell;
    internal string? _facing;
    internal float[]? _rate;
    internal int _limit = SpawnerDefinition.DEFAULT_LIMIT;
    internal float _delay = SpawnerDefinition.DEFAULT_DELAY;
    internal float _side = SpawnerDefinition.DEFAULT_SIDE;
    internal ZombieRowFile?[]? _zombies;
}

/// <summary>One row of a spawner's table: the kind of zombie sent from a hero level on.</summary>
public sealed class ZombieRowFile
{
    internal string? _kind;
    internal int _from;
}

/// <summary>A fence along one side of a zombie-ground cell, holding the zombies off the land beyond.</summary>
public sealed class FenceFile
{
    internal int[]? _cell;
    internal string? _side;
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
    internal string? _kind;
    internal PriceFile? _first;
    internal PriceFile? _second;
    internal StockFile? _stock;
    internal UpgradeFile? _damage;
    internal UpgradeFile? _rate;
    internal PriceFile? _takes;

    // Null when left out, so a written 0 is told rather than taken for the default.
    internal int? _gives;
}

/// <summary>What a tower's stock makes, and how often.</summary>
public sealed class StockFile
{
    // Null when left out, so a written 0 is told rather than taken for the default.
    internal float? _rate;
    internal StockKindFile?[]? _kinds;
}

/// <summary>One kind a tower's stock makes; "auto" ones go to the player without the hero.</summary>
public sealed class StockKindFile
{
    internal string? _resource;
    internal bool _auto;
}

/// <summary>One upgradable statistic of a tower's gun; omitted values keep their defaults.</summary>
public sealed class UpgradeFile
{
    internal int? _starting;
    internal int? _max;
    internal int? _increase;
    internal int? _cost;
    internal int? _costIncrease;
}
// --- end buildings ---
