using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The skins window: one row per skin with its price, bought with gems and then worn; the plain
/// look on the first row. Rows follow the gems and the skins while the window is open.
/// </summary>
public sealed class UI_Skins : Behaviour, IWindow
{
    internal SceneObject? _visuals;
    internal UI_Button? _close;
    internal UI_SkinRow[] _rows = Array.Empty<UI_SkinRow>();

    private Skins? _skins;
    private Action? _closeAction;
    private Action? _refresh;
    private Action<ICurrency>? _gems;

    public bool IsOpen => _visuals is { ActiveSelf: true };

    public IReadOnlyList<UI_SkinRow> Rows => _rows;

    protected override void Start()
    {
        _skins = SceneServices.Get<Skins>();
        var all = _skins?.All ?? Array.Empty<HeroSkin>();
        // The first row is the plain look; each later row shows the skin of its place.
        for (var i = 0; i < _rows.Length; i++) _rows[i].Initialize(_skins, i == 0 ? null : i - 1 < all.Length ? all[i - 1] : null, i == 0);
        _refresh ??= Refresh;
        _skins?.OnChanged.Add(_refresh);
    }

    protected override void OnEnable()
    {
        _closeAction ??= Close;
        _close?.OnPressed.Add(_closeAction);
        _gems ??= _ => Refresh();
        Wallet.Get<Gems>().OnUpdated.Add(_gems);
    }

    protected override void OnDisable()
    {
        _close?.OnPressed.Remove(_closeAction);
        Wallet.Get<Gems>().OnUpdated.Remove(_gems);
    }

    protected override void OnDestroy() => _skins?.OnChanged.Remove(_refresh);

    public void Open()
    {
        SceneServices.Get<WindowsManager>()?.Add(this);
        _visuals?.SetActive(true);
        Refresh();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Close() => _visuals?.SetActive(false);

    private void Refresh()
    {
        if (!IsOpen) return;
        for (var i = 0; i < _rows.Length; i++) _rows[i].Refresh();
    }
}

/// <summary>One row of the skins window: the skin's colours, name and price, and what its button does now.</summary>
public sealed class UI_SkinRow : Behaviour
{
    public const string BUY_KEY = "skins-buy-button-text";
    public const string WEAR_KEY = "skins-wear-button-text";
    public const string WORN_KEY = "skins-worn-text";
    public const string PLAIN_KEY = "skins-plain-text";
    public const string NAME_PREFIX = "skins-name-";

    internal Text? _name;
    internal Text? _cost;
    internal SceneObject? _price;
    internal Text? _action;
    internal Image? _plate;
    internal Image? _swatch;
    internal Image? _trim;
    internal UI_Button? _button;
    internal Color _buyable = Color.FromHex("#37b55f");
    internal Color _wearable = Color.FromHex("#7b4dff");
    internal Color _idle = Color.FromHex("#4a5061");

    private Skins? _skins;
    private HeroSkin? _skin;
    private bool _plain;
    private Action? _press;

    public HeroSkin? Skin => _skin;

    /// <summary>What pressing the row's button does now.</summary>
    public string Action => _action?.Value ?? "";

    public void Initialize(Skins? skins, HeroSkin? skin, bool plain)
    {
        _skins = skins;
        _skin = skin;
        _plain = plain;
        SceneObject.SetActive(plain || skin != null);
        if (_cost != null && skin != null) _cost.SetNumber(skin.Cost);
        if (skin != null)
        {
            if (_swatch != null && Color.TryFromHex(skin.Shirt, out var shirt)) _swatch.Color = shirt;
            if (_trim != null && Color.TryFromHex(skin.HatColor, out var hat)) _trim.Color = hat;
        }

        _press ??= Press;
        _button?.OnPressed.Add(_press);
    }

    public void Press()
    {
        if (_skins == null) return;
        if (_plain)
        {
            _skins.Wear(null);
            return;
        }

        if (_skin == null) return;
        if (!_skin.Unlocked) _skins.Buy(_skin);
        else if (!_skin.Equiped) _skins.Wear(_skin);
    }

    /// <summary>Shows the row as it stands now, in the language chosen now.</summary>
    public void Refresh()
    {
        if (_name != null) _name.Value = LocalizationManager.Localized(_plain ? PLAIN_KEY : NAME_PREFIX + _skin?.Name);
        var worn = _plain ? _skins?.Worn == null : _skin?.Equiped == true;
        var locked = !_plain && _skin is { Unlocked: false };
        _price?.SetActive(locked);
        string key;
        Color color;
        if (worn)
        {
            key = WORN_KEY;
            color = _idle;
        }
        else if (locked)
        {
            key = BUY_KEY;
            color = _skin!.Unlockable() ? _buyable : _idle;
        }
        else
        {
            key = WEAR_KEY;
            color = _wearable;
        }

        if (_action != null) _action.Value = LocalizationManager.Localized(key);
        if (_plate != null) _plate.Color = color;
    }
}
