using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays shake presets and tells how far they throw the camera now, across the view (right and
/// up), never along it. The camera rig's follower adds the offset after it has placed the camera
/// and takes it away before placing it again, so a finished shake leaves the camera exactly where
/// it would have been. A few shakes may overlap; a new one past that replaces the oldest.
/// Advances in game time, so a paused game holds its shake.
/// </summary>
public sealed class ShakePlayer : Behaviour
{
    private const int MAX_SHAKES = 4;
    // Each shake starts at its own place in the tremble, so two never cancel out.
    private const float PHASE_STEP = 2.3999632f;

    private static readonly EngineLocal<Holder> s_camera = new(static _ => new Holder());

    private readonly Playing[] _playing = new Playing[MAX_SHAKES];
    private DefaultShaker? _shaker;
    private int _started;

    private struct Playing
    {
        public ShakePreset? Preset;
        public float Time;
        public float Phase;
    }

    private sealed class Holder
    {
        public ShakePlayer? Player;
    }

    /// <summary>The camera's shaker while a camera rig with a player is in the scene, else the do-nothing one.</summary>
    public static IShaker Camera => s_camera.CurrentOrNull?.Player is { IsActiveAndEnabled: true } player ? player.Shaker : NullShaker.Instance;

    /// <summary>This player as a shaker; the same object each time.</summary>
    public IShaker Shaker => _shaker ??= new DefaultShaker(this);

    /// <summary>True while any shake plays.</summary>
    public bool Shaking
    {
        get
        {
            for (var i = 0; i < _playing.Length; i++)
            {
                if (_playing[i].Preset != null) return true;
            }

            return false;
        }
    }

    public void Play(ShakePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        if (!(preset.Duration > 0f) || !(preset.Amplitude > 0f)) return;
        var slot = 0;
        for (var i = 0; i < _playing.Length; i++)
        {
            if (_playing[i].Preset == null)
            {
                slot = i;
                break;
            }

            if (_playing[i].Time > _playing[slot].Time) slot = i;
        }

        _playing[slot] = new Playing { Preset = preset, Time = 0f, Phase = _started++ * PHASE_STEP };
    }

    /// <summary>Ends every shake at once.</summary>
    public void Stop()
    {
        for (var i = 0; i < _playing.Length; i++) _playing[i] = default;
    }

    /// <summary>How far the shakes throw the camera now, given the camera's right and up.</summary>
    public Vector3 Offset(Vector3 right, Vector3 up)
    {
        var x = 0f;
        var y = 0f;
        for (var i = 0; i < _playing.Length; i++)
        {
            ref var p = ref _playing[i];
            if (p.Preset is not { } preset) continue;
            var strength = preset.Amplitude * MathF.Max(0f, preset.Curve.Evaluate(p.Time / preset.Duration));
            var angle = MathF.Tau * preset.Frequency * p.Time + p.Phase;
            // Two tremble rates a little apart, so the shake wanders instead of drawing a line.
            x += strength * MathF.Sin(angle);
            y += strength * MathF.Sin(angle * 0.83f + 1.7f);
        }

        return right * x + up * y;
    }

    protected override void OnEnable()
    {
        s_camera.Current.Player = this;
        _ = Shaker;
        ShakeFeedback.Prepare();
    }

    protected override void OnDisable()
    {
        var holder = s_camera.CurrentOrNull;
        if (holder != null && ReferenceEquals(holder.Player, this)) holder.Player = null;
        Stop();
    }

    protected override void Update()
    {
        var dt = Engine.Current.Time.DeltaTime;
        for (var i = 0; i < _playing.Length; i++)
        {
            ref var p = ref _playing[i];
            if (p.Preset == null) continue;
            p.Time += dt;
            if (p.Time >= p.Preset.Duration) p = default;
        }
    }
}
