using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Damage and rate, each with a level and a price that grows with every purchase. Saved under its
/// key after every purchase; the owner calls <see cref="Dispose"/> when it goes.
/// </summary>
public sealed class Weapon : IDisposable
{
    private const float RATE_CEILING = 2147483648f;

    private readonly int _damageIncrease;
    private readonly int _damageCostIncrease;
    private readonly float _rateIncrease;
    private readonly int _rateCostIncrease;
    private readonly ResourceType? _resource;
    private readonly IStringPersistence _persistence;
    private readonly string _key;
    private readonly WeaponData _starting;
    private WeaponData _data;

    public Weapon(SceneObject? owner, UpgradeSettings? damage, UpgradeSettings? rate, ResourceType? resource, string key, string title)
    {
        damage ??= new UpgradeSettings();
        rate ??= new UpgradeSettings();
        Object = owner;
        _title = title ?? "";
        _resource = resource;
        _key = key ?? "";
        _damageIncrease = damage.Increase;
        _damageCostIncrease = damage.CostIncrease;
        _rateIncrease = rate.Increase;
        _rateCostIncrease = rate.CostIncrease;
        MaxDamage = damage.Max;
        MaxRate = rate.Max;
        _starting = new WeaponData(damage.Starting, rate.Starting, 1, 1, damage.StartingCost, rate.StartingCost);
        _data = _starting;
        // The upgrade window's rows subscribe when it first opens for this weapon, mid-fight.
        OnUpdated.Reserve(4);
        _persistence = new PreferencesStringPersistence(_key, JsonRecord.Write(_starting));
        Load();
        var costs = WeaponCosts.Instance;
        if (costs != null) costs.Add(this);
    }

    public int MaxDamage { get; }
    public float MaxRate { get; }
    public int Damage { get; private set; }
    public float Rate { get; private set; }
    public int DamageLevel { get; private set; }
    public int RateLevel { get; private set; }
    public int DamageCost { get; private set; }
    public int RateCost { get; private set; }
    // Names are looked up when shown, so a language picked in play reaches them.
    private readonly string _title;

    /// <summary>The table key of the damage row's name.</summary>
    public string DamageKey { get; init; } = "weapon-shop-damage-upgrade-text";

    /// <summary>The table key of the rate row's name.</summary>
    public string RateKey { get; init; } = "weapon-shop-rate-upgrade-text";

    /// <summary>The table key of the title; without one the title is the text given.</summary>
    public string? TitleKey { get; init; }

    public string DamageName => LocalizationManager.Localized(DamageKey);
    public string RateName => LocalizationManager.Localized(RateKey);
    public string Title => TitleKey != null ? LocalizationManager.Localized(TitleKey) : _title;

    /// <summary>The kind the upgrades are paid in (the window shows its icon beside the price).</summary>
    public ResourceType? PaidIn => _resource;

    /// <summary>What one more damage purchase would make <see cref="Damage"/>.</summary>
    public int NextDamage => Math.Max(0, Resource.SaturatingAdd(Damage, _damageIncrease));

    /// <summary>What one more rate purchase would make <see cref="Rate"/>.</summary>
    public float NextRate => Math.Clamp(Rate + _rateIncrease, 0f, RATE_CEILING);

    /// <summary>The owner's scene object; the weapon counts in <see cref="WeaponCosts"/> only while it is active.</summary>
    public SceneObject? Object { get; }

    /// <summary>After loading and after every purchase.</summary>
    public Listeners OnUpdated { get; } = new();

    /// <summary>After every purchase, with the price paid.</summary>
    public Listeners<int> OnIncreased { get; } = new();

    public bool CanAffordDamage() => Damage < MaxDamage && Balance() >= DamageCost;

    public bool CanAffordRate() => Rate < MaxRate && Balance() >= RateCost;

    /// <summary>Buys one damage step. Callers check <see cref="CanAffordDamage"/> first.</summary>
    public void IncreaseDamage()
    {
        var paid = DamageCost;
        Pay(paid);
        OnIncreased.Raise(paid);
        DamageCost = Resource.SaturatingAdd(DamageCost, _damageCostIncrease);
        Damage = Math.Max(0, Resource.SaturatingAdd(Damage, _damageIncrease));
        DamageLevel = Resource.SaturatingAdd(DamageLevel, 1);
        Save();
        OnUpdated.Raise();
    }

    /// <summary>Buys one rate step. Callers check <see cref="CanAffordRate"/> first.</summary>
    public void IncreaseRate()
    {
        var paid = RateCost;
        Pay(paid);
        OnIncreased.Raise(paid);
        RateCost = Resource.SaturatingAdd(RateCost, _rateCostIncrease);
        Rate = Math.Clamp(Rate + _rateIncrease, 0f, RATE_CEILING);
        RateLevel = Resource.SaturatingAdd(RateLevel, 1);
        Save();
        OnUpdated.Raise();
    }

    /// <summary>Reads the stored record (or the starting one) into the weapon.</summary>
    public void Load()
    {
        var text = _persistence.Load();
        if (!JsonRecord.TryRead<WeaponData>(text, out var data, out _) || data == null || !Valid(data))
        {
            StoredValues.Corrected(_key, "a weapon record that does not read", "the starting weapon");
            data = Copy(_starting);
            _persistence.Save(JsonRecord.Write(data));
        }

        _data = data;
        Damage = data.Damage;
        Rate = data.Rate;
        DamageLevel = data.DamageLevel;
        RateLevel = data.RateLevel;
        DamageCost = data.DamageCost;
        RateCost = data.RateCost;
        OnUpdated.Raise();
    }

    public void Dispose()
    {
        var costs = WeaponCosts.Instance;
        if (costs != null) costs.Remove(this);
    }

    private void Save()
    {
        _data = new WeaponData(Damage, Rate, DamageLevel, RateLevel, DamageCost, RateCost);
        _persistence.Save(JsonRecord.Write(_data));
    }

    private int Balance()
    {
        var resource = _resource == null ? null : SceneServices.Get<Resources>()?.Get(_resource);
        return resource?.Balance ?? 0;
    }

    private void Pay(int amount)
    {
        var resource = _resource == null ? null : SceneServices.Get<Resources>()?.Get(_resource);
        resource?.Remove(amount);
    }

    private static bool Valid(WeaponData data) => float.IsFinite(data.Rate);

    private static WeaponData Copy(WeaponData d) => new(d.Damage, d.Rate, d.DamageLevel, d.RateLevel, d.DamageCost, d.RateCost);
}
