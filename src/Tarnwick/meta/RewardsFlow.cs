using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// How keys are earned and the board is reached: every completed level gives a key, and after the
/// level's report the chest board opens, freshly rolled, when the player holds a key. A board left
/// open by a restart opens again as it was, with its claims.
/// </summary>
public sealed class RewardsFlow : Behaviour
{
    internal UI_Rewards? _screen;

    private ReportState? _report;
    private Action? _completed;
    private Action? _closed;
    private LastingValue? _lasting;
    private SaveManager? _save;

    protected override void Start()
    {
        _report = SceneServices.Get<InGameStateManager>()?.State<ReportState>();
        _completed ??= Completed;
        if (_report != null) _report.OnBegin += _completed;
        _closed ??= Closed;
        _screen?.OnClosed.Add(_closed);
        _lasting = new LastingValue(restore: () => Engine.Current.Prefs.SetInt(SaveKeys.REWARDS_OPEN, (_screen?.IsOpen ?? false).ToInt()));
        _save = SceneServices.Get<SaveManager>();
        _save?.Keep(_lasting);
        if (StoredValues.ReadInt(SaveKeys.REWARDS_OPEN, 0) == 1) Show(false);
    }

    protected override void OnDestroy()
    {
        if (_report != null) _report.OnBegin -= _completed;
        _screen?.OnClosed.Remove(_closed);
        _save?.Release(_lasting);
    }

    private void Completed()
    {
        var keys = Wallet.Get<Keys>();
        keys.Add(1);
        keys.Save();
        Offer();
    }

    /// <summary>Opens a freshly rolled board when a key is there to open it with.</summary>
    public void Offer()
    {
        if (Wallet.Get<Keys>().Amount > 0) Show(true);
    }

    private void Show(bool roll)
    {
        if (_screen == null) return;
        _screen.Open(roll);
        Engine.Current.Prefs.SetInt(SaveKeys.REWARDS_OPEN, 1);
    }

    private void Closed() => Engine.Current.Prefs.SetInt(SaveKeys.REWARDS_OPEN, 0);
}
