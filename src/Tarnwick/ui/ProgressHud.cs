/*
 * Draws the hero's progress, the touch aids and the screen fade. The level number and the gauge
 * draw once when enabled and then follow Experience.OnUpdated, while the level-up banner must be
 * given its Experience through Initialize and runs from slide to timed hide. The joystick and the
 * fader wait for calls from other code; the touch hint and the cursor poll Device.Pointer in
 * Update. Listener delegates are kept in fields so that the instance added is also the one
 * removed.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The hero's level number.</summary>
public sealed class UI_Level : Behaviour
{
    internal Text? _text;
    internal Experience? _experience;

    private Action<Experience>? _update;

    /// <summary>
    /// An Experience assigned beforehand wins over the scene's Character. If neither gives one,
    /// OnEnable returns early and the label is left as it was.
    /// </summary>
    protected internal override void Awake() => _experience ??= SceneServices.Get<Character>()?.Experience;

    protected internal override void OnEnable()
    {
        if (_experience == null) return;
        _update ??= UpdateLevel;
        // Drawn before subscribing, because changes made while this was disabled were not heard.
        UpdateLevel(_experience);
        _experience.OnUpdated.Add(_update);
    }

    protected internal override void OnDisable() => _experience?.OnUpdated.Remove(_update);

    private void UpdateLevel(Experience experience) => _text?.SetNumber(experience.Level);
}

/// <summary>The experience gauge: "current/required" and a fill bar.</summary>
public sealed class UI_CurrentRequiredExperience : Behaviour
{
    internal Text? _text;
    internal Image? _image;
    internal Experience? _experience;

    private Action<Experience>? _update;

    protected internal override void Awake() => _experience ??= SceneServices.Get<Character>()?.Experience;

    protected internal override void OnEnable()
    {
        if (_experience == null) return;
        _update ??= UpdateGauge;
        // Catches up on whatever changed while the gauge was disabled and had no listener.
        UpdateGauge(_experience);
        _experience.OnUpdated.Add(_update);
    }

    protected internal override void OnDisable() => _experience?.OnUpdated.Remove(_update);

    private void UpdateGauge(Experience experience)
    {
        if (_text != null)
        {
            _text.Value = experience.Current.ToString(CultureInfo.InvariantCulture) + "/" + experience.Required.ToString(CultureInfo.InvariantCulture);
        }

        if (_image != null) _image.FillAmount = experience.GetPercentage();
    }
}

/// <summary>The banner that slides in on every level-up and hides a while after.</summary>
public sealed class UI_LevelUp : Behaviour
{
    private const float HIDE_AFTER = 2.4f;

    internal Text? _text;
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

    /// <summary>
    /// May be called again: the banner is first taken off the previous Experience, so one level-up
    /// never plays for two heroes. Null just unbinds. HideLater becomes the animation's completion
    /// callback, which is what links the slide to the hide.
    /// </summary>
    public void Initialize(Experience experience)
    {
        _banner ??= Banner;
        _experience?.OnLevelUpdated.Remove(_banner);
        _experience = experience;
        experience?.OnLevelUpdated.Add(_banner);
        _hideLater ??= HideLater;
        _percentage?.Initialize(_durationCurve, _hideLater);
        _setter?.Initialize(_fromTo);
    }

    protected internal override void OnEnable()
    {
        // OnDisable stops the slide and the timer but leaves the visuals alone, so a banner cut
        // off halfway is cleared here.
        Hide();
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected internal override void OnDisable()
    {
        _percentage?.OnPercentageUpdated.Remove(_set);
        _wait?.Stop();
        _percentage?.Stop();
    }

    /// <summary>
    /// The level-up listener lasts from Initialize to destruction, not just while enabled, so
    /// Banner can also run on a disabled component.
    /// </summary>
    protected internal override void OnDestroy() => _experience?.OnLevelUpdated.Remove(_banner);

    private void Banner(int level)
    {
        _particles?.Play();
        _visuals?.SetActive(true);
        _text?.SetNumber(level);
        // A hide still pending from the previous banner must not cut this slide short.
        _wait?.Stop();
        // While disabled, Set is not listening and the slide could not move anything, so none is
        // started.
        if (IsActiveAndEnabled) _percentage?.Animate();
    }

    private void HideLater()
    {
        _hide ??= Hide;
        // Without a usable timer nothing would call Hide later, so the banner goes at once instead
        // of staying up.
        if (_wait != null && _wait.IsActiveAndEnabled) _wait.Begin(HIDE_AFTER, _hide);
        else Hide();
    }

    private void Hide() => _visuals?.SetActive(false);

    private void Set(float p) => _setter?.Set(p);
}

/// <summary>Where experience particles fly to.</summary>
public sealed class UI_ExperienceTarget : SceneService
{
    internal RectTransform? _target;

    public RectTransform? Target => _target;

    protected override void Initialization()
    {
    }
}

/// <summary>
/// The floating joystick: the base appears where the finger lands and the knob follows the finger
/// within the base's rim. Works in the canvas's screen pixels.
/// </summary>
public sealed class UI_Joystick : SceneService
{
    internal RectTransform? _main;
    internal Transform? _middle;
    internal Canvas? _canvas;

    private RectTransform? _knob;

    public bool Shown => _main != null && _main.SceneObject.ActiveSelf;

    protected override void Initialization()
    {
    }

    /// <summary>
    /// Base and knob both start at the finger, so the stick begins with no deflection.
    /// </summary>
    public void Tapped(Vector3 position)
    {
        if (_main == null) return;
        _main.SceneObject.SetActive(true);
        var point = new Vector2(position.X, position.Y);
        _main.ScreenPosition = point;
        var knob = Knob();
        if (knob != null) knob.ScreenPosition = point;
    }

    public void Holding(Vector3 position)
    {
        if (_main == null) return;
        var knob = Knob();
        if (knob == null) return;
        var centre = _main.ScreenPosition;
        var offset = new Vector2(position.X, position.Y) - centre;
        // Half the base's width is the farthest the knob may go. With a width of 200 the reach is
        // 100; a finger 300 right and 400 up is 500 away, so the offset is scaled by 0.2 to (60,
        // 80), keeping its direction at length 100.
        var reach = _main.GetWorldRect().Width * 0.5f;
        var length = offset.Length();
        if (length > reach && length > 0f) offset *= reach / length;
        knob.ScreenPosition = centre + offset;
    }

    public void Released() => _main?.SceneObject.SetActive(false);

    private RectTransform? Knob()
    {
        // The component found is reused until it is destroyed, then looked up again from _middle.
        if (_knob is { IsDestroyed: false }) return _knob;
        return _knob = _middle?.SceneObject.GetComponent<RectTransform>();
    }
}

/// <summary>The touch hint: gone at the first touch.</summary>
public sealed class UI_JoystickTutorial : Behaviour
{
    internal SceneObject? _visuals;

    protected internal override void Update()
    {
        if (Device.Pointer.Tapped) _visuals?.SetActive(false);
    }
}

/// <summary>A finger cursor under the touch, on handheld devices only.</summary>
public sealed class UI_Cursor : Behaviour
{
    internal SceneObject? _visuals;
    internal Canvas? _canvas;

    protected internal override void Awake() => _visuals?.SetActive(false);

    protected internal override void Update()
    {
        if (Engine.Current.Input.DeviceType != DeviceType.Handheld) return;
        var pointer = Device.Pointer;
        if (pointer.Tapped)
        {
            _visuals?.SetActive(true);
            Move();
        }
        else if (pointer.Holding)
        {
            Move();
        }
        else if (pointer.Released)
        {
            _visuals?.SetActive(false);
        }
    }

    private void Move()
    {
        // Moves the visuals' own rectangle when there is one, otherwise that of this object.
        var rect = _visuals?.GetComponent<RectTransform>() ?? SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.ScreenPosition = Engine.Current.Input.MousePosition;
    }
}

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

    protected internal override void OnDestroy() => _percentage?.OnPercentageUpdated.Remove(_set);

    /// <summary>Covers the screen at once.</summary>
    public void FadeInInstantly()
    {
        // Stopped first, or a fade still running would repaint the cover on its next update.
        _percentage?.Stop();
        _setter?.Initialize(_fadeIn);
        _setter?.Set(1f);
    }

    public void FadeIn(Action? onCompleted) => Fade(_fadeIn, onCompleted);

    public void FadeOut(Action? onCompleted) => Fade(_fadeOut, onCompleted);

    /// <summary>
    /// Both directions share this path and differ only in their colours. On the branch that cannot
    /// animate, onCompleted runs before this method returns, so callers must be ready for it at
    /// once.
    /// </summary>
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
        // The setter gets its colours before the animation starts; otherwise the first update
        // could paint with those of the previous fade.
        _setter?.Initialize(colours);
        _percentage.Animate();
    }

    private void Set(float p) => _setter?.Set(p);
}
