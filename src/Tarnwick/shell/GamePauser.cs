using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Holds game time still while the pause menu is up, through the one owner of the time scale. It
/// holds and lets go when the menu comes and goes, never in between, so it undoes nobody else.
/// </summary>
public sealed class GamePauser : Behaviour
{
    internal UI_ButtonPause? pauseButton;

    private bool _held;

    protected override void OnEnable()
    {
        _held = UI_ButtonPause.Paused(pauseButton);
        if (_held) TimeScaleOwner.Hold(TimeStop.PauseMenu);
    }

    protected override void Update()
    {
        var paused = UI_ButtonPause.Paused(pauseButton);
        if (paused == _held) return;
        _held = paused;
        TimeScaleOwner.Set(TimeStop.PauseMenu, paused);
        // Once per press, for whoever reads the log after a session.
        var engine = Engine.Current;
        engine.Log.Info((paused ? "Paused" : "Resumed") + " at " + engine.Time.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s of game time.");
    }

    // A pauser that goes away must not leave time held.
    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        TimeScaleOwner.Release(TimeStop.PauseMenu);
    }
}
