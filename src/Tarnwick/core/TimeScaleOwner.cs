using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Why game time stands still. Several can hold at once; time runs when none does.</summary>
public enum TimeStop
{
    PauseMenu,
    Sideways,
    Settings,
    Advert,
    FocusLost,
}

/// <summary>
/// The one writer of the global time scale. Components that need time stopped hold a reason
/// instead of writing the scale, so the pause menu, the sideways cover, the settings panel, an
/// advert and focus loss never undo each other. While no reason holds, time runs at the running
/// scale: 1, or what the development speed keys made it.
/// </summary>
public static class TimeScaleOwner
{
    private sealed class State
    {
        public readonly GameTime Time;
        public int Held;
        public float Running = TimeScaler.NORMAL_TIME;

        public State(Engine engine) => Time = engine.Time;

        public void Apply() => Time.TimeScale = Held != 0 ? TimeScaler.STOPPED_TIME : Running;
    }

    private static readonly EngineLocal<State> s_states = new(static engine => new State(engine));

    private static State Current => s_states.Current;

    /// <summary>Stops time for <paramref name="reason"/>; holding a reason twice is holding it once.</summary>
    public static void Hold(TimeStop reason)
    {
        var state = Current;
        state.Held |= Bit(reason);
        state.Apply();
    }

    /// <summary>Lets go of <paramref name="reason"/>; time runs again once no other reason holds.</summary>
    public static void Release(TimeStop reason)
    {
        var state = Current;
        state.Held &= ~Bit(reason);
        state.Apply();
    }

    /// <summary>Holds or releases <paramref name="reason"/> after a condition read each frame.</summary>
    public static void Set(TimeStop reason, bool hold)
    {
        if (hold) Hold(reason);
        else Release(reason);
    }

    public static bool IsHeld(TimeStop reason) => (Current.Held & Bit(reason)) != 0;

    /// <summary>True while any reason holds.</summary>
    public static bool Stopped => Current.Held != 0;

    /// <summary>The scale time runs at when nothing holds it.</summary>
    public static float RunningScale => Current.Running;

    /// <summary>Sets the running scale (kept at 0 or above); applied at once unless time is held.</summary>
    public static void SetRunningScale(float scale)
    {
        var state = Current;
        state.Running = float.IsNaN(scale) ? TimeScaler.NORMAL_TIME : MathF.Max(0f, scale);
        state.Apply();
    }

    /// <summary>Adds <paramref name="amount"/> to the running scale (the development speed keys).</summary>
    public static void ChangeRunningScale(float amount) => SetRunningScale(Current.Running + amount);

    private static int Bit(TimeStop reason) => 1 << (int)reason;
}
