namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Tests that time the window's frames: they run on their own, after the window tests that run
/// side by side, whose processes would otherwise share the cores with the frames being timed.
/// </summary>
[CollectionDefinition(nameof(MeasuredAlone), DisableParallelization = true)]
public sealed class MeasuredAlone;
