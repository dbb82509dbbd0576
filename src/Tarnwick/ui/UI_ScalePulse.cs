using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A scale pulse driven by a percentage animation: the setter is reset to full size when enabled
/// and follows the animation while it runs. Subclasses decide when a pulse may start.
/// </summary>
public abstract class UI_ScalePulse : Behaviour
{
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformScaleSetter? _setter;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _fromTo;

    private Action<float>? _set;

    protected override void Awake()
    {
        _percentage?.Initialize(_durationCurve, null);
        _setter?.Initialize(_fromTo);
    }

    protected override void OnEnable()
    {
        _setter?.Set1();
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected override void OnDisable() => _percentage?.OnPercentageUpdated.Remove(_set);

    private void Set(float p) => _setter?.Set(p);

    private protected UI_ScalePulse()
    {
    }
}
