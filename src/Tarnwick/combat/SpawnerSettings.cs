namespace Tarnwick;

/// <summary>One row of a spawner's choice table: what to send from which hero level on.</summary>
public sealed class SpawnerSettings
{
    public SpawnerSettings()
    {
    }

    public SpawnerSettings(Spawnable? spawnable, int level)
    {
        Spawnable = spawnable;
        Level = level;
    }

    public Spawnable? Spawnable { get; set; }

    /// <summary>The lowest hero level at which this row may be chosen.</summary>
    public int Level { get; set; }
}
