using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The window idles at a few frames a second only while nobody can be looking or playing, and loses no game time doing so.</summary>
public sealed class IdlePacingTests
{
    [Theory]
    // hidden, minimised, focused, paused, input, autoplay → idles
    [InlineData(false, false, true, false, false, false, false)] // in front, standing still: played pace
    [InlineData(false, false, true, true, false, false, false)] // in front and paused: still drawn at pace
    [InlineData(false, false, false, false, false, false, true)] // behind another window, untouched
    [InlineData(false, false, false, true, true, false, true)] // behind, paused, keys still held
    [InlineData(false, false, false, false, true, false, false)] // behind but a key is held
    [InlineData(false, false, false, false, false, true, false)] // behind but the bot plays
    [InlineData(true, false, true, false, false, false, true)] // hidden
    [InlineData(false, true, true, false, false, false, true)] // minimised
    [InlineData(false, true, false, false, false, true, false)] // minimised with the bot playing
    [InlineData(false, true, false, true, false, true, true)] // minimised, bot, paused
    public void The_window_idles_only_away_from_the_player_and_paused_or_untouched(bool hidden, bool minimised, bool focused, bool paused, bool input, bool autoplay, bool idles)
    {
        Assert.Equal(idles, IdlePacing.ShouldIdle(hidden, minimised, focused, paused, input, autoplay));
    }

    [Fact]
    public void Idling_asks_for_the_low_rate_once_and_coming_back_restores_the_rate_and_the_frame_cap()
    {
        var time = new GameTime { MaximumDeltaTime = 0.1f };
        var pacing = new IdlePacing(60);
        Assert.Equal(0, pacing.Update(false, time));
        Assert.Equal(IdlePacing.IdleFps, pacing.Update(true, time));
        Assert.True(pacing.Idle);
        Assert.Equal(0, pacing.Update(true, time));
        Assert.True(time.MaximumDeltaTime > 1f / IdlePacing.IdleFps, "an idle frame would be cut short");
        Assert.Equal(60, pacing.Update(false, time));
        Assert.False(pacing.Idle);
        Assert.Equal(0.1f, time.MaximumDeltaTime);
    }

    [Fact]
    public void Game_time_and_physics_steps_keep_pace_with_real_time_through_an_idle_spell()
    {
        // Two seconds at 60 fps, forty idle frames at 8 fps (every fourth woken late), two at 60 fps again.
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var steps = new SceneObject("Counter").AddComponent<StepCounter>();
        var pacing = new IdlePacing(60);
        host.StepFrames(120);
        pacing.Update(true, engine.Time);
        for (var i = 0; i < 40; i++) host.Step(i % 4 == 0 ? 0.19f : 1f / IdlePacing.IdleFps);
        pacing.Update(false, engine.Time);
        host.StepFrames(120);

        var real = 240 / 60.0 + 10 * 0.19 + 30 / (double)IdlePacing.IdleFps;
        Assert.Equal(real, engine.Time.Time, 3);
        Assert.InRange(steps.Steps, (int)(real / engine.Time.FixedDeltaTime) - 1, (int)(real / engine.Time.FixedDeltaTime) + 1);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
