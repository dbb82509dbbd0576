namespace Tarnwick.Platform;

/// <summary>
/// Where the mixed sound goes. Once a frame the audio system hands the backend the frame's real
/// seconds; the backend either pulls mixed samples (<see cref="AudioSystem.Mix"/>) for a device or,
/// with none, just moves playback on (<see cref="AudioSystem.Advance"/>).
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing reaches a speaker.</summary>
    bool IsSilent { get; }

    void Pump(AudioSystem system, float realDeltaSeconds);
}

/// <summary>No device: playback positions follow real frame time, so sources still end on time.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "none";
    public bool IsSilent => true;
    public void Pump(AudioSystem system, float realDeltaSeconds) => system.Advance(realDeltaSeconds);
    public void Dispose() { }
}
