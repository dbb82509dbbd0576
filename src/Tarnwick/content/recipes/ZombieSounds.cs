using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The zombies' death cries: the death clip and a low groan, so that a crowd falling does not
/// sound like one voice.
/// </summary>
public static class ZombieSounds
{
    public const float VOLUME = 0.55f;

    public static Audio[] Build() => new[]
    {
        SoundKit.OneShot("Sound Zombie Death", GameSounds.Death, VOLUME),
        SoundKit.OneShot("Sound Zombie Groan", GameSounds.Groan, VOLUME),
    };
}
