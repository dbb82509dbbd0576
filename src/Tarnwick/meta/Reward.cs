using System.Text.Json.Serialization;

namespace Tarnwick;

/// <summary>
/// A prize behind one chest of the board. The assets are templates; the board plays on copies,
/// each bound to its template's index, under which it keeps its stored state.
/// </summary>
public abstract class Reward
{
    /// <summary>The asset's file name, for messages.</summary>
    [JsonInclude] internal string _name = "";

    public string Name => _name;

    public bool Claimed { get; protected set; }

    /// <summary>Binds this copy to template <paramref name="index"/> and loads what it stored.</summary>
    public abstract void Initialize(int index);

    /// <summary>A new round: unclaimed, with a freshly drawn prize, stored at once.</summary>
    public abstract void Restart();

    /// <summary>Pays the prize once and stores the claim; a claimed reward pays nothing.</summary>
    public abstract void Claim();

    /// <summary>A fresh copy of this template for a slot of the board.</summary>
    public Reward Copy()
    {
        var copy = (Reward)MemberwiseClone();
        copy.Claimed = false;
        copy.Reset();
        return copy;
    }

    /// <summary>Clears what a copy must not inherit from its template's play.</summary>
    protected abstract void Reset();
}

/// <summary>Two whole numbers: the smallest amount and the bound never reached.</summary>
public struct IntRange
{
    [JsonInclude] public int x;
    [JsonInclude] public int y;

    public IntRange(int min, int maxExclusive)
    {
        x = min;
        y = maxExclusive;
    }
}

/// <summary>A chest of gems: the amount is drawn when a board is rolled and paid in gems when claimed.</summary>
public sealed class GemReward : Reward
{
    public const string GEM_REWARD_CLAIMED = SaveKeys.GEM_REWARD_OPENED;
    public const string GEM_REWARD_AMOUNT = SaveKeys.GEM_REWARD_AMOUNT;

    [JsonInclude] internal IntRange _minMax = new(5, 10);

    private string _amountName = "";
    private string _claimedName = "";
    private int _index = -1;

    public int Amount { get; private set; }

    /// <summary>The template this copy stands for; -1 until initialised.</summary>
    public int Index => _index;

    public IntRange MinMax => _minMax;

    public override void Initialize(int index)
    {
        _index = index;
        _amountName = SaveKeys.GemRewardAmount(index);
        _claimedName = SaveKeys.GemRewardOpened(index);
        Load();
    }

    public void Load()
    {
        Amount = Math.Max(0, StoredValues.ReadInt(_amountName, 0));
        Claimed = StoredValues.ReadInt(_claimedName, 0) == 1;
    }

    public void Save()
    {
        if (_index < 0) return;
        var prefs = Tarnwick.Platform.Engine.Current.Prefs;
        prefs.SetInt(_amountName, Amount);
        prefs.SetInt(_claimedName, Claimed.ToInt());
    }

    public override void Restart()
    {
        Claimed = false;
        var min = _minMax.x;
        var max = _minMax.y;
        Amount = max <= min ? min : Tarnwick.Platform.Engine.Current.Random.Range(min, max);
        Save();
    }

    public override void Claim()
    {
        // Paying twice for one chest would turn a stale press into free gems.
        if (Claimed) return;
        var gems = Wallet.Get<Gems>();
        gems.Add(Amount);
        gems.Save();
        Claimed = true;
        Save();
    }

    protected override void Reset()
    {
        Amount = 0;
        _index = -1;
        _amountName = "";
        _claimedName = "";
    }
}
