/*
 * Colours a cover image by running a percentage animation whose updates reach the colour setter
 * through Set. FadeIn and FadeOut share Fade and differ only in the colour pair; FadeInInstantly
 * skips the animation and applies the end of the fade-in pair.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The full-screen cover between levels.</summary>
public sealed class UI_Fader : SceneService
{
    internal PercentageAnimation? _percentage;
    internal PercentageBasedImageColorSetter? _setter;
    internal ColorFromTo? _fadeIn;
    internal ColorFromTo? _fadeOut;
    internal DurationCurve? _durationCurve;

    private Action<float>? _set;

    protected override void Initialization()
    {
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected override void OnDestroy() => _percentage?.OnPercentageUpdated.Remove(_set);

    /// <summary>Covers the screen at once.</summary>
    public void FadeInInstantly()
    {
        // Stopped first, or a fade still running would go on writing its percentages over the full
        // cover.
        _percentage?.Stop();
        _setter?.Initialize(_fadeIn);
        _setter?.Set(1f);
    }

    public void FadeIn(Action? onCompleted) => Fade(_fadeIn, onCompleted);

    public void FadeOut(Action? onCompleted) => Fade(_fadeOut, onCompleted);

    private void Fade(ColorFromTo? colours, Action? onCompleted)
    {
        // A fader that cannot animate still reaches its end: the level cycle waits on the callback.
        if (_percentage == null || !_percentage.IsActiveAndEnabled)
        {
            _setter?.Initialize(colours);
            _setter?.Set(1f);
            onCompleted?.Invoke();
            return;
        }

        _percentage.Initialize(_durationCurve, onCompleted);
        // The pair is chosen before the animation starts, so its first update is not drawn in the
        // previous fade's colours.
        _setter?.Initialize(colours);
        _percentage.Animate();
    }

    private void Set(float p) => _setter?.Set(p);
}
