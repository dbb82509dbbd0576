using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A pooled sound: callers take an instance from the template's pool and play it. How it starts
/// and how it stops are separate components, so one clip can be instant here and faded there.
/// </summary>
public sealed class Audio : Poolable
{
    internal AudioPlay? _play;
    internal AudioStop? _stop;

    public AudioPlay? PlayStrategy => _play;
    public AudioStop? StopStrategy => _stop;

    public void Play() => _play?.Play();

    public void Stop() => _stop?.Stop();
}
