namespace Tarnwick.Platform;

/// <summary>A mono sound held in memory as float samples in -1..1.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Lazy<float[]>? _pending;
    private volatile bool _underWay;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(name, sampleRate);
        Name = name ?? string.Empty;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>
    /// A clip whose samples are made when first read (by whichever thread reads first; a second
    /// reader waits for that one). Lets slow clips be made off the start-up path.
    /// </summary>
    public AudioClip(string name, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        CheckRate(name, sampleRate);
        Name = name ?? string.Empty;
        SampleRate = sampleRate;
        _pending = new Lazy<float[]>(() =>
            {
                _underWay = true;
                return make() ?? throw new InvalidOperationException($"Clip '{name}' was made without samples.");
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples; for a clip still being made, waits until it is done.</summary>
    public float[] Samples => _samples ?? Resolve();

    /// <summary>Whether the samples exist yet (reading them would not wait).</summary>
    public bool IsReady => _samples != null || _pending!.IsValueCreated;

    /// <summary>Whether some thread has begun making the samples, or promised to (or they exist).</summary>
    public bool IsUnderWay => _samples != null || _underWay || _pending!.IsValueCreated;

    /// <summary>Someone will make the samples soon: a voice on this clip waits for them rather than making them.</summary>
    internal void Promise()
    {
        if (_pending != null) _underWay = true;
    }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Makes the samples now if nobody has yet; for a background thread warming clips.</summary>
    public void Prepare() => _ = Samples;

    private float[] Resolve()
    {
        var samples = _pending!.Value;
        _samples = samples;
        return samples;
    }

    private static void CheckRate(string name, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate, not {sampleRate}.");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
