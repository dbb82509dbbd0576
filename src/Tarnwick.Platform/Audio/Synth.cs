namespace Tarnwick.Platform;

/// <summary>The shapes a synthesised note can take; each is a short sum of sine partials.</summary>
public enum SynthWave
{
    Sine,

    /// <summary>Odd harmonics falling with the square of their number.</summary>
    Triangle,

    /// <summary>A square of a few odd harmonics: bright, without the fizz of a hard edge.</summary>
    Square,

    /// <summary>Fundamental with a little octave and twelfth: a soft chime.</summary>
    Bell,

    /// <summary>Fundamental, octave and fifth above it, evenly mixed.</summary>
    Organ,
}

/// <summary>How a note sounds: its wave, its peak amplitude and its envelope (seconds; a decay of 0 sustains).</summary>
public readonly record struct SynthVoice(SynthWave Wave, float Amp, float Attack, float Decay);

/// <summary>A small fixed-seed generator of white noise in -1..1, so noise is the same every run.</summary>
public struct SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed) => _state = seed == 0 ? 1u : seed;

    public double Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / (double)uint.MaxValue * 2.0 - 1.0;
    }
}

/// <summary>
/// The synthesiser: band-limited tones with envelopes, filtered noise bursts, notes, chords and
/// arpeggios written into a buffer of samples at the mixer's rate, and the levelling that makes
/// every finished clip equally loud. Everything is plain arithmetic on the caller's buffer, so the
/// same calls give the same samples on every run and on any thread.
/// </summary>
public static class Synth
{
    /// <summary>The mixer's own rate, so clips play sample for sample with nothing resampled.</summary>
    public const int SampleRate = AudioSystem.OutputSampleRate;

    /// <summary>Every clip's loudness after <see cref="Level"/>, unless its peak had to stay under <see cref="PEAK"/>.</summary>
    public const float LOUDNESS = 0.2f;

    /// <summary>No levelled clip peaks above this.</summary>
    public const float PEAK = 0.9f;

    // Every wave is a sum of sine partials, and a partial fades out as it nears the top of the band,
    // so a rising sweep loses its upper partials smoothly instead of folding them back down.
    private const double BandPass = 0.55 * SampleRate / 2.0;
    private const double BandStop = 0.70 * SampleRate / 2.0;

    // Shorter rises than this are heard as a click, and a click is all frequencies at once.
    private const float MIN_ATTACK = 0.0015f;

    private static readonly double[] s_sine = { 0, 1 };
    private static readonly double[] s_triangle = TriangleSeries(31);
    private static readonly double[] s_square = { 0, 1.1, 0, 1.1 / 3, 0, 1.1 / 5, 0, 1.1 / 7 };
    private static readonly double[] s_bell = { 0, 1, 0.35, 0.15 };
    private static readonly double[] s_organ = { 0, 0.7, 0.35, 0.21 };

