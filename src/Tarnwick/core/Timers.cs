using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Calls one callback after a delay of game time; at most one delay is pending.</summary>
public sealed class WaitTime : Behaviour
{
    private Delay? _delay;

    /// <summary>True while a delay is waiting to fire.</summary>
    public bool Pending => _delay is { Done: false, Routine.IsRunning: true };

    /// <summary>Calls <paramref name="onCompleted"/> after <paramref name="wait"/> seconds of game time; at once when 0 or less.</summary>
    public void Begin(float wait, Action? onCompleted)
    {
        if (wait <= 0f)
        {
            onCompleted?.Invoke();
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Stop();
            Debugger.Logger<WarningLogger>().Log("WaitTime Can't Begin On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        // One body and one routine serve every delay: a pending one is simply re-timed (a zombie's
        // bar at every blow), a finished one rewound. Only a routine that cannot be rewound yet (it
        // is calling back right now, or was stopped within this frame) gets a new one.
        var until = Engine.Current.Time.Time + wait;
        var delay = _delay;
        if (delay != null && Pending)
        {
            delay.Until = until;
            delay.Completed = onCompleted;
            return;
        }

        if (delay?.Routine is { Reusable: true })
        {
            // Set before the restart: a restarted routine takes its first step at once.
            delay.Until = until;
            delay.Completed = onCompleted;
            if (TryRestartRoutine(delay.Routine)) return;
        }

        delay = _delay = new Delay { Until = until, Completed = onCompleted };
        delay.Routine = StartRoutine(delay);
    }

    /// <summary>Cancels the pending delay; its callback never runs.</summary>
    public void Stop()
    {
        var delay = _delay;
        if (delay == null) return;
        delay.Completed = null;
        if (delay.Routine is { IsRunning: true }) StopRoutine(delay.Routine);
    }

    // The body and its routine are made when the component first comes out (a pool warming a
    // clone, a spawn), so its first delay in play makes nothing. The routine ends at its first step.
    protected override void OnEnable()
    {
        if (_delay != null) return;
        _delay = new Delay { Done = true };
        _delay.Routine = StartRoutine(_delay);
    }

    // Deactivation stops the routine already; its callback must not run later either.
    protected override void OnDisable()
    {
        if (_delay != null) _delay.Completed = null;
    }

    /// <summary>Waits until its game time comes, then calls back; rewound for the next delay.</summary>
    private sealed class Delay : IEnumerator
    {
        public double Until;
        public Action? Completed;
        public Routine? Routine;
        public bool Done;

        public object? Current => null;

        public bool MoveNext()
        {
            if (Done) return false;
            if (Engine.Current.Time.Time < Until) return true;
            Done = true;
            var completed = Completed;
            Completed = null;
            completed?.Invoke();
            return false;
        }

        public void Reset() => Done = false;
    }
}

/// <summary>A clock an animation advances by; which one is part of its configuration.</summary>
public abstract class DeltaTime
{
    /// <summary>Seconds to advance by in the current update.</summary>
    public abstract float Get();
}

/// <summary>The frame's duration in game time (real time times the time scale).</summary>
public sealed class DefaultDeltaTime : DeltaTime
{
    public override float Get() => Engine.Current.Time.DeltaTime;
}

/// <summary>The physics step's fixed interval in game time.</summary>
public sealed class FixedDeltaTime : DeltaTime
{
    public override float Get() => Engine.Current.Time.FixedDeltaTime;
}

/// <summary>The frame's duration in real time, whatever the time scale.</summary>
public sealed class UnscaledDeltaTime : DeltaTime
{
    public override float Get() => Engine.Current.Time.UnscaledDeltaTime;
}

/// <summary>
/// Operations on the running time scale, through <see cref="TimeScaleOwner"/>: a held reason
/// (the pause menu, an advert…) still stops time whatever these set. The scale stays at 0 or above.
/// </summary>
public static class TimeScaler
{
    public const float STOPPED_TIME = 0.0f;
    public const float NORMAL_TIME = 1.0f;

    public static void Resume() => TimeScaleOwner.SetRunningScale(NORMAL_TIME);

    public static void Pause() => TimeScaleOwner.SetRunningScale(STOPPED_TIME);

    public static void Increase(float amount) => TimeScaleOwner.ChangeRunningScale(amount);

    public static void Decrease(float amount) => TimeScaleOwner.ChangeRunningScale(-amount);
}
