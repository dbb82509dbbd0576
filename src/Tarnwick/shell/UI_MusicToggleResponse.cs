/*
 * Binds a settings switch straight to the stored music setting, keeping no copy.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>On while the music plays.</summary>
public sealed class UI_MusicToggleResponse : UI_ToggleResponse
{
    protected override bool Current => GameSettings.MusicEnabled;

    /// <summary>
    /// The setter saves and notifies listeners only when the value changes.
    /// </summary>
    public override void Toggle(bool on) => GameSettings.MusicEnabled = on;
}
