using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A chest of gems on the board: closed until a key opens it, then its lid springs, and after a
/// short wait the gems show and fly off. Without a key it rattles shut.
/// </summary>
public sealed class UI_GemReward : UI_Reward
{
    public const string LOCKED_TRIGGER = "locked";
    public const string OPEN_TRIGGER = "open";

    internal Animator? _animator;
    internal Text? _text;
    internal SceneObject? _rewardObject;
    internal SceneObject? _chestObject;
    internal UI_Button? _button;
    internal WaitTime? _wait;
    internal Audio? _locked;
    internal Audio? _unlocked;
    internal Audio? _claim;
    internal float _amountToWait = 0.6f;

    private Action? _onKeyUsed;
    private Action? _check;
    private Action? _activate;
    private bool _startOpened;
    private bool _warmed;

    /// <summary>The gems were revealed.</summary>
    public Listeners OnRewardDisplayed { get; } = new();

    /// <summary>Told on every <see cref="Prepare"/>, with the screen it is shown on.</summary>
    public Listeners<UI_Rewards> OnPrepared { get; } = new();

    public GemReward? Reward { get; private set; }

    /// <summary>Shown open from the start and not pressable (the best-reward display).</summary>
    public bool StartOpened => _startOpened;

    /// <summary>A key was spent on it and the gems are not shown yet.</summary>
    public bool Opening => _wait != null && _wait.Pending;

    /// <summary>True while the chest shows its gems.</summary>
    public bool Revealed => _rewardObject is { ActiveSelf: true };

    protected override void Awake()
    {
        _check = Check;
        _activate = Activate;
    }

    protected override void OnEnable()
    {
        _button?.OnPressed.Add(_check);
        // The press animation makes its routine the first time it plays: played once (a small
        // pop as the chest comes out), the first press on the chest makes nothing.
        if (_warmed || _button?._animation == null) return;
        _warmed = true;
        _button._animation.AnimateUp(null);
    }

    protected override void OnDisable() => _button?.OnPressed.Remove(_check);

    public override void Prepare(UI_Rewards rewards, Reward reward, bool startOpened, Action? onKeyUsed)
    {
        _onKeyUsed = onKeyUsed;
        _startOpened = startOpened;
        Reward = reward as GemReward;
        _wait?.Stop();
        if (_text != null) _text.SetNumber(Reward?.Amount ?? 0);
        OnPrepared.Raise(rewards);
        var open = startOpened || reward.Claimed;
        _rewardObject?.SetActive(open);
        _chestObject?.SetActive(!open);
        if (!startOpened && reward.Claimed) _animator?.SetTrigger(OPEN_TRIGGER);
    }

    /// <summary>The chest was pressed.</summary>
    public void Check()
    {
        if (_startOpened || Reward == null || Reward.Claimed) return;
        if (Wallet.Get<Keys>().Amount > 0) Unlock();
        else
        {
            _locked?.Get<Audio>(true)?.Play();
            _animator?.SetTrigger(LOCKED_TRIGGER);
        }
    }

    private void Unlock()
    {
        var keys = Wallet.Get<Keys>();
        keys.Remove(1);
        keys.Save();
        _unlocked?.Get<Audio>(true)?.Play();
        Reward!.Claim();
        _animator?.SetTrigger(OPEN_TRIGGER);
        if (_wait != null) _wait.Begin(_amountToWait, _activate);
        else Activate();
        _onKeyUsed?.Invoke();
    }

    private void Activate()
    {
        _claim?.Get<Audio>(true)?.Play();
        _chestObject?.SetActive(false);
        _rewardObject?.SetActive(true);
        OnRewardDisplayed.Raise();
    }
}
