namespace Tarnwick;

/// <summary>A crop fully grown: it pops into view, stands ready, and waits to be cut to the last portion.</summary>
public sealed class HarvestFinishedState : StateBase
{
    private readonly Harvestable _harvestable;
    private readonly HarvestAnimation _animation;
    private readonly Action _harvested;

    public HarvestFinishedState(Harvestable harvestable, HarvestAnimation animation)
    {
        _harvestable = harvestable;
        _animation = animation;
        _harvested = () => Next<HarvestGrowingState>();
    }

    public override void Begin(bool starting)
    {
        _harvestable.Available = true;
        _harvestable.OnHarvested.Add(_harvested);
        _animation.Grow();
        RaiseOnBegin();
    }

    public override void End()
    {
        _harvestable.OnHarvested.Remove(_harvested);
        RaiseOnEnd();
    }
}
