using Tarnwick.Platform;

namespace Tarnwick.Desktop;

public static class Program
{
    /// <summary>
    /// Builds the game's scene in a fresh engine and returns true, or returns false when there is
    /// no game scene yet; the window then shows the engine check scene.
    /// </summary>
    public static Func<Engine, bool>? GameBootstrap { get; set; }

    private static bool BootGame(Engine engine)
    {
        TarnwickGame.Boot(engine);
        return true;
    }

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Tarnwick: {error}.");
            Console.Error.WriteLine("Try 'Tarnwick.Desktop --help' for the options.");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // The game unless the check scene is asked for.
        var bootstrap = options.CheckScene ? null : GameBootstrap ?? BootGame;
        return DesktopHost.Run(options, bootstrap);
    }
}
