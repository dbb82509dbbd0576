using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Streams the engine's software mix to the sound device through one mono float stream. Before
/// <see cref="Start"/>, and without a device, it behaves as the silent backend: playback keeps time
/// (and without a device the log has said so once). Raylib's audio functions are only called while
/// the device is open.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    // Frames per stream half: about 46 ms at 44.1 kHz. Both halves together (93 ms) are how long a
    // frame may take before the sound gaps, and about the most it lags behind the game. Halves of
    // 23 ms left gaps (heard as clicks) at the longer frames of starting and building a level.
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private R.AudioStream _stream;
    private bool _streaming;
    private bool _started;

    /// <summary>
    /// Made with the engine, before any device: until <see cref="Start"/> the backend keeps time
    /// silently, so the host can open the device once the first picture is up.
    /// </summary>
    public RaylibAudio()
    {
    }

    /// <summary>Opens the sound device and its stream; once, after the first frame. Without a device the game runs silent.</summary>
    public void Start(PlatformLog log)
    {
        if (_started) return;
        _started = true;
        if (!(AudioDevice.IsOpen || AudioDevice.TryOpen(log))) return;
        try
        {
            R.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = R.Raylib.LoadAudioStream(AudioSystem.OutputSampleRate, 32, 1);
            R.Raylib.SetAudioStreamBufferSizeDefault(0);
            if (!R.Raylib.IsAudioStreamValid(_stream))
            {
                log.WarnOnce("audio.stream", "The sound device would not open a stream; the game runs silent.");
                return;
            }

            R.Raylib.PlayAudioStream(_stream);
            _streaming = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.WarnOnce("audio.stream", $"Sound streaming is unavailable ({ex.Message}); the game runs silent.");
        }
    }

    public string Name => "raylib";

    public bool IsSilent => !_streaming;

    public void Pump(AudioSystem system, float realDeltaSeconds)
    {
        if (!_streaming || !R.Raylib.IsAudioDeviceReady())
        {
            system.Advance(realDeltaSeconds);
            return;
        }

        // Refill each half the device has finished with (at most both).
        for (var i = 0; i < 2 && R.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            system.Mix(_buffer);
            unsafe
            {
                fixed (float* p = _buffer) R.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!_streaming) return;
        _streaming = false;
        // Once the device is closed the stream went with it.
        if (!R.Raylib.IsAudioDeviceReady()) return;
        R.Raylib.StopAudioStream(_stream);
        R.Raylib.UnloadAudioStream(_stream);
    }
}
