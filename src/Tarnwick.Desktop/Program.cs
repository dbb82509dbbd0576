/*
 * Turns the command line into an exit code: 2 when parsing yields no options, 0 after printing
 * help or version, otherwise whatever the desktop host returns.
 */
namespace Tarnwick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any native library starts allocating.
        NativeHeap.KeepLargeBlocks();
        // Before any thread of ours starts.
        ComposeTable.SkipLoading();
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Tarnwick: {error}.");
            Console.Error.WriteLine("Try 'Tarnwick.Desktop --help' for the options.");
            return 2;
        }

        // Tested before the version, so giving both prints only the usage.
        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.Out.WriteLine($"Tarnwick {AppVersion.Text}");
            return 0;
        }

        var code = DesktopHost.Run(options, endsProcess: true);
        // The return below yields the same code should this call come back.
        ProcessEnd.Now(code);
        return code;
    }
}
