using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A cosmetic bought with gems: locked, then unlocked (paid for), then equipped. Both flags are
/// stored under the skin's name.
/// </summary>
public abstract class Skin
{
    public const string UNLOCK_MESSAGE = "You tried to unlock skin, You shouldn't be able to. Exiting. Must fix.";
    public const string EQUIP_MESSAGE = "You tried to equip skin, You shouldn't be able to. Exiting. Must fix.";

    [JsonInclude] internal string _name = "";
    [JsonInclude] internal int _cost;

    private IBoolPersistence? _unlockedPersistence;
    private IBoolPersistence? _equipedPersistence;

    public string Name => _name;
    public int Cost => _cost;
    public bool Unlocked { get; private set; }
    public bool Equiped { get; private set; }

    public void Initialize()
    {
        _unlockedPersistence = new PreferencesBoolPersistence(SaveKeys.UnlockedSkin(_name), false);
        _equipedPersistence = new PreferencesBoolPersistence(SaveKeys.EquipedSkin(_name), false);
        Load();
    }

    public void Load()
    {
        Unlocked = _unlockedPersistence?.Load() ?? false;
        Equiped = _equipedPersistence?.Load() ?? false;
    }

    public void Save()
    {
        _unlockedPersistence?.Save(Unlocked);
        _equipedPersistence?.Save(Equiped);
    }

    public bool Unlockable() => !Unlocked && Wallet.Get<Gems>().Amount >= _cost;

    /// <summary>Buys the skin: its price leaves the gems, and it stays unlocked for good.</summary>
    public void Unlock()
    {
        if (!Unlockable())
        {
            Debugger.Logger<DebugLogger>().Log(UNLOCK_MESSAGE, null);
            return;
        }

        var gems = Wallet.Get<Gems>();
        gems.Remove(_cost);
        gems.Save();
        Unlocked = true;
        Save();
    }

    public bool Equipable() => Unlocked && !Equiped;

    public void Equip()
    {
        if (!Equipable())
        {
            Debugger.Logger<DebugLogger>().Log(EQUIP_MESSAGE, null);
            return;
        }

        Equiped = true;
        Save();
    }

    /// <summary>Takes the skin off; it stays unlocked.</summary>
    public void Unequip()
    {
        if (!Equiped) return;
        Equiped = false;
        Save();
    }
}

/// <summary>What a hat on the hero looks like.</summary>
public enum HatLook
{
    None,
    Cap,
    Crown,
    Helmet,
    Hood,
}

/// <summary>What the hero's weapon looks like; it strikes the same whatever it looks like.</summary>
public enum WeaponLook
{
    Sword,
    Axe,
    Hammer,
    Saber,
}

/// <summary>A skin of the hero: clothes and hair colours, a hat and a weapon look.</summary>
public sealed class HeroSkin : Skin
{
    [JsonInclude] internal string _shirt = "";
    [JsonInclude] internal string _pants = "";
    [JsonInclude] internal string _hair = "";
    [JsonInclude] internal string _boots = "";
    [JsonInclude] internal string _hatColor = "";
    [JsonInclude] internal HatLook _hat;
    [JsonInclude] internal WeaponLook _weapon;

    public string Shirt => _shirt;
    public string Pants => _pants;
    public string Hair => _hair;
    public string Boots => _boots;
    public string HatColor => _hatColor;
    public HatLook Hat => _hat;
    public WeaponLook Weapon => _weapon;
}
