using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Holds game time still while the pause menu is up, through the one owner of the time scale.</summary>
public sealed class GamePauser : Behaviour
{
    internal UI_ButtonPause? pauseButton;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    // A pauser that goes away must not leave time held.
    protected override void OnDisable() => TimeScaleOwner.Release(TimeStop.PauseMenu);

    private void Apply() => TimeScaleOwner.Set(TimeStop.PauseMenu, UI_ButtonPause.Paused(pauseButton));
}
