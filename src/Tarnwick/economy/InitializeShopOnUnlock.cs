namespace Tarnwick;

/// <summary>Opens a shop building's counter once the building is unlocked.</summary>
public sealed class InitializeShopOnUnlock : UnlockCompanion
{
    internal Upgrades? _shop;

    protected override void Unlocked()
    {
        if (_shop == null)
        {
            Debugger.Logger<WarningLogger>().Log("Shop Building Has No Shop. Must Fix.", this);
            return;
        }

        _shop.Initialize();
    }
}
