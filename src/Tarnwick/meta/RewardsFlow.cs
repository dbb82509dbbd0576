using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// How keys are earned and the board is reached: every completed level gives a key, and when the
/// level's report is continued with a key in hand the chest board opens, freshly rolled; its Next
/// button leads on to the next level. A board left open by a restart opens again as it was, with
/// its claims. Without a report panel the board opens as the report begins.
/// </summary>
public sealed class RewardsFlow : Behaviour
{
    internal UI_Rewards? _screen;

    private ReportState? _report;
    private UI_Report? _panel;
    private UI_Report.Step? _step;
    private Action? _completed;
    private Action? _closed;
    private Action? _next;
    private LastingValue? _lasting;
    private SaveManager? _save;

    protected override void Start()
    {
        _report = SceneServices.Get<InGameStateManager>()?.State<ReportState>();
        _completed ??= Completed;
        if (_report != null) _report.OnBegin += _completed;
        _panel = Engine.Current.Scene.FindObjectOfType<UI_Report>();
        _step ??= Offer;
        _panel?.AddStep(_step);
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
        if (_step != null) _panel?.RemoveStep(_step);
        _screen?.OnClosed.Remove(_closed);
        _save?.Release(_lasting);
    }

    private void Completed()
    {
        var keys = Wallet.Get<Keys>();
        keys.Add(1);
        keys.Save();
        if (_panel == null) Offer(null);
    }

    /// <summary>
    /// The report's step: opens a freshly rolled board when a key is there to open it with, and
    /// calls <paramref name="next"/> once the player leaves it. False when there is no key.
    /// </summary>
    public bool Offer(Action? next)
    {
        if (_screen == null || Wallet.Get<Keys>().Amount <= 0) return false;
        _next = next;
        Show(true);
        return true;
    }

    private void Show(bool roll)
    {
        if (_screen == null) return;
        _screen.Open(roll);
        Engine.Current.Prefs.SetInt(SaveKeys.REWARDS_OPEN, 1);
    }

    private void Closed()
    {
        Engine.Current.Prefs.SetInt(SaveKeys.REWARDS_OPEN, 0);
        var next = _next;
        _next = null;
        next?.Invoke();
    }
}
