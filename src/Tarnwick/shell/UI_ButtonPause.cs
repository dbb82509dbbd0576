using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pause button: shows the pause menu and marks the game paused.</summary>
public sealed class UI_ButtonPause : Behaviour
{
    internal SceneObject? UI_Pause;
    internal UI_Button? _button;

    /// <summary>True from a press of the pause button until the menu is resumed.</summary>
    public bool isGamePaused;

    private Action? _click;

    /// <summary>True while <paramref name="button"/> lives and says the game is paused; a missing button reads as not paused.</summary>
    public static bool Paused(UI_ButtonPause? button) => button != null && button.IsAlive && button.isGamePaused;

    protected override void OnEnable()
    {
        _click ??= OnClick;
        _button?.OnPressed.Add(_click);
    }

    protected override void OnDisable() => _button?.OnPressed.Remove(_click);

    protected override void Start() => UI_Pause?.SetActive(isGamePaused);

    public void OnClick()
    {
        UI_Pause?.SetActive(true);
        isGamePaused = true;
    }
}
