using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The stored form of a weapon; written as one JSON object with these members in this order.</summary>
public sealed class WeaponData
{
    public int Damage;

    [JsonConverter(typeof(RecordFloatConverter))]
    public float Rate;
    public int DamageLevel;
    public int RateLevel;
    public int DamageCost;
    public int RateCost;

    public WeaponData()
    {
    }

    public WeaponData(int damage, float rate, int damageLevel, int rateLevel, int damageCost, int rateCost)
    {
        Damage = damage;
        Rate = rate;
        DamageLevel = damageLevel;
        RateLevel = rateLevel;
        DamageCost = damageCost;
        RateCost = rateCost;
    }
}
