/*
 * Supplies the ways an Audio can stop: at once, or by lowering its volume to silence.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

public abstract class AudioStop : Behaviour
{
    public abstract void Stop();
}

public sealed class InstantAudioStop : AudioStop
{
    internal AudioSource? _source;

    public override void Stop() => _source?.Stop();
}

/// <summary>Fades a playing source down to silence; the source itself plays on.</summary>
public sealed class FadeOutAudioStop : AudioStop
{
    internal AudioFader? _fader;
    internal AudioSource? _source;
    internal AudioVolume? _volume;
    internal DurationCurve? _settings;

    public override void Stop()
    {
        // A silent source needs no fade.
        if (_source == null || !_source.IsPlaying) return;
        if (_fader == null || _volume == null || _settings == null) return;
        // Starts from the authored volume, whatever the current one is. As the source keeps its
        // voice, Audio does not return to its pool until that voice ends.
        _fader.Begin(_volume.Max, AudioVolume.MIN, _settings.Duration, _settings.Curve);
    }
}
