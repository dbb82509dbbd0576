namespace Tarnwick;

/// <summary>
/// One kind a store produces. <see cref="Amount"/> and <see cref="Max"/> are the authored values;
/// at run time each counter works from its own copy, recomputed from the tower's weapon.
/// </summary>
public sealed class AccumulationResourceSettings
{
    /// <summary>Delivered to the player without the hero.</summary>
    public bool AutoCollect { get; set; }

    public ResourceType? Resource { get; set; }

    /// <summary>Added per production step (authored; replaced at run time).</summary>
    public int Amount { get; set; }

    /// <summary>The counter's capacity (authored; replaced at run time).</summary>
    public int Max { get; set; }
}
