namespace Tarnwick.Platform;

/// <summary>
/// A sound device for tests: each frame it mixes as many samples as the frame's real time holds,
/// as a device would pull them, and keeps what a test asks about: how often and how long it was
/// pumped, and the loudest sample it heard. Mixing reuses one buffer.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly float[] _buffer = new float[1024];
    private double _owed;

    public string Name => "recording";

    public bool IsSilent => false;

    public int Pumps { get; private set; }

    /// <summary>Real seconds handed over by the pumps.</summary>
    public double Seconds { get; private set; }

    /// <summary>Samples mixed so far.</summary>
    public long Samples { get; private set; }

    /// <summary>The loudest sample mixed so far (0 to 1).</summary>
    public float Peak { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>Forgets the peak, so a test can listen to what comes next.</summary>
    public void ResetPeak() => Peak = 0f;

    public void Pump(AudioSystem system, float realDeltaSeconds)
    {
        Pumps++;
        if (!(realDeltaSeconds > 0f)) return;
        Seconds += realDeltaSeconds;
        _owed += realDeltaSeconds * AudioSystem.OutputSampleRate;
        while (_owed >= 1.0)
        {
            var count = (int)Math.Min(_owed, _buffer.Length);
            var block = _buffer.AsSpan(0, count);
            system.Mix(block);
            for (var i = 0; i < block.Length; i++)
            {
                var level = MathF.Abs(block[i]);
                if (level > Peak) Peak = level;
            }

            Samples += count;
            _owed -= count;
        }
    }

    public void Dispose() => Disposed = true;
}
