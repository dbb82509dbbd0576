using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's boot cut into steps: the content, the level files, each level, the game scene, the
/// warmed clones, and (for a host that made the sound clips wait) the clips. Run all at once it is
/// <see cref="TarnwickGame.Boot"/>; run a step or more per frame it is what the loading screen
/// shows. <see cref="Progress"/> is the share of the work done, the clips counted one by one.
/// </summary>
public sealed class GameLoad
{
    private readonly Engine _engine;
    private readonly GameOptions _options;
    private bool _inFrames;
    private readonly bool _waitForClips;
    private readonly IEnumerator<bool> _steps;
    private readonly List<(string, double)> _marks = new();
    private readonly System.Diagnostics.Stopwatch _watch = new();
    // Shares of the bar: content, level files, the levels together, the scene, the clones, the
    // clips' own step; and one share more for each clip being made. Fixed from the start, so the
    // bar never goes back when the number of levels becomes known.
    private const float LEVELS_WEIGHT = 4f;
    private const float TOTAL = 5f + LEVELS_WEIGHT;
    private float _done;
    private ContentKit? _kit;
    private LevelLibrary? _library;
    private MapLevel[] _levels = Array.Empty<MapLevel>();

    /// <param name="inFrames">Stepped from the frames of a running scene: the game scene then replaces it at a frame's end.</param>
    /// <param name="waitForClips">The last step waits until the host's background making of the sound clips is done.</param>
    public GameLoad(Engine engine, GameOptions? options, bool inFrames, bool waitForClips)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options ?? GameOptions.Default;
        _inFrames = inFrames;
        _waitForClips = waitForClips;
        _steps = Run();
    }

    /// <summary>Set once the last step has run.</summary>
    public GameBoot? Boot { get; private set; }

    public bool Done => Boot != null;

    /// <summary>The steps run so far with their milliseconds, in order.</summary>
    public IReadOnlyList<(string Step, double Ms)> Steps => _marks;

    /// <summary>The share of the load done, 0 to 1.</summary>
    public float Progress
    {
        get
        {
            if (Done) return 1f;
            var clips = _engine.Audio.Clips.Clips;
            var ready = 0;
            if (_waitForClips)
            {
                foreach (var clip in clips)
                {
                    if (clip.IsReady) ready++;
                }
            }

            var all = TOTAL + (_waitForClips ? clips.Count : 0);
            return Math.Clamp((_done + ready) / all, 0f, 1f);
        }
    }

    private bool _sceneNext;

    /// <summary>
    /// Runs the steps that need no running scene (content, level files, levels): what a host may do
    /// on its start-up thread before the engine's first frame. The rest is left to the frames.
    /// </summary>
    public void StepUntilScene()
    {
        while (!_sceneNext && !Step())
        {
        }
    }

    /// <summary>
    /// Runs every step but the wait for the sound clips now, before the engine's first frame, the
    /// scene built at once: a counted run's pictures then start from the game, as they always have.
    /// </summary>
    public void StepAllBeforeFrames()
    {
        var inFrames = _inFrames;
        _inFrames = false;
        try
        {
            while (!_clipsNext && !Step())
            {
            }
        }
        finally
        {
            _inFrames = inFrames;
        }
    }

    private bool _clipsNext;

    /// <summary>Runs the next step; true once the load is done.</summary>
    public bool Step()
    {
        if (Done) return true;
        _watch.Start();
        try
        {
            if (!_steps.MoveNext()) return true;
        }
        finally
        {
            _watch.Stop();
        }

        return Done;
    }

    private void Mark(string step, float share = 1f)
    {
        _marks.Add((step, _watch.Elapsed.TotalMilliseconds));
        _watch.Restart();
        _done += share;
    }

    private IEnumerator<bool> Run()
    {
        var engine = _engine;
        engine.MakeCurrent();
        // Every host gets the game's sounds here; the window makes them after its first picture.
        var clips = engine.Audio.Clips;
        GameSounds.Register(clips);
        var kit = _kit = ContentKit.Load(engine);
        Mark("content");
        yield return false;

        // A level file named on the command line is played alone; a bad one falls back to the list.
        var library = _library = LevelLibrary.Load(engine.Assets, _options.LevelFile, kit.Rules(), engine.Log);
        Mark("level files");
        _levels = new MapLevel[library.Levels.Count];
        var share = LEVELS_WEIGHT / Math.Max(1, _levels.Length);
        yield return false;

        // One theme asset per theme name, shared by the levels that use it.
        var themes = new Dictionary<string, Theme>(StringComparer.Ordinal);
        Theme ThemeOf(string name)
        {
            if (!themes.TryGetValue(name, out var theme))
            {
                theme = new Theme(ThemeTextures.Get(name));
                themes[name] = theme;
            }

            return theme;
        }

        for (var i = 0; i < _levels.Length; i++)
        {
            _levels[i] = MapRecipe.Level(library.Levels[i], kit, ThemeOf);
            if (i < _levels.Length - 1)
            {
                _done += share;
                yield return false;
            }
        }

        Mark("levels", share);
        yield return false;

        // What comes next needs the scene: a host may run everything before it on a thread of its
        // own before the engine's first frame.
        _sceneNext = true;
        var levels = _levels;
        var alone = library.SingleFile != null;
        // A level drawn after the list is varied for its number, from its checked definition.
        var definitions = new Dictionary<string, LevelDefinition>(StringComparer.Ordinal);
        foreach (var def in library.Levels) definitions[def.Source] = def;
        Level? Vary(Level level, int number) => definitions.TryGetValue(level.Id, out var def)
            ? MapRecipe.Level(LevelVariation.Vary(def, number, library.Levels.Count, kit.Land.Name), kit, ThemeOf)
            : null;
        void Build(SceneObject root) => GameScene.Build(root, kit, levels, _options, alone, Vary);
        if (_inFrames)
        {
            // The running scene goes at this frame's end; the loader outlives it.
            var load = engine.LoadScene(GameScene.NAME, Build);
            while (!load.IsDone) yield return false;
        }
        else
        {
            engine.LoadSceneNow(GameScene.NAME, Build);
        }

        _sceneNext = false;
        Mark("scene");
        yield return false;

        // After the build, so the warmed clones wake up now rather than on their first use.
        kit.Prewarm();
        Mark("clones");
        // A host that never starts the clips (tests, the bench) has them made here, so no clip is
        // synthesised inside a frame; the window started them after its first picture.
        if (!clips.Making)
        {
            clips.StartMaking().Wait();
            Mark("clips");
        }
        else if (_waitForClips)
        {
            _clipsNext = true;
            yield return false;
            var making = clips.StartMaking();
            while (!making.IsCompleted) yield return false;
            Mark("clips");
        }
        else
        {
            _done++;
        }

        Boot = new GameBoot(kit, library, levels, _marks);
        yield return true;
    }
}
