namespace Tarnwick;

/// <summary>A stored balance: written to the preference store on every change, reset to its starting value by the level wipe.</summary>
public sealed class Resource : IResource
{
    public const string KEY_PREFIX = "Resource-";

    private readonly IIntPersistence _persistence;
    private readonly BalanceProvider? _provider;
    private readonly Action _reset;
    private SaveManager? _save;
    private float _multiplier;
    private int _balance;

    public Resource(ResourceType type, BalanceProvider? provider)
    {
        _multiplier = 1f;
        _provider = provider;
        Type = type;
        var starting = StartingBalance();
        _persistence = new PreferencesIntPersistence(KEY_PREFIX + type.Name, starting);
        _reset = Reset;
        _save = SceneServices.Get<SaveManager>();
        _save?.OnDeleted.Add(_reset);
        Balance = _persistence.Load();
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
            _persistence.Save(_balance);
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

    /// <summary>The level wipe cleared the store: back to the starting balance, written at once.</summary>
    public void Reset() => Balance = StartingBalance();

    /// <summary>Stops listening to the level wipe; the owning service calls this when it goes.</summary>
    internal void Release()
    {
        _save?.OnDeleted.Remove(_reset);
        _save = null;
    }

    private int StartingBalance() => _provider != null ? _provider.Get(Type) : 0;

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

/// <summary>An unsaved counter: the number of lands opened in the current level.</summary>
public sealed class OwnedResource : IResource
{
    private readonly Action _reset;
    private SaveManager? _save;
    private float _multiplier;
    private int _balance;

    public OwnedResource(ResourceType type)
    {
        Type = type;
        _multiplier = 1f;
        _balance = 0;
        _reset = Reset;
        _save = SceneServices.Get<SaveManager>();
        _save?.OnDeleted.Add(_reset);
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
            OnUpdated.Raise(this);
        }
    }

    public float Multiplier
    {
        get => _multiplier;
        set
        {
            _multiplier = Resource.ClampMultiplier(value);
            OnMultiplierUpdated.Raise(_multiplier);
        }
    }

    public void Add(int amount)
    {
        _balance = Math.Max(0, Resource.SaturatingAdd(_balance, amount));
        OnUpdated.Raise(this);
        OnAdded.Raise(amount);
    }

    public void Remove(int amount)
    {
        _balance = Math.Max(0, Resource.SaturatingAdd(_balance, amount == int.MinValue ? int.MaxValue : -amount));
        OnUpdated.Raise(this);
    }

    public void Reset()
    {
        _balance = 0;
        OnUpdated.Raise(this);
    }

    internal void Release()
    {
        _save?.OnDeleted.Remove(_reset);
        _save = null;
    }
}
