using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A multiplier's entry in the shop window: the raised kind's icon, "Increase from 1.1 to 1.2.",
/// and a buy button with the price in the paying kind, painted active only while it can be bought.
/// </summary>
public sealed class UI_ResourceMultiplierUpgrade : UI_Upgrade
{
    public const string INCREASE_FROM = "Increase from ";
    public const string TO = " to ";

    internal Text? _cost;
    internal Text? _description;
    internal UI_Button? _buy;

    // Optional: the kinds' icons, and the plate painted by whether the price can be paid.
    internal Image? _raisedIcon;
    internal Image? _paidIcon;
    internal ResourceIconProvider? _icons;
    internal Image? _plate;
    internal Color _active = Color.White;
    internal Color _inactive = Color.White;

    private ResourceMultiplierUpgrade? _upgrade;
    private Action? _purchase;

    public ResourceMultiplierUpgrade? Upgrade => _upgrade;

    /// <summary>The buy button shows the upgrade as buyable.</summary>
    public bool ShownActive { get; private set; }

    public string Description => _description?.Value ?? "";

    public override void Initialize(Upgrade upgrade)
    {
        _upgrade = upgrade as ResourceMultiplierUpgrade;
        UpdateTexts();
        Paint();
    }

    protected override void OnEnable()
    {
        _purchase ??= Purchase;
        _buy?.OnPressed.Add(_purchase);
    }

    protected override void OnDisable()
    {
        _buy?.OnPressed.Remove(_purchase);
        // Back in its pool it lets go of the offer, which belongs to a level's shop.
        _upgrade = null;
    }

    protected override void Update() => Paint();

    private void Purchase()
    {
        var upgrade = _upgrade;
        if (upgrade == null || !upgrade.CanBuy()) return;
        upgrade.Buy();
        UpdateTexts();
    }

    public void UpdateTexts()
    {
        var upgrade = _upgrade;
        if (upgrade == null) return;
        _cost?.SetNumber(upgrade.CurrentCost);
        if (_description != null) _description.Value = Describe(upgrade.CurrentMultiplier, upgrade.NextMultiplier);
        if (_icons != null)
        {
            if (_raisedIcon != null && _icons.Get(upgrade.Raises) is { } raised) _raisedIcon.Sprite = raised;
            if (_paidIcon != null && _icons.Get(upgrade.PaidIn) is { } paid) _paidIcon.Sprite = paid;
        }
    }

    /// <summary>"Increase from 1.1 to 1.2.": the multipliers with up to seven significant digits.</summary>
    public static string DescriptionOf(float current, float next) =>
        INCREASE_FROM + Number(current) + TO + Number(next) + ".";

    // The window opens again and again on the same few multipliers: each description is made once.
    private static readonly Dictionary<(float, float), string> s_descriptions = new();

    /// <summary>The description of a purchase from <paramref name="current"/> to <paramref name="next"/>, made once per pair.</summary>
    public static string Describe(float current, float next)
    {
        lock (s_descriptions)
        {
            if (s_descriptions.TryGetValue((current, next), out var text)) return text;
            text = DescriptionOf(current, next);
            s_descriptions[(current, next)] = text;
            return text;
        }
    }

    /// <summary>Makes the descriptions of the first <paramref name="purchases"/> purchases, added up as the shop adds them.</summary>
    public static void WarmDescriptions(int purchases)
    {
        var m = 1f;
        for (var i = 0; i <= purchases; i++)
        {
            var next = m + ResourceMultiplierUpgrade.MULTIPLIER_INCREASE;
            Describe(m, next);
            m = ResourceBalance.ClampMultiplier(next);
        }
    }

    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private void Paint()
    {
        if (_upgrade == null) return;
        var active = _upgrade.CanBuy();
        if (active == ShownActive && _plate != null && _plate.Color == (active ? _active : _inactive)) return;
        ShownActive = active;
        if (_plate != null) _plate.Color = active ? _active : _inactive;
    }
}
