using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Tells world objects (spawners, zombies) whether the level is being played and which map is
/// built. The level cycle is looked up once and kept; while there is none, the search is retried
/// only every so many frames, since a failed search costs a scene walk and a warning.
/// </summary>
public static class LevelPlay
{
    private const int RETRY_FRAMES = 30;

    private static InGameStateManager? s_manager;
    private static long s_nextLookup = long.MinValue;

    static LevelPlay() => ProcessReset.Register(Forget);

    /// <summary>The level cycle is in its playing state.</summary>
    public static bool IsPlaying => Manager()?.Machine?.Current is PlayingState;

    /// <summary>The map of the level being played; null before the first build or while there is no level cycle.</summary>
    public static Map? Map
    {
        get
        {
            var map = Manager()?.State<LevelBuilderState>()?.Map;
            return map != null && map.IsAlive ? map : null;
        }
    }

    private static InGameStateManager? Manager()
    {
        var manager = s_manager;
        if (manager != null && manager.IsAlive) return manager;
        s_manager = null;
        var frame = Engine.CurrentOrNull?.Time.FrameCount ?? 0L;
        if (frame < s_nextLookup) return null;
        s_nextLookup = frame + RETRY_FRAMES;
        s_manager = SceneServices.Get<InGameStateManager>();
        return s_manager;
    }

    private static void Forget()
    {
        s_manager = null;
        s_nextLookup = long.MinValue;
    }
}
