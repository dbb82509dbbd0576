using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pause menu's resume button: hides the menu and lets the game run.</summary>
public sealed class UI_ButtonUnpause : Behaviour
{
    internal UI_ButtonPause? pauseButton;
    internal SceneObject? PauseMenuPopUp;
    internal UI_Button? _button;

    private Action? _click;

    protected override void OnEnable()
    {
        _click ??= OnClick;
        _button?.OnPressed.Add(_click);
    }

    protected override void OnDisable() => _button?.OnPressed.Remove(_click);

    public void OnClick()
    {
        PauseMenuPopUp?.SetActive(false);
        if (pauseButton != null && pauseButton.IsAlive) pauseButton.isGamePaused = false;
    }
}
