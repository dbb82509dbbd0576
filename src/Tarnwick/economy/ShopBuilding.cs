namespace Tarnwick;

/// <summary>A building that carries an upgrade shop, opened by its companion once the building is unlocked.</summary>
public sealed class ShopBuilding : Initializable
{
    internal Upgrades? _shop;

    public Upgrades? Shop => _shop;
}
