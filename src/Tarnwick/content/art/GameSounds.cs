using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's sounds, made with the engine's synthesiser when first asked for, so no recording
/// ships with the game. Every clip is the same on every run and made once per process; the boot
/// registers them with the engine, which makes them in the background.
/// </summary>
public static class GameSounds
{
    public const string COIN = "coin";
    public const string PICKUP = "pickup";
    public const string HIT = "hit";
    public const string DEATH = "death";
    public const string UNLOCK = "unlock";
    public const string FANFARE = "fanfare";
    public const string LEVEL_UP = "levelup";
    public const string CLICK = "click";
    public const string PAY_TICK = "pay";
    public const string MUSIC = "music";
    public const string GROAN = "zombie-groan";

    private static readonly string[] s_names =
    {
        COIN, PICKUP, HIT, DEATH, UNLOCK, FANFARE, LEVEL_UP, CLICK, PAY_TICK, MUSIC, GROAN,
    };

    private static readonly Dictionary<string, AudioClip> s_clips = Deferred();

    /// <summary>Every clip's name, in the order they are made.</summary>
    public static IReadOnlyList<string> Names => s_names;

    public static AudioClip Coin => s_clips[COIN];
    public static AudioClip Pickup => s_clips[PICKUP];
    public static AudioClip Hit => s_clips[HIT];
    public static AudioClip Death => s_clips[DEATH];
    public static AudioClip Unlock => s_clips[UNLOCK];
    public static AudioClip Fanfare => s_clips[FANFARE];
    public static AudioClip LevelUp => s_clips[LEVEL_UP];
    public static AudioClip Click => s_clips[CLICK];
    public static AudioClip PayTick => s_clips[PAY_TICK];

    /// <summary>A gentle loop of about ten seconds: chords, bass and a soft lead; it joins seamlessly.</summary>
    public static AudioClip Music => s_clips[MUSIC];

    /// <summary>A falling, rasping moan, so that a crowd of zombies falling does not sound like one voice.</summary>
    public static AudioClip Groan => s_clips[GROAN];

