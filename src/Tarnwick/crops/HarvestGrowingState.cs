namespace Tarnwick;

/// <summary>A cut crop, out of sight, growing back over its duration; then it is finished again.</summary>
public sealed class HarvestGrowingState : StateBase
{
    private readonly IProgression _progression;
    private readonly Action _grown;

    public HarvestGrowingState(IProgression progression)
    {
        _progression = progression;
        _grown = () => Next<HarvestFinishedState>();
    }

    public override void Begin(bool starting)
    {
        _progression.OnCompleted.Add(_grown);
        _progression.Restart();
        RaiseOnBegin();
    }

    public override void Tick() => _progression.Tick();

    public override void End()
    {
        _progression.OnCompleted.Remove(_grown);
        RaiseOnEnd();
    }
}
