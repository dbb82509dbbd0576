using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Shows each blow a zombie takes: a particle burst and a scale-and-colour pulse.</summary>
public sealed class ZombieDamagedEffects : Behaviour
{
    internal Zombie? _zombie = null;
    internal ParticleSystem? _particles = null;
    internal PercentageAnimation? _percentage = null;
    internal PercentageBasedTransformScaleSetter? _setter = null;
    internal PercentageBasedCompositeRendererMaterialColorSetter? _colorSetter = null;
    internal DurationCurve? _durationCurve = null;
    internal Vector3FromTo? _fromTo = null;
    internal ColorFromTo? _colorFromTo = null;

    private Action? _blow;
    private bool _warmed;
    private Action<float>? _pulse;

    protected override void Awake()
    {
        _percentage?.Initialize(_durationCurve, null);
        _setter?.Initialize(_fromTo);
        _colorSetter?.Initialize(_colorFromTo);
    }

    protected override void OnEnable()
    {
        _blow ??= Blow;
        _pulse ??= Pulse;
        // The pulse makes its routine once, when the clone first comes out (a pool warming it or
        // a spawn), not at its first blow in the middle of a fight.
        if (!_warmed && _percentage is { IsActiveAndEnabled: true })
        {
            _warmed = true;
            _percentage.Animate();
            _percentage.Stop();
            Pulse(0f);
        }

        _zombie?.OnHarvest.Add(_blow);
        _percentage?.OnPercentageUpdated.Add(_pulse);
    }

    protected override void OnDisable()
    {
        _zombie?.OnHarvest.Remove(_blow);
        _percentage?.OnPercentageUpdated.Remove(_pulse);
    }

    private void Blow()
    {
        if (_particles != null)
        {
            // A new emission cycle even while the last burst still flies: two blows, two bursts.
            _particles.Stop();
            _particles.Play();
        }

        _percentage?.Animate();
    }

    private void Pulse(float percentage)
    {
        _setter?.Set(percentage);
        _colorSetter?.Set(percentage);
    }
}
