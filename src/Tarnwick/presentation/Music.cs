using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Holds the one long-lived music instance.</summary>
public sealed class Music : Behaviour
{
    internal Audio? _template;
    internal bool _playOnAwake;

    private Audio? _audio;

    public Audio? Instance => _audio;

    protected internal override void Awake()
    {
        _audio = _template?.Get<Audio>(true);
        if (_playOnAwake) Play();
    }

    public void Play() => _audio?.PlayStrategy?.Play();

    public void Stop() => _audio?.StopStrategy?.Stop();
}
