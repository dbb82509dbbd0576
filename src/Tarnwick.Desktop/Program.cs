using Tarnwick.Platform;

namespace Tarnwick.Desktop;

public static class Program
{
    /// <summary>
    /// Builds the game's scene in a fresh engine and returns true, or returns false when there is
    /// no game scene yet; the window then shows the engine check scene.
    /// </summary>
    public static Func<Engine, bool>? GameBootstrap { get; set; }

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

        return DesktopHost.Run(options, GameBootstrap);
    }
}
