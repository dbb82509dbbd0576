using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Calls one callback after a delay of game time; at most one delay is pending.</summary>
public sealed class WaitTime : Behaviour
{
    // Reused: a routine reads the seconds once, when it yields the wait.
    private readonly WaitForSeconds _wait = new(0f);
    private Routine? _waitRoutine;

    // The last run and its body, rewound for the next delay: a zombie lies dead on this once a
    // life, so a fresh routine per delay would allocate in the middle of a fight.
    private Routine? _last;
    private Delay? _delay;
    private Action? _onCompleted;

    /// <summary>True while a delay is waiting to fire.</summary>
    public bool Pending => _waitRoutine is { IsRunning: true };

    /// <summary>Calls <paramref name="onCompleted"/> after <paramref name="wait"/> seconds of game time; at once when 0 or less.</summary>
    public void Begin(float wait, Action? onCompleted)
    {
        if (wait <= 0f)
        {
            onCompleted?.Invoke();
            return;
        }

        Stop();
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("WaitTime Can't Begin On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _wait.Seconds = wait;
        _onCompleted = onCompleted;
        var body = _delay;
        var run = _last;
        if (body == null || run == null || !TryRestartRoutine(run))
        {
            body = new Delay(this);
            run = StartRoutine(body);
        }

        _delay = body;
        _last = run;
        _waitRoutine = run;
    }

    /// <summary>Cancels the pending delay; its callback never runs.</summary>
    public void Stop()
    {
        if (_waitRoutine == null) return;
        StopRoutine(_waitRoutine);
        _waitRoutine = null;
        _onCompleted = null;
    }

    // Deactivation stops the routine already; forget it so it does not count as pending.
    protected internal override void OnDisable()
    {
        _waitRoutine = null;
        _onCompleted = null;
    }

    private void Completed(Routine? run)
    {
        // A callback that begins a new delay must find this one over.
        var onCompleted = _onCompleted;
        if (ReferenceEquals(_waitRoutine, run)) _waitRoutine = null;
        _onCompleted = null;
        onCompleted?.Invoke();
    }

    /// <summary>One delay as a rewindable body: yield the wait once, then call back.</summary>
    private sealed class Delay : IEnumerator
    {
        private readonly WaitTime _owner;
        private bool _waited;

        public Delay(WaitTime owner) => _owner = owner;

        public object? Current { get; private set; }

        public void Reset()
        {
            _waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = _owner._wait;
                return true;
            }

            Current = null;
            _owner.Completed(_owner._last);
            return false;
        }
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

/// <summary>Operations on the global time scale; no bounds are applied here.</summary>
public static class TimeScaler
{
    public const float STOPPED_TIME = 0.0f;
    public const float NORMAL_TIME = 1.0f;

    public static void Resume() => Engine.Current.Time.TimeScale = NORMAL_TIME;

    public static void Pause() => Engine.Current.Time.TimeScale = STOPPED_TIME;

    public static void Increase(float amount) => Engine.Current.Time.TimeScale += amount;

    public static void Decrease(float amount) => Engine.Current.Time.TimeScale -= amount;
}
