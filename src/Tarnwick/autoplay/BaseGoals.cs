using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What the base-building goals share: one building aimed at, held until its work is done, given
/// up when it takes too long and then left alone for a while, so the bot never waits on it.
/// </summary>
public abstract class BuildingTargetGoal : AutoplayGoal
{
    private readonly float _patience;
    private readonly float _restFor;
    private double[] _restUntil = new double[8];
    private int _target = -1;
    private double _deadline;

    protected BuildingTargetGoal(string name, int priority, float patience, float restFor) : base(name, priority)
    {
        _patience = patience;
        _restFor = restFor;
    }

    /// <summary>The index in <see cref="AutoplaySight.Buildings"/> being worked at, or -1.</summary>
    public int Target => _target;

    /// <summary>Visits given up because the work took too long.</summary>
    public int GivenUp { get; private set; }

    public override void Reset()
    {
        _target = -1;
        Array.Clear(_restUntil);
    }

    public sealed override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        var buildings = sight.Buildings;
        if (buildings.Count == 0) return false;
        if (_restUntil.Length < buildings.Count) _restUntil = new double[buildings.Count];
        var planner = sight.Planner;
        if (!planner.Look(sight.HeroPosition)) return false;

        if (_target >= buildings.Count || (_target >= 0 && !Wants(sight, _target)))
        {
            if (_target < buildings.Count) Done(sight, _target);
            _target = -1;
        }

        if (_target >= 0 && sight.Time > _deadline)
        {
            GivenUp++;
            _restUntil[_target] = sight.Time + _restFor;
            _target = -1;
        }

        if (_target < 0)
        {
            var best = -1;
            var bestSteps = int.MaxValue;
            for (var i = 0; i < buildings.Count; i++)
            {
                if (_restUntil[i] > sight.Time) continue;
                var steps = planner.Steps(sight.BuildingCell(i));
                if (steps < 0 || steps >= bestSteps || !Wants(sight, i)) continue;
                best = i;
                bestSteps = steps;
            }

            if (best < 0) return false;
            _target = best;
            _deadline = sight.Time + _patience;
            Started(sight, best);
        }

        if (Work(sight, _target, out step)) return true;
        _restUntil[_target] = sight.Time + _restFor;
        _target = -1;
        return false;
    }

    /// <summary>The building at <paramref name="i"/> has work for the bot now.</summary>
    protected abstract bool Wants(AutoplaySight sight, int i);

    /// <summary>The step towards, into or through the building; false when it cannot be walked to.</summary>
    protected abstract bool Work(AutoplaySight sight, int i, out AutoplayStep step);

    /// <summary>A new visit begins.</summary>
    protected virtual void Started(AutoplaySight sight, int i)
    {
    }

    /// <summary>The visit ended: the building at <paramref name="i"/> has no more work for now.</summary>
    protected virtual void Done(AutoplaySight sight, int i)
    {
    }

    /// <summary>Gives the visit more time: the work is going on.</summary>
    protected void Extend(AutoplaySight sight, float seconds) => _deadline = Math.Max(_deadline, sight.Time + seconds);

    /// <summary>Walks to a point of the building's land, standing once inside <paramref name="inside"/>.</summary>
    protected static bool WalkInto(AutoplaySight sight, int i, Vector3 at, bool inside, out AutoplayStep step)
    {
        step = default;
        var hero = sight.HeroPosition;
        var end = new Vector3(at.X, hero.Y, at.Z);
        if (!sight.Planner.PlanTo(hero, sight.BuildingCell(i), end, out var goal)) return false;
        step = new AutoplayStep(goal, inside);
        return true;
    }
}

/// <summary>A building price (first or second) the balance covers, paid by standing in the building.</summary>
public sealed class BuildingGoal : BuildingTargetGoal
{
    public const int PRIORITY = 95;

    /// <summary>Seconds a visit may take, the walk included.</summary>
    public const float PATIENCE = 40f;

    public BuildingGoal() : base("building", PRIORITY, PATIENCE, 30f)
    {
    }

    /// <summary>Building phases completed while this goal held the hero.</summary>
    public int Bought { get; private set; }

    private int _phaseSeen = -1;
    private object? _phase;

