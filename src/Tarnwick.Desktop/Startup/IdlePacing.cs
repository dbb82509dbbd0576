using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Drops the played window to a few frames a second while nobody can be looking at it or playing
/// it: hidden, minimised or unfocused, and either paused or without any input. While it idles the
/// engine's cap on a real frame is raised above the idle frame, so game time keeps pace with real
/// time (nothing is dropped, the physics steps all run) and play resumes where the clock says.
/// </summary>
internal sealed class IdlePacing
{
    public const int IdleFps = 8;

    /// <summary>The cap on a real frame while idle: twice the idle frame, so a late wake-up loses nothing.</summary>
    public const float IdleMaximumDeltaTime = 2f / IdleFps;

    private readonly int _activeFps;
    private float _activeCap;

    public IdlePacing(int activeFps) => _activeFps = activeFps;

    public bool Idle { get; private set; }

    /// <summary>Whether the window may idle this frame.</summary>
    public static bool ShouldIdle(bool hidden, bool minimised, bool focused, bool paused, bool input, bool autoplay) =>
        (hidden || minimised || !focused) && (paused || (!input && !autoplay));

    /// <summary>Switches between the idle and the played rate; returns the frame rate to ask for when it changes, else 0.</summary>
    public int Update(bool idle, GameTime time)
    {
        if (idle == Idle) return 0;
        Idle = idle;
        if (idle)
        {
            _activeCap = time.MaximumDeltaTime;
            time.MaximumDeltaTime = MathF.Max(_activeCap, IdleMaximumDeltaTime);
            return IdleFps;
        }

        time.MaximumDeltaTime = _activeCap;
        return _activeFps;
    }
}
