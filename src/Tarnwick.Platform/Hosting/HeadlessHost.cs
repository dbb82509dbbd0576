namespace Tarnwick.Platform;

/// <summary>
/// Runs the engine's frame on a manual clock, with no window: what tests and the bench boot.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions { RethrowCallbackExceptions = true };
        // Steps are driven by hand, and a run without a seed still repeats.
        Clock = options.Clock as ManualClock ?? new ManualClock();
        Engine = new Engine(options with { Clock = Clock, Seed = options.Seed ?? 1 });
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }

    /// <summary>Advances the clock by one frame's worth and runs the frame.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        Engine.MakeCurrent();
        Clock.Advance(seconds);
        Engine.Frame();
    }

    public void StepFrames(int frames, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames of the given length until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float frame = DefaultFrameSeconds)
    {
        var frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        StepFrames(Math.Max(frames, 0), frame);
    }

    public void Dispose() => Engine.Dispose();
}
