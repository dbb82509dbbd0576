namespace Tarnwick;

/// <summary>
/// Raises the multiplier of one resource kind by <see cref="MULTIPLIER_INCREASE"/> a purchase,
/// paid in another kind (or the same one) at a price that rises by a fixed step after each.
/// Neither the multiplier nor the price is stored: a new run starts both afresh.
/// </summary>
public sealed class ResourceMultiplierUpgrade : Upgrade
{
    public const float MULTIPLIER_INCREASE = 0.1f;
    public const int DEFAULT_INCREASE = 85;

    internal ResourceType? _upgrade;
    internal ResourceType? _resource;
    internal int _startingCost;
    internal int _increaseBy = DEFAULT_INCREASE;

    private bool _loaded;
    private int _currentCost;

    /// <summary>The kind whose multiplier rises.</summary>
    public ResourceType? Raises => _upgrade;

    /// <summary>The kind that pays.</summary>
    public ResourceType? PaidIn => _resource;

    /// <summary>The price of the next purchase.</summary>
    public int CurrentCost
    {
        get
        {
            Load();
            return _currentCost;
        }
    }

    /// <summary>The multiplier of the raised kind now (1 while the kind has no balance).</summary>
    public float CurrentMultiplier => Balance(_upgrade)?.Multiplier ?? 1f;

    public float NextMultiplier => CurrentMultiplier + MULTIPLIER_INCREASE;

    public override bool CanBuy()
    {
        var paying = Balance(_resource);
        return paying != null && paying.Balance >= CurrentCost;
    }

    /// <summary>
    /// Raises the multiplier, takes the price and raises the next one. A purchase the balance does
    /// not cover does nothing: taking what there is and granting the multiplier anyway would give it away.
    /// </summary>
    public override void Buy()
    {
        var raised = Balance(_upgrade);
        var paying = Balance(_resource);
        if (raised == null || paying == null)
        {
            Debugger.Logger<WarningLogger>().Log("Multiplier Upgrade Resource Missing. Must Fix.", this);
            return;
        }

        if (paying.Balance < CurrentCost)
        {
            Debugger.Logger<WarningLogger>().Log("Multiplier Upgrade Bought Without The Price. Should Fix.", this);
            return;
        }

        raised.Multiplier = raised.Multiplier + MULTIPLIER_INCREASE;
        paying.Remove(_currentCost);
        _currentCost = ResourceBalance.SaturatingAdd(_currentCost, _increaseBy);
    }

    // The price starts when the asset is first used, as a data asset's would when it loads.
    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _currentCost = _startingCost;
    }

    private static IResource? Balance(ResourceType? type) => type == null ? null : SceneServices.Get<Resources>()?.Get(type);

    public override string ToString() => $"{_upgrade?.Name} multiplier for {_resource?.Name}";
}
