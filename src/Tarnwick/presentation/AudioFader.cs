/*
 * Runs one volume fade at a time as a routine and writes each step through the AudioVolume, which
 * limits it to the source's authored volume. Begin cancels the fade in progress before starting
 * its own, and a finished, stopped or disabled fade clears _fade, which Fading reads.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Moves a source's volume along a curve in game time.</summary>
public sealed class AudioFader : Behaviour
{
    internal AudioVolume? _volume;

    private Routine? _fade;

    public bool Fading => _fade != null;

    public void Begin(float from, float to, float duration, AnimationCurve? curve)
    {
        TryStop();
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("AudioFader Can't Fade On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _fade = StartRoutine(Fade(from, to, duration, curve));
        if (!_fade.IsRunning) _fade = null;
    }

    public void TryStop()
    {
        if (_fade == null) return;
        StopRoutine(_fade);
        _fade = null;
    }

    protected override void OnDisable() => _fade = null;

    private IEnumerator Fade(float from, float to, float duration, AnimationCurve? curve)
    {
        var t = 0f;
        // Progress has to pass 1 before the loop ends, so without a curve the last step is clamped
        // onto the target: a 0.4 s fade with 0.15 s frames goes 0.375, 0.75, then 1.125 held to 1.
        while (t <= 1f)
        {
            var delta = Engine.Current.Time.DeltaTime;
            // A zero duration jumps to the end in one step instead of dividing by zero.
            t += duration > 0f ? delta / duration : 1.0001f;
            var c = Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f);
            _volume?.Set(from + (to - from) * c);
            yield return null;
        }

        _fade = null;
    }
}