    protected override bool Wants(AutoplaySight sight, int i) =>
        sight.BuildingPrice(i, out var price) && price.Resource!.Balance >= price.Current;

    protected override void Started(AutoplaySight sight, int i)
    {
        _phaseSeen = i;
        _phase = sight.Buildings[i].States?.Current;
    }

    protected override bool Work(AutoplaySight sight, int i, out AutoplayStep step)
    {
        var building = sight.Buildings[i];
        var now = building.States?.Current;
        if (_phaseSeen == i && !ReferenceEquals(now, _phase))
        {
            // One phase paid, the next one begins: the visit goes on.
            Bought++;
            _phase = now;
            Extend(sight, PATIENCE);
        }

        var detector = building._detector;
        if (detector == null || !detector.IsAlive)
        {
            step = default;
            return false;
        }

        return WalkInto(sight, i, detector.Transform.Position, detector.Harvester != null, out step);
    }

    protected override void Done(AutoplaySight sight, int i)
    {
        // The last phase paid ends the visit: its completion is counted here.
        if (_phaseSeen == i && !ReferenceEquals(sight.Buildings[i].States?.Current, _phase)) Bought++;
        _phaseSeen = -1;
        _phase = null;
    }
}

/// <summary>
/// A tower whose sign shows a good stock: the bot walks through it (the stock is handed over only
/// while the hero moves inside), in at its corner and on towards the middle of its land. Only while
/// a shown price is short: with every price covered the stock buys nothing, and on a map of several
/// towers filling faster than it can walk, the bot would go from one to the next and never to the portal.
/// </summary>
public sealed class TowerStockGoal : BuildingTargetGoal
{
    public const int PRIORITY = 98;

    /// <summary>A stock this full, of its capacity, is worth the walk.</summary>
    public const float GOOD = 0.6f;

    /// <summary>Fewer units than this are never worth the walk.</summary>
    public const int LEAST = 4;

    public TowerStockGoal() : base("stock", PRIORITY, 20f, 30f)
    {
    }

    /// <summary>Visits that emptied a stock.</summary>
    public int Collected { get; private set; }

    protected override bool Wants(AutoplaySight sight, int i)
    {
        var stock = sight.StockOf(i);
        if (stock == null || !sight.Buildings[i].Unlocked || !sight.SmallestShortfall(out _, out _)) return false;
        var current = 0;
        var max = 0;
        var counters = stock.Accumulations;
        for (var c = 0; c < counters.Length; c++)
        {
            if (counters[c].Settings.AutoCollect) continue;
            current += counters[c].Current;
            max += counters[c].Max;
        }

        return current >= LEAST && current >= max * GOOD;
    }

    protected override bool Work(AutoplaySight sight, int i, out AutoplayStep step)
    {
        var detector = sight.Buildings[i]._detector;
        if (detector == null || !detector.IsAlive)
        {
            step = default;
            return false;
        }

        // In and out along the land's left side, clear of the anvil beside the tower, whose window
        // would open on the way.
        var centre = sight.Planner.Centre(sight.BuildingCell(i));
        var tower = detector.Transform.Position;
        var lane = new Vector3(tower.X, centre.Y, centre.Z);
        var hero = sight.HeroPosition;
        if (detector.Harvester != null)
        {
            // Inside: keep moving, back out along the lane.
            step = new AutoplayStep(new Vector3(lane.X, hero.Y, lane.Z), false);
            return true;
        }

        var inLane = sight.Planner.CellAt(hero) == sight.BuildingCell(i) && MathF.Abs(hero.X - lane.X) < LANE;
        return WalkInto(sight, i, inLane ? tower : lane, false, out step);
    }

    // How far off the lane's line the hero may be and still walk straight up into the tower.
    private const float LANE = 0.45f;

    protected override void Done(AutoplaySight sight, int i) => Collected++;
}

/// <summary>
/// An exchanger that can trade while gold is short for a shown price: the bot stands in it as long
/// as the taken resource is more than the shown prices ask of it.
/// </summary>
public sealed class ExchangeGoal : BuildingTargetGoal
{
    public const int PRIORITY = 97;

    // A trade every second; without one for this long inside, the visit is given up.
    private const float NO_TRADE = 4f;

