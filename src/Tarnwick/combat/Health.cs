namespace Tarnwick;

/// <summary>A zombie's health for one life: counts down from <see cref="Starting"/>, never below 0.</summary>
public sealed class Health
{
    public Health(int health)
    {
        Starting = health;
        Current = health;
        OnUpdated.Raise();
    }

    public int Current { get; private set; }
    public int Starting { get; }

    /// <summary>After every change of <see cref="Current"/> (and on a restart).</summary>
    public Listeners OnUpdated { get; } = new();

    /// <summary>Current over starting health, clamped to 0..1; 0 when the starting health is 0.</summary>
    public float Percentage => Starting == 0 ? 0f : Math.Clamp(Current / (float)Starting, 0f, 1f);

    public void Restart()
    {
        Current = Starting;
        OnUpdated.Raise();
    }

    public void Decrease(int amount)
    {
        // Widened so a huge blow cannot wrap round to a large health.
        Current = (int)Math.Max(0L, (long)Current - amount);
        OnUpdated.Raise();
    }
}
