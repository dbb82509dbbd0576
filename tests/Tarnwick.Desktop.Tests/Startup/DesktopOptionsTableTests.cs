/*
 * Holds the option table, the help text and the parser together. Options turns each row of
 * DesktopOptions.Table into a test case, so a new row is checked without touching this class, and
 * a new kind of value may need its own sample.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>The help lists every option the command line takes, and every listed option is taken.</summary>
public sealed class DesktopOptionsTableTests
{
    public static TheoryData<string, string?> Options()
    {
        var data = new TheoryData<string, string?>();
        foreach (var (name, value, _) in DesktopOptions.Table) data.Add(name, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_is_in_the_help_and_is_understood(string name, string? value)
    {
        // The space after the name or value keeps an option from being found as the mere beginning
        // of a longer one.
        Assert.Contains(value == null ? $"  {name} " : $"  {name} {value} ", DesktopOptions.Usage);
        // Values with a fixed form need a sample the parser accepts: a row with N is tried with 3,
        // while an unlisted placeholder gets a plain word.
        var sample = value switch
        {
            null => null,
            "CODE" => "de",
            "W" or "H" => "100",
            "N" => "3",
            _ => "somewhere",
        };
        var args = sample == null ? new[] { name } : new[] { name, sample };
        // --stats and --scene-dump only make sense with a frame count.
        if (name == "--stats" || name == "--scene-dump") args = [.. args, "--frames", "3"];
        var parsed = DesktopOptions.Parse(args, out var error);
        Assert.True(parsed != null, $"{name}: {error}");
    }

    [Fact]
    public void The_help_names_the_level_and_language_options_and_xvfb()
    {
        foreach (var name in new[] { "--level", "--lang", "--frames", "--screenshot", "--data-dir", "--dev", "--seed", "--width", "--height", "--autoplay", "--check-scene", "--help" })
        {
            Assert.Contains(name, DesktopOptions.Usage);
        }

        Assert.Contains("xvfb-run -a", DesktopOptions.Usage);
    }
}
