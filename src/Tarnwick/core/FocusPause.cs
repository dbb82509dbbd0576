using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Stops game time while the window is away from the player (the screen reports it unfocused)
/// and lets it run again on their return, as one reason of <see cref="TimeScaleOwner"/>.
/// </summary>
public sealed class FocusPause : Behaviour
{
    private bool _held;

    protected override void Update()
    {
        var away = !Engine.Current.Screen.Focused;
        if (away == _held) return;
        _held = away;
        TimeScaleOwner.Set(TimeStop.FocusLost, away);
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        TimeScaleOwner.Release(TimeStop.FocusLost);
    }
}
