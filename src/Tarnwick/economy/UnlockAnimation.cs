/*
 * Scales and moves a building from one percentage: Awake readies the animation and setters, then
 * subscribes Set, which passes each update to both setters until OnDestroy unsubscribes it.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The rise of a finished building: one percentage animation drives its scale and position.</summary>
public sealed class UnlockAnimation : Behaviour
{
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformScaleSetter? _scaleSetter;
    internal PercentageBasedTransformPositionSetter? _positionSetter;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _scaleFromTo;
    internal Vector3FromTo? _positionFromTo;

    private Action<float>? _set;

    protected override void Awake()
    {
        _set = Set;
        // Without a percentage animation nothing can drive the setters, so they stay uninitialized
        // and Animate does nothing.
        if (_percentage == null) return;
        _percentage.Initialize(_durationCurve, null);
        _scaleSetter?.Initialize(_scaleFromTo);
        _positionSetter?.Initialize(_positionFromTo);
        // Subscribed last, so both setters have their ranges before an update can reach Set.
        _percentage.OnPercentageUpdated.Add(_set);
    }

    public void Animate() => _percentage?.Animate();

    private void Set(float percentage)
    {
        _scaleSetter?.Set(percentage);
        _positionSetter?.Set(percentage);
    }

    protected override void OnDestroy()
    {
        // The handler is null if Awake never ran, and then there is nothing to remove.
        if (_set != null) _percentage?.OnPercentageUpdated.Remove(_set);
    }
}
