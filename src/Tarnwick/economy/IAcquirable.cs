namespace Tarnwick;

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
