using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Desktop;

/// <summary>
/// Wall-clock frame times of a counted run (<c>--stats</c>). The buffer is sized once from the frame
/// count, so taking a sample never allocates and never disturbs what it measures.
/// </summary>
internal sealed class FrameStats
{
    private readonly long[] _ticks;
    private long _last;
    private long _drawCalls;
    private long _textureSwitches;
    private int _drawFrames;
    private long _allocStart = -1;
    private long _allocBytes;
    private int _allocFrames;
    private long _cpuStart = -1;
    private long _cpuEnd = -1;

    public FrameStats(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _ticks = new long[frames];
        // The first half builds caches, pools and JIT code; the second half is the steady game.
        WarmUpFrames = frames / 2;
    }

    /// <summary>Frames left out of the allocation figure.</summary>
    public int WarmUpFrames { get; }

    public int Count { get; private set; }

    /// <summary>Starts the clock just before the first frame.</summary>
    public void Start() => _last = Stopwatch.GetTimestamp();

    /// <summary>
    /// Ends the frame that began at the previous mark. Samples are taken back to back, so nothing
    /// the loop does between frames falls outside them. Extra samples beyond the buffer are dropped.
    /// </summary>
    public void Mark()
    {
        var now = Stopwatch.GetTimestamp();
        if (Count < _ticks.Length) _ticks[Count++] = now - _last;
        _last = now;
        if (Count == WarmUpFrames) _cpuStart = ProcessCpu.Microseconds();
        if (Count == _ticks.Length && _cpuEnd < 0) _cpuEnd = ProcessCpu.Microseconds();
        // Only this thread's allocations: the frame runs here, background work does not count.
        if (Count == WarmUpFrames && _allocStart < 0) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        else if (Count > WarmUpFrames && _allocStart >= 0 && Count <= _ticks.Length)
        {
            _allocBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            _allocFrames = Count - WarmUpFrames;
        }
    }

    /// <summary>Adds what a presented frame asked of the GPU (from <see cref="DrawStats"/>).</summary>
    public void AddDraws(int drawCalls, int textureSwitches)
    {
        _drawCalls += drawCalls;
        _textureSwitches += textureSwitches;
        _drawFrames++;
    }

    public double DrawCallsPerFrame => _drawFrames == 0 ? 0 : _drawCalls / (double)_drawFrames;

    public double TextureSwitchesPerFrame => _drawFrames == 0 ? 0 : _textureSwitches / (double)_drawFrames;

    /// <summary>Bytes the frame thread allocated per frame after the warm-up (0 when there were no such frames).</summary>
    public double AllocBytesPerFrame => _allocFrames == 0 ? 0 : _allocBytes / (double)_allocFrames;

    /// <summary>Adds a sample of a known length, in stopwatch ticks.</summary>
    internal void Add(long ticks)
    {
        if (Count < _ticks.Length) _ticks[Count++] = ticks;
    }

    public double MeanMs
    {
        get
        {
            if (Count == 0) return 0;
            long sum = 0;
            for (var i = 0; i < Count; i++) sum += _ticks[i];
            return ToMs(sum) / Count;
        }
    }

    /// <summary>The mean of the frames after the warm-up half: the steady game, a full crowd on the stress level.</summary>
    public double SteadyMeanMs
    {
        get
        {
            if (Count <= WarmUpFrames) return 0;
            long sum = 0;
            for (var i = WarmUpFrames; i < Count; i++) sum += _ticks[i];
            return ToMs(sum) / (Count - WarmUpFrames);
        }
    }

    /// <summary>CPU of the whole process (all its threads) per frame of the steady half, or 0 when it could not be read.</summary>
    public double SteadyCpuMs => _cpuStart < 0 || _cpuEnd < 0 || Count <= WarmUpFrames ? 0 : (_cpuEnd - _cpuStart) / 1000.0 / (Count - WarmUpFrames);

    /// <summary>The frame time that 99% of frames stay within (nearest rank).</summary>
    public double P99Ms
    {
        get
        {
            if (Count == 0) return 0;
            var sorted = new long[Count];
            Array.Copy(_ticks, sorted, Count);
            Array.Sort(sorted);
            var rank = (int)Math.Ceiling(0.99 * Count);
            return ToMs(sorted[Math.Clamp(rank - 1, 0, Count - 1)]);
        }
    }

    /// <summary>Frames per second over the measured frames.</summary>
    public double Fps
    {
        get
        {
            var mean = MeanMs;
            return mean > 0 ? 1000.0 / mean : 0;
        }
    }

    /// <summary>The one line printed on exit, as name=value pairs.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"frames={Count} frame_mean_ms={MeanMs:F3} frame_p99_ms={P99Ms:F3} fps={Fps:F1} draw_calls={DrawCallsPerFrame:F1} texture_switches={TextureSwitchesPerFrame:F1} alloc_bytes_per_frame={AllocBytesPerFrame:F3} steady_mean_ms={SteadyMeanMs:F3} steady_cpu_ms={SteadyCpuMs:F3}");

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
