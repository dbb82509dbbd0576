using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's sounds: pooled templates over the synthesised clips. Each plays as an overlapping
/// one-shot and follows the game-wide mute flag.
/// </summary>
public sealed class SoundKit
{
    private SoundKit(Audio unlock, Audio payment, Audio coin, Audio levelUp, Audio levelEnd, Audio hit, Audio experience, Audio music, Audio click)
    {
        Unlock = unlock;
        Payment = payment;
        Coin = coin;
        LevelUp = levelUp;
        LevelEnd = levelEnd;
        Hit = hit;
        Experience = experience;
        Music = music;
        Click = click;
    }

    /// <summary>A menu button goes down.</summary>
    public Audio Click { get; }

    /// <summary>A land opens.</summary>
    public Audio Unlock { get; }

    /// <summary>A payment arrives at a price tag.</summary>
    public Audio Payment { get; }

    /// <summary>Resources arrive at their HUD counter.</summary>
    public Audio Coin { get; }

    public Audio LevelUp { get; }

    /// <summary>The hero walked into the portal.</summary>
    public Audio LevelEnd { get; }

    public Audio Hit { get; }

    /// <summary>Experience arrives at the gauge.</summary>
    public Audio Experience { get; }

    /// <summary>The background loop.</summary>
    public Audio Music { get; }

    public static SoundKit Build() => new(
        OneShot("Sound Unlock", GameSounds.Unlock, 0.8f),
        OneShot("Sound Payment", GameSounds.PayTick, 0.35f),
        OneShot("Sound Coin", GameSounds.Coin, 0.5f),
        OneShot("Sound Level Up", GameSounds.LevelUp, 0.9f),
        OneShot("Sound Level End", GameSounds.Fanfare, 0.9f),
        OneShot("Sound Hit", GameSounds.Hit, 0.7f),
        OneShot("Sound Experience", GameSounds.Pickup, 0.4f),
        // Every clip is made equally loud, so these volumes alone set the balance: the music sits
        // a few decibels under the effects.
        Loop("Sound Music", GameSounds.Music, 0.18f),
        OneShot("Sound Click", GameSounds.Click, 0.5f));

    /// <summary>
    /// Clones a one-shot sound keeps: how many of it may sound at once. A clone goes back to the
    /// pool when its sound has finished; only when this many still sound does a new play take back
    /// the newest of them.
    /// </summary>
    public const int VOICES = 10;

    /// <summary>A template whose clones play <paramref name="clip"/> once per play, overlapping.</summary>
    public static Audio OneShot(string name, AudioClip clip, float volume)
    {
        var template = SceneObject.CreateTemplate(name, root =>
        {
            var source = Source(root, clip, volume);
            var play = root.AddComponent<InstantOneShotAudioPlay>();
            play._source = source;
            Finish(root, source, play)._limit = VOICES;
        });
        return template.GetComponent<Audio>()!;
    }

    private static Audio Loop(string name, AudioClip clip, float volume)
    {
        var template = SceneObject.CreateTemplate(name, root =>
        {
            var source = Source(root, clip, volume);
            source.Loop = true;
            var play = root.AddComponent<InstantAudioPlay>();
            play._source = source;
            Finish(root, source, play);
        });
        return template.GetComponent<Audio>()!;
    }

    private static AudioSource Source(SceneObject root, AudioClip clip, float volume)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        var follow = root.AddComponent<AudioVolume>();
        follow._source = source;
        return source;
    }

    private static Audio Finish(SceneObject root, AudioSource source, AudioPlay play)
    {
        var stop = root.AddComponent<InstantAudioStop>();
        stop._source = source;
        var audio = root.AddComponent<Audio>();
        audio._play = play;
        audio._stop = stop;
        return audio;
    }
}
