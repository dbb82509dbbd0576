using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A progress from 0 to 1, ticked by its owner, that tells when it is complete.</summary>
public interface IProgression
{
    float Percentage { get; }
    Listeners OnCompleted { get; }
    void Restart();
    void Tick();
}

/// <summary>Progress over a duration of game time; complete (1) until restarted.</summary>
public sealed class DurationProgression : IProgression
{
    public const float MIN = 0f;
    public const float MAX = 1f;

    private readonly float _duration;

    public DurationProgression(float duration) => _duration = duration;

    public float Percentage { get; private set; } = MAX;
    public Listeners OnCompleted { get; } = new();

    public void Restart() => Percentage = MIN;

    public void Tick()
    {
        if (Percentage >= MAX) return;
        // No time to take: complete at the first tick instead of dividing by it.
        var step = _duration > 0f ? Engine.Current.Time.DeltaTime / _duration : MAX;
        Percentage = Math.Clamp(Percentage + step, MIN, MAX);
        if (Percentage >= MAX) OnCompleted.Raise();
    }
}
