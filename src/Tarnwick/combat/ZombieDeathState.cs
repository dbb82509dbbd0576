namespace Tarnwick;

/// <summary>Lies dead for a moment, then goes back to the pool.</summary>
public sealed class ZombieDeathState : StateBase
{
    public const float DURATION = 1.5f;

    private readonly Zombie _zombie;
    private readonly WaitTime? _wait;
    private readonly Action _return;

    public ZombieDeathState(Zombie zombie, WaitTime? wait)
    {
        _zombie = zombie;
        _wait = wait;
        _return = zombie.Return;
    }

    public override void Begin(bool starting)
    {
        _zombie.Harvestable = false;
        // Without a timer that can run there is nothing to lie dead on: go back at once.
        if (_wait == null || !_wait.IsActiveAndEnabled)
        {
            _zombie.Return();
            return;
        }

        _wait.Begin(DURATION, _return);
    }

    public override void End() => _wait?.Stop();
}
