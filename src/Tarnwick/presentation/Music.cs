using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Holds the one long-lived music instance. The instance follows this component's object: when
/// the object is switched off the music voice leaves the mixer, and when it is switched on again
/// the music plays again if it was playing.
/// </summary>
public sealed class Music : Behaviour
{
    internal Audio? _template;
    internal bool _playOnAwake;

    private Audio? _audio;
    private AudioSource? _source;
    private bool _wanted;

    public Audio? Instance => _audio;

    protected override void Awake()
    {
        _audio = _template?.Get<Audio>(true);
        if (_audio == null) return;
        _audio.Hold();
        _source = _audio.GetComponent<AudioSource>();
        if (_playOnAwake) Play();
    }

    protected override void OnEnable()
    {
        if (_audio == null || _audio.IsDestroyed) return;
        if (!_audio.SceneObject.ActiveSelf) _audio.SceneObject.SetActive(true);
        if (_wanted && !(_source?.VoiceCount > 0)) _audio.PlayStrategy?.Play();
    }

    // Deactivating the instance disables its source, which takes its voice out of the mixer.
    protected override void OnDisable()
    {
        if (_audio is { IsDestroyed: false }) _audio.SceneObject.SetActive(false);
    }

    public void Play()
    {
        _wanted = true;
        _audio?.PlayStrategy?.Play();
    }

    public void Stop()
    {
        _wanted = false;
        _audio?.StopStrategy?.Stop();
    }
}
