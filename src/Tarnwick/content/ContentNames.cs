namespace Tarnwick;

/// <summary>Names the content refers to: resource kinds (their files under ResourcesData) and tags.</summary>
public static class ContentNames
{
    public const string GOLD = "gold";
    public const string MEAT = "meat";
    public const string CRYSTAL = "crystal";

    /// <summary>The kind that counts the lands opened in the level.</summary>
    public const string LAND = "land";

    public const string MUSIC_SOURCE_TAG = "MusicSource";

    /// <summary>
    /// The physics layer of the lands' own volumes: they are there for the map's grid scan and the
    /// neighbour probes (queries see every layer) and meet nothing in play.
    /// </summary>
    public const int LAND_LAYER = 8;

    /// <summary>Zombies' own volumes: the hero's blade and the towers' bullets look for them here.</summary>
    public const int ZOMBIE_LAYER = 9;

    /// <summary>Fences: solid to the hero, and what a zombie's look-ahead stops at.</summary>
    public const int FENCE_LAYER = 10;

    /// <summary>
    /// The open lands' base volumes: they meet the hero's layer alone, so the zombies at the fences
    /// do not pair with them.
    /// </summary>
    public const int BASE_LAYER = 11;

    /// <summary>The hero's layer (and that of whatever sets none).</summary>
    public const int DEFAULT_LAYER = 0;

    /// <summary>What a zombie's look-ahead and look-down consider: the ground under it and fences.</summary>
    public const int ZOMBIE_LOOK_MASK = (1 << LAND_LAYER) | (1 << FENCE_LAYER);

    /// <summary>The zombie kinds a level's spawner may send.</summary>
    public const string WALKER = "walker";
    public const string BRUTE = "brute";
}
