namespace Tarnwick.Platform;

/// <summary>
/// The platform's advert service: interstitial and rewarded adverts, a preload of the rewarded
/// one, and events sent as JSON text. Its answers come back as notifications, always on the game's
/// thread: pause and resume the game, reward the player, the rewarded advert succeeded or failed,
/// and the preload finished (1 loaded, 0 not).
/// </summary>
public interface IAdvertService
{
    /// <summary>False for the do-nothing service: adverts are off and every advert path is inert.</summary>
    bool Enabled { get; }

    /// <summary>A rewarded advert is loaded and can be shown.</summary>
    bool RewardedLoaded { get; }

    void ShowInterstitial();

    void ShowRewarded();

    void PreloadRewarded();

    /// <summary>Hands an event, written as JSON, to the service.</summary>
    void SendEvent(string json);

    event Action? PauseGame;
    event Action? ResumeGame;
    event Action? RewardPlayer;
    event Action? RewardedSucceeded;
    event Action? RewardedFailed;
    event Action<int>? RewardedPreloaded;
}

/// <summary>What every service raises its notifications through.</summary>
public abstract class AdvertServiceBase : IAdvertService
{
    public abstract bool Enabled { get; }
    public virtual bool RewardedLoaded { get; protected set; }

    public abstract void ShowInterstitial();
    public abstract void ShowRewarded();
    public abstract void PreloadRewarded();
    public abstract void SendEvent(string json);

    public event Action? PauseGame;
    public event Action? ResumeGame;
    public event Action? RewardPlayer;
    public event Action? RewardedSucceeded;
    public event Action? RewardedFailed;
    public event Action<int>? RewardedPreloaded;

    protected void RaisePause() => PauseGame?.Invoke();
    protected void RaiseResume() => ResumeGame?.Invoke();
    protected void RaiseReward() => RewardPlayer?.Invoke();
    protected void RaiseSucceeded() => RewardedSucceeded?.Invoke();
    protected void RaiseFailed() => RewardedFailed?.Invoke();

    protected void RaisePreloaded(int loaded)
    {
        RewardedLoaded = loaded == 1;
        RewardedPreloaded?.Invoke(loaded);
    }
}

/// <summary>Adverts off: nothing is shown, nothing is ever answered.</summary>
public sealed class NullAdvertService : AdvertServiceBase
{
    public static NullAdvertService Instance { get; } = new();

    public override bool Enabled => false;
    public override bool RewardedLoaded => false;

    public override void ShowInterstitial()
    {
    }

    public override void ShowRewarded()
    {
    }

    public override void PreloadRewarded()
    {
    }

    public override void SendEvent(string json)
    {
    }
}
