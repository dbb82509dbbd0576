using System.Numerics;

namespace Tarnwick;

/// <summary>
/// The two threshold prices: they follow a live value and complete only by going to the unlock
/// queue, which later calls <see cref="Acquire"/>. They never spend anything.
/// </summary>
public abstract class ThresholdAcquirable : IAcquirable
{
    private protected ThresholdAcquirable(AcquireType type, int required, ILand? land)
    {
        Type = type;
        Required = required;
        Land = land;
    }

    public AcquireType Type { get; }
    public ILand? Land { get; }
    public bool Paused { get; set; }
    public int Current { get; private protected set; }
    public int Required { get; }
    public float Percentage => Required == 0 ? 0f : Math.Clamp(Current / (float)Required, 0f, 1f);
    public Listeners<IAcquirable> OnUpdated { get; } = new();
    public Listeners OnAcquired { get; } = new();

    public void Tick()
    {
    }

    public void Acquire() => OnAcquired.Raise();

    /// <summary>The watched value changed.</summary>
    private protected void Follow(int value)
    {
        // A threshold whose land went with its map must not reach the next level's queue.
        if (Land is Tarnwick.Platform.Component c && !c.IsAlive)
        {
            StopListening();
            return;
        }

        Current = value;
        OnUpdated.Raise(this);
        if (Current >= Required) Complete();
    }

    private protected void Complete()
    {
        StopListening();
        SceneServices.Get<LandUnlockedQueue>()?.Add(this);
    }

    /// <summary>
    /// Stops following the balance or level. The owner calls this when its land goes with the map:
    /// the balance and the hero outlive every map, and a threshold still on their listeners kept
    /// its whole map alive until their next change.
    /// </summary>
    public void Release() => StopListening();

    private protected abstract void StopListening();
}
