using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's entry: loads the content and builds the game scene into an engine. The window,
/// the tests and the bench all boot the game through here.
/// </summary>
public static class TarnwickGame
{
    /// <summary>
    /// Starts building the JSON mappings of the game's content files and saved records on a thread
    /// of their own, so the boot finds them made. A host calls it before the boot; the boot works
    /// the same without it.
    /// </summary>
    public static void PrepareJson() =>
        JsonPreparation.Start(GameJson.Assets, GameJson.Records);

    /// <summary>Builds the game into <paramref name="engine"/>; <paramref name="options"/> are the host's (the defaults when null).</summary>
    public static GameBoot Boot(Engine engine, GameOptions? options = null)
    {
        options ??= GameOptions.Default;
        var steps = new List<(string, double)>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        void Step(string name)
        {
            steps.Add((name, watch.Elapsed.TotalMilliseconds));
            watch.Restart();
        }

        engine.MakeCurrent();
        // Every host gets the game's sounds here; the window makes them after its first picture.
        var clips = engine.Audio.Clips;
        GameSounds.Register(clips);
        var kit = ContentKit.Load(engine);
        Step("content");
        // A level file named on the command line is played alone; a bad one falls back to the list.
        var library = LevelLibrary.Load(engine.Assets, options.LevelFile, kit.Rules(), engine.Log);
        Step("level files");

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

        var levels = new MapLevel[library.Levels.Count];
        for (var i = 0; i < levels.Length; i++) levels[i] = MapRecipe.Level(library.Levels[i], kit, ThemeOf);
        Step("levels");
        // A level drawn after the list is varied for its number, from its checked definition.
        var definitions = new Dictionary<string, LevelDefinition>(StringComparer.Ordinal);
        foreach (var def in library.Levels) definitions[def.Source] = def;
        Level? Vary(Level level, int number) => definitions.TryGetValue(level.Id, out var def)
            ? MapRecipe.Level(LevelVariation.Vary(def, number, library.Levels.Count, kit.Land.Name), kit, ThemeOf)
            : null;
        engine.LoadSceneNow(GameScene.NAME, root => GameScene.Build(root, kit, levels, options, alone: library.SingleFile != null, vary: Vary));
        Step("scene");

        // After the build, so the warmed clones wake up now rather than on their first use.
        kit.Prewarm();
        Step("clones");
        // The window makes the sound clips in the background from its first moment; a host that
        // did not (tests, the bench) makes them here, so no clip is synthesised inside a frame.
        if (!clips.Making)
        {
            clips.StartMaking().Wait();
            Step("clips");
        }

        return new GameBoot(kit, library, levels, steps);
    }
}
