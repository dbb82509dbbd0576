using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// What the start-up thread sets going beside the opening window (the data folder and the log, the
/// store's opening, the game's boot and the window's drawing objects), filled in as it goes: a
/// failure part-way leaves what was made for the shutdown to close.
/// </summary>
internal sealed class Launch
{
    public PlatformLog? Log;
    public Task<IPreferenceStore>? Opening;
    public OpeningPreferenceStore? Store;
    public RaylibInput? Input;
    public RaylibAudio? Audio;
    public IClock? Clock;
    public Task? Booting;
    public Engine? Booted;
    public Task<GameWindow>? WindowMade;
    public double FolderAndLogMs;
    public readonly System.Diagnostics.Stopwatch StoreWatch = new();
    public readonly System.Diagnostics.Stopwatch BootWatch = new();
    public readonly List<(string, double)> BootSteps = new();

    /// <summary>Starts the work on a thread of its own; the main thread opens the window meanwhile.</summary>
    public static Task Begin(DesktopOptions options, WindowFolders folders, Launch launch) => StartupThread.Run("Start-up", () => launch.Run(options, folders));

    /// <summary>Waits for the boot; the engine it made (if any) is returned or, on failure, left in <see cref="Booted"/>.</summary>
    public Engine JoinBoot()
    {
        var task = Booting!;
        Booting = null;
        task.GetAwaiter().GetResult();
        var engine = Booted!;
        Booted = null;
        return engine;
    }

    /// <summary>Waits for a start-up task whose failure the main thread has seen, or will see through what it left unset.</summary>
    public static void WaitQuietly(Task? task)
    {
        try
        {
            task?.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Reported where the main thread joined it, or shown by what is missing.
        }
    }

    // The log (after what an older version left beside the saves has moved to its own folder),
    // then the store's opening, the boot and the window's drawing objects, each on a thread of
    // its own.
    private Launch Run(DesktopOptions options, WindowFolders folders)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        folders.MoveOlderFiles();
        var log = Log = new PlatformLog(folders.LogPath, options.Engine.Dev);
        log.Info($"Tarnwick {AppVersion.Text}: saves in {folders.Data}, log in {folders.State}, glyph cache in {folders.Cache}.");
        folders.WriteNotes(log);
        var dataDir = folders.Data;
        FolderAndLogMs = watch.Elapsed.TotalMilliseconds;

        // The store opens (and checks its file) on a thread of its own while the window comes
        // up; the boot does not wait for it until the game first reads its progress. Nothing
        // here waits for the thread pool to start.
        var prefsPath = folders.PrefsPath;
        var storeWatch = StoreWatch;
        Opening = StartupThread.Run<IPreferenceStore>("Preference store", () =>
        {
            storeWatch.Start();
            try
            {
                return new SqlitePreferenceStore(prefsPath, log);
            }
            finally
            {
                storeWatch.Stop();
            }
        });
        var store = Store = new OpeningPreferenceStore(Opening);

        // The game is built on another thread while the window comes up: it needs the store,
        // not the window. Nothing of it runs until the boot is joined.
        IClock clock = Clock = options.Frames != null ? new ManualClock() : new RealClock();
        var input = Input = new RaylibInput { Playfield = Playfield.Fit(options.Width, options.Height) };
        // The device's services, chosen here once. The sound device opens after the first picture.
        var platform = new PlatformServices
        {
            Audio = Audio = new RaylibAudio(),
            Vibration = new GamepadVibration(),
            Language = SystemLanguage.Instance,
        };
        Booting = Task.Factory.StartNew(() => Boot(options, clock, store, input, platform, dataDir, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The window's drawing objects are built beside its opening too: their classes take a
        // while to load the first time, and none of them touches the GPU before the window is up.
        WindowMade = StartupThread.Run("Window objects", () => new GameWindow(options, log));
        return this;
    }

    // Real seconds of loading per frame behind the loading screen: most of a 60 fps frame.
    private const float LoadBudget = 0.012f;

    private void Boot(DesktopOptions options, IClock clock, IPreferenceStore store, RaylibInput input, PlatformServices platform, string dataDir, PlatformLog log)
    {
        BootWatch.Start();
        // Handed over at once: from here the engine owns the store and the log, and whoever joins
        // the boot disposes it, whether or not the boot went through.
        var built = Booted = new Engine(options.Engine with
        {
            Clock = clock,
            Store = store,
            // With --autoplay the game plays itself through synthesised pointer input instead.
            Input = options.Autoplay ? new AutoplayInput() : input,
            DataDirectory = dataDir,
            Log = log,
            Platform = platform,
        });
        // The sounds take longer than the whole start and are not needed for the first picture:
        // they are made once it is up, and a voice on one still being made waits silently for it.
        built.Audio.WaitForClips = false;
        built.Audio.Clips.MakeLater();
        built.Debug.Enabled = options.DebugView;
        BootSteps.Add(("engine", BootWatch.Elapsed.TotalMilliseconds));
        built.Screen.Width = input.Playfield.Width;
        built.Screen.Height = input.Playfield.Height;
        // The game, unless the engine check scene is asked for.
        if (options.CheckScene) CheckScene.Load(built);
        else
        {
            // The content, the level files and the levels load here, beside the window's opening;
            // in a player's run the scene, the warmed clones and the sounds (which the window makes
            // after its first picture) load behind the loading screen. A counted run loads all but
            // the sounds here, so its pictures start from the game and repeat exactly.
            var counted = options.Frames != null;
            var ahead = counted ? LoadAhead.AllButClips : LoadAhead.UntilScene;
            var load = TarnwickGame.BootBehindLoadingScreen(built, options.Game, waitForClips: !counted, budget: LoadBudget, beforeFrames: ahead);
            BootSteps.AddRange(load.Steps);
        }
        BootWatch.Stop();
    }
}
