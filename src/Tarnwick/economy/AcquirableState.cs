/*
 * Fills in the steps of PayingPhaseState for a building's first price: which key the price is
 * stored under, what is hidden on entering, what plays at the end and which state follows. The
 * paying itself is left to the base class, which receives everything but the visuals and the
 * particle system.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A building's first phase: only the foundation shows while the first price is paid.</summary>
public sealed class AcquirableState : PayingPhaseState
{
    private readonly SceneObject? _visuals;
    private readonly ParticleSystem? _particle;

    public AcquirableState(ILand land, SceneObject? visuals, AcquireSettings? settings, Transform? holder, UI_AcquireProvider? provider, UI_Acquirable? @default,
        ParticleSystem? particle, HarvesterDetector? detector, ResourceParticleProvider? particles, ResourceType? gold, float size)
        : base(land, settings, holder, provider, @default, detector, particles, gold, size)
    {
        _visuals = visuals;
        _particle = particle;
    }

    public override string Name => SaveKeys.DEFAULT_ACQUIRABLE;

    protected override string PriceKey(string landPath) => SaveKeys.BuildingFirstPrice(landPath);

    protected override void Entering() => _visuals?.SetActive(false);

    protected override void Ended()
    {
        // A quiet ending skips the effect; a missing particle system is allowed.
        if (!Quiet) _particle?.Play();
    }

    protected override void Complete() => Next<StagesAcquirableState>();
}
