namespace Tarnwick;

/// <summary>Once a tower is unlocked, its blacksmith sells upgrades for the tower's own weapon.</summary>
public sealed class InitializeBlacksmithOnBuild : UnlockCompanion
{
    internal Blacksmith? _blacksmith;
    internal Gun? _gun;

    protected override void Unlocked()
    {
        var weapon = _gun?.Weapon;
        if (_blacksmith == null || weapon == null)
        {
            Debugger.Logger<WarningLogger>().Log("Tower Blacksmith Or Gun Weapon Missing. Must Fix.", this);
            return;
        }

        _blacksmith.Initialize(weapon);
    }
}
