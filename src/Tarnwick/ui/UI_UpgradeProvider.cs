namespace Tarnwick;

/// <summary>
/// The entry template for each upgrade. Offers made from level files have no row of their own, so
/// an upgrade without one gets the template of its kind of upgrade.
/// </summary>
public sealed class UI_UpgradeProvider : ObjectProvider<Upgrade, UI_Upgrade>
{
    internal UI_ResourceMultiplierUpgrade? _multiplier;

    public UI_Upgrade? For(Upgrade? upgrade)
    {
        var entry = Get(upgrade);
        if (entry != null) return entry;
        return upgrade is ResourceMultiplierUpgrade ? _multiplier : null;
    }
}
