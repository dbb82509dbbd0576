using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Tells world objects (spawners, zombies) whether the level is being played and which map is
/// built, in the engine that runs them. Objects that ask every frame keep their engine's
/// <see cref="LevelPlayState"/> (<see cref="Of"/>) rather than look it up each time.
/// </summary>
public static class LevelPlay
{
    private static readonly EngineLocal<LevelPlayState> s_states = new(static engine => new LevelPlayState(engine));

    /// <summary>The level cycle is in its playing state.</summary>
    public static bool IsPlaying => s_states.CurrentOrNull?.IsPlaying ?? false;

    /// <summary>The map of the level being played; null before the first build or while there is no level cycle.</summary>
    public static Map? Map => s_states.CurrentOrNull?.Map;

    /// <summary>The level play of <paramref name="engine"/>.</summary>
    public static LevelPlayState Of(Engine engine) => s_states.Get(engine);
}

/// <summary>
/// One engine's view of its level cycle. The cycle is looked up once and kept; while there is
/// none, the search is retried only every so many frames, since a failed search costs a scene
/// walk and a warning.
/// </summary>
public sealed class LevelPlayState
{
    private const int RETRY_FRAMES = 30;

    private readonly Engine _engine;
    private InGameStateManager? _manager;
    private long _nextLookup = long.MinValue;

    internal LevelPlayState(Engine engine) => _engine = engine;

    /// <summary>The level cycle is in its playing state.</summary>
    public bool IsPlaying => Manager()?.Machine?.Current is PlayingState;

    /// <summary>The map of the level being played; null before the first build or while there is no level cycle.</summary>
    public Map? Map
    {
        get
        {
            var map = Manager()?.State<LevelBuilderState>()?.Map;
            return map != null && map.IsAlive ? map : null;
        }
    }

    private InGameStateManager? Manager()
    {
        var manager = _manager;
        if (manager != null && manager.IsAlive) return manager;
        _manager = null;
        var frame = _engine.Time.FrameCount;
        if (frame < _nextLookup) return null;
        _nextLookup = frame + RETRY_FRAMES;
        _manager = SceneServices.Get<InGameStateManager>();
        return _manager;
    }
}
