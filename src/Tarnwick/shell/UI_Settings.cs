using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The settings panel: sound, music and vibration switches and the language. Game time stands
/// still while it is open, through the one owner of the time scale.
/// </summary>
public sealed class UI_Settings : Behaviour
{
    internal SceneObject? _visuals;
    internal UI_Button? _close;

    /// <summary>The panel's switches, shown afresh each time it opens.</summary>
    internal UI_ToggleResponse[] _responses = Array.Empty<UI_ToggleResponse>();

    private Action? _closeAction;

    public bool IsOpen => _visuals != null && _visuals.ActiveSelf;

    protected override void OnEnable()
    {
        _closeAction ??= Close;
        _close?.OnPressed.Add(_closeAction);
        Close();
    }

    protected override void OnDisable()
    {
        _close?.OnPressed.Remove(_closeAction);
        TimeScaleOwner.Release(TimeStop.Settings);
    }

    public void Open()
    {
        TimeScaleOwner.Hold(TimeStop.Settings);
        foreach (var response in _responses) response?.Refresh();
        _visuals?.SetActive(true);
    }

    public void Close()
    {
        TimeScaleOwner.Release(TimeStop.Settings);
        _visuals?.SetActive(false);
    }
}
