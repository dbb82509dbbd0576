/*
 * Keeps two flags, music and effects, that the click handlers flip. Update then brings the music
 * object and the four icons in line with them every frame, so a music click takes effect at the
 * next Update, while an effects click also writes Volume.Muted at once.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The music and sound-effect switches of the settings screen. Music is switched by deactivating
/// its source object; effects through the stored mute flag.
/// </summary>
public sealed class UI_AudioSwitch : Behaviour
{
    public const string MUSIC_TAG = "MusicSource";

    internal SceneObject? UI_Music_On;
    internal SceneObject? UI_Music_Off;
    internal SceneObject? UI_SFX_On;
    internal SceneObject? UI_SFX_Off;
    internal SceneObject? musicSourceObject;
    internal bool isMusicEnabled = true;
    internal bool isSFXEnabled = true;

    public bool MusicEnabled => isMusicEnabled;
    public bool SFXEnabled => isSFXEnabled;

    protected override void Start() => musicSourceObject = Engine.Current.Scene.FindWithTag(MUSIC_TAG);

    protected override void Update()
    {
        // The reference from Start is kept while the object is inactive, so music can be switched
        // back on without another search; a destroyed object is skipped.
        if (musicSourceObject is { IsDestroyed: false } music && music.ActiveSelf != isMusicEnabled) music.SetActive(isMusicEnabled);
        Show(UI_Music_On, isMusicEnabled);
        Show(UI_Music_Off, !isMusicEnabled);
        Show(UI_SFX_On, isSFXEnabled);
        Show(UI_SFX_Off, !isSFXEnabled);
    }

    public void OnClickMusicButton() => isMusicEnabled = !isMusicEnabled;

    public void OnClickSFXButton()
    {
        isSFXEnabled = !isSFXEnabled;
        Volume.Muted = !isSFXEnabled;
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
