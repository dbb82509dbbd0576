namespace Tarnwick.Platform;

/// <summary>
/// Plays clips on the engine's <see cref="AudioSystem"/>: one main clip (<see cref="Play"/>) and any
/// number of overlapping one-shots. Volume, pitch and mute apply live to everything it plays.
/// A source that is disabled or leaves the scene stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _startSeconds;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate; 1 is as recorded, 0 holds still.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 8f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or any one-shot of this source plays (and is not paused).</summary>
    public bool IsPlaying => Sound is { } s && s.IsPlaying(this);

    /// <summary>Voices this source holds, one-shots included.</summary>
    public int VoiceCount => Sound?.VoiceCount(this) ?? 0;

    /// <summary>Seconds into the main clip; set while stopped to choose where the next Play starts.</summary>
    public float Time
    {
        get
        {
            var s = Sound;
            return s != null && s.IsActive(_voice) ? s.GetSeconds(_voice) : _startSeconds;
        }
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            var s = Sound;
            if (s != null && s.IsActive(_voice)) s.SetSeconds(_voice, v);
            else _startSeconds = v;
        }
    }

    private AudioSystem? Sound => (SceneObject?.Engine ?? Engine.CurrentOrNull)?.Audio;

    /// <summary>Starts <see cref="Clip"/> from the beginning (or the time set while stopped), replacing the main clip if it plays.</summary>
    public void Play()
    {
        var s = Sound;
        if (s == null || Clip == null || !IsActiveAndEnabled) return;
        s.StopVoice(_voice);
        _voice = s.Start(this, Clip, 1f, oneShot: false, startSeconds: _startSeconds);
        _startSeconds = 0f;
    }

    /// <summary>Plays a clip once on top of whatever this source plays; repeated calls overlap.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var s = Sound;
        if (s == null || clip == null || !IsActiveAndEnabled) return;
        s.Start(this, clip, volumeScale, oneShot: true, startSeconds: 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        Sound?.StopAll(this);
        _voice = -1;
        _startSeconds = 0f;
    }

    public void Pause() => Sound?.SetPaused(this, true);

    public void UnPause() => Sound?.SetPaused(this, false);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Sound?.StopAll(this);
        _voice = -1;
    }

    protected internal override void OnDestroy() => OnDisable();

    // Keeps audio moving even under a host that never raises the end-of-frame event.
    protected internal override void Update() => Sound?.Pump();
}
