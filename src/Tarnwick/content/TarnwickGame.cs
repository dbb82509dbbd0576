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
    public static GameLoad BootBehindLoadingScreen(Engine engine, GameOptions? options = null, bool waitForClips = false, float budget = 0f)
    {
        engine.MakeCurrent();
        var load = new GameLoad(engine, options, inFrames: true, waitForClips);
        LoadingScreenRecipe.Build(engine, load, options?.Language, budget);
        return load;
    }
}
