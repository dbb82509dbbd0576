namespace Tarnwick;

/// <summary>One entry of the level list.</summary>
public abstract class Level
{
    /// <summary>May be drawn once the ordered list is exhausted.</summary>
    internal bool _randomizable = true;

    /// <summary>The level's stable identity (its file); stored to rebuild a drawn level after a restart.</summary>
    internal string _id = "";

    public bool Randomizable => _randomizable;

    /// <summary>Stable across restarts and content updates (not a list position); empty when the level has none.</summary>
    public string Id => _id;

    /// <summary>Kept for the level's own use; nothing in the game reads it.</summary>
    public int Number { get; private set; }

    public void Set(int number) => Number = number;
}

/// <summary>A level made of a map template and a theme.</summary>
public sealed class MapLevel : Level
{
    internal Map? _map;
    internal Theme? _theme;

    public MapLevel()
    {
    }

    public MapLevel(Map? map, Theme? theme, bool randomizable = true, string? id = null)
    {
        _map = map;
        _theme = theme;
        _randomizable = randomizable;
        _id = id ?? "";
    }

    /// <summary>The map template (a component of a template scene object).</summary>
    public Map? Map => _map;

    public Theme? Theme => _theme;
}
