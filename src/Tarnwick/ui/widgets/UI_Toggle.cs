using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Hands the on/off control's changes to its response.</summary>
public sealed class UI_Toggle : Behaviour
{
    internal UI_ToggleResponse? _toggleResponse;

    /// <summary>Shown while the control is off (the control's own checkmark shows while it is on).</summary>
    internal SceneObject? _offFace;

    private Action<bool>? _changed;

    protected override void OnEnable()
    {
        _changed ??= Toggle;
        var control = _toggleResponse?._toggle;
        if (control != null) control.OnValueChanged += _changed;
        ShowFaces();
    }

    // The setting may change elsewhere (the HUD's switch, the settings panel): the control follows.
    protected override void Update()
    {
        _toggleResponse?.Refresh();
        ShowFaces();
    }

    private void ShowFaces()
    {
        var control = _toggleResponse?._toggle;
        if (control == null) return;
        if (control.Checkmark is { } on && on.ActiveSelf != control.IsOn) on.SetActive(control.IsOn);
        if (_offFace != null && _offFace.ActiveSelf == control.IsOn) _offFace.SetActive(!control.IsOn);
    }

    protected override void OnDisable()
    {
        var control = _toggleResponse?._toggle;
        if (control != null && _changed != null) control.OnValueChanged -= _changed;
    }

    public void Toggle(bool on) => _toggleResponse?.Toggle(on);
}

/// <summary>What an on/off control switches; it shows the setting's state when it wakes.</summary>
public abstract class UI_ToggleResponse : Behaviour
{
    internal Toggle? _toggle;

    public abstract void Toggle(bool on);

    /// <summary>Shows the setting's current state on the control without reporting a change.</summary>
    public void Refresh()
    {
        if (_toggle != null && _toggle.IsOn != Current) _toggle.SetIsOnWithoutNotify(Current);
    }

    protected abstract bool Current { get; }

    protected override void Awake() => Refresh();
}

/// <summary>On while vibration is enabled.</summary>
public sealed class UI_VibrationToggleResponse : UI_ToggleResponse
{
    protected override bool Current => Haptics.Enabled;

    public override void Toggle(bool on) => Haptics.Enabled = on;
}

/// <summary>On while sound effects play and the music with them: the HUD's one switch for both.</summary>
public sealed class UI_SoundAndMusicToggleResponse : UI_ToggleResponse
{
    protected override bool Current => !Volume.Muted && GameSettings.MusicEnabled;

    public override void Toggle(bool on)
    {
        Volume.Muted = !on;
        GameSettings.MusicEnabled = on;
    }
}

/// <summary>On while sound effects are not muted.</summary>
public sealed class UI_VolumeToggleResponse : UI_ToggleResponse
{
    protected override bool Current => !Volume.Muted;

    public override void Toggle(bool on) => Volume.Muted = !on;
}
