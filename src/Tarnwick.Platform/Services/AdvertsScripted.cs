namespace Tarnwick.Platform;

/// <summary>
/// An advert service for tests: it records what the game asked for and answers only when the test
/// says so, with the notification of its choice.
/// </summary>
public sealed class ScriptedAdvertService : AdvertServiceBase
{
    public override bool Enabled => true;

    public int Interstitials { get; private set; }
    public int Rewardeds { get; private set; }
    public int Preloads { get; private set; }
    public List<string> Events { get; } = new();

    public override void ShowInterstitial() => Interstitials++;

    public override void ShowRewarded() => Rewardeds++;

    public override void PreloadRewarded() => Preloads++;

    public override void SendEvent(string json) => Events.Add(json);

    public void Pause() => RaisePause();

    public void Resume() => RaiseResume();

    /// <summary>A rewarded advert watched to the end: reward, then success.</summary>
    public void Complete()
    {
        RaiseReward();
        RaiseSucceeded();
    }

    public void Fail() => RaiseFailed();

    public void Preloaded(bool loaded) => RaisePreloaded(loaded ? 1 : 0);
}
