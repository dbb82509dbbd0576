using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A barrier that stops walking zombies. It never breaks: each blow plays a short hit pulse on its scale.</summary>
public sealed class Fence : Behaviour, IDamageable
{
    internal PercentageAnimation? _percentage = null;
    internal PercentageBasedRendererMaterialColorSetter? _colorSetter = null;
    internal PercentageBasedTransformScaleSetter? _scaleSetter = null;
    internal DurationCurve? _durationCurve = null;
    internal Vector3FromTo? _scaleFromTo = null;
    internal ColorFromTo? _colorFromTo = null;

    private Action<float>? _set;

    protected override void Awake()
    {
        _percentage?.Initialize(_durationCurve, null);
        _colorSetter?.Initialize(_colorFromTo);
        _scaleSetter?.Initialize(_scaleFromTo);
    }

    protected override void OnEnable()
    {
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
        Changed();
    }

    protected override void OnDisable()
    {
        _percentage?.OnPercentageUpdated.Remove(_set);
        Changed();
    }

    protected override void OnDestroy() => Changed();

    // Zombies at a fence keep what their last look found while nothing on its layer changes; the
    // fence coming or going is such a change even when its collider stays.
    private void Changed() => SceneObject.Engine?.Physics.MarkChanged(SceneObject.Layer);

    /// <summary>Restarts the hit pulse, even while it runs.</summary>
    public void Damage() => _percentage?.Animate();

    public void Set(float percentage) => _scaleSetter?.Set(percentage);
}
