namespace Tarnwick.Bench;

/// <summary>
/// Runs one named scenario: <c>dotnet run --project bench/Tarnwick.Bench -c Release -- SCENARIO [options]</c>.
/// The last line a scenario prints is its figures as space-separated name=value pairs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreLockHolder.Switch) return StoreLockHolder.Serve(args[1]);

        var name = args.Length > 0 ? args[0] : null;
        var scenario = name == null ? null : Scenarios.Find(name);
        if (scenario == null)
        {
            var output = Console.Error;
            output.WriteLine(name == null ? "No scenario given." : $"Unknown scenario \"{name}\".");
            output.WriteLine("Usage: dotnet run --project bench/Tarnwick.Bench -c Release -- SCENARIO [options]");
            output.WriteLine("Scenarios:");
            foreach (var s in Scenarios.All) output.WriteLine($"  {s.Name,-20} {s.Summary}");
            return 2;
        }

        try
        {
            return scenario.Run(new BenchArgs(args.AsSpan(1).ToArray()), Console.Out);
        }
        catch (BenchArgumentException ex)
        {
            Console.Error.WriteLine($"{scenario.Name}: {ex.Message}");
            return 2;
        }
    }
}
