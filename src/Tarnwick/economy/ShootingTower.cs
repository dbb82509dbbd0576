namespace Tarnwick;

/// <summary>A building whose gun shoots zombies and fills a stock; the gun gets its weapon and stock from the land.</summary>
public sealed class ShootingTower : Initializable
{
    internal Gun? _gun;

    public Gun? Gun => _gun;

    protected override void Extra(ILand land)
    {
        if (_gun == null)
        {
            Debugger.Logger<WarningLogger>().Log("Shooting Tower Has No Gun. Must Fix.", this);
            return;
        }

        _gun.InitLand(land);
    }
}
