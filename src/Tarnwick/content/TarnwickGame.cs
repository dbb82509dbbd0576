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
        var load = new GameLoad(engine, options, inFrames: false, waitForClips: false);
        while (!load.Step())
        {
        }

        return load.Boot!;
    }

    /// <summary>
    /// Shows the loading screen in <paramref name="engine"/>, which then loads the game a step at
    /// a time, one or more a frame, its bar following the load; the game scene replaces it when
    /// the load is done. A window that makes the sound clips in the background passes
    /// <paramref name="waitForClips"/> so the game starts with its sounds.
    /// </summary>
    /// <param name="budget">Real seconds of loading each frame may take (at least one step a frame); 0 for a counted run, whose frames must repeat.</param>
    /// <param name="beforeFrames">
    /// What to run now, on the calling thread, before any frame (the window's start-up thread does,
    /// beside the window's opening): nothing, the steps that need no scene, or all but the clips.
    /// </param>
    public static GameLoad BootBehindLoadingScreen(Engine engine, GameOptions? options = null, bool waitForClips = false, float budget = 0f, LoadAhead beforeFrames = LoadAhead.Nothing)
    {
        engine.MakeCurrent();
        var load = new GameLoad(engine, options, inFrames: true, waitForClips);
        LoadingScreenRecipe.Build(engine, load, options?.Language, budget);
        if (beforeFrames == LoadAhead.UntilScene) load.StepUntilScene();
        else if (beforeFrames == LoadAhead.AllButClips) load.StepAllBeforeFrames();
        return load;
    }
}

/// <summary>How much of the game's load a host runs before the loading screen's first frame.</summary>
public enum LoadAhead
{
    Nothing,

    /// <summary>Content, level files and levels: what needs no scene.</summary>
    UntilScene,

    /// <summary>Everything but the wait for the sound clips.</summary>
    AllButClips,
}
