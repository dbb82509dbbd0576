using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Whether the simulated advert of an engine is on screen.</summary>
public static class AdvertCard
{
    public static bool Showing(Engine engine) => engine.Platform.Adverts is SimulatedAdvertService { Showing: true };
}

/// <summary>
/// The desktop's stand-in for an advert: a card over everything that counts down while the game
/// is paused, with a close button (closing a rewarded advert early forfeits its reward). Its corner
/// shows the glue layer's labels and the last event sent. It advances the simulated service in real
/// time, as an advert would play on while the game stands still.
/// </summary>
public sealed class UI_AdvertCard : Behaviour
{
    public const string TITLE_KEY = "ads-card-title";
    public const string REWARDED_KEY = "ads-card-rewarded-text";
    public const string INTERSTITIAL_KEY = "ads-card-interstitial-text";
    public const string CLOSE_KEY = "ads-card-close-button-text";
    public const string SECONDS_KEY = "ads-card-seconds-text";

    internal SceneObject? _visuals;
    internal Text? _text;
    internal Text? _countdown;
    internal UI_Button? _close;
    internal Image? _bar;

    private SimulatedAdvertService? _service;
    private Action? _closeAction;
    private int _shownSeconds = -1;
    private bool _shownRewarded;
    private string _seconds = "";
    private string _secondsAfter = " ";

    protected override void Awake()
    {
        _service = (SceneObject.Engine ?? Engine.Current).Platform.Adverts as SimulatedAdvertService;
        _visuals?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _closeAction ??= CloseAdvert;
        _close?.OnPressed.Add(_closeAction);
    }

    protected override void OnDisable() => _close?.OnPressed.Remove(_closeAction);

    private void CloseAdvert() => _service?.Close();

    protected override void Update()
    {
        var service = _service;
        if (service == null) return;
        service.Tick(Engine.Current.Time.UnscaledDeltaTime);
        var showing = service.Showing;
        if (_visuals != null && _visuals.ActiveSelf != showing) _visuals.SetActive(showing);
        if (!showing)
        {
            _shownSeconds = -1;
            return;
        }

        if (_shownSeconds < 0 || _shownRewarded != service.Rewarded)
        {
            // Read as each advert begins, so a language chosen in play shows here too.
            var unit = LocalizationManager.Localized(SECONDS_KEY);
            if (!ReferenceEquals(unit, _seconds))
            {
                _seconds = unit;
                _secondsAfter = " " + unit;
            }
            _shownRewarded = service.Rewarded;
            if (_text != null) _text.Value = LocalizationManager.Localized(service.Rewarded ? REWARDED_KEY : INTERSTITIAL_KEY);
        }

        var total = service.Rewarded ? SimulatedAdvertService.REWARDED_SECONDS : SimulatedAdvertService.INTERSTITIAL_SECONDS;
        if (_bar != null) _bar.FillAmount = 1f - service.Remaining / total;
        var seconds = (int)MathF.Ceiling(service.Remaining);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (_countdown != null) _countdown.SetNumber(string.Empty, seconds, _secondsAfter);
    }
}
