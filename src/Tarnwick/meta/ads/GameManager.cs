using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>An event sent to the advert service: its data, then its name.</summary>
public sealed class EventData<T>
{
    public T? data;
    public string eventName = "";
}

public sealed class MileStoneData
{
    public bool isAuthorized;
    public string milestoneDescription = "";
}

public sealed class GameEventData
{
    public int level;
    public int score;
}

public sealed class GameData
{
    public string Level = "";
    public string Score = "";
}

/// <summary>
/// The glue between the game and the advert service: five labels that say what the service last
/// answered (also written to the log), the service's calls under the names the game uses, and the
/// milestone event. It listens to the service from its creation until it is destroyed.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string MILESTONE_EVENT = "track-milestone";
    public const string MILESTONE_DESCRIPTION = "Test Description";

    public const string LEVEL_KEY = "level-number-text";
    public const string SCORE_KEY = "ads-card-score-text";

    private const string LOGGED = "Advert: ";
    public const string PAUSED = "GAME PAUSED";
    public const string RESUMED = "RESUME GAME";
    public const string REWARD = "Give Reward Here.";
    public const string SUCCEEDED = "Rewarded video succeeded...";
    public const string FAILED = "Rewarded video failed...";
    public const string LOADED = "Rewarded video has been loaded.";
    public const string NOT_LOADED = "Rewarded video couldn't be loaded.";

    internal Text? gameControlText;
    internal Text? rewardedAdText;
    internal Text? rewardPlayerText;
    internal Text? scoreText;
    internal Text? levelText;

    /// <summary>Shows the last event sent, when set.</summary>
    internal Text? _eventText;

    private IAdvertService? _service;
    private Action? _pause;
    private Action? _resume;
    private Action? _reward;
    private Action? _succeeded;
    private Action? _failed;
    private Action<int>? _preloaded;
    private Action? _milestone;
    private ReportState? _report;

    /// <summary>The last event handed to the service, as sent.</summary>
    public string LastEvent { get; private set; } = "";

    protected override void Awake()
    {
        _service = (SceneObject.Engine ?? Engine.Current).Platform.Adverts;
        _pause = OnPauseGame;
        _resume = OnResumeGame;
        _reward = OnRewardGame;
        _succeeded = OnRewardedVideoSuccess;
        _failed = OnRewardedVideoFailure;
        _preloaded = OnPreloadRewardedVideo;
        _service.PauseGame += _pause;
        _service.ResumeGame += _resume;
        _service.RewardPlayer += _reward;
        _service.RewardedSucceeded += _succeeded;
        _service.RewardedFailed += _failed;
        _service.RewardedPreloaded += _preloaded;
    }

    // Each finished level is a milestone worth telling the service about.
    protected override void Start()
    {
        _report = SceneServices.Get<InGameStateManager>()?.State<ReportState>();
        _milestone = Milestone;
        if (_report != null) _report.OnBegin += _milestone;
        ShowProgress();
    }

    private void Milestone()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        ShowProgress();
        SendGameEvent();
    }

    // The level reached and the gems held, as the service's game data would carry them.
    private void ShowProgress()
    {
        if (!PreBuildSettings.SHOW_ADS) return;
        var level = SceneServices.Get<LevelManager>()?.LevelNumber.Current ?? 0;
        if (levelText != null) levelText.Value = LocalizationManager.Localized(LEVEL_KEY).Replace("{0}", NumberText.Of(level), StringComparison.Ordinal);
        if (scoreText != null) scoreText.Value = LocalizationManager.Localized(SCORE_KEY) + " " + NumberText.Of(Wallet.Get<Gems>().Amount);
    }

    // A manager that is gone must not be written to by a service that outlives it.
    protected override void OnDestroy()
    {
        if (_report != null) _report.OnBegin -= _milestone;
        if (_service == null) return;
        _service.PauseGame -= _pause;
        _service.ResumeGame -= _resume;
        _service.RewardPlayer -= _reward;
        _service.RewardedSucceeded -= _succeeded;
        _service.RewardedFailed -= _failed;
        _service.RewardedPreloaded -= _preloaded;
        _service = null;
    }

    private void OnPauseGame() => Show(gameControlText, PAUSED, LOGGED + PAUSED);
    private void OnResumeGame() => Show(gameControlText, RESUMED, LOGGED + RESUMED);
    private void OnRewardGame() => Show(rewardPlayerText, REWARD, LOGGED + REWARD);
    private void OnRewardedVideoSuccess() => Show(rewardedAdText, SUCCEEDED, LOGGED + SUCCEEDED);
    private void OnRewardedVideoFailure() => Show(rewardedAdText, FAILED, LOGGED + FAILED);
    private void OnPreloadRewardedVideo(int loaded) => Show(rewardedAdText, loaded == 1 ? LOADED : NOT_LOADED, loaded == 1 ? LOGGED + LOADED : LOGGED + NOT_LOADED);

    public void ShowAd() => _service?.ShowInterstitial();
    public void ShowRewardedAd() => _service?.ShowRewarded();
    public void PreloadRewardedAd() => _service?.PreloadRewarded();

    /// <summary>Sends the milestone event: its data as a nested object first, then its name.</summary>
    public void SendGameEvent()
    {
        var record = new EventData<MileStoneData>
        {
            eventName = MILESTONE_EVENT,
            data = new MileStoneData { isAuthorized = true, milestoneDescription = MILESTONE_DESCRIPTION },
        };
        LastEvent = MilestoneJson(record);
        if (_eventText != null) _eventText.Value = LastEvent;
        Engine.Current.Log.Info("Advert event: " + LastEvent);
        _service?.SendEvent(LastEvent);
    }

    /// <summary>The record written as the service expects it.</summary>
    public static string MilestoneJson(EventData<MileStoneData> record) => JsonRecord.Write(record);

    // The log line is a constant too, so a notification in play makes no string.
    private static void Show(Text? label, string text, string line)
    {
        if (label != null) label.Value = text;
        // Only the adverts' notifications come here, a few a minute at most.
        Engine.Current.Log.Info(line);
    }
}
