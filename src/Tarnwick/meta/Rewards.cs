using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The board of reward chests: which template stands in which slot, and the live copy in each.
/// Loading never rolls; <see cref="Initialize"/> rolls a new board. Everything is stored as it
/// changes and outlives the level wipe.
/// </summary>
public sealed class Rewards : Behaviour
{
    public const string REWARD_INDEX = SaveKeys.REWARD_INDEX;
    public const int SLOTS = 9;

    internal Reward[] _awards = Array.Empty<Reward>();

    private int[] _indexes = Array.Empty<int>();
    private LastingValue? _lasting;
    private SaveManager? _save;

    /// <summary>A new board was rolled.</summary>
    public Listeners OnInitialized { get; } = new();

    /// <summary>The live reward in each slot, in slot order.</summary>
    public Reward[] Awards { get; private set; } = Array.Empty<Reward>();

    /// <summary>The template index shown in each slot.</summary>
    public IReadOnlyList<int> Indexes => _indexes;

    protected override void Awake()
    {
        _awards ??= Array.Empty<Reward>();
        if (_awards.Length != SLOTS)
        {
            Debugger.Logger<WarningLogger>().Log("The Number Of Rewards Is Not Equal To 9. Must Fix.", SceneObject);
        }

        _indexes = new int[_awards.Length];
        Awards = new Reward[_awards.Length];
        LoadBoard();

        _lasting = new LastingValue(restore: Restore);
        _save = SceneServices.Get<SaveManager>();
        _save?.Keep(_lasting);
    }

    protected override void OnDestroy()
    {
        _save?.Release(_lasting);
    }

    /// <summary>Shuffles the templates over the slots and draws every prize anew.</summary>
    public void Initialize()
    {
        _indexes.Shuffle();
        SaveBoard();
        for (var slot = 0; slot < _indexes.Length; slot++)
        {
            var reward = _awards[_indexes[slot]].Copy();
            reward.Initialize(_indexes[slot]);
            reward.Restart();
            Awards[slot] = reward;
        }

        OnInitialized.Raise();
    }

    private void LoadBoard()
    {
        var n = _awards.Length;
        for (var slot = 0; slot < n; slot++) _indexes[slot] = StoredValues.ReadInt(SaveKeys.RewardIndex(slot), slot);

        // An order that does not name every template once would show one chest twice and hide
        // another; the plain order is shown instead.
        if (!IsPermutation(_indexes))
        {
            StoredValues.Corrected(SaveKeys.RewardIndex(0) + "…" + SaveKeys.RewardIndex(n - 1), "not an order of the " + n + " chests", "the plain order");
            for (var slot = 0; slot < n; slot++) _indexes[slot] = slot;
            SaveBoard();
        }

        for (var slot = 0; slot < n; slot++)
        {
            var reward = _awards[_indexes[slot]].Copy();
            reward.Initialize(_indexes[slot]);
            Awards[slot] = reward;
        }
    }

    private void SaveBoard()
    {
        var prefs = Engine.Current.Prefs;
        for (var slot = 0; slot < _indexes.Length; slot++) prefs.SetInt(SaveKeys.RewardIndex(slot), _indexes[slot]);
    }

    // After the level wipe: the order, every amount and every claim go back into the store.
    private void Restore()
    {
        SaveBoard();
        for (var slot = 0; slot < Awards.Length; slot++)
        {
            if (Awards[slot] is GemReward gem) gem.Save();
        }
    }

    internal static bool IsPermutation(int[] indexes)
    {
        var n = indexes.Length;
        Span<bool> seen = n <= 64 ? stackalloc bool[n] : new bool[n];
        for (var i = 0; i < n; i++)
        {
            var t = indexes[i];
            if (t < 0 || t >= n || seen[t]) return false;
            seen[t] = true;
        }

        return true;
    }
}
