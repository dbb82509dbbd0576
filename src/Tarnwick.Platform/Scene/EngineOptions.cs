namespace Tarnwick.Platform;

/// <summary>
/// What a host hands the engine when it boots. One record for the window and the headless host:
/// a host that changes a setting makes a copy with <c>with</c>, so a new option reaches both.
/// What the game itself is asked (a level file, a language) is the game's own options, not these.
/// </summary>
public sealed record EngineOptions
{
    public IClock Clock { get; init; } = new ManualClock();
    public IPreferenceStore? Store { get; init; }
    public IInputBackend? Input { get; init; }
    public string? AssetRoot { get; init; }
    public int? Seed { get; init; }
    public bool Dev { get; init; }
    public string? DataDirectory { get; init; }
    public PlatformLog? Log { get; init; }

    /// <summary>The device's services (vibration, the sound device, the language); none by default.</summary>
    public PlatformServices Platform { get; init; } = new();

    /// <summary>Tests want callback exceptions to surface; the window logs them and goes on.</summary>
    public bool RethrowCallbackExceptions { get; init; }
}
