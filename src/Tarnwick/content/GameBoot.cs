using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>What booting the game made: the shared content, the level list and the scene.</summary>
public sealed class GameBoot
{
    public GameBoot(ContentKit kit, LevelLibrary library, IReadOnlyList<MapLevel> levels)
    {
        Kit = kit;
        Library = library;
        Levels = levels;
    }

    public ContentKit Kit { get; }
    public LevelLibrary Library { get; }

    /// <summary>The level assets handed to the level manager, in the library's order.</summary>
    public IReadOnlyList<MapLevel> Levels { get; }
}
