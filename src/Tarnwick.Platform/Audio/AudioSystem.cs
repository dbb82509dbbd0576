namespace Tarnwick.Platform;

/// <summary>
/// The engine's sound: a fixed set of voices (clips playing from sources or on their own), a
/// software mixer that sums them into mono float samples, a global mute and master volume, and a
/// backend that takes the mix to a device or, headless, just keeps time. Mixing and advancing
/// allocate nothing. Everything runs on the game thread.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int OutputSampleRate = 44100;
    public const int MaxVoices = 48;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Engine? _engine;
    private IAudioBackend _backend = new NullAudioBackend();
    private long _sequence;
    private long _pumpedFrame = -1;
    private float _masterVolume = 1f;
    private float _limiterGain = 1f;

    /// <summary>The mix never goes above this (a little under full scale, for the device's own rounding).</summary>
    public const float LimiterCeiling = 0.98f;

    // Per output sample: the gain recovers with a time constant of about 0.15 s.
    private static readonly float s_limiterRecovery = 1f - MathF.Exp(-1f / (0.15f * OutputSampleRate));

    private struct Voice
    {
        public bool Active;
        public bool Paused;
        public bool OneShot;
        // The clip is still being made on another thread: the voice holds its place, silent,
        // and begins when the samples arrive. Nothing on the game thread waits for them.
        public bool Waiting;
        public AudioClip Clip;
        public AudioSource? Source;
        public double Position; // in clip samples
        public float VolumeScale;
        public long Sequence;
        public long StartFrame;
        public int Generation;
    }

    /// <summary>A standalone mixer (tests, tools); no frame pumping.</summary>
    public AudioSystem()
    {
    }

    internal AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        _backend = backend ?? new NullAudioBackend();
        engine.BeforeEndOfFrame += Pump;
    }

    public IAudioBackend Backend => _backend;

    /// <summary>The clips the game registered with this engine, and the background work that makes them.</summary>
    public ClipCache Clips { get; } = new();

    /// <summary>
    /// Whether a voice started on a clip that is still being made waits for it on the caller's
    /// thread (the default: the voice starts at once, as every headless host expects) or starts
    /// waiting silently and begins when the clip arrives. A window that makes its clips while it
    /// starts turns this off, so nothing of its start waits for the sounds.
    /// </summary>
    public bool WaitForClips { get; set; } = true;

    /// <summary>Silences the mix without stopping anything.</summary>
    public bool Muted { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Active) n++;
            }

            return n;
        }
    }

    /// <summary>Voices playing <paramref name="clip"/> right now (paused ones included).</summary>
    public int VoicesOf(AudioClip clip)
    {
        var n = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && ReferenceEquals(_voices[i].Clip, clip)) n++;
        }

        return n;
    }

    /// <summary>Replaces the backend; the old one is disposed. An engine's backend is chosen by its host, in <see cref="PlatformServices.Audio"/>.</summary>
    internal void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        var old = _backend;
        _backend = backend;
        old.Dispose();
    }

    /// <summary>Plays a clip once, not tied to any source (interface clicks and the like).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Start(null, clip, volume, oneShot: true, startSeconds: 0f);

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++) Free(i);
    }

    /// <summary>Hands the frame to the backend; runs at most once per engine frame, whoever calls it first.</summary>
    public void Pump()
    {
        if (_engine == null) return;
        var frame = _engine.Time.FrameCount;
        if (frame == _pumpedFrame) return;
        _pumpedFrame = frame;
        try
        {
            _backend.Pump(this, _engine.Time.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            // A failing device must not take the game down: fall back to silence, say so once.
            _engine.Log.Warning($"Audio backend '{_backend.Name}' failed ({ex.Message}); the game continues silent.");
            var old = _backend;
            _backend = new NullAudioBackend();
            try { old.Dispose(); } catch (Exception) { /* already failing */ }
        }
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="seconds"/> without producing sound. Voices
    /// started in the current frame wait for the next one, so a clip lasts its length in frames.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        var frame = _engine?.Time.FrameCount ?? long.MinValue;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused || v.StartFrame == frame) continue;
            if (v.Waiting && !Arrived(i)) continue;
            var len = v.Clip.Samples.Length;
            v.Position += seconds * (double)v.Clip.SampleRate * PitchOf(in v);
            if (v.Position < len) continue;
            if (LoopOf(in v)) v.Position %= len;
            else Free(i);
        }
    }

    /// <summary>Mixes every playing voice into <paramref name="output"/> (mono, <see cref="OutputSampleRate"/>) and moves them on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var master = Muted ? 0f : _masterVolume;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || v.Paused) continue;
            if (v.Waiting && !Arrived(i)) continue;
            var samples = v.Clip.Samples;
            var len = samples.Length;
            var step = v.Clip.SampleRate / (double)OutputSampleRate * PitchOf(in v);
            var loop = LoopOf(in v);
            var gain = master * VolumeOf(in v);
            var pos = v.Position;
            var ended = false;
            if (gain <= 0f || step <= 0.0)
            {
                // Silent voices keep time without touching the buffer.
                pos += step * output.Length;
                if (pos >= len)
                {
                    if (loop) pos %= len;
                    else ended = true;
                }
            }
            else
            {
                for (var s = 0; s < output.Length; s++)
                {
                    var idx = (int)pos;
                    var frac = (float)(pos - idx);
                    var a = samples[idx];
                    var nextIdx = idx + 1;
                    var b = nextIdx < len ? samples[nextIdx] : (loop ? samples[0] : 0f);
                    output[s] += (a + (b - a) * frac) * gain;
                    pos += step;
                    if (pos >= len)
                    {
                        if (loop) pos -= len * Math.Floor(pos / len);
                        else
                        {
                            ended = true;
                            break;
                        }
                    }
                }
            }

            if (ended) Free(i);
            else v.Position = pos;
        }

        Limit(output);
    }

    /// <summary>
    /// Keeps the summed mix under full scale without clipping it: the gain drops at once to whatever
    /// keeps the loudest sample at <see cref="LimiterCeiling"/> and climbs back slowly, so a pile of
    /// loud voices turns the whole mix down for a moment instead of squaring off its peaks.
    /// </summary>
    private void Limit(Span<float> output)
    {
        var gain = _limiterGain;
        for (var s = 0; s < output.Length; s++)
        {
            var x = output[s];
            if (!float.IsFinite(x)) x = 0f;
            var level = MathF.Abs(x);
            var wanted = level > LimiterCeiling ? LimiterCeiling / level : 1f;
            gain = wanted < gain ? wanted : gain + (wanted - gain) * s_limiterRecovery;
            output[s] = x * gain;
        }

        _limiterGain = gain;
    }

    /// <summary>How far the limiter has turned the mix down (1 = not at all).</summary>
    public float LimiterGain => _limiterGain;

    public void Dispose()
    {
        if (_engine != null) _engine.BeforeEndOfFrame -= Pump;
        StopAll();
        _backend.Dispose();
        _backend = new NullAudioBackend();
    }

    // ---- voices, for sources ----

    private static float PitchOf(in Voice v)
    {
        var p = v.Source?.Pitch ?? 1f;
        return p > 0f ? p : 0f;
    }

    private static bool LoopOf(in Voice v) => !v.OneShot && v.Source != null && v.Source.Loop;

    private static float VolumeOf(in Voice v)
    {
        if (v.Source == null) return v.VolumeScale;
        return v.Source.Mute ? 0f : v.Source.Volume * v.VolumeScale;
    }

    /// <summary>
    /// Starts a voice; returns its handle, or -1 when the clip is empty. A clip still being made
    /// gets a waiting voice unless <see cref="WaitForClips"/>, which begins once the clip is ready
    /// (and ends then if it came out empty); one that nobody has begun or promised to make is made
    /// here, as there is no one else to make it.
    /// </summary>
    internal int Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, float startSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var ready = WaitForClips || clip.IsReady || !clip.IsUnderWay;
        if (ready && clip.Samples.Length == 0) return -1;
        var slot = FindSlot();
        ref var v = ref _voices[slot];
        var generation = v.Generation + 1;
        v = new Voice
        {
            Active = true,
            OneShot = oneShot,
            Clip = clip,
            Source = source,
            Waiting = !ready,
            Position = StartPosition(startSeconds * (double)clip.SampleRate, ready ? clip.Samples.Length : int.MaxValue),
            VolumeScale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale),
            Sequence = ++_sequence,
            StartFrame = _engine?.Time.FrameCount ?? long.MinValue,
            Generation = generation & 0x7FFFFF,
        };
        return (v.Generation << 8) | slot;
    }

    private static double StartPosition(double position, int length) =>
        double.IsNaN(position) ? 0.0 : Math.Clamp(position, 0.0, Math.Max(0, length - 1));

    // A waiting voice whose clip has come: its place is checked against the real length now.
    private bool Arrived(int slot)
    {
        ref var v = ref _voices[slot];
        if (!v.Clip.IsReady) return false;
        v.Waiting = false;
        var len = v.Clip.Samples.Length;
        if (len == 0)
        {
            Free(slot);
            return false;
        }

        v.Position = StartPosition(v.Position, len);
        return true;
    }

    private int FindSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) return i;
        }

        // Full: take the oldest one-shot, else the oldest voice.
        var best = -1;
        for (var pass = 0; pass < 2 && best < 0; pass++)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (pass == 0 && !_voices[i].OneShot) continue;
                if (best < 0 || _voices[i].Sequence < _voices[best].Sequence) best = i;
            }
        }

        Free(best);
        return best;
    }

    private void Free(int slot)
    {
        ref var v = ref _voices[slot];
        v.Active = false;
        v.Source = null;
        v.Clip = null!;
    }

    private bool Valid(int handle, out int slot)
    {
        slot = handle & 0xFF;
        if (handle < 0 || slot >= _voices.Length) return false;
        return _voices[slot].Active && _voices[slot].Generation == handle >> 8;
    }

    internal bool IsActive(int handle) => Valid(handle, out _);

    internal void StopVoice(int handle)
    {
        if (Valid(handle, out var slot)) Free(slot);
    }

    internal float GetSeconds(int handle) =>
        Valid(handle, out var slot) ? (float)(_voices[slot].Position / _voices[slot].Clip.SampleRate) : 0f;

    internal void SetSeconds(int handle, float seconds)
    {
        if (!Valid(handle, out var slot)) return;
        ref var v = ref _voices[slot];
        v.Position = StartPosition(seconds * (double)v.Clip.SampleRate, v.Waiting ? int.MaxValue : v.Clip.Samples.Length);
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && !_voices[i].Paused && _voices[i].Source == source) return true;
        }

        return false;
    }

    internal int VoiceCount(AudioSource source)
    {
        var n = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source) n++;
        }

        return n;
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source) Free(i);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && _voices[i].Source == source) _voices[i].Paused = paused;
        }
    }
}