    private int _balance = -1;

    public ExchangeGoal() : base("exchange", PRIORITY, 20f, 30f)
    {
    }

    /// <summary>Trades seen while this goal held the hero.</summary>
    public int Trades { get; private set; }

    protected override bool Wants(AutoplaySight sight, int i)
    {
        var exchanger = sight.ExchangerOf(i);
        if (exchanger == null || !exchanger.Initialized || !sight.Buildings[i].Unlocked) return false;
        var resources = SceneServices.Get<Resources>();
        var taken = resources?.Get(exchanger._resourceType);
        var gold = resources?.Get(exchanger._goldType);
        if (taken == null || gold == null) return false;
        if (sight.Demand(exchanger._goldType) <= gold.Balance) return false;
        return taken.Balance - exchanger.Required >= sight.Demand(exchanger._resourceType);
    }

    protected override void Started(AutoplaySight sight, int i) => _balance = -1;

    protected override bool Work(AutoplaySight sight, int i, out AutoplayStep step)
    {
        var exchanger = sight.ExchangerOf(i)!;
        var inside = exchanger.Harvester != null;
        if (inside)
        {
            var balance = SceneServices.Get<Resources>()?.Get(exchanger._resourceType)?.Balance ?? 0;
            if (balance != _balance)
            {
                if (_balance >= 0 && balance < _balance) Trades++;
                _balance = balance;
                Extend(sight, NO_TRADE);
            }
        }

        return WalkInto(sight, i, exchanger.Transform.Position, inside, out step);
    }
}

/// <summary>
/// A blacksmith for the hero's weapon, once an upgrade is affordable and no price is nearly
/// covered: the bot stands in it and taps the upgrade in the window, damage first, then rate.
/// </summary>
public sealed class BlacksmithGoal : BuildingTargetGoal
{
    public const int PRIORITY = 140;

    /// <summary>A price short by no more than this is bought first: the gold is kept for it.</summary>
    public const int NEAR = 10;

    // Seconds between two taps, so the window answers the first before the next.
    private const float TAP_EVERY = 0.5f;

    private double _lastTap = double.MinValue;

    public BlacksmithGoal() : base("blacksmith", PRIORITY, 25f, 40f)
    {
    }

    /// <summary>Upgrades bought while this goal held the hero.</summary>
    public int Upgrades { get; private set; }

    private int _levels = -1;

    protected override bool Wants(AutoplaySight sight, int i)
    {
        var smith = sight.SmithOf(i);
        var weapon = sight.Hero?.Weapon;
        if (smith == null || weapon == null || !smith.Initialized || !sight.Buildings[i].Unlocked) return false;
        if (!weapon.CanAffordDamage() && !weapon.CanAffordRate()) return false;
        return !sight.SmallestShortfall(out var lack, out _) || lack > NEAR;
    }

    protected override void Started(AutoplaySight sight, int i)
    {
        var weapon = sight.Hero!.Weapon!;
        _levels = weapon.DamageLevel + weapon.RateLevel;
    }

    protected override bool Work(AutoplaySight sight, int i, out AutoplayStep step)
    {
        var smith = sight.SmithOf(i)!;
        var weapon = sight.Hero!.Weapon!;
        var levels = weapon.DamageLevel + weapon.RateLevel;
        if (levels > _levels)
        {
            Upgrades += levels - _levels;
            _levels = levels;
            Extend(sight, 5f);
        }

        var window = sight.Window;
        var open = window != null && window.IsAlive && window.IsOpen && ReferenceEquals(window.Weapon, weapon);
        if (open && sight.Time - _lastTap >= TAP_EVERY)
        {
            var upgrade = weapon.CanAffordDamage() ? (UI_WeaponUpgrade?)window!._damageUpgrade : window!._rateUpgrade;
            var button = upgrade?._button;
            var rect = button == null ? null : RectTransform.Of(button.SceneObject);
            if (rect != null)
            {
                _lastTap = sight.Time;
                step = AutoplayStep.Tap(rect.ScreenPosition);
                return true;
            }
        }

        return WalkInto(sight, i, smith.Transform.Position, open, out step);
    }
}
