using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The one advert controller: shows an interstitial at most once per <see cref="_seconds"/> of
/// counted game time while the hero is inside the base, shows rewarded adverts for a pending
/// reward, and routes the service's answers to it. While an advert pauses the game, time stops
/// through the time-scale owner and the count stands still.
/// </summary>
public sealed class AdsController : Behaviour
{
    /// <summary>The first retry of a failed preload waits this long; each further one twice as long.</summary>
    public const float PRELOAD_RETRY_FIRST = 2f;
    public const float PRELOAD_RETRY_MAX = 120f;

    private static readonly EngineInstance<AdsController> s_instance = new();

    internal float _seconds = 30f;

    /// <summary>Whether the hero stands inside the base; none means never.</summary>
    internal Func<bool>? _insideBase;

    private IAdvertService? _service;
    private IReward? _reward;
    private bool _tryingToPreload;
    private float _stopwatch;
    private int _failedPreloads;
    private float _retryIn = -1f;
    private bool _registered;
    private Action? _pause;
    private Action? _resume;
    private Action? _rewardPlayer;
    private Action? _succeeded;
    private Action? _failed;
    private Action<int>? _preloaded;

    public static AdsController? Instance
    {
        get
        {
            var i = s_instance.Current;
            return i != null && i.IsAlive ? i : null;
        }
    }

    public bool IncreaseStopwatch { get; private set; }

    /// <summary>Counted seconds since the last advert.</summary>
    public float Stopwatch => _stopwatch;

    public bool TryingToPreload => _tryingToPreload;

    /// <summary>Seconds until a failed preload is tried again; below 0 when none waits.</summary>
    public float RetryIn => _retryIn;

    public bool HasPendingReward => _reward != null;

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Destroy(SceneObject);
            return;
        }

        s_instance.Set(this);
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SceneObject.KeepAcrossLoads(SceneObject);
        _stopwatch = 0f;
        IncreaseStopwatch = true;
        _service = (SceneObject.Engine ?? Engine.Current).Platform.Adverts;
    }

    protected override void OnEnable()
    {
        if (!PreBuildSettings.SHOW_ADS || _service == null) return;
        _pause ??= PauseGame;
        _resume ??= ResumeGame;
        _rewardPlayer ??= RewardPlayer;
        _succeeded ??= OnRewardedVideoSuccess;
        _failed ??= OnRewardedVideoFailure;
        _preloaded ??= OnPreloadRewardedVideo;
        _service.RewardedPreloaded += _preloaded;
        _service.RewardedSucceeded += _succeeded;
        _service.RewardPlayer += _rewardPlayer;
        _service.RewardedFailed += _failed;
        _service.PauseGame += _pause;
        _service.ResumeGame += _resume;
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered || _service == null) return;
        _service.RewardedPreloaded -= _preloaded;
        _service.RewardedSucceeded -= _succeeded;
        _service.RewardPlayer -= _rewardPlayer;
        _service.RewardedFailed -= _failed;
        _service.PauseGame -= _pause;
        _service.ResumeGame -= _resume;
        _registered = false;
        // A pause that never got its resume must not keep the game stopped.
        TimeScaleOwner.Release(TimeStop.Advert);
    }

    protected override void Start()
    {
        if (PreBuildSettings.SHOW_ADS) StartRoutine(FirstAdvert());
    }

    private IEnumerator FirstAdvert()
    {
        yield return new WaitForSeconds(2f);
        PreloadRewardedAd();
        _stopwatch = 0f;
        ForceShowAd();
    }

    protected override void Update()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        var time = Engine.Current.Time;
        if (_retryIn >= 0f)
        {
            // Counted in real time: a paused game must not hold the retry back for ever.
            _retryIn -= time.UnscaledDeltaTime;
            if (_retryIn < 0f) PreloadRewardedAd();
        }

        if (IncreaseStopwatch) _stopwatch += time.DeltaTime;
        if (_stopwatch >= _seconds && InsideBase()) ShowAd();
    }

    private bool InsideBase() => _insideBase?.Invoke() ?? false;

    public void ShowAd()
    {
        if (!PreBuildSettings.SHOW_ADS || _stopwatch < _seconds || !InsideBase()) return;
        ForceShowAd();
    }

    public void ForceShowAd()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        _stopwatch = 0f;
        _service?.ShowInterstitial();
    }

    public void ShowRewardedAd(IReward reward)
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        _reward = reward;
        _stopwatch = 0f;
        _service?.ShowRewarded();
    }

    public void PreloadRewardedAd()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        _retryIn = -1f;
        _tryingToPreload = true;
        _service?.PreloadRewarded();
    }

    public bool IsRewardedVideoLoaded() => PreBuildSettings.SHOW_ADS && _service?.RewardedLoaded == true;

    private void RewardPlayer()
    {
        var reward = _reward;
        _reward = null;
        reward?.Claim();
    }

    private void OnRewardedVideoFailure()
    {
        var reward = _reward;
        _reward = null;
        reward?.Fail();
    }

    private void OnRewardedVideoSuccess()
    {
    }

    private void PauseGame()
    {
        TimeScaleOwner.Hold(TimeStop.Advert);
        IncreaseStopwatch = false;
    }

    private void ResumeGame()
    {
        TimeScaleOwner.Release(TimeStop.Advert);
        IncreaseStopwatch = true;
    }

    // A failed preload is tried again after a wait that doubles each time, never in a tight loop.
    private void OnPreloadRewardedVideo(int loaded)
    {
        _tryingToPreload = false;
        if (loaded == 1)
        {
            _failedPreloads = 0;
            return;
        }

        _retryIn = MathF.Min(PRELOAD_RETRY_MAX, PRELOAD_RETRY_FIRST * MathF.Pow(2f, _failedPreloads));
        _failedPreloads++;
    }
}
