namespace Tarnwick.Platform;

/// <summary>
/// What the device offers the game beyond the frame loop: vibration, the sound device, the
/// player's language, adverts. Each is an interface with a do-nothing default, so a host that has none
/// of them (tests, the bench, a server) passes nothing. A host chooses them once, in
/// <see cref="EngineOptions.Platform"/>; game code reaches them only as
/// <c>Engine.Current.Platform</c>. Give each engine its own: the audio backend belongs to the
/// engine that plays through it and goes when that engine is disposed.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Rumble, pulse by pulse (<see cref="NullVibration"/> when the device has none).</summary>
    public IVibration Vibration { get; init; } = NullVibration.Instance;

    /// <summary>
    /// Where the mix goes. The engine's audio system plays through it from the first frame; a
    /// backend whose device takes long to open opens it itself, later (the window's does so once
    /// the first picture is up), and keeps time silently until then.
    /// </summary>
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();

    /// <summary>The player's language as a two-letter code (<see cref="NullLanguage"/>: "en").</summary>
    public ILanguageSource Language { get; init; } = NullLanguage.Instance;

    /// <summary>Interstitial and rewarded adverts (<see cref="NullAdvertService"/>: adverts off).</summary>
    public IAdvertService Adverts { get; init; } = NullAdvertService.Instance;
}
