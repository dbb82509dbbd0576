using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Keeps every live weapon so the advert chest can size its reward from the upgrade prices.</summary>
public sealed class WeaponCosts : Behaviour
{
    private const int MINIMUM = 5;
    private static WeaponCosts? s_instance;

    static WeaponCosts() => ProcessReset.Register(static () => s_instance = null);

    private readonly List<Weapon> _weapons = new();

    /// <summary>The one live instance, or null when none lives in the running engine.</summary>
    public static WeaponCosts? Instance
    {
        get
        {
            var i = s_instance;
            if (i == null || !i.IsAlive || i.SceneObject.Engine != Engine.CurrentOrNull) return null;
            return i;
        }
    }

    public IReadOnlyList<Weapon> Weapons => _weapons;

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Destroy(SceneObject);
            return;
        }

        s_instance = this;
        // Kept objects are whole roots: under a parent, keeping this would keep the parent's
        // scene with it, so it stands on its own first.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    public void Add(Weapon weapon)
    {
        if (weapon == null || _weapons.Contains(weapon)) return;
        ForgetDestroyed();
        _weapons.Add(weapon);
    }

    // A tower that never came into play (on a land still locked when its map went) never gets
    // its destroy call, so its weapon never leaves by itself; held here it kept the whole map
    // alive for the rest of the run. Weapons whose owner is gone are dropped as new ones come.
    private void ForgetDestroyed()
    {
        for (var i = _weapons.Count - 1; i >= 0; i--)
        {
            if (_weapons[i].Object is { IsDestroyed: true }) _weapons.RemoveAt(i);
        }
    }

    public void Remove(Weapon weapon)
    {
        if (weapon == null) return;
        _weapons.Remove(weapon);
    }

    public int GetAverageCost()
    {
        long sum = 0;
        for (var i = 0; i < _weapons.Count; i++)
        {
            var weapon = _weapons[i];
            if (weapon.Object == null || !weapon.Object.ActiveInHierarchy) continue;
            sum += (long)weapon.DamageCost + weapon.RateCost;
        }

        var average = Math.Round(sum / 2.0, MidpointRounding.ToEven);
        if (average > int.MaxValue) return int.MaxValue;
        return Math.Max(MINIMUM, (int)average);
    }
}
