namespace Tarnwick;

/// <summary>
/// The multipliers the shops of one game sell, one object for each different offer: the map of a
/// level is built again and again, and a shop built again must sell at the price its offer has
/// reached in this run, as a data asset loaded once would.
/// </summary>
public sealed class UpgradeLibrary
{
    private readonly Dictionary<MultiplierDefinition, ResourceMultiplierUpgrade> _offers = new();

    public int Count => _offers.Count;

    /// <summary>The offer's upgrade in <paramref name="kit"/>'s kinds; the same object every time it is asked for.</summary>
    public ResourceMultiplierUpgrade Get(MultiplierDefinition offer, ContentKit kit)
    {
        lock (_offers)
        {
            if (_offers.TryGetValue(offer, out var upgrade)) return upgrade;
            upgrade = new ResourceMultiplierUpgrade
            {
                _upgrade = kit.Find(offer.Multiplier),
                _resource = kit.Find(offer.Resource),
                _startingCost = offer.Cost,
                _increaseBy = offer.Increase,
            };
            _offers.Add(offer, upgrade);
            return upgrade;
        }
    }
}
