/*
 * Hands the registered Character's weapon to the blacksmith, which announces nothing until it has
 * been initialized; if either is missing, it logs a warning and stops there.
 */
namespace Tarnwick;

/// <summary>A building whose blacksmith sells upgrades for the hero's weapon.</summary>
public sealed class BlacksmithBuilding : Initializable
{
    internal Blacksmith? _blacksmith;

    protected override void Extra(ILand land)
    {
        var weapon = SceneServices.Get<Character>()?.Weapon;
        if (_blacksmith == null || weapon == null)
        {
            Debugger.Logger<WarningLogger>().Log("Blacksmith Or Hero Weapon Missing. Must Fix.", this);
            return;
        }

        _blacksmith.Initialize(weapon);
    }
}
