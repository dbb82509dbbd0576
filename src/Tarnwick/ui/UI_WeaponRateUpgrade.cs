/*
 * Feeds a weapon's rate figures and purchase to UI_WeaponUpgrade, which decides when each is read.
 */
namespace Tarnwick;

/// <summary>The rate row of the weapon window.</summary>
public sealed class UI_WeaponRateUpgrade : UI_WeaponUpgrade
{
    protected override string UpgradeName(Weapon weapon) => weapon.RateName;
    protected override int Level(Weapon weapon) => weapon.RateLevel;
    protected override int Cost(Weapon weapon) => weapon.RateCost;
    protected override bool Maxed(Weapon weapon) => weapon.Rate > weapon.MaxRate;
    /// <summary>
    /// Reaching the maximum is enough here: at rate 5 of 5 the next value and arrow go, while the
    /// level number stays.
    /// </summary>
    protected override bool AtTop(Weapon weapon) => weapon.Rate >= weapon.MaxRate;
    protected override float Current(Weapon weapon) => weapon.Rate;
    protected override float Next(Weapon weapon) => weapon.NextRate;
    protected override bool CanAfford(Weapon weapon) => weapon.CanAffordRate();
    protected override void Increase(Weapon weapon) => weapon.IncreaseRate();
}
