using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A HUD counter of one wallet currency: shows the amount while enabled and follows its changes;
/// the counter pulses when the amount changes.
/// </summary>
public abstract class UI_Currency : Behaviour
{
    internal UI_IntLabel? _label;
    internal UI_ResourceGainAnimation? _animation;

    private ICurrency? _currency;
    private Action<ICurrency>? _updated;
    private int _shown = -1;
    private bool _warmed;

    public ICurrency? Currency => _currency;

    protected abstract ICurrency Take();

    protected override void Awake() => _currency = Take();

    protected override void OnEnable()
    {
        if (_currency == null) return;
        _updated ??= Updated;
        _shown = _currency.Amount;
        _label?.Set(_shown, 0);
        _currency.OnUpdated.Add(_updated);
        // One pulse as the counter first shows makes the animation's routine, so the pulse of the
        // first change in play makes nothing.
        if (_warmed) return;
        _warmed = true;
        _animation?.Animate();
    }

    protected override void OnDisable() => _currency?.OnUpdated.Remove(_updated);

    private void Updated(ICurrency currency)
    {
        var amount = currency.Amount;
        _label?.Set(amount, 0);
        if (amount != _shown) _animation?.Animate();
        _shown = amount;
    }
}

/// <summary>The gems counter of the HUD.</summary>
public sealed class UI_Gems : UI_Currency
{
    protected override ICurrency Take() => Wallet.Get<Gems>();
}

/// <summary>The keys counter of the HUD.</summary>
public sealed class UI_Keys : UI_Currency
{
    protected override ICurrency Take() => Wallet.Get<Keys>();
}
