namespace Tarnwick.Platform;

/// <summary>
/// Frame timing. Game time is real time times the time scale, with the real frame capped so a
/// stall cannot run the physics loop away.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped like the scaled one).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The physics step interval in game time.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time at the current physics step (advances by the fixed interval).</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run, so delta-time readers get the fixed interval.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Global factor of game time over real time. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Delta for the current callback: the fixed interval inside physics steps, else the frame's.</summary>
    public float CurrentDeltaTime => InFixedStep ? FixedDeltaTime : DeltaTime;

    internal void BeginFrame(double realDelta)
    {
        var real = (float)Math.Clamp(realDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * MathF.Max(0f, _timeScale);
        Time += DeltaTime;
        UnscaledTime += real;
        FrameCount++;
    }
}
