using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The advert chest's offer: opens when the hero walks into a chest, shows what watching pays (the
/// average weapon upgrade), and with adverts on asks for a rewarded advert whose reward claims that
/// very chest. Closes when the hero walks out, on its close button, or with every other window.
/// </summary>
public sealed class UI_AdsChest : Behaviour, IWindow
{
    public const string CHEST_TEXT_KEY = "ad-chest-text";
    public const string WATCH_TEXT_KEY = "ad-chest-watch-button-text";

    private static readonly EngineInstance<UI_AdsChest> s_instance = new();

    internal SceneObject? _visuals;
    internal UI_Button? _claim;
    internal UI_Button? _close;
    internal Text? _cost;
    internal Text? _chestText;
    internal Text? _watchText;

    private AdsChest? _adsChest;
    private Action<AdsChest>? _open;
    private Action? _closeAction;
    private Action? _addAndClaim;

    public AdsChest? Chest => _adsChest;
    public bool IsOpen => _visuals is { ActiveSelf: true };
    public UI_Button? ClaimButton => _claim;

    public static UI_AdsChest? Of(Engine engine)
    {
        var window = s_instance.Of(engine);
        return window != null && window.IsAlive ? window : null;
    }

    protected override void Awake()
    {
        s_instance.Set(this);
        Close();
    }

    protected override void OnEnable()
    {
        _open ??= Open;
        _closeAction ??= Close;
        _addAndClaim ??= AddAndClaim;
        AdsChest.OnOpened.Add(_open);
        AdsChest.OnClosed.Add(_closeAction);
        _close?.OnPressed.Add(_closeAction);
        _claim?.OnPressed.Add(_addAndClaim);
    }

    protected override void OnDisable()
    {
        AdsChest.OnOpened.Remove(_open);
        AdsChest.OnClosed.Remove(_closeAction);
        _close?.OnPressed.Remove(_closeAction);
        _claim?.OnPressed.Remove(_addAndClaim);
    }

    public void Open(AdsChest chest)
    {
        SceneServices.Get<WindowsManager>()?.Add(this);
        _adsChest = chest;
        // Read at every opening, so a language chosen in play shows here too.
        if (_chestText != null) _chestText.Value = LocalizationManager.Localized(CHEST_TEXT_KEY);
        if (_watchText != null) _watchText.Value = LocalizationManager.Localized(WATCH_TEXT_KEY);
        if (_cost != null) _cost.SetNumber(WeaponCosts.Instance?.GetAverageCost() ?? 0);
        _visuals?.SetActive(true);
    }

    /// <summary>With adverts on, shows a rewarded advert that pays the chest open now; otherwise nothing.</summary>
    public void AddAndClaim()
    {
        var chest = _adsChest;
        var controller = AdsController.Instance;
        if (!PreBuildSettings.SHOW_ADS || chest == null || controller == null) return;
        // The reward belongs to this chest: an answer that comes after it is gone pays nothing.
        controller.ShowRewardedAd(new ActionReward(() => Claim(chest), null));
    }

    private void Claim(AdsChest chest)
    {
        chest.Claim();
        if (ReferenceEquals(_adsChest, chest)) Close();
    }

    public void Close()
    {
        _visuals?.SetActive(false);
        _adsChest = null;
    }
}
