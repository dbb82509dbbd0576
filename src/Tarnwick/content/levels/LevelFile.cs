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
}

/// <summary>One land of a level file.</summary>
public sealed class LandFile
{
    internal int[]? _cell;
    internal bool _start;
    internal bool _portal;
    internal PriceFile? _price;
}

/// <summary>What opens a land: an amount of a resource kind, or the hero's level.</summary>
public sealed class PriceFile
{
    internal string? _resource;
    internal int _amount;
    internal int _level;
}
