using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Something that can be started and stopped.</summary>
public abstract class Animation : Behaviour
{
    public abstract void Animate();
    public abstract void Stop();
}

/// <summary>
/// Drives a progress value from 0 past 1 over a duration (or back and forth when looping) and
/// hands the curve's value to listeners once per frame.
/// </summary>
public sealed class PercentageAnimation : Animation
{
    internal bool _loop;
    internal DeltaTime _deltaTime = new DefaultDeltaTime();
    internal DurationCurve? _settings;

    private Routine? _routine;
    private Action? _onCompleted;

    // The last run and its body, rewound for the next run so a pop or a slide allocates nothing.
    private Routine? _last;
    private Run? _run;
    private bool _runLoop;
    private float _runDuration;
    private AnimationCurve? _runCurve;

    public float Percentage { get; private set; }
    public bool Paused { get; private set; }
    public bool Playing => _routine != null;

    public Listeners<float> OnPercentageUpdated { get; } = new();

    public void Initialize(DurationCurve? settings, Action? onCompleted)
    {
        _settings = settings;
        _onCompleted = onCompleted;
    }

    public override void Animate()
    {
        // Restarted while it runs (a fence struck by two zombies): the running body starts over in
        // place. A routine stopped in this frame is still scheduled and could not be reused, so
        // stopping it here would cost a new one on every such blow.
        if (_routine is { IsRunning: true } && ReferenceEquals(_routine, _last) && _run != null && _settings != null && IsActiveAndEnabled)
        {
            _runLoop = _loop;
            _runDuration = _settings.Duration;
            _runCurve = _settings.Curve;
            _run.Reset();
            // The first step at once, as a fresh run takes it.
            _run.MoveNext();
            return;
        }

        Stop();
        var settings = _settings;
        if (settings == null)
        {
            Debugger.Logger<WarningLogger>().Log("PercentageAnimation Has No Settings. Must Fix.", SceneObject);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("PercentageAnimation Can't Animate On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _runLoop = _loop;
        _runDuration = settings.Duration;
        _runCurve = settings.Curve;
        // Locals: a listener may animate again inside the first step.
        var body = _run;
        var run = _last;
        if (body == null || run == null || !TryRestartRoutine(run))
        {
            body = new Run(this);
            run = StartRoutine(body);
        }

        _run = body;
        _last = run;
        _routine = run;
        // A run that finished inside its first step (nothing to wait for) must not stay "playing".
        if (!_routine.IsRunning) _routine = null;
    }

    public void Pause() => Paused = true;

    public void Resume() => Paused = false;

    public override void Stop()
    {
        if (_routine == null) return;
        StopRoutine(_routine);
        _routine = null;
    }

    // Deactivation stops routines already; forget ours so Playing tells the truth.
    protected override void OnDisable() => _routine = null;

    private float Step(float duration)
    {
        var delta = _deltaTime?.Get() ?? 0f;
        // A zero duration completes at once: one step of a full percentage, never infinity or NaN.
        return duration > 0f ? delta / duration : 1.0001f;
    }

    /// <summary>
    /// One run, once or looping, as a rewindable body: each step adds a frame's progress and hands
    /// the curve's value on, then waits a frame. Nothing is written after a listener is called but
    /// this run's own direction, so a listener may start the animation again.
    /// </summary>
    private sealed class Run : IEnumerator
    {
        private readonly PercentageAnimation _owner;
        private bool _loop;
        private float _duration;
        private AnimationCurve _curve = null!;
        private bool _forward;
        private bool _started;
        private bool _done;

        public Run(PercentageAnimation owner)
        {
            _owner = owner;
            Reset();
        }

        public object? Current => null;

        public void Reset()
        {
            _loop = _owner._runLoop;
            _duration = _owner._runDuration;
            _curve = _owner._runCurve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
            _forward = true;
            _started = false;
            _done = false;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            var owner = _owner;
            if (!_started)
            {
                _started = true;
                owner.Percentage = 0f;
            }

            if (_loop)
            {
                if (!owner.Paused)
                {
                    var s = owner.Step(_duration);
                    owner.Percentage += _forward ? s : -s;
                    owner.OnPercentageUpdated.Raise(_curve.Evaluate(owner.Percentage));
                    if (!_forward && owner.Percentage <= 0f) _forward = true;
                    else if (_forward && owner.Percentage >= 1f) _forward = false;
                }

                return true;
            }

            if (owner.Percentage <= 1f)
            {
                if (!owner.Paused)
                {
                    owner.Percentage += owner.Step(_duration);
                    owner.OnPercentageUpdated.Raise(_curve.Evaluate(owner.Percentage));
                }

                return true;
            }

            _done = true;
            owner._routine = null;
            owner._onCompleted?.Invoke();
            return false;
        }
    }
}

/// <summary>Feeds one percentage animation to several setters.</summary>
public sealed class PercentageBasedAnimation : Animation
{
    internal PercentageAnimation? _percentageAnimation;
    internal PercentageSetter[] _setters = Array.Empty<PercentageSetter>();

    private Action<float>? _set;

    public void Initialize(DurationCurve? settings, Action? onCompleted)
    {
        if (_percentageAnimation == null) return;
        _set ??= Set;
        _percentageAnimation.OnPercentageUpdated.Add(_set);
        _percentageAnimation.Initialize(settings, onCompleted);
    }

    public override void Animate() => _percentageAnimation?.Animate();

    public override void Stop() => _percentageAnimation?.Stop();

    public void Set(float percentage)
    {
        var setters = _setters;
        for (var i = 0; i < setters.Length; i++) setters[i]?.Set(percentage);
    }
}
