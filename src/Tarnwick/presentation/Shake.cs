using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One camera shake as data: how long it lasts (seconds of game time), how far it throws the
/// camera at its strongest (world units), how fast it trembles (cycles a second), and the curve
/// that shapes its strength over its life (time 0 to 1, strength 0 to 1; it should end at 0).
/// </summary>
public sealed record ShakePreset(float Duration, float Amplitude, float Frequency, AnimationCurve Curve);

/// <summary>The game's shakes.</summary>
public static class ShakePresets
{
    /// <summary>A quick, faint jolt: a blow that kills, a building that opens. A few pixels at most.</summary>
    public static ShakePreset Light { get; } = new(0.22f, 0.09f, 17f, FadeOut());

    // Full strength at once, then gone smoothly by the end.
    private static AnimationCurve FadeOut() => new(new Keyframe(0f, 1f, 0f, -0.4f), new Keyframe(0.35f, 0.7f, -1.4f, -1.4f), new Keyframe(1f, 0f, -0.6f, 0f));
}

/// <summary>Shakes something (the camera) by a preset.</summary>
public interface IShaker
{
    void Shake(ShakePreset preset);
}

/// <summary>Nothing to shake: presets are ignored.</summary>
public sealed class NullShaker : IShaker
{
    public static readonly NullShaker Instance = new();

    public void Shake(ShakePreset preset)
    {
    }
}

/// <summary>Plays presets on a <see cref="ShakePlayer"/> (the one on the camera rig).</summary>
public sealed class DefaultShaker : IShaker
{
    internal ShakePlayer? _shaker;

    public DefaultShaker(ShakePlayer? shaker) => _shaker = shaker;

    public void Shake(ShakePreset preset)
    {
        if (_shaker is { IsAlive: true } shaker) shaker.Play(preset);
    }
}

/// <summary>The light jolt of a kill or an opened building: a faint camera shake and a tiny pulse.</summary>
public static class ShakeFeedback
{
    /// <summary>
    /// Makes now what the first jolt would make (the preset, the shaker, the vibrator and the
    /// setting it reads), so that first kill in play allocates nothing. The camera rig calls it as it wakes.
    /// </summary>
    public static void Prepare()
    {
        _ = ShakePresets.Light;
        _ = ShakePlayer.Camera;
        _ = Haptics.Vibrator<TinyVibrator>();
        _ = Haptics.Vibrator<NullVibrator>();
    }

    public static void Light()
    {
        ShakePlayer.Camera.Shake(ShakePresets.Light);
        Haptics.Vibrator<TinyVibrator>().Vibrate();
    }
}
