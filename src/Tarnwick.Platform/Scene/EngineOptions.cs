namespace Tarnwick.Platform;

/// <summary>
/// What a host hands the engine when it boots. One record for the window and the headless host:
/// a host that changes a setting makes a copy with <c>with</c>, so a new option reaches both.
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

    /// <summary>A level file to play instead of the shipped list (a designer's run), or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A two-letter language chosen on the command line, or null for the device's.</summary>
    public string? Language { get; init; }

    /// <summary>Tests want callback exceptions to surface; the window logs them and goes on.</summary>
    public bool RethrowCallbackExceptions { get; init; }
}
