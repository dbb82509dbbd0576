namespace Tarnwick.Platform;

/// <summary>
/// The game's sounds, made from oscillators, noise and envelopes when first asked for, so no
/// recording ships with the game. Every clip is the same on every run; the cached ones are made
/// once per process.
/// </summary>
public static class SynthClips
{
    /// <summary>The mixer's own rate, so clips play sample for sample with nothing resampled.</summary>
    public const int SampleRate = AudioSystem.OutputSampleRate;

    public const string CoinName = "coin";
    public const string PickupName = "pickup";
    public const string HitName = "hit";
    public const string DeathName = "death";
    public const string UnlockName = "unlock";
    public const string FanfareName = "fanfare";
    public const string LevelUpName = "levelup";
    public const string ClickName = "click";
    public const string PayTickName = "pay";
    public const string MusicName = "music";

    private static readonly string[] s_names =
    {
        CoinName, PickupName, HitName, DeathName, UnlockName, FanfareName, LevelUpName, ClickName, PayTickName, MusicName,
    };

    private static readonly Dictionary<string, AudioClip> s_cache = CreateCache();
    private static Task? s_making;
    private static bool s_later;

    public static IReadOnlyList<string> Names => s_names;

    public static AudioClip Coin => Get(CoinName)!;
    public static AudioClip Pickup => Get(PickupName)!;
    public static AudioClip Hit => Get(HitName)!;
    public static AudioClip Death => Get(DeathName)!;
    public static AudioClip Unlock => Get(UnlockName)!;
    public static AudioClip Fanfare => Get(FanfareName)!;
    public static AudioClip LevelUp => Get(LevelUpName)!;
    public static AudioClip Click => Get(ClickName)!;
    public static AudioClip PayTick => Get(PayTickName)!;

    /// <summary>A gentle loop of about ten seconds: chords, bass and a soft lead; it joins seamlessly.</summary>
    public static AudioClip Music => Get(MusicName)!;

    /// <summary>
    /// The shared clip of that name, null for an unknown name. Its samples are made when first
    /// read, or earlier by <see cref="StartMaking"/>; either way they are the same.
    /// </summary>
    public static AudioClip? Get(string name) =>
        name != null && s_cache.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>True once <see cref="StartMaking"/> has been called, or <see cref="MakeLater"/> promised it.</summary>
    public static bool Making
    {
        get
        {
            lock (s_cache) return s_making != null || s_later;
        }
    }

    /// <summary>True while a host's promise (<see cref="MakeLater"/>) stands and nobody has begun making the clips.</summary>
    public static bool Deferred
    {
        get
        {
            lock (s_cache) return s_later && s_making == null;
        }
    }

    /// <summary>
    /// The host will start making the clips itself a little later (a window does once its first
    /// picture is up, so the work does not slow the window's start). Until then a voice on a clip
    /// waits silently; a clip played before anyone began it is made by the player, as always.
    /// </summary>
    public static void MakeLater()
    {
        lock (s_cache)
        {
            s_later = true;
            foreach (var clip in s_cache.Values) clip.Promise();
        }
    }

    /// <summary>
    /// Makes every shared clip on background threads, so start-up does not wait for them; a clip
    /// read before its turn is made by the reader (or waited for, when already under way). The
    /// music, which takes the longest, gets a thread of its own. Calling again returns the same task.
    /// </summary>
    public static Task StartMaking()
    {
        lock (s_cache)
        {
            return s_making ??= Task.WhenAll(
                Task.Run(() => s_cache[MusicName].Prepare()),
                Task.Run(() =>
                {
                    foreach (var name in s_names)
                    {
                        if (name != MusicName) s_cache[name].Prepare();
                    }
                }));
        }
    }