    /// <summary>The shared clip of that name, or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => name != null && s_clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>
    /// Registers every clip with the engine. The boot calls this, so the window, the tests and the
    /// bench all get the same clips; the music, which takes the longest, is made on a thread of its own.
    /// </summary>
    public static void Register(ClipCache clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var name in s_names) clips.Add(s_clips[name], ownThread: name == MUSIC);
    }

    /// <summary>Makes a fresh copy of a named clip (not shared); null for an unknown name.</summary>
    public static AudioClip? Build(string name) => Make(name) is { } samples ? new AudioClip(name, Synth.SampleRate, samples) : null;

    private static float[]? Make(string name) => name switch
    {
        COIN => MakeCoin(),
        PICKUP => MakePickup(),
        HIT => MakeHit(),
        DEATH => MakeDeath(),
        UNLOCK => MakeUnlock(),
        FANFARE => MakeFanfare(),
        LEVEL_UP => MakeLevelUp(),
        CLICK => MakeClick(),
        PAY_TICK => MakePayTick(),
        MUSIC => MakeMusic(),
        GROAN => MakeGroan(),
        _ => null,
    };

    private static Dictionary<string, AudioClip> Deferred()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var n in s_names)
        {
            var name = n;
            d[name] = new AudioClip(name, Synth.SampleRate, () => Make(name)!);
        }

        return d;
    }

    // ---- the sounds ----

    private static float[] MakeCoin()
    {
        var b = Synth.Buffer(0.32f);
        Synth.Note(b, 0f, 0.075f, 83, new SynthVoice(SynthWave.Square, 0.5f, 0.002f, 0.2f));
        Synth.Note(b, 0.075f, 0.245f, 88, new SynthVoice(SynthWave.Square, 0.5f, 0.002f, 0.09f));
        return Synth.Level(b);
    }

    private static float[] MakePickup()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Tone(b, 0f, 0.2f, 660f, 1320f, new SynthVoice(SynthWave.Triangle, 0.7f, 0.003f, 0.07f));
        Synth.Tone(b, 0f, 0.2f, 1320f, 2640f, new SynthVoice(SynthWave.Sine, 0.2f, 0.003f, 0.05f));
        return Synth.Level(b);
    }

    private static float[] MakeHit()
    {
        var b = Synth.Buffer(0.2f);
        var noise = new SynthNoise(0x1234567u);
        Synth.NoiseBurst(b, 0f, 0.12f, 0.8f, 0.025f, 0.5f, ref noise);
        Synth.Tone(b, 0f, 0.2f, 220f, 70f, new SynthVoice(SynthWave.Sine, 0.9f, 0.001f, 0.05f));
        return Synth.Level(b);
    }

    private static float[] MakeDeath()
    {
        var b = Synth.Buffer(0.55f);
        var noise = new SynthNoise(0xBADC0DEu);
        Synth.Tone(b, 0f, 0.55f, 150f, 38f, new SynthVoice(SynthWave.Triangle, 0.8f, 0.002f, 0.16f));
        Synth.Tone(b, 0f, 0.3f, 75f, 30f, new SynthVoice(SynthWave.Sine, 0.6f, 0.002f, 0.1f));
        Synth.NoiseBurst(b, 0f, 0.35f, 0.45f, 0.09f, 0.12f, ref noise);
        return Synth.Level(b);
    }

    private static float[] MakeUnlock()
    {
        var b = Synth.Buffer(0.75f);
        Synth.Arpeggio(b, 0f, 0.08f, [72, 76, 79, 84], 0.2f, new SynthVoice(SynthWave.Bell, 0.5f, 0.003f, 0.09f), lastLength: 0.51f, lastDecay: 0.22f);
        return Synth.Level(b);
    }

    private static float[] MakeFanfare()
    {
        var b = Synth.Buffer(1.85f);
        // Pick-up triplet, a held top note, then the resolving chord.
        (float at, float len, int note)[] line =
        {
            (0f, 0.14f, 67), (0.15f, 0.14f, 72), (0.30f, 0.14f, 76), (0.45f, 0.3f, 79),
            (0.78f, 0.12f, 76), (0.92f, 0.9f, 84),
        };
        foreach (var (at, len, note) in line) Synth.Note(b, at, len, note, new SynthVoice(SynthWave.Square, 0.4f, 0.01f, len * 0.9f));
        Synth.Chord(b, 0.92f, 0.9f, [60, 64, 67, 72], new SynthVoice(SynthWave.Organ, 0.18f, 0.03f, 0.7f));
        Synth.Note(b, 0.92f, 0.9f, 48, new SynthVoice(SynthWave.Triangle, 0.35f, 0.01f, 0.5f));
        Synth.Note(b, 0f, 0.44f, 43, new SynthVoice(SynthWave.Triangle, 0.3f, 0.01f, 0.3f));
        return Synth.Level(b);
    }

    private static float[] MakeLevelUp()
    {
        var b = Synth.Buffer(0.85f);
        Synth.Arpeggio(b, 0f, 0.065f, [76, 79, 84, 88, 91], 0.22f, new SynthVoice(SynthWave.Bell, 0.45f, 0.002f, 0.08f), lastLength: 0.55f, lastDecay: 0.2f);
        Synth.Note(b, 0.26f, 0.55f, 72, new SynthVoice(SynthWave.Organ, 0.2f, 0.02f, 0.25f));
        return Synth.Level(b);
    }

    private static float[] MakeClick()
    {
        var b = Synth.Buffer(0.05f);
        var noise = new SynthNoise(0xC11C4u);
        Synth.Tone(b, 0f, 0.045f, 1800f, 1100f, new SynthVoice(SynthWave.Sine, 0.8f, 0.0005f, 0.008f));
        Synth.NoiseBurst(b, 0f, 0.012f, 0.3f, 0.003f, 0.7f, ref noise);
        return Synth.Level(b);
    }

    private static float[] MakePayTick()
    {
        var b = Synth.Buffer(0.07f);
        Synth.Note(b, 0f, 0.07f, 91, new SynthVoice(SynthWave.Triangle, 0.7f, 0.001f, 0.02f));
        return Synth.Level(b);
    }

    private static float[] MakeMusic()
    {
        const float bpm = 100f;
        const float beat = 60f / bpm;
        const int bars = 4;
        var bar = beat * 4f;
        var b = Synth.Buffer(bar * bars);
        var noise = new SynthNoise(0x5EEDu);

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
        var pad = new SynthVoice(SynthWave.Sine, 0.08f, 0.35f, 0f);
        // A second pad voice a few cents sharp, so the chords beat gently.
        var chorus = pad with { Amp = 0.05f };
        var bass = new SynthVoice(SynthWave.Triangle, 0.26f, 0.005f, 0.22f);
        var melody = new SynthVoice(SynthWave.Triangle, 0.16f, 0.01f, 0.28f);

        for (var i = 0; i < bars; i++)
        {
            var t0 = i * bar;
            foreach (var note in chords[i])
            {
                Synth.Note(b, t0, bar, note, pad, wrap: true);
                var sharp = Synth.Midi(note) * 1.003f;
                Synth.Tone(b, t0, bar, sharp, sharp, chorus, wrap: true);
            }

            for (var k = 0; k < 4; k++)
            {
                // The downbeat a little louder.
                Synth.Note(b, t0 + k * beat, beat * 0.95f, roots[i] + bassSteps[k], k == 0 ? bass with { Amp = 0.38f } : bass, wrap: true);
            }

            for (var e = 0; e < 8; e++)
            {
                var n = lead[i][e];
                var at = t0 + e * beat * 0.5f;
                if (n >= 0) Synth.Note(b, at, beat * 0.9f, n, melody, wrap: true);
                if ((e & 1) == 1) Synth.NoiseBurst(b, at, 0.05f, 0.035f, 0.015f, 0.9f, ref noise, wrap: true);
            }
        }

        return Synth.Level(b);
    }

    // A low saw sliding down an octave, roughened by noise, fading out. It keeps its own level
    // (it is not levelled like the rest), as it has always sounded.
    private static float[] MakeGroan()
    {
        const int rate = Synth.SampleRate;
        const float length = 0.6f;
        var samples = new float[(int)(rate * length)];
        var noise = new SynthNoise(0x2545F491u);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            var pitch = 150f - 75f * t;
            phase += pitch / rate;
            phase -= MathF.Floor(phase);
            var saw = 2f * phase - 1f;
            var envelope = MathF.Min(1f, t * 20f) * (1f - t) * (1f - t);
            samples[i] = (saw * 0.7f + (float)noise.Next() * 0.25f) * envelope * 0.8f;
        }

        return samples;
    }
}
