/*
 * Compares the version that the desktop executable reports from a separate process with the
 * informational version attribute read from its assembly by reflection. Built supplies that
 * expected text to each test, and DesktopProcess.Run starts the process, waits for it and captures
 * its output. The log test alone needs a display, and it is skipped when none can be had.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tarnwick.Desktop.Tests;

/// <summary>The version: on the command line, at the top of the log and in the start-up line.</summary>
public sealed class VersionTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Not created up front. Tests that leave it missing still clean up quietly, because
    /// DirectoryNotFoundException is an IOException and Dispose swallows it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-version-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // What the build wrote into the executable the tests run.
    private static string Built => typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [Fact]
    public void Version_prints_the_builds_version_and_exits_0_without_a_display()
    {
        // A null value makes DesktopProcess remove the variable from the child's environment, so
        // the run has no display even on a machine that offers one.
        var run = DesktopProcess.Run(new[] { "--version" }, Timeout, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"Tarnwick {Built}", run.Stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", Built);

        var help = DesktopProcess.Run(new[] { "--help" }, Timeout);
        Assert.Contains("--version", help.Stdout);
        Assert.Contains("takes no value", DesktopProcess.Run(new[] { "--version=1" }, Timeout).Stderr);
    }

    [Fact]
    public void An_assembly_without_a_version_reads_as_0_0_0()
    {
        // An assembly defined in memory has no informational version attribute unless one is
        // added, which makes it a handy input for the 0.0.0 case.
        var bare = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Bare"), AssemblyBuilderAccess.Run);
        Assert.Equal("0.0.0", AppVersion.Of(bare));
        Assert.Equal(Built, AppVersion.Of(typeof(DesktopOptions).Assembly));
    }

    [SkippableFact]
    public void The_log_begins_with_the_version_and_the_dev_start_up_line_names_it()
    {
        using var display = VirtualDisplay.Acquire(out var whyNot);
        Skip.If(display == null, $"No display for the window: {whyNot}.");

        var data = Path.Combine(_dir, "data");
        var run = DesktopProcess.Run(new[] { "--frames", "3", "--dev", "--data-dir", data }, Timeout, display!.Name);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit code {run.ExitCode}\n{run.Stderr}");

        var lines = File.ReadAllLines(Path.Combine(data, "tarnwick.log"));
        // Each line starts with its time.
        Assert.EndsWith($" Tarnwick {Built}: saves in {data}, log in {data}, glyph cache in {data}.", lines[0]);
        Assert.Contains(lines, l => l.Contains($" Start-up of Tarnwick {Built} (ms): runtime ", StringComparison.Ordinal));
    }
}
