using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Keeps a source at or below its authored volume and follows the game-wide mute flag.</summary>
public sealed class AudioVolume : Behaviour
{
    public const float MIN = 0.0f;

    internal AudioSource? _source;

    private Action<bool>? _mute;

    /// <summary>The source's volume as authored.</summary>
    public float Max { get; private set; }

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? _source;
        Max = _source?.Volume ?? 0f;
    }

    protected override void OnEnable()
    {
        if (_source != null) _source.Mute = Volume.Muted;
        _mute ??= Mute;
        Volume.OnUpdated.Add(_mute);
    }

    protected override void OnDisable() => Volume.OnUpdated.Remove(_mute);

    public void Set(float volume)
    {
        if (_source == null) return;
        _source.Volume = Math.Clamp(volume, MIN, Math.Max(MIN, Max));
    }

    public void Mute(bool mute)
    {
        if (_source != null) _source.Mute = mute;
    }
}
