namespace Tarnwick;

/// <summary>A lasting currency of the wallet: one whole amount, stored at every change.</summary>
public interface ICurrency
{
    /// <summary>After every change of the amount, and after every load, with this currency.</summary>
    Listeners<ICurrency> OnUpdated { get; }

    int Amount { get; }

    void Add(int amount);

    void Remove(int amount);

    void Load();

    void Save();
}

/// <summary>
/// What gems and keys share: the amount kept within 0 and the currency's maximum, written to the
/// store on every change before the listeners hear of it.
/// </summary>
public abstract class Currency : ICurrency
{
    private readonly IIntPersistence _persistence;
    private int _amount;

    protected Currency(string key)
    {
        _persistence = new PreferencesIntPersistence(key, 0);
        Load();
    }

    public Listeners<ICurrency> OnUpdated { get; } = new();

    public int Amount => _amount;

    /// <summary>The largest amount this currency holds.</summary>
    protected abstract int Max { get; }

    // Summed in 64 bits, so adding past the maximum saturates instead of wrapping.
    public void Add(int amount) => Set((long)_amount + amount);

    public void Remove(int amount) => Set((long)_amount - amount);

    public void Load() => Set(_persistence.Load());

    public void Save() => _persistence.Save(_amount);

    private void Set(long value)
    {
        _amount = (int)Math.Clamp(value, 0L, Max);
        _persistence.Save(_amount);
        OnUpdated.Raise(this);
    }
}

/// <summary>Paid out by the reward chests, spent on skins.</summary>
public sealed class Gems : Currency
{
    public const int MAX = int.MaxValue;

    public Gems() : base(SaveKeys.GEMS)
    {
    }

    protected override int Max => MAX;
}

/// <summary>Open the reward chests; a completed level gives one, and no more than three are held.</summary>
public sealed class Keys : Currency
{
    public const int MAX = 3;

    public Keys() : base(SaveKeys.KEYS)
    {
    }

    protected override int Max => MAX;
}
