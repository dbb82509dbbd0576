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
}
