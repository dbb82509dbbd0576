using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>How long an animation runs and how its progress is shaped.</summary>
public sealed class DurationCurve
{
    internal float _duration = 1f;
    internal AnimationCurve _curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public DurationCurve()
    {
    }

    public DurationCurve(float duration, AnimationCurve? curve = null)
    {
        _duration = duration;
        if (curve != null) _curve = curve;
    }

    public float Duration => _duration;
    public AnimationCurve Curve => _curve;
}

/// <summary>Two colours an animation moves between.</summary>
public sealed class ColorFromTo
{
    internal Color _from = Color.White;
    internal Color _to = Color.White;

    public ColorFromTo()
    {
    }

    public ColorFromTo(Color from, Color to)
    {
        _from = from;
        _to = to;
    }

    public Color From => _from;
    public Color To => _to;

    public Color Lerp(float percentage)
    {
        var p = Math.Clamp(percentage, 0f, 1f);
        return new Color(
            _from.R + (_to.R - _from.R) * p,
            _from.G + (_to.G - _from.G) * p,
            _from.B + (_to.B - _from.B) * p,
            _from.A + (_to.A - _from.A) * p);
    }
}

/// <summary>Two vectors an animation moves between.</summary>
public sealed class Vector3FromTo
{
    public Vector3FromTo()
    {
    }

    public Vector3FromTo(Vector3 from, Vector3 to)
    {
        From = from;
        To = to;
    }

    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>A private copy, so an owner may bend its path without touching the shared asset.</summary>
    public Vector3FromTo Copy() => new(From, To);

    public Vector3 Lerp(float percentage) => Lerp(percentage, From, To);

    public static Vector3 Lerp(float percentage, Vector3 from, Vector3 to)
    {
        var p = Math.Clamp(percentage, 0f, 1f);
        return from + (to - from) * p;
    }
}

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
    protected internal override void OnDisable() => _routine = null;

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

/// <summary>Turns a percentage into some visible value.</summary>
public abstract class PercentageSetter : Behaviour
{
    public abstract void Set(float percentage);
}

public sealed class PercentageBasedImageColorSetter : PercentageSetter
{
    internal Image? _image;
    internal ColorFromTo? _settings;

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_image == null || _settings == null) return;
        _image.Color = _settings.Lerp(percentage);
    }
}

public sealed class PercentageBasedRendererMaterialColorSetter : PercentageSetter
{
    internal Renderer? _renderer;
    internal string _property = "_BaseColor";
    internal int _propertyID;
    internal MaterialPropertyBlock? _block;
    internal ColorFromTo? _settings;

    protected internal override void Awake()
    {
        _block = new MaterialPropertyBlock();
        _propertyID = MaterialProperty.ToId(_property);
    }

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_renderer == null || _settings == null || _block == null) return;
        _block.SetColor(_propertyID, _settings.Lerp(percentage));
        _renderer.SetPropertyBlock(_block);
    }
}

public sealed class PercentageBasedCompositeRendererMaterialColorSetter : PercentageSetter
{
    internal Renderer[] _renderers = Array.Empty<Renderer>();
    internal string _property = "_BaseColor";
    internal int _propertyID;
    internal MaterialPropertyBlock? _block;
    internal ColorFromTo? _settings;

    protected internal override void Awake()
    {
        _block = new MaterialPropertyBlock();
        _propertyID = MaterialProperty.ToId(_property);
    }

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_settings == null || _block == null) return;
        _block.SetColor(_propertyID, _settings.Lerp(percentage));
        var renderers = _renderers;
        for (var i = 0; i < renderers.Length; i++) renderers[i]?.SetPropertyBlock(_block);
    }
}

public sealed class PercentageBasedTransformEulerAnglesSetter : PercentageSetter
{
    internal Transform? _transform;
    internal bool _world;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_transform == null || _settings == null) return;
        var angles = _settings.Lerp(percentage);
        if (_world) _transform.EulerAngles = angles;
        else _transform.LocalEulerAngles = angles;
    }
}

public sealed class PercentageBasedTransformPositionSetter : PercentageSetter
{
    internal Transform? _transform;
    internal bool _world;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_settings == null) return;
        Set(_settings.Lerp(percentage));
    }

    public void Set(float percentage, Vector3 from, Vector3 to) => Set(Vector3FromTo.Lerp(percentage, from, to));

    public void Set(Vector3 position)
    {
        if (_transform == null) return;
        if (_world) _transform.Position = position;
        else _transform.LocalPosition = position;
    }
}

public sealed class PercentageBasedTransformScaleSetter : PercentageSetter
{
    internal Transform? _transform;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_transform == null || _settings == null) return;
        _transform.LocalScale = _settings.Lerp(percentage);
    }

    public void Set1()
    {
        if (_transform != null) _transform.LocalScale = Vector3.One;
    }
}

/// <summary>Switches scene objects on and off.</summary>
public abstract class Activator : Behaviour
{
    public abstract void Activate();
    public abstract void Deactivate();
}

public sealed class MultipleObjectActivator : Activator
{
    internal SceneObject[] _objects = Array.Empty<SceneObject>();

    public override void Activate()
    {
        for (var i = 0; i < _objects.Length; i++) _objects[i]?.SetActive(true);
    }

    public override void Deactivate()
    {
        for (var i = 0; i < _objects.Length; i++) _objects[i]?.SetActive(false);
    }
}

public sealed class SingleObjectActivator : Activator
{
    internal SceneObject? _object;

    public override void Activate() => _object?.SetActive(true);

    public override void Deactivate() => _object?.SetActive(false);
}
