/*
 * Runs a banner from level-up to hiding. Initialize must be called to supply the Experience and
 * prepare the slide; each level-up then shows the visuals and animates them, the animation's end
 * calls HideLater, and a timed wait calls Hide. The level listener lasts until OnDestroy, the
 * percentage listener only while enabled.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The banner that slides in on every level-up and hides a while after.</summary>
public sealed class UI_LevelUp : Behaviour
{
    private const float HIDE_AFTER = 2.4f;

    public const string TITLE_KEY = "level-up-text";
    public const string OPENS_KEY = "new-lands-text";

    internal Text? _text;

    /// <summary>"New lands await": shown only when the new level meets a level price still waiting.</summary>
    internal SceneObject? _opens;
    internal SceneObject? _visuals;
    internal ParticleSystem? _particles;
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformPositionSetter? _setter;
    internal WaitTime? _wait;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _fromTo;

    private Experience? _experience;
    private Action<int>? _banner;
    private Action<float>? _set;
    private Action? _hideLater;
    private Action? _hide;

    public void Initialize(Experience experience)
    {
        _banner ??= Banner;
        // Dropping the old listener first lets Initialize be called again without one level-up
        // raising two banners.
        _experience?.OnLevelUpdated.Remove(_banner);
        _experience = experience;
        experience?.OnLevelUpdated.Add(_banner);
        _hideLater ??= HideLater;
        _percentage?.Initialize(_durationCurve, _hideLater);
        _setter?.Initialize(_fromTo);
    }

    protected override void OnEnable()
    {
        // Clears a banner left showing when a disable stopped its slide or its pending hide.
        Hide();
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected override void OnDisable()
    {
        _percentage?.OnPercentageUpdated.Remove(_set);
        _wait?.Stop();
        _percentage?.Stop();
    }

    protected override void OnDestroy() => _experience?.OnLevelUpdated.Remove(_banner);

    private void Banner(int level)
    {
        _particles?.Play();
        _visuals?.SetActive(true);
        _text?.SetNumber(level);
        _opens?.SetActive(LevelAcquirable.AnyOpensAt(level));
        // A hide still pending from the previous banner must not cut this slide short.
        _wait?.Stop();
        // The slide is started only while this is enabled, as Set listens to the percentage only
        // then.
        if (IsActiveAndEnabled) _percentage?.Animate();
    }

    private void HideLater()
    {
        _hide ??= Hide;
        // With no usable wait the banner hides as soon as the slide ends, rather than staying up.
        if (_wait != null && _wait.IsActiveAndEnabled) _wait.Begin(HIDE_AFTER, _hide);
        else Hide();
    }

    private void Hide() => _visuals?.SetActive(false);

    private void Set(float p) => _setter?.Set(p);
}
