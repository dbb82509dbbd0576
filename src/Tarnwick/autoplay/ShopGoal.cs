using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// An upgrade shop, when nothing better is for sale: the bot stands in it and taps a multiplier
/// whose price leaves enough of the paying kind for every shown price of lands and buildings.
/// </summary>
public sealed class ShopGoal : BuildingTargetGoal
{
    public const int PRIORITY = 145;

    // Seconds between two taps, so the window answers the first before the next.
    private const float TAP_EVERY = 0.5f;

    private double _lastTap = double.MinValue;

    // The shop's prices together: each purchase raises one.
    private long _prices;

    public ShopGoal() : base("shop", PRIORITY, 20f, 40f)
    {
    }

    /// <summary>Multipliers bought while this goal held the hero.</summary>
    public int Bought { get; private set; }

    /// <summary>The first of the shop's upgrades worth buying now, or -1.</summary>
    public static int Spare(AutoplaySight sight, Upgrades shop)
    {
        var content = shop.Content;
        for (var u = 0; u < content.Count; u++)
        {
            if (content[u] is not ResourceMultiplierUpgrade upgrade || !upgrade.CanBuy()) continue;
            var paying = SceneServices.Get<Resources>()?.Get(upgrade.PaidIn);
            if (paying != null && (long)paying.Balance - upgrade.CurrentCost >= sight.Demand(upgrade.PaidIn)) return u;
        }

        return -1;
    }

    protected override bool Wants(AutoplaySight sight, int i)
    {
        var shop = sight.ShopOf(i);
        if (shop == null || !shop.Working || !sight.Buildings[i].Unlocked) return false;
        return Spare(sight, shop) >= 0;
    }

    protected override void Started(AutoplaySight sight, int i) => _prices = Prices(sight.ShopOf(i)!);

    private static long Prices(Upgrades shop)
    {
        long total = 0;
        var content = shop.Content;
        for (var u = 0; u < content.Count; u++)
        {
            if (content[u] is ResourceMultiplierUpgrade upgrade) total += upgrade.CurrentCost;
        }

        return total;
    }

    // The last purchase of a visit ends it before the next step sees the price move.
    protected override void Done(AutoplaySight sight, int i) => Count(sight.ShopOf(i));

    private void Count(Upgrades? shop)
    {
        if (shop == null) return;
        var prices = Prices(shop);
        if (prices == _prices) return;
        Bought++;
        _prices = prices;
    }

    protected override bool Work(AutoplaySight sight, int i, out AutoplayStep step)
    {
        var shop = sight.ShopOf(i)!;
        Count(shop);

        var window = sight.ShopWindow;
        var open = window != null && window.IsAlive && window.IsOpen && ReferenceEquals(window.Shop, shop);
        if (open && sight.Time - _lastTap >= TAP_EVERY)
        {
            var index = Spare(sight, shop);
            var rows = window!._holder?.Content;
            if (index >= 0 && rows != null && index < rows.Count && rows[index] is UI_ResourceMultiplierUpgrade row && row._buy != null)
            {
                _lastTap = sight.Time;
                Extend(sight, 5f);
                step = AutoplayStep.Tap(RectTransform.Of(row._buy.SceneObject).ScreenPosition);
                return true;
            }
        }

        return WalkInto(sight, i, shop.Transform.Position, open, out step);
    }
}
