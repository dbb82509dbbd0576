namespace Tarnwick;

/// <summary>Stands where it was put until it dies.</summary>
public sealed class ZombieIdleState : StateBase
{
    private readonly Zombie _zombie;

    public ZombieIdleState(Zombie zombie) => _zombie = zombie;

    public override void Begin(bool starting) => _zombie.Harvestable = true;
}
