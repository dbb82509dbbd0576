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
        _source?.Play();
        if (_fader == null || _volume == null || _settings == null) return;
        _fader.Begin(AudioVolume.MIN, _volume.Max, _settings.Duration, _settings.Curve);
    }
}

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
        if (_source == null || !_source.IsPlaying) return;
        if (_fader == null || _volume == null || _settings == null) return;
        _fader.Begin(_volume.Max, AudioVolume.MIN, _settings.Duration, _settings.Curve);
    }
}

/// <summary>Moves a source's volume along a curve in game time.</summary>
public sealed class AudioFader : Behaviour
{
    internal AudioVolume? _volume;

    private Routine? _fade;

    public bool Fading => _fade != null;

    public void Begin(float from, float to, float duration, AnimationCurve? curve)
    {
        TryStop();
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("AudioFader Can't Fade On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _fade = StartRoutine(Fade(from, to, duration, curve));
        if (!_fade.IsRunning) _fade = null;
    }

    public void TryStop()
    {
        if (_fade == null) return;
        StopRoutine(_fade);
        _fade = null;
    }

    protected internal override void OnDisable() => _fade = null;

    private IEnumerator Fade(float from, float to, float duration, AnimationCurve? curve)
    {
        var t = 0f;
        while (t <= 1f)
        {
            var delta = Engine.Current.Time.DeltaTime;
            // A zero duration jumps to the end in one step instead of dividing by zero.
            t += duration > 0f ? delta / duration : 1.0001f;
            var c = Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f);
            _volume?.Set(from + (to - from) * c);
            yield return null;
        }

        _fade = null;
    }
}

/// <summary>Keeps a source at or below its authored volume and follows the game-wide mute flag.</summary>
public sealed class AudioVolume : Behaviour
{
    public const float MIN = 0.0f;

    internal AudioSource? _source;

    private Action<bool>? _mute;

    /// <summary>The source's volume as authored.</summary>
    public float Max { get; private set; }

    protected internal override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? _source;
        Max = _source?.Volume ?? 0f;
    }

    protected internal override void OnEnable()
    {
        if (_source != null) _source.Mute = Volume.Muted;
        _mute ??= Mute;
        Volume.OnUpdated.Add(_mute);
    }

    protected internal override void OnDisable() => Volume.OnUpdated.Remove(_mute);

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

/// <summary>The game-wide, stored mute flag.</summary>
public static class Volume
{
    public const string KEY = "Volume_Muted";

    private static bool _muted;
    private static IBoolPersistence? _persistence;

    static Volume() => ProcessReset.Register(static () =>
    {
        _persistence = null;
        OnUpdated.Clear();
    });

    public static Listeners<bool> OnUpdated { get; } = new();

    public static bool Muted
    {
        get
        {
            Load();
            return _muted;
        }
        set
        {
            Load();
            _muted = value;
            _persistence!.Save(value);
            OnUpdated.Raise(value);
        }
    }

    // The store is per engine: a fresh one (a test world) reads the flag again.
    private static void Load()
    {
        if (_persistence != null) return;
        _persistence = new PreferencesBoolPersistence(KEY, false);
        _muted = _persistence.Load();
    }
}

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

/// <summary>A keyboard key bound to a sound.</summary>
public sealed class AudioKeyGroup
{
    public KeyCode Key;
    public Audio? Audio;
}
