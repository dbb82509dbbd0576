using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A pooled sound: callers take an instance from the template's pool and play it. How it starts
/// and how it stops are separate components, so one clip can be instant here and faded there.
/// An instance goes back to its pool by itself once its source has fallen silent, so the next play
/// takes a free instance and overlaps instead of cutting off one that still sounds.
/// </summary>
public sealed class Audio : Poolable
{
    internal AudioPlay? _play;
    internal AudioStop? _stop;

    /// <summary>False for an instance an owner holds (the music): it stays out of the pool when silent.</summary>
    internal bool _returnWhenDone = true;

    private AudioSource? _source;
    private bool _sounding;

    public AudioPlay? PlayStrategy => _play;
    public AudioStop? StopStrategy => _stop;

    /// <summary>True while this instance has a voice in the mixer.</summary>
    public bool Sounding => _source != null && _source.VoiceCount > 0;

    /// <summary>Keeps this instance out of the pool until its owner gives it back.</summary>
    public void Hold() => _returnWhenDone = false;

    public void Play()
    {
        _play?.Play();
        if (Sounding) _sounding = true;
    }

    public void Stop() => _stop?.Stop();

    protected override void Awake() => _source = GetComponent<AudioSource>();

    // Also catches plays started through the strategy directly rather than through Play.
    protected override void Update()
    {
        if (!_returnWhenDone || _source == null) return;
        if (_source.VoiceCount > 0)
        {
            _sounding = true;
            return;
        }

        if (!_sounding) return;
        _sounding = false;
        // Only an instance still handed out goes back: one taken back by the pool already (all
        // returned, or reclaimed for a newer play) must not be counted as available twice.
        if (ObjectPools.Find(this) is { } pool && pool.IsHandedOut(this)) Return();
    }

    protected override void OnDisable() => _sounding = false;
}
