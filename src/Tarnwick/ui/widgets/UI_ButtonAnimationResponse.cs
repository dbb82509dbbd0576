using Tarnwick.Platform;

namespace Tarnwick;

public abstract class UI_ButtonAnimationResponse : Behaviour
{
    public abstract void AnimateDown(Action? onCompleted);
    public abstract void AnimateUp(Action? onCompleted);
}

/// <summary>
/// A response that runs one percentage animation from the down or the up settings; the subclass
/// says which setter the percentage drives.
/// </summary>
public abstract class UI_ButtonPercentageAnimationResponse : UI_ButtonAnimationResponse
{
    internal PercentageAnimation? _percentage;
    internal DurationCurve? _curveDuration;
    internal Vector3FromTo? _downSettings;
    internal Vector3FromTo? _upSettings;

    private Action<float>? _set;

    private protected UI_ButtonPercentageAnimationResponse()
    {
    }

    protected override void OnEnable()
    {
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected override void OnDisable() => _percentage?.OnPercentageUpdated.Remove(_set);

    public override void AnimateDown(Action? onCompleted) => Animate(_downSettings, onCompleted);

    public override void AnimateUp(Action? onCompleted) => Animate(_upSettings, onCompleted);

    private void Animate(Vector3FromTo? settings, Action? onCompleted)
    {
        if (_percentage == null) return;
        // The completion callback and the setter's settings are both in place before Animate
        // starts, so no percentage is applied with the settings of the previous direction.
        _percentage.Initialize(_curveDuration, onCompleted);
        InitializeSetter(settings);
        _percentage.Animate();
    }

    private protected abstract void InitializeSetter(Vector3FromTo? settings);

    private protected abstract void Set(float p);
}

/// <summary>Moves the button between two positions on press and release.</summary>
public sealed class UI_ButtonTransformPositionAnimationResponse : UI_ButtonPercentageAnimationResponse
{
    internal PercentageBasedTransformPositionSetter? _setter;

    private protected override void InitializeSetter(Vector3FromTo? settings) => _setter?.Initialize(settings);

    private protected override void Set(float p) => _setter?.Set(p);
}

/// <summary>Scales the button between two sizes on press and release.</summary>
public sealed class UI_ButtonTransformScaleAnimationResponse : UI_ButtonPercentageAnimationResponse
{
    internal PercentageBasedTransformScaleSetter? _setter;

    private protected override void InitializeSetter(Vector3FromTo? settings) => _setter?.Initialize(settings);

    private protected override void Set(float p) => _setter?.Set(p);
}
