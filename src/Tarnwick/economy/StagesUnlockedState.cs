using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A finished building: everything shows and its companions are told to start.</summary>
public sealed class StagesUnlockedState : SaveableStateBase
{
    private readonly StagesAcquirableSettings[] _stages;
    private readonly SceneObject? _visuals;
    private readonly SceneObject? _foundation;
    private readonly Initializable _owner;

    public StagesUnlockedState(ILand land, StagesAcquirableSettings[]? stages, SceneObject? visuals, SceneObject? foundation, Initializable owner)
    {
        Land = land;
        _stages = stages ?? Array.Empty<StagesAcquirableSettings>();
        _visuals = visuals;
        _foundation = foundation;
        _owner = owner;
    }

    public ILand Land { get; }

    public override string Name => SaveKeys.STAGES_UNLOCKED;

    public override void Begin(bool starting)
    {
        _foundation?.SetActive(false);
        _visuals?.SetActive(true);
        for (var i = 0; i < _stages.Length; i++) _stages[i]?.StageObject?.SetActive(true);
        _owner.Invoke();
        // Bought just now, not brought back from the store at the level's start.
        if (!starting) ShakeFeedback.Light();
    }
}
