using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The build switch of the advert layer. Adverts are on exactly when the host plugged in an advert
/// service (the desktop's <c>--ads</c>, a test's scripted one); with the do-nothing service every
/// advert path is inert.
/// </summary>
public static class PreBuildSettings
{
    public static bool SHOW_ADS => Engine.CurrentOrNull is { } engine && engine.Platform.Adverts.Enabled;
}

/// <summary>What an advert pays when it is watched, or does when it is not.</summary>
public interface IReward
{
    void Claim();

    void Fail();
}

/// <summary>A reward made of two callbacks, either of which may be none.</summary>
public sealed class ActionReward : IReward
{
    private readonly Action? _onReward;
    private readonly Action? _onFail;

    public ActionReward(Action? onReward, Action? onFail)
    {
        _onReward = onReward;
        _onFail = onFail;
    }

    public void Claim() => _onReward?.Invoke();

    public void Fail() => _onFail?.Invoke();
}
