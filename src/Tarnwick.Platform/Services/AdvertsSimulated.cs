namespace Tarnwick.Platform;

/// <summary>
/// A stand-in advert service for the desktop: an advert is a card that counts down a few seconds of
/// real time. While it shows the game is paused; a rewarded one that runs to the end rewards the
/// player, and one closed early fails. A preload succeeds after a short wait. Whoever draws the card
/// advances it each frame with <see cref="Tick"/>.
/// </summary>
public sealed class SimulatedAdvertService : AdvertServiceBase
{
    public const float REWARDED_SECONDS = 5f;
    public const float INTERSTITIAL_SECONDS = 3f;
    public const float PRELOAD_SECONDS = 1f;

    private float _preloadLeft = -1f;

    public override bool Enabled => true;

    /// <summary>An advert is on screen.</summary>
    public bool Showing { get; private set; }

    /// <summary>The advert on screen is a rewarded one.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>Seconds left before the advert on screen ends.</summary>
    public float Remaining { get; private set; }

    /// <summary>The last event sent, as sent.</summary>
    public string LastEvent { get; private set; } = "";

    public override void ShowInterstitial() => Begin(false, INTERSTITIAL_SECONDS);

    public override void ShowRewarded()
    {
        RewardedLoaded = false;
        Begin(true, REWARDED_SECONDS);
    }

    public override void PreloadRewarded()
    {
        if (_preloadLeft < 0f) _preloadLeft = PRELOAD_SECONDS;
    }

    public override void SendEvent(string json) => LastEvent = json ?? "";

    private void Begin(bool rewarded, float seconds)
    {
        // One advert at a time: a second request while one shows is dropped.
        if (Showing) return;
        Showing = true;
        Rewarded = rewarded;
        Remaining = seconds;
        RaisePause();
    }

    /// <summary>Advances the advert on screen and the preload by <paramref name="realSeconds"/>.</summary>
    public void Tick(float realSeconds)
    {
        if (_preloadLeft >= 0f)
        {
            _preloadLeft -= realSeconds;
            if (_preloadLeft < 0f) RaisePreloaded(1);
        }

        if (!Showing) return;
        Remaining -= realSeconds;
        if (Remaining > 0f) return;
        Remaining = 0f;
        End(true);
    }

    /// <summary>The player closed the card: a rewarded advert closed before its end pays nothing.</summary>
    public void Close()
    {
        if (Showing) End(Remaining <= 0f);
    }

    private void End(bool watched)
    {
        Showing = false;
        var rewarded = Rewarded;
        Rewarded = false;
        if (rewarded)
        {
            if (watched)
            {
                RaiseReward();
                RaiseSucceeded();
            }
            else
            {
                RaiseFailed();
            }
        }

        RaiseResume();
    }
}
