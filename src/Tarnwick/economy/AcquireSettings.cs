namespace Tarnwick;

public enum AcquireType
{
    Resource = 0,
    Level = 1,
}

/// <summary>An authored price: paid in a resource, or a threshold on a count or on the hero's level.</summary>
public sealed class AcquireSettings
{
    public AcquireType Type { get; set; }

    /// <summary>The resource paid or counted; ignored for <see cref="AcquireType.Level"/>.</summary>
    public ResourceType? Resource { get; set; }

    /// <summary>The price, the count to reach, or the level to reach.</summary>
    public int Required { get; set; }
}
