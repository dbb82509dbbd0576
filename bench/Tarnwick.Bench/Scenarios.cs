namespace Tarnwick.Bench;

/// <summary>A measured run the bench can perform.</summary>
public interface IScenario
{
    /// <summary>What is typed on the command line.</summary>
    string Name { get; }

    /// <summary>One line for the scenario list.</summary>
    string Summary { get; }

    /// <summary>Runs and prints a summary; the last line written is the name=value figures. Returns the exit code.</summary>
    int Run(BenchArgs args, TextWriter output);
}

/// <summary>Every scenario the bench knows. Adding one is one line here.</summary>
public static class Scenarios
{
    public static readonly IScenario[] All =
    [
        new PhysicsCrowdScenario(),
        new LevelAutoplayScenario(),
        new HordeScenario(),
    ];

    public static IScenario? Find(string name)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        }

        return null;
    }
}