    /// <summary>Makes a fresh copy of a named clip (not cached); null for an unknown name.</summary>
    public static AudioClip? Build(string name) => name switch
    {
        CoinName => MakeCoin(),
        PickupName => MakePickup(),
        HitName => MakeHit(),
        DeathName => MakeDeath(),
        UnlockName => MakeUnlock(),
        FanfareName => MakeFanfare(),
        LevelUpName => MakeLevelUp(),
        ClickName => MakeClick(),
        PayTickName => MakePayTick(),
        MusicName => MakeMusic(),
        _ => null,
    };

    private static Dictionary<string, AudioClip> CreateCache()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var n in s_names)
        {
            var name = n;
            d[name] = new AudioClip(name, SampleRate, () => Build(name)!.Samples);
        }

        return d;
    }

    // ---- the sounds ----

    private static AudioClip MakeCoin()
    {
        var b = new float[Samples(0.32f)];
        Tone(b, 0f, 0.075f, Midi(83), Midi(83), Wave.Square, 0.5f, 0.002f, 0.2f);
        Tone(b, 0.075f, 0.245f, Midi(88), Midi(88), Wave.Square, 0.5f, 0.002f, 0.09f);
        return Finish(CoinName, b);
    }

    private static AudioClip MakePickup()
    {
        var b = new float[Samples(0.2f)];
        Tone(b, 0f, 0.2f, 660f, 1320f, Wave.Triangle, 0.7f, 0.003f, 0.07f);
        Tone(b, 0f, 0.2f, 1320f, 2640f, Wave.Sine, 0.2f, 0.003f, 0.05f);
        return Finish(PickupName, b);
    }

    private static AudioClip MakeHit()
    {
        var b = new float[Samples(0.2f)];
        var noise = new Noise(0x1234567u);
        NoiseBurst(b, 0f, 0.12f, 0.8f, 0.025f, 0.5f, ref noise);
        Tone(b, 0f, 0.2f, 220f, 70f, Wave.Sine, 0.9f, 0.001f, 0.05f);
        return Finish(HitName, b);
    }

    private static AudioClip MakeDeath()
    {
        var b = new float[Samples(0.55f)];
        var noise = new Noise(0xBADC0DEu);
        Tone(b, 0f, 0.55f, 150f, 38f, Wave.Triangle, 0.8f, 0.002f, 0.16f);
        Tone(b, 0f, 0.3f, 75f, 30f, Wave.Sine, 0.6f, 0.002f, 0.1f);
        NoiseBurst(b, 0f, 0.35f, 0.45f, 0.09f, 0.12f, ref noise);
        return Finish(DeathName, b);
    }

    private static AudioClip MakeUnlock()
    {
        var b = new float[Samples(0.75f)];
        int[] notes = { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Tone(b, i * 0.08f, last ? 0.51f : 0.2f, Midi(notes[i]), Midi(notes[i]), Wave.Bell, 0.5f, 0.003f, last ? 0.22f : 0.09f);
        }

        return Finish(UnlockName, b);
    }

    private static AudioClip MakeFanfare()
    {
        var b = new float[Samples(1.85f)];
        // Pick-up triplet, a held top note, then the resolving chord.
        (float at, float len, int note)[] line =
        {
            (0f, 0.14f, 67), (0.15f, 0.14f, 72), (0.30f, 0.14f, 76), (0.45f, 0.3f, 79),
            (0.78f, 0.12f, 76), (0.92f, 0.9f, 84),
        };
        foreach (var (at, len, note) in line) Tone(b, at, len, Midi(note), Midi(note), Wave.Square, 0.4f, 0.01f, len * 0.9f);
        foreach (var note in new[] { 60, 64, 67, 72 }) Tone(b, 0.92f, 0.9f, Midi(note), Midi(note), Wave.Organ, 0.18f, 0.03f, 0.7f);
        Tone(b, 0.92f, 0.9f, Midi(48), Midi(48), Wave.Triangle, 0.35f, 0.01f, 0.5f);
        Tone(b, 0f, 0.44f, Midi(43), Midi(43), Wave.Triangle, 0.3f, 0.01f, 0.3f);
        return Finish(FanfareName, b);
    }

    private static AudioClip MakeLevelUp()
    {
        var b = new float[Samples(0.85f)];
        int[] notes = { 76, 79, 84, 88, 91 };
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Tone(b, i * 0.065f, last ? 0.55f : 0.22f, Midi(notes[i]), Midi(notes[i]), Wave.Bell, 0.45f, 0.002f, last ? 0.2f : 0.08f);
        }

        Tone(b, 0.26f, 0.55f, Midi(72), Midi(72), Wave.Organ, 0.2f, 0.02f, 0.25f);
        return Finish(LevelUpName, b);
    }

    private static AudioClip MakeClick()
    {
        var b = new float[Samples(0.05f)];
        var noise = new Noise(0xC11C4u);
        Tone(b, 0f, 0.045f, 1800f, 1100f, Wave.Sine, 0.8f, 0.0005f, 0.008f);
        NoiseBurst(b, 0f, 0.012f, 0.3f, 0.003f, 0.7f, ref noise);
        return Finish(ClickName, b);
    }

    private static AudioClip MakePayTick()
    {
        var b = new float[Samples(0.07f)];
        Tone(b, 0f, 0.07f, Midi(91), Midi(91), Wave.Triangle, 0.7f, 0.001f, 0.02f);
        return Finish(PayTickName, b);
    }

    private static AudioClip MakeMusic()
    {
        const float bpm = 100f;
        const float beat = 60f / bpm;
        const int bars = 4;
        var bar = beat * 4f;
        var b = new float[Samples(bar * bars)];
        var noise = new Noise(0x5EEDu);

        // I – vi – IV – V.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int[] roots = { 48, 45, 41, 43 };
        int[][] lead =
        {
            new[] { 72, -1, 76, 79, 76, -1, 74, 72 },
            new[] { 69, -1, 72, 76, 74, 72, -1, 69 },
            new[] { 69, 72, -1, 77, 76, 72, 74, -1 },
            new[] { 74, -1, 71, 74, 79, -1, 77, 74 },
        };
        int[] bassSteps = { 0, 12, 7, 12 };

        for (var i = 0; i < bars; i++)
        {
            var t0 = i * bar;
            foreach (var note in chords[i])
            {
                Tone(b, t0, bar, Midi(note), Midi(note), Wave.Sine, 0.08f, 0.35f, 0f, wrap: true);
                Tone(b, t0, bar, Midi(note) * 1.003f, Midi(note) * 1.003f, Wave.Sine, 0.05f, 0.35f, 0f, wrap: true);
            }

            for (var k = 0; k < 4; k++)
            {
                var n = roots[i] + bassSteps[k];
                Tone(b, t0 + k * beat, beat * 0.95f, Midi(n), Midi(n), Wave.Triangle, k == 0 ? 0.38f : 0.26f, 0.005f, 0.22f, wrap: true);
            }

            for (var e = 0; e < 8; e++)
            {
                var n = lead[i][e];
                var at = t0 + e * beat * 0.5f;
                if (n >= 0) Tone(b, at, beat * 0.9f, Midi(n), Midi(n), Wave.Triangle, 0.16f, 0.01f, 0.28f, wrap: true);
                if ((e & 1) == 1) NoiseBurst(b, at, 0.05f, 0.035f, 0.015f, 0.9f, ref noise, wrap: true);
            }
        }

        return Finish(MusicName, b);
    }

    // ---- building blocks ----

    private enum Wave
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

    // Every wave is a sum of sine partials, and a partial fades out as it nears the top of the band,
    // so a rising sweep loses its upper partials smoothly instead of folding them back down.
    private const double BandPass = 0.55 * SampleRate / 2.0;
    private const double BandStop = 0.70 * SampleRate / 2.0;

    private static readonly double[] s_sine = { 0, 1 };
    private static readonly double[] s_triangle = TriangleSeries(31);
    private static readonly double[] s_square = { 0, 1.1, 0, 1.1 / 3, 0, 1.1 / 5, 0, 1.1 / 7 };
    private static readonly double[] s_bell = { 0, 1, 0.35, 0.15 };
    private static readonly double[] s_organ = { 0, 0.7, 0.35, 0.21 };

    /// <summary>Amplitudes by harmonic number (index 0 unused) of a triangle whose peak is 1.</summary>
    private static double[] TriangleSeries(int highest)
    {
        var a = new double[highest + 1];
        for (var k = 1; k <= highest; k += 2) a[k] = 8.0 / (Math.PI * Math.PI) / (k * k) * (((k - 1) / 2 % 2 == 0) ? 1 : -1);
        return a;
    }

    private static double[] Partials(Wave wave) => wave switch
    {
        Wave.Sine => s_sine,
        Wave.Triangle => s_triangle,
        Wave.Square => s_square,
        Wave.Bell => s_bell,
        _ => s_organ,
    };

    /// <summary>1 well inside the band, 0 from <see cref="BandStop"/> up, a raised-cosine step between.</summary>
    private static double BandGain(double frequency)
    {
        if (frequency <= BandPass) return 1.0;
        if (frequency >= BandStop) return 0.0;
        return 0.5 * (1.0 + Math.Cos(Math.PI * (frequency - BandPass) / (BandStop - BandPass)));
    }

    private static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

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

    /// <summary>
    /// Adds a note: pitch gliding from f0 to f1, a smooth attack, then an exponential decay with
    /// time constant <paramref name="decay"/> (0 sustains), and a short fade so it never clicks off.
    /// With <paramref name="wrap"/> a tail past the end continues at the start (for loops).
    /// </summary>
    private static void Tone(float[] buf, float start, float length, float f0, float f1, Wave wave, float amp, float attack, float decay, bool wrap = false)
    {
        var partials = Partials(wave);
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var fade = Math.Max(1, (int)(0.006f * SampleRate));
        var rise = Math.Max(MIN_ATTACK, attack);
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

    // Shorter rises than this are heard as a click, and a click is all frequencies at once.
    private const float MIN_ATTACK = 0.0015f;

    /// <summary>
    /// Adds filtered noise with a quick smooth attack and exponential decay; <paramref name="tone"/>
    /// 0..1 is the brightness. A gentle one-pole filter gives the colour and a windowed-sinc filter
    /// then takes away everything near the top of the band.
    /// </summary>
    private static void NoiseBurst(float[] buf, float start, float length, float amp, float decay, float tone, ref Noise noise, bool wrap = false)
    {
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

    /// <summary>
    /// Loudness as heard: the RMS of the loudest 50 ms of the clip. Clips are brought to the same
    /// loudness so that each sound's authored volume alone decides how it sits against the music.
    /// </summary>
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

    /// <summary>Every clip's loudness after <see cref="Finish"/>, unless its peak had to stay under <see cref="PEAK"/>.</summary>
    public const float LOUDNESS = 0.2f;

    /// <summary>No clip peaks above this.</summary>
    public const float PEAK = 0.9f;

    /// <summary>Scales the whole clip to <see cref="LOUDNESS"/>, keeping its loudest sample at or under <see cref="PEAK"/>.</summary>
    private static AudioClip Finish(string name, float[] buf)
    {
        var max = 0f;
        for (var i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        var loud = Loudness(buf, SampleRate);
        if (max > 1e-9f && loud > 1e-9f)
        {
            var k = MathF.Min(LOUDNESS / loud, PEAK / max);
            for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        }

        return new AudioClip(name, SampleRate, buf);
    }

    /// <summary>A small fixed-seed generator, so noise is the same every run.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed == 0 ? 1u : seed;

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
}
