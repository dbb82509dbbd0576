using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Grows (or shrinks) an object from one scale to another along a curve when it is shown. A pop
/// started while another runs starts over from its first scale; the one stopped never completes.
/// The curve's value is held to 0..1, so an overshooting curve rests at the ends for a moment.
/// </summary>
public abstract class ScalePopup : Behaviour
{
    // Past the end at once, for a pop that takes no time.
    private const float JUMP = 1.0001f;

    private Routine? _routine;
    private Pop? _pop;

    public Listeners OnBegin { get; } = new();

    /// <summary>When false, a pop asked for is skipped and its completion comes at once.</summary>
    public bool ShouldPop { get; set; } = true;

    /// <summary>A pop is under way.</summary>
    public bool Popping => _routine is { IsRunning: true };

    public void Begin(Vector3AnimationSettings settings, Action? onCompleted)
    {
        ArgumentNullException.ThrowIfNull(settings);
        BeginPopup(settings.From, settings.To, settings.Duration, settings.Curve, onCompleted);
    }

    public void BeginPopup(Vector3 from, Vector3 to, float duration, AnimationCurve? curve, Action? onCompleted)
    {
        if (!ShouldPop)
        {
            onCompleted?.Invoke();
            return;
        }

        StopAnimation();
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("Scale Popup Can't Pop On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _pop ??= new Pop(this);
        _pop.Set(from, to, duration, curve, onCompleted);
        // The last run is rewound in place, so a crop that pops again and again allocates nothing.
        if (_routine == null || !TryRestartRoutine(_routine)) _routine = StartRoutine(_pop);
    }

    /// <summary>Stops a running pop where it stands; its completion is not called.</summary>
    public void StopAnimation()
    {
        if (_routine is not { IsRunning: true }) return;
        StopRoutine(_routine);
    }

    public void ResetTo1() => Scale = Vector3.One;

    /// <summary>Puts the object at the pop's last scale at once, without callbacks, whatever <see cref="ShouldPop"/> says.</summary>
    public void BeginPopupInstantly(Vector3AnimationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Scale = settings.To;
    }

    /// <summary>Called as each pop starts, before its first scale.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The scale the pop writes.</summary>
    protected abstract Vector3 Scale { get; set; }

    private sealed class Pop : IEnumerator
    {
        private readonly ScalePopup _owner;
        private Vector3 _from;
        private Vector3 _to;
        private float _duration;
        private AnimationCurve? _curve;
        private Action? _onCompleted;
        private float _t;
        private bool _started;

        public Pop(ScalePopup owner) => _owner = owner;

        public object? Current => null;

        public void Set(Vector3 from, Vector3 to, float duration, AnimationCurve? curve, Action? onCompleted)
        {
            _from = from;
            _to = to;
            _duration = duration;
            _curve = curve;
            _onCompleted = onCompleted;
            Reset();
        }

        public void Reset()
        {
            _t = 0f;
            _started = false;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _owner.OnBegin.Raise();
                _owner.Prepare();
                _t = 0f;
            }
            else if (_t > 1f)
            {
                // Read first: the callback may start the next pop, which sets these afresh.
                var done = _onCompleted;
                _onCompleted = null;
                done?.Invoke();
                return false;
            }

            // A pop of no time (or of a duration that is not a number) jumps to its end.
            _t = _duration > 0f ? _t + _owner.Engine.Time.DeltaTime / _duration : JUMP;
            var v = Math.Clamp(_curve?.Evaluate(_t) ?? Math.Min(_t, 1f), 0f, 1f);
            _owner.Scale = _from + (_to - _from) * v;
            return true;
        }
    }
}
