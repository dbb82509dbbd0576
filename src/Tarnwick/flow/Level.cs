namespace Tarnwick;

/// <summary>One entry of the level list.</summary>
public abstract class Level
{
    /// <summary>May be drawn once the ordered list is exhausted.</summary>
    internal bool _randomizable = true;

    public bool Randomizable => _randomizable;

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

    public MapLevel(Map? map, Theme? theme, bool randomizable = true)
    {
        _map = map;
        _theme = theme;
        _randomizable = randomizable;
    }

    /// <summary>The map template (a component of a template scene object).</summary>
    public Map? Map => _map;

    public Theme? Theme => _theme;
}
