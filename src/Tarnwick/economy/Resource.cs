using System.Globalization;

namespace Tarnwick;

/// <summary>
/// What the two balance kinds share: the events, the clamped balance and multiplier, and going back
/// to the starting value when the level wipe clears the store.
/// </summary>
public abstract class ResourceBalance : IResource
{
    private readonly Action _reset;
    private readonly ILastingValue? _lasting;
    private SaveManager? _save;
    private float _multiplier;
    private int _balance;

    /// <param name="lasting">
    /// A stored balance is a lasting value of the wipe (written back, as its starting balance, in
    /// the wipe itself); an unsaved counter only hears that the wipe happened.
    /// </param>
    private protected ResourceBalance(ResourceType type, bool lasting)
    {
        Type = type;
        _multiplier = 1f;
        _reset = Reset;
        _save = SceneServices.Get<SaveManager>();
        if (lasting)
        {
            _lasting = new LastingValue(restore: _reset);
            _save?.Keep(_lasting);
        }
        else
        {
            _save?.OnDeleted.Add(_reset);
        }
    }

    public ResourceType Type { get; }
    public Listeners<IResource> OnUpdated { get; } = new();
    public Listeners<int> OnAdded { get; } = new();
    public Listeners<float> OnMultiplierUpdated { get; } = new();

    public ResourceType Get() => Type;

    public int Balance
    {
        get => _balance;
        set
        {
            _balance = value >= 0 ? value : 0;
            Store(_balance);
            OnUpdated.Raise(this);
        }
    }

    public float Multiplier
    {
        get => _multiplier;
        set
        {
            _multiplier = ClampMultiplier(value);
            OnMultiplierUpdated.Raise(_multiplier);
        }
    }

    public void Add(int amount)
    {
        Balance = SaturatingAdd(_balance, amount);
        OnAdded.Raise(amount);
    }

    public void Remove(int amount) => Balance = SaturatingAdd(_balance, amount == int.MinValue ? int.MaxValue : -amount);

    /// <summary>The level wipe cleared the store: back to the starting balance.</summary>
    public abstract void Reset();

    /// <summary>Stops listening to the level wipe; the owning service calls this when it goes.</summary>
    internal void Release()
    {
        _save?.OnDeleted.Remove(_reset);
        _save?.Release(_lasting);
        _save = null;
    }

    /// <summary>Called with every new balance, before the update is raised.</summary>
    private protected virtual void Store(int balance)
    {
    }

    internal static float ClampMultiplier(float value)
    {
        if (float.IsNaN(value) || value < 1f) return 1f;
        return value > float.MaxValue ? float.MaxValue : value;
    }

    // Balances are 32-bit; an overflow must not wrap a rich player into debt.
    internal static int SaturatingAdd(int a, int b)
    {
        var sum = (long)a + b;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }
}

/// <summary>A stored balance: written to the preference store on every change, reset to its starting value by the level wipe.</summary>
public sealed class Resource : ResourceBalance
{
    public const string KEY_PREFIX = "Resource-";

    private readonly IIntPersistence _persistence;
    private readonly BalanceProvider? _provider;

    public Resource(ResourceType type, BalanceProvider? provider) : this(type, provider, StartingBalance(provider, type))
    {
    }

    // The starting balance is read before the save service is looked up, so their warnings keep that order.
    private Resource(ResourceType type, BalanceProvider? provider, int starting) : base(type, lasting: true)
    {
        _provider = provider;
        var key = KEY_PREFIX + type.Name;
        _persistence = new PreferencesIntPersistence(key, starting);
        var stored = _persistence.Load();
        // A balance is never below 0; a stored one that is came from a damaged store.
        if (stored < 0) StoredValues.Corrected(key, stored.ToString(CultureInfo.InvariantCulture), "0");
        Balance = stored;
    }

    /// <summary>Written at once.</summary>
    public override void Reset() => Balance = StartingBalance(_provider, Type);

    private protected override void Store(int balance) => _persistence.Save(balance);

    private static int StartingBalance(BalanceProvider? provider, ResourceType type) => provider != null ? provider.Get(type) : 0;
}
