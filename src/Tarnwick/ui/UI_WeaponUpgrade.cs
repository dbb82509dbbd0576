using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One upgrade row of the weapon window: its name, level, the value now and after the purchase,
/// the price with the paying kind's icon, and a buy button painted active only while the
/// upgrade can be bought. The damage and rate rows differ only in which side of the weapon they read.
/// </summary>
public abstract class UI_WeaponUpgrade : Behaviour
{
    public const string MAXED = "MAXED";

    internal Text? _title;
    internal Text? _levelText;
    internal Text? _costText;
    internal Text? _nameText;
    internal UI_Button? _button;
    internal Image? _foreground;
    internal Image? _background;
    internal Color _foregroundActive = Color.White;
    internal Color _foregroundInactivate = Color.White;
    internal Color _backgroundActive = Color.White;
    internal Color _backgroundInactive = Color.White;

    // The value now and after one purchase; the arrow between them goes once nothing can be bought.
    internal Text? _currentText;
    internal Text? _nextText;
    internal SceneObject? _arrow;

    // The paying kind's icon beside the price.
    internal Image? _icon;
    internal ResourceIconProvider? _icons;

    private Weapon? _weapon;
    private Action? _refresh;
    private Action? _purchase;

    public Weapon? Weapon => _weapon;

    /// <summary>The buy button shows the upgrade as buyable.</summary>
    public bool ShownActive { get; private set; }

    public void Initialize(Weapon weapon)
    {
        _refresh ??= UpdateTexts;
        _weapon?.OnUpdated.Remove(_refresh);
        _weapon = weapon;
        _weapon?.OnUpdated.Add(_refresh);
        // A window already open for another weapon must not keep that weapon's figures.
        UpdateTexts();
        Paint();
    }

    /// <summary>Stops showing and following the weapon (its window closed).</summary>
    public void Release()
    {
        if (_refresh != null) _weapon?.OnUpdated.Remove(_refresh);
        _weapon = null;
    }

    protected override void OnEnable()
    {
        _purchase ??= Purchase;
        _button?.OnPressed.Add(_purchase);
        UpdateTexts();
        Paint();
    }

    protected override void OnDisable() => _button?.OnPressed.Remove(_purchase);

    protected override void OnDestroy()
    {
        if (_refresh != null) _weapon?.OnUpdated.Remove(_refresh);
    }

    protected override void Update() => Paint();

    private void Purchase()
    {
        var weapon = _weapon;
        if (weapon == null || !CanAfford(weapon)) return;
        Increase(weapon);
    }

    private void Paint()
    {
        if (_weapon == null) return;
        var active = CanAfford(_weapon);
        ShownActive = active;
        if (_foreground != null) _foreground.Color = active ? _foregroundActive : _foregroundInactivate;
        if (_background != null) _background.Color = active ? _backgroundActive : _backgroundInactive;
        if (_costText != null) _costText.Color = active ? _foregroundActive : _foregroundInactivate;
    }

    public void UpdateTexts()
    {
        var weapon = _weapon;
        if (weapon == null) return;
        if (_nameText != null) _nameText.Value = UpgradeName(weapon);
        if (_title != null) _title.Value = weapon.Title;
        if (_levelText != null)
        {
            if (Maxed(weapon)) _levelText.Value = MAXED;
            else _levelText.SetNumber(LevelPrefix(), Level(weapon));
        }

        _costText?.SetNumber(Cost(weapon));
        if (_icon != null && _icons?.Get(weapon.PaidIn) is { } sprite) _icon.Sprite = sprite;

        // At the top there is no next step to show, only where the weapon stands.
        var more = !AtTop(weapon);
        if (_currentText != null) Show(_currentText, Current(weapon));
        if (_nextText != null)
        {
            if (more) Show(_nextText, Next(weapon));
            else _nextText.Value = "";
            if (_nextText.SceneObject.ActiveSelf != more) _nextText.SceneObject.SetActive(more);
        }

        if (_arrow != null && _arrow.ActiveSelf != more) _arrow.SetActive(more);
    }

    protected abstract string UpgradeName(Weapon weapon);
    protected abstract int Level(Weapon weapon);
    protected abstract int Cost(Weapon weapon);

    /// <summary>Past the maximum: the row says so instead of the level.</summary>
    protected abstract bool Maxed(Weapon weapon);

    /// <summary>No further purchase is possible, whatever the balance.</summary>
    protected abstract bool AtTop(Weapon weapon);

    protected abstract float Current(Weapon weapon);
    protected abstract float Next(Weapon weapon);
    protected abstract bool CanAfford(Weapon weapon);
    protected abstract void Increase(Weapon weapon);

    // The window opens again and again for the same few weapons: whole numbers are written
    // without a string, fractions are made once each, and the level's word once per row.
    private readonly Dictionary<float, string> _valueTexts = new(16);
    private string? _levelPrefix;
    private string? _levelPrefixLanguage;

    private string LevelPrefix()
    {
        // Made once per language, not once per row shown.
        var language = LocalizationManager.Instance?.CurrentLanguage;
        if (_levelPrefix == null || language != _levelPrefixLanguage)
        {
            _levelPrefix = LocalizationManager.Localized("weapon-shop-level-text") + " ";
            _levelPrefixLanguage = language;
        }

        return _levelPrefix;
    }

    private void Show(Text text, float value)
    {
        if (value == MathF.Floor(value) && MathF.Abs(value) < 1e9f)
        {
            text.SetNumber((int)value);
            return;
        }

        if (!_valueTexts.TryGetValue(value, out var shown))
        {
            shown = value.ToString("0.##", CultureInfo.InvariantCulture);
            _valueTexts[value] = shown;
        }

        text.Value = shown;
    }
}
