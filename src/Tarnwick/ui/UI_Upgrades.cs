using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The shop window: opens with the list of the shop the hero walks into, and closes when the hero
/// walks out, on its close button, or with every other window.
/// </summary>
public sealed class UI_Upgrades : Behaviour, IWindow
{
    internal SceneObject? _visuals;
    internal UI_UpgradesHolder? _holder;
    internal UI_Button? _close;

    // Optional: the card, grown from its foot to hold the rows of the shop it opens for.
    internal RectTransform? _card;
    internal float _cardBase;
    internal float _rowStep;

    private Action<Upgrades>? _open;
    private Action? _closeAction;

    /// <summary>The shop the window is open for; none while it is closed.</summary>
    public Upgrades? Shop { get; private set; }

    public bool IsOpen => _visuals != null && _visuals.ActiveSelf;

    protected override void OnEnable()
    {
        _open ??= Open;
        _closeAction ??= Close;
        Upgrades.OnOpened.Add(_open);
        Upgrades.OnClosed.Add(_closeAction);
        _close?.OnPressed.Add(_closeAction);
    }

    protected override void OnDisable()
    {
        Upgrades.OnOpened.Remove(_open);
        Upgrades.OnClosed.Remove(_closeAction);
        _close?.OnPressed.Remove(_closeAction);
    }

    public void Open(Upgrades shop)
    {
        SceneServices.Get<WindowsManager>()?.Add(this);
        Shop = shop;
        if (_card != null) _card.SizeDelta = new System.Numerics.Vector2(_card.SizeDelta.X, _cardBase + _rowStep * shop.Content.Count);
        _visuals?.SetActive(true);
        _holder?.Add(shop.Content);
    }

    /// <summary>
    /// Makes, while the game loads, the entries and descriptions a first visit to a shop would:
    /// <paramref name="rows"/> entries taken from their pool and given back.
    /// </summary>
    public void WarmUp(int rows)
    {
        UI_ResourceMultiplierUpgrade.WarmDescriptions(WARM_PURCHASES);
        var template = _holder?._provider?._multiplier;
        if (template == null || _holder == null) return;
        var taken = new List<UI_Upgrade>(rows);
        for (var i = 0; i < rows; i++)
        {
            var entry = template.Get<UI_Upgrade>(_holder.Transform, true, true);
            if (entry != null) taken.Add(entry);
        }

        foreach (var entry in taken) entry.Return(false, true);
    }

    /// <summary>Purchases of one multiplier whose descriptions are made while loading.</summary>
    public const int WARM_PURCHASES = 30;

    // The shop goes with its map; a closed window lets go of it.
    public void Close()
    {
        _holder?.Clear();
        _visuals?.SetActive(false);
        Shop = null;
    }
}
