using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Lays the board out: one widget per slot, in slot order, and the best-reward display.</summary>
public sealed class UI_RewardsHolder : Behaviour
{
    internal RewardVisuals? _visuals;
    internal UI_BestReward? _reward;

    private UI_RewardHolder[] _slots = Array.Empty<UI_RewardHolder>();
    private Rewards? _rewards;

    public IReadOnlyList<UI_RewardHolder> Slots => _slots;

    public void Initialize(UI_Rewards ui_rewards, Rewards? rewards, Action onKeyUsed)
    {
        _rewards = rewards;
        _slots = SceneObject.GetComponentsInChildren<UI_RewardHolder>(true);
        _reward?.Initialize(_visuals, ui_rewards);
        for (var i = 0; i < _slots.Length; i++) _slots[i].Initialize(ui_rewards, _visuals, onKeyUsed);
    }

    public void Prepare()
    {
        var awards = _rewards?.Awards ?? Array.Empty<Reward>();
        // A board with fewer rewards than slots leaves the rest empty.
        for (var j = 0; j < _slots.Length; j++) _slots[j].Prepare(j < awards.Length ? awards[j] : null);
        _reward?.Prepare(awards);
    }
}

/// <summary>One slot of the board.</summary>
public sealed class UI_RewardHolder : Behaviour
{
    internal RectTransform? _transform;

    private RewardVisuals? _visuals;
    private UI_Reward? _ui_reward;
    private UI_Rewards? _rewards;
    private Action? _onKeyUsed;

    /// <summary>The widget shown in the slot, or none.</summary>
    public UI_Reward? Shown => _ui_reward;

    public void Initialize(UI_Rewards rewards, RewardVisuals? visuals, Action onKeyUsed)
    {
        _rewards = rewards;
        _visuals = visuals;
        _onKeyUsed = onKeyUsed;
    }

    public void Prepare(Reward? reward)
    {
        if (_ui_reward != null)
        {
            _ui_reward.Return(false, true);
            _ui_reward = null;
        }

        if (reward == null || _visuals == null || _rewards == null) return;
        _ui_reward = _visuals.Get(reward);
        if (_ui_reward == null) return;
        _ui_reward.Place(_transform != null ? _transform.Transform : Transform);
        _ui_reward.Prepare(_rewards, reward, false, _onKeyUsed);
    }
}

/// <summary>Shows the richest chest of the board, open; among equal amounts the later one.</summary>
public sealed class UI_BestReward : Behaviour
{
    internal RectTransform? _transform;

    private RewardVisuals? _visuals;
    private UI_Reward? _reward;
    private UI_Rewards? _rewards;

    public UI_Reward? Shown => _reward;

    public void Initialize(RewardVisuals? visuals, UI_Rewards rewards)
    {
        _visuals = visuals;
        _rewards = rewards;
    }

    public void Prepare(Reward[] rewards)
    {
        if (_reward != null)
        {
            _reward.Return(false, true);
            _reward = null;
        }

        var pick = Best(rewards);
        if (pick == null || _visuals == null || _rewards == null) return;
        _reward = _visuals.Get(pick);
        if (_reward == null) return;
        _reward.Place(_transform != null ? _transform.Transform : Transform);
        _reward.Prepare(_rewards, pick, true, null);
    }

    /// <summary>The reward with the largest gem amount, the last of equals; none for an empty board.</summary>
    public static Reward? Best(Reward[] rewards)
    {
        if (rewards.Length == 0) return null;
        var pick = rewards[0];
        var best = int.MinValue;
        for (var i = 0; i < rewards.Length; i++)
        {
            var amount = (rewards[i] as GemReward)?.Amount ?? 0;
            if (amount < best) continue;
            pick = rewards[i];
            best = amount;
        }

        return pick;
    }
}
