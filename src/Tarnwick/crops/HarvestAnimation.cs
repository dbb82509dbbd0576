using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// How a crop moves: it starts sunk below its spot, pops into view when grown, sinks a step with
/// a shiver at each portion cut, and goes back under the ground once the last one is cut. It
/// moves in its parent's space, so a crop's spot is where it stands when it is set up.
/// </summary>
public sealed class HarvestAnimation : Behaviour
{
    internal PercentageAnimation? _percentage;
    internal TransformScalePopup? _popup;
    internal PercentageBasedTransformPositionSetter? _positionSetter;
    internal PercentageBasedTransformEulerAnglesSetter? _anglesSetter;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _rotationFromTo;

    /// <summary>The shiver of a cut over its run: 0 at both ends, 1 at its height.</summary>
    internal AnimationCurve _rotationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));

    /// <summary>How the crop sinks a step over the run of a cut.</summary>
    internal AnimationCurve _positionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    internal Vector3AnimationSettings? _scaleSettings;

    /// <summary>How deep the crop sinks out of sight per unit of its scale: about the height of its plants.</summary>
    internal float _depth = 5f;

    private Vector3 _position;
    private Vector3 _starting;
    private Vector3 _previous;
    private Vector3 _end;
    private float _spacing;
    private int _number;
    private bool _sunk;
    private Action<float>? _set;

    /// <summary>Where the crop stands when grown, and where it hides.</summary>
    public Vector3 Starting => _starting;
    public Vector3 End => _end;
    public float Spacing => _spacing;

    public void Initialize(int number)
    {
        _number = number;
        _starting = Transform.LocalPosition;
        UpdateScale();
        _position = _previous = _starting;
        _percentage?.Initialize(_durationCurve, null);
        if (_percentage != null)
        {
            _set ??= Set;
            _percentage.OnPercentageUpdated.Remove(_set);
            _percentage.OnPercentageUpdated.Add(_set);
        }

        _anglesSetter?.Initialize(_rotationFromTo);
        _sunk = true;
        Transform.LocalPosition = _end;
    }

    /// <summary>The depth the crop hides at, and the step of a cut, follow its scale.</summary>
    public void UpdateScale()
    {
        var a = _depth * Transform.LocalScale.Y;
        // Its parent stands upright, so down in it is down in the world.
        _end = _starting - Vector3.UnitY * a;
        _spacing = a / (_number + 1);
        // Resized while out of sight, it stays just out of sight.
        if (_sunk && _percentage is not { Playing: true }) Transform.LocalPosition = _end;
    }

    public void Grow()
    {
        _percentage?.Stop();
        _sunk = false;
        _position = _previous = _starting;
        Transform.LocalPosition = _starting;
        _anglesSetter?.Set(0f);
        if (_popup != null && _scaleSettings != null) _popup.Begin(_scaleSettings, null);
    }

    /// <summary>The crop has lost <paramref name="cut"/> portions: it sinks to that step.</summary>
    public void Cut(int cut) => MoveTo(_starting - Vector3.UnitY * (_spacing * cut));

    /// <summary>The last portion is cut: back under the ground.</summary>
    public void Sink()
    {
        _sunk = true;
        MoveTo(_end);
    }

    private void MoveTo(Vector3 target)
    {
        _previous = Transform.LocalPosition;
        _position = target;
        if (_percentage != null && _percentage.IsActiveAndEnabled && _durationCurve != null)
        {
            _percentage.Animate();
            return;
        }

        Transform.LocalPosition = target;
    }

    private void Set(float percentage)
    {
        var p = Math.Clamp(percentage, 0f, 1f);
        var along = _positionCurve.Evaluate(p);
        if (_positionSetter != null) _positionSetter.Set(Vector3.Lerp(_previous, _position, along));
        else Transform.LocalPosition = Vector3.Lerp(_previous, _position, along);
        _anglesSetter?.Set(_rotationCurve.Evaluate(p));
    }
}