    /// <summary>Samples in <paramref name="seconds"/>, rounded up.</summary>
    public static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Adds a note whose pitch glides from <paramref name="f0"/> to <paramref name="f1"/> Hz: a smooth
    /// attack, then an exponential decay with the voice's time constant, and a short fade so it
    /// never clicks off. With <paramref name="wrap"/> a tail past the end continues at the start (for loops).
    /// </summary>
    public static void Tone(float[] buf, float start, float length, float f0, float f1, SynthVoice voice, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buf);
        var partials = Partials(voice.Wave);
        var amp = voice.Amp;
        var decay = voice.Decay;
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var fade = Math.Max(1, (int)(0.006f * SampleRate));
        var rise = Math.Max(MIN_ATTACK, voice.Attack);
        var phase = 0.0;
        var ratio = f0 > 0f && f1 > 0f ? f1 / (double)f0 : 1.0;
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }

            var t = i / (double)SampleRate;
            var f = f0 * Math.Pow(ratio, i / (double)n);
            phase += f / SampleRate;
            var env = Smooth(t / rise);
            if (decay > 0f && t > rise) env *= Math.Exp(-(t - rise) / decay);
            if (n - i < fade) env *= Smooth((n - i) / (double)fade);
            buf[idx] += (float)(amp * env * Osc(partials, phase, f));
        }
    }

    /// <summary>Adds one held note of MIDI number <paramref name="note"/>.</summary>
    public static void Note(float[] buf, float start, float length, int note, SynthVoice voice, bool wrap = false)
    {
        var f = Midi(note);
        Tone(buf, start, length, f, f, voice, wrap);
    }

    /// <summary>Adds the notes together, all starting at <paramref name="start"/>.</summary>
    public static void Chord(float[] buf, float start, float length, ReadOnlySpan<int> notes, SynthVoice voice, bool wrap = false)
    {
        foreach (var note in notes) Note(buf, start, length, note, voice, wrap);
    }

    /// <summary>
    /// Adds the notes one after another, <paramref name="step"/> seconds apart; each rings for
    /// <paramref name="length"/> seconds, and the last for <paramref name="lastLength"/> with the
    /// decay of <paramref name="lastDecay"/>, so the run ends on a held note.
    /// </summary>
    public static void Arpeggio(float[] buf, float start, float step, ReadOnlySpan<int> notes, float length, SynthVoice voice, float lastLength, float lastDecay)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Note(buf, start + i * step, last ? lastLength : length, notes[i], last ? voice with { Decay = lastDecay } : voice);
        }
    }

    /// <summary>
    /// Adds filtered noise with a quick smooth attack and exponential decay; <paramref name="tone"/>
    /// 0..1 is the brightness. A gentle one-pole filter gives the colour and a windowed-sinc filter
    /// then takes away everything near the top of the band. <paramref name="noise"/> moves on, so
    /// bursts drawn from one generator differ from each other.
    /// </summary>
    public static void NoiseBurst(float[] buf, float start, float length, float amp, float decay, float tone, ref SynthNoise noise, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(buf);
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        // The corner the one-pole filter of this brightness had at the old, lower rate.
        var corner = Math.Min(9000.0, -Math.Log(1.0 - Math.Clamp(tone, 0.01, 0.99)) * 22050.0 / (2.0 * Math.PI));
        var pole = 1.0 - Math.Exp(-2.0 * Math.PI * corner / SampleRate);
        var kernel = LowPass(Math.Min(2.5 * corner, 10000.0));
        var coloured = new double[n + kernel.Length];
        var low = 0.0;
        for (var i = 0; i < coloured.Length; i++)
        {
            low += pole * (noise.Next() - low);
            coloured[i] = low;
        }

        var rise = 0.0015 * SampleRate;
        var fade = Math.Max(1, (int)(0.003 * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }

            var filtered = 0.0;
            for (var k = 0; k < kernel.Length; k++) filtered += kernel[k] * coloured[i + k];
            var t = i / (double)SampleRate;
            var env = Math.Exp(-t / decay) * Smooth(i / rise);
            if (n - i < fade) env *= Smooth((n - i) / (double)fade);
            buf[idx] += (float)(amp * env * filtered);
        }
    }

    /// <summary>
    /// Scales the whole buffer to <see cref="LOUDNESS"/>, keeping its loudest sample at or under
    /// <see cref="PEAK"/>, and returns it. Levelled clips are equally loud, so each sound's volume
    /// alone decides how it sits against the others.
    /// </summary>
    public static float[] Level(float[] buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        var max = 0f;
        for (var i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        var loud = Loudness(buf, SampleRate);
        if (max > 1e-9f && loud > 1e-9f)
        {
            var k = MathF.Min(LOUDNESS / loud, PEAK / max);
            for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        }

        return buf;
    }

    /// <summary>Loudness as heard: the RMS of the loudest 50 ms of the clip.</summary>
    public static float Loudness(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Loudness(clip.Samples, clip.SampleRate);
    }

    private static float Loudness(float[] samples, int rate)
    {
        var window = Math.Max(1, Math.Min(samples.Length, rate / 20));
        var hop = Math.Max(1, rate / 200);
        var best = 0.0;
        for (var at = 0; at + window <= samples.Length; at += hop)
        {
            var sum = 0.0;
            for (var i = at; i < at + window; i++) sum += samples[i] * (double)samples[i];
            best = Math.Max(best, sum / window);
        }

        return (float)Math.Sqrt(best);
    }

    /// <summary>Amplitudes by harmonic number (index 0 unused) of a triangle whose peak is 1.</summary>
    private static double[] TriangleSeries(int highest)
    {
        var a = new double[highest + 1];
        for (var k = 1; k <= highest; k += 2) a[k] = 8.0 / (Math.PI * Math.PI) / (k * k) * (((k - 1) / 2 % 2 == 0) ? 1 : -1);
        return a;
    }

    private static double[] Partials(SynthWave wave) => wave switch
    {
        SynthWave.Sine => s_sine,
        SynthWave.Triangle => s_triangle,
        SynthWave.Square => s_square,
        SynthWave.Bell => s_bell,
        _ => s_organ,
    };

    /// <summary>1 well inside the band, 0 from <see cref="BandStop"/> up, a raised-cosine step between.</summary>
    private static double BandGain(double frequency)
    {
        if (frequency <= BandPass) return 1.0;
        if (frequency >= BandStop) return 0.0;
        return 0.5 * (1.0 + Math.Cos(Math.PI * (frequency - BandPass) / (BandStop - BandPass)));
    }

    /// <summary>The wave at <paramref name="phase"/> (cycles) while its fundamental is <paramref name="frequency"/> Hz.</summary>
    private static double Osc(double[] partials, double phase, double frequency)
    {
        var x = 2.0 * Math.PI * (phase - Math.Floor(phase));
        var s1 = Math.Sin(x);
        var twoCos = 2.0 * Math.Cos(x);
        double previous = 0.0, current = s1, sum = 0.0;
        // sin(kx) by the Chebyshev recurrence: one sine and one cosine per sample, whatever the partials.
        for (var k = 1; k < partials.Length; k++)
        {
            var f = k * frequency;
            if (f >= BandStop) break;
            if (partials[k] != 0.0) sum += partials[k] * BandGain(f) * current;
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }

        return sum;
    }

    /// <summary>0 to 1 along half a cosine: an edge with no corner to spray high partials.</summary>
    private static double Smooth(double x) => x <= 0.0 ? 0.0 : x >= 1.0 ? 1.0 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>A Blackman-windowed sinc low-pass of unit gain at DC; its stop band lies some 74 dB down.</summary>
    private static double[] LowPass(double cutoff)
    {
        const int taps = 127;
        var k = new double[taps];
        var fc = cutoff / SampleRate;
        var mid = (taps - 1) / 2.0;
        var sum = 0.0;
        for (var i = 0; i < taps; i++)
        {
            var x = i - mid;
            var sinc = x == 0 ? 2.0 * fc : Math.Sin(2.0 * Math.PI * fc * x) / (Math.PI * x);
            var w = 0.42 - 0.5 * Math.Cos(2.0 * Math.PI * i / (taps - 1)) + 0.08 * Math.Cos(4.0 * Math.PI * i / (taps - 1));
            k[i] = sinc * w;
            sum += k[i];
        }

        for (var i = 0; i < taps; i++) k[i] /= sum;
        return k;
    }
}
