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

/// <summary>A price standing between the player and something locked. The owner ticks it each frame and listens to <see cref="OnAcquired"/>.</summary>
public interface IAcquirable
{
    AcquireType Type { get; }
    ILand? Land { get; }
    bool Paused { get; set; }
    int Current { get; }
    int Required { get; }

    /// <summary>How far the price is met, 0 to 1.</summary>
    float Percentage { get; }

    void Tick();

    /// <summary>Raises <see cref="OnAcquired"/>.</summary>
    void Acquire();

    /// <summary>Whenever <see cref="Current"/> changes, with this acquirable.</summary>
    Listeners<IAcquirable> OnUpdated { get; }

    /// <summary>The price is met and the owner is to proceed.</summary>
    Listeners OnAcquired { get; }
}
