using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The pause menu's quit: everything is written to the store at once, then the host is asked to
/// end the run (the window closes after the frame). One request per engine.
/// </summary>
public static class AppQuit
{
    private sealed class Flag
    {
        public bool Requested;
    }

    private static readonly EngineLocal<Flag> s_flags = new(static _ => new Flag());

    /// <summary>True once quitting was asked for in <paramref name="engine"/>.</summary>
    public static bool Requested(Engine engine) => s_flags.Get(engine).Requested;

    public static void Request()
    {
        var engine = Engine.Current;
        // Progress is stored as it changes; this makes sure the last frame's changes are on disk
        // before the window goes, whatever the host does next.
        engine.Prefs.Commit();
        s_flags.Get(engine).Requested = true;
    }
}
