/*
 * Feeds a weapon's damage figures and purchase to UI_WeaponUpgrade, which handles the texts,
 * colours and button.
 */
namespace Tarnwick;

/// <summary>The damage row of the weapon window.</summary>
public sealed class UI_WeaponDamageUpgrade : UI_WeaponUpgrade
{
    protected override string UpgradeName(Weapon weapon) => weapon.DamageName;
    protected override int Level(Weapon weapon) => weapon.DamageLevel;
    protected override int Cost(Weapon weapon) => weapon.DamageCost;
    /// <summary>
    /// Strict, unlike AtTop: with a maximum of 10, damage 10 still shows its level but no next
    /// value, while 12 shows MAXED.
    /// </summary>
    protected override bool Maxed(Weapon weapon) => weapon.Damage > weapon.MaxDamage;
    protected override bool AtTop(Weapon weapon) => weapon.Damage >= weapon.MaxDamage;
    protected override float Current(Weapon weapon) => weapon.Damage;
    protected override float Next(Weapon weapon) => weapon.NextDamage;
    protected override bool CanAfford(Weapon weapon) => weapon.CanAffordDamage();
    protected override void Increase(Weapon weapon) => weapon.IncreaseDamage();
}
