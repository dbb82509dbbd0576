using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Keeps the music's object on exactly while the stored music setting is on.</summary>
public sealed class MusicSwitch : Behaviour
{
    private Action<bool>? _apply;
    private SceneObject? _music;

    protected override void OnEnable()
    {
        _apply ??= Apply;
        GameSettings.OnMusicChanged.Add(_apply);
    }

    protected override void OnDisable() => GameSettings.OnMusicChanged.Remove(_apply);

    protected override void Start()
    {
        // A search by tag sees only active objects, and music switched off at start is not.
        _music = Engine.Current.Scene.FindObjectOfType<Music>(includeInactive: true)?.SceneObject;
        Apply(GameSettings.MusicEnabled);
    }

    private void Apply(bool on)
    {
        if (_music is { IsDestroyed: false } music && music.ActiveSelf != on) music.SetActive(on);
    }
}
