using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Plays a sound when its button goes down or comes up; the subclass says which.</summary>
public abstract class UI_ButtonVolumeResponse : Behaviour
{
    internal Audio? _audio;
    internal UI_Button? _button;

    private Action? _play;

    protected override void Awake() => _button ??= GetComponent<UI_Button>();

    protected override void OnEnable()
    {
        _play ??= Play;
        if (_button != null) Listened(_button).Add(_play);
    }

    protected override void OnDisable()
    {
        if (_button != null) Listened(_button).Remove(_play);
    }

    private protected abstract Listeners Listened(UI_Button button);

    private void Play() => _audio?.Get<Audio>(true)?.Play();
}

/// <summary>The press sound.</summary>
public sealed class UI_ButtonDownVolumeResponse : UI_ButtonVolumeResponse
{
    private protected override Listeners Listened(UI_Button button) => button.OnDown;
}

/// <summary>The release sound, once the press counts.</summary>
public sealed class UI_ButtonUpVolumeResponse : UI_ButtonVolumeResponse
{
    private protected override Listeners Listened(UI_Button button) => button.OnUp;
}
