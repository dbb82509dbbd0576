/*
 * Supplies the ways an Audio can start: restart the source, add an overlapping voice, or start it
 * and raise its volume from silence. Audio.Play and Music call whichever strategy the instance
 * carries.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

public abstract class AudioPlay : Behaviour
{
    public abstract void Play();
}

public sealed class InstantAudioPlay : AudioPlay
{
    internal AudioSource? _source;

    public override void Play() => _source?.Play();
}

/// <summary>Overlapping plays: each one adds a voice instead of restarting the source.</summary>
public sealed class InstantOneShotAudioPlay : AudioPlay
{
    internal AudioSource? _source;

    public override void Play()
    {
        var clip = _source?.Clip;
        if (_source == null || clip == null) return;
        _source.PlayOneShot(clip);
    }
}

public sealed class FadeInAudioPlay : AudioPlay
{
    internal AudioFader? _fader;
    internal AudioVolume? _volume;
    internal AudioSource? _source;
    internal DurationCurve? _settings;

    public override void Play()
    {
        // Started before the checks, so a missing fader, volume or settings costs only the fade,
        // not the sound.
        _source?.Play();
        if (_fader == null || _volume == null || _settings == null) return;
        // Begin cancels a fade still running on the same fader, such as a fade-out.
        _fader.Begin(AudioVolume.MIN, _volume.Max, _settings.Duration, _settings.Curve);
    }
}
