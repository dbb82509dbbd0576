using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>What booting the game made: the shared content, the level list and the scene.</summary>
public sealed class GameBoot
{
    public GameBoot(ContentKit kit, LevelLibrary library, IReadOnlyList<MapLevel> levels, IReadOnlyList<(string Step, double Ms)>? steps = null)
    {
        Kit = kit;
        Library = library;
        Levels = levels;
        Steps = steps ?? Array.Empty<(string, double)>();
    }

    /// <summary>How long each part of the boot took, in order (what a host's start-up report shows).</summary>
    public IReadOnlyList<(string Step, double Ms)> Steps { get; }

    public ContentKit Kit { get; }
    public LevelLibrary Library { get; }

    /// <summary>The level assets handed to the level manager, in the library's order.</summary>
    public IReadOnlyList<MapLevel> Levels { get; }
}
