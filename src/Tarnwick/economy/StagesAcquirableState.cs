/*
 * Drives the second paying phase of a building on top of the base state's price handling. The base
 * Begin calls Entering, makes the price, then calls Listen, which ties the stage objects to the
 * paid share. When the price is met, Complete plays the effects unless the phase is Quiet and
 * moves on to StagesUnlockedState.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A building's second phase: the body shows and rises stage by stage as the price is paid.</summary>
public sealed class StagesAcquirableState : PayingPhaseState
{
    private readonly StagesAcquirableSettings[] _stages;
    private readonly SceneObject? _visuals;
    private readonly ParticleSystem? _particle;
    private readonly UnlockAnimation? _animation;
    private readonly Action<IAcquirable> _update;

    public StagesAcquirableState(ILand land, StagesAcquirableSettings[]? stages, AcquireSettings? settings, Transform? holder, SceneObject? visuals,
        UI_AcquireProvider? provider, HarvesterDetector? detector, ResourceParticleProvider? particles, UI_Acquirable? @default,
        ParticleSystem? particle, UnlockAnimation? animation, ResourceType? gold, float size)
        : base(land, settings, holder, provider, @default, detector, particles, gold, size)
    {
        _stages = stages ?? Array.Empty<StagesAcquirableSettings>();
        _visuals = visuals;
        _particle = particle;
        _animation = animation;
        _update = UpdateStages;
    }

    public override string Name => SaveKeys.STAGES_ACQUIRABLE;

    protected override string PriceKey(string landPath) => SaveKeys.BuildingStagedPrice(landPath);

    /// <summary>
    /// Runs before the price is made, so the body shows even if no price can be created.
    /// </summary>
    protected override void Entering() => _visuals?.SetActive(true);

    protected override void Listen(IAcquirable acquirable)
    {
        acquirable.OnUpdated.Add(_update);
        // OnUpdated reports only changes, so the stages are set once here to match what is already
        // paid.
        UpdateStages(acquirable);
    }

    protected override void StopListening(IAcquirable acquirable) => acquirable.OnUpdated.Remove(_update);

    private void UpdateStages(IAcquirable acquirable)
    {
        var p = acquirable.Percentage;
        for (var i = 0; i < _stages.Length; i++)
        {
            var stage = _stages[i];
            // At a share of 0.5, stages set to 0.1 and 0.5 show and one set to 0.6 is hidden;
            // empty entries are skipped.
            stage?.StageObject?.SetActive(p >= stage.Percentage);
        }
    }

    protected override void Complete()
    {
        // A building found complete on load shows itself at once, without the show.
        if (!Quiet)
        {
            _particle?.Play();
            _animation?.Animate();
        }

        Next<StagesUnlockedState>();
    }
}
