using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The zombies' death cries: the synthesiser's death clip and a low groan made here, so that a
/// crowd falling does not sound like one voice.
/// </summary>
public static class ZombieSounds
{
    public const float VOLUME = 0.55f;

    public static Audio[] Build() => new[]
    {
        SoundKit.OneShot("Sound Zombie Death", SynthClips.Death, VOLUME),
        SoundKit.OneShot("Sound Zombie Groan", Groan(), VOLUME),
    };

    // A falling, rasping moan: a low saw sliding down an octave, roughened by noise, fading out.
    private static AudioClip Groan()
    {
        const int rate = SynthClips.SampleRate;
        const float length = 0.6f;
        var samples = new float[(int)(rate * length)];
        var phase = 0f;
        var seed = 0x2545F491u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            var pitch = 150f - 75f * t;
            phase += pitch / rate;
            phase -= MathF.Floor(phase);
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var noise = (seed & 0xFFFF) / 32768f - 1f;
            var saw = 2f * phase - 1f;
            var envelope = MathF.Min(1f, t * 20f) * (1f - t) * (1f - t);
            samples[i] = (saw * 0.7f + noise * 0.25f) * envelope * 0.8f;
        }

        return new AudioClip("zombie-groan", rate, samples);
    }
}
