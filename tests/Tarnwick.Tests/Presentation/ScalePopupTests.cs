/*
 * Drives single ScalePopup components and the UI_ScalePopupInOrder sequence through frames stepped
 * by hand, so scales and callbacks can be pinned to a frame or a time. Popup builds one pop-up and
 * Sequence builds a row of them with an interval between starts. A test begins the pop, steps the
 * world, then reads LocalScale and what the callbacks recorded. Scaled game time drives the pops,
 * so frame length and TimeScale decide how far one has come.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Presentation;

public class ScalePopupTests
{
    /// <summary>
    /// Value equals time on this curve, so a scale is simply the elapsed share of the duration
    /// times the end scale.
    /// </summary>
    private static readonly AnimationCurve Linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// Callers pass the world so that one exists before the object is made; the object itself is
    /// built from its name alone. It gets a RectTransform whichever kind of pop-up is asked for.
    /// </summary>
    private static T Popup<T>(TestWorld w, string name = "Pop") where T : ScalePopup, new()
    {
        var obj = new SceneObject(name);
        RectTransform.Of(obj);
        return obj.AddComponent<T>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pop_of_four_frames_writes_five_scales_and_completes_in_the_sixth(bool rect)
    {
        using var w = new TestWorld();
        ScalePopup pop = rect ? Popup<RectScalePopup>(w) : Popup<TransformScalePopup>(w);
        var begun = 0;
        pop.OnBegin.Add(() => begun++);
        var completedAt = -1;
        var frame = 0;
        var scales = new List<float>();
        w.Step(0.1f);

        // Started after a frame of 0.1 s, as a frame update would be: each frame is a quarter of the pop.
        pop.BeginPopup(Vector3.Zero, new Vector3(8f), 0.4f, Linear, () => completedAt = frame);
        // BeginPopup writes the first scale within the call, using the length of the frame just
        // stepped: 0.1 of 0.4 s is a quarter, and a quarter of 8 is 2.
        scales.Add(pop.Transform.LocalScale.X);
        // The call itself was frame 1. Frames 2 to 4 write 4, 6 and 8, frame 5 writes 8 again, and
        // frame 6 completes. The callback reads the captured frame counter, so it records the
        // frame being stepped, and the limit of 7 leaves room to notice a late completion.
        for (frame = 2; frame <= 7 && completedAt < 0; frame++)
        {
            w.Step(0.1f);
            if (completedAt < 0) scales.Add(pop.Transform.LocalScale.X);
        }

        // The curve's value is held to 0..1, so t = 1.25 writes the end again.
        Assert.Equal(new[] { 2f, 4f, 6f, 8f, 8f }, scales);
        Assert.Equal(6, completedAt);
        Assert.Equal(1, begun);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_pop_that_takes_no_time_jumps_to_its_end_and_completes_on_the_next_frame(float duration)
    {
        using var w = new TestWorld();
        var pop = Popup<TransformScalePopup>(w);
        var completed = 0;

        pop.BeginPopup(Vector3.Zero, new Vector3(3f), duration, Linear, () => completed++);
        Assert.Equal(new Vector3(3f), pop.Transform.LocalScale);
        // The end scale is there at once, but the callback waits for a frame, so a caller is not
        // called back from inside its own BeginPopup.
        Assert.Equal(0, completed);
        w.Step();
        Assert.Equal(1, completed);
        Assert.False(pop.Popping);
    }

    [Fact]
    public void A_pop_that_should_not_pop_completes_at_once_and_leaves_the_scale()
    {
        using var w = new TestWorld();
        var pop = Popup<RectScalePopup>(w);
        pop.Transform.LocalScale = new Vector3(0.5f);
        pop.ShouldPop = false;
        var completed = 0;

        pop.Begin(new Vector3AnimationSettings(1f, Vector3.Zero, Vector3.One), () => completed++);
        // Unlike a pop of no duration, this one completes inside the Begin call. The scale of 0.5
        // is neither the start nor the end value, so writing either would show.
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(0.5f), pop.Transform.LocalScale);

        // Set at once whatever it says, and without callbacks.
        pop.BeginPopupInstantly(new Vector3AnimationSettings(1f, Vector3.Zero, new Vector3(2f)));
        Assert.Equal(new Vector3(2f), pop.Transform.LocalScale);
        pop.ResetTo1();
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
    }

    [Fact]
    public void A_pop_started_again_starts_over_and_the_stopped_one_never_completes()
    {
        using var w = new TestWorld();
        var pop = Popup<TransformScalePopup>(w);
        var events = new List<string>();
        var settings = new Vector3AnimationSettings(0.5f, Vector3.Zero, Vector3.One, Linear);

        pop.Begin(settings, () => events.Add("first"));
        // Ten frames of 0.02 s are 0.2 s, short of the 0.5 s duration, so the first pop is still
        // running when the second begins.
        w.StepFrames(10, 0.02f);
        pop.Begin(settings, () => events.Add("second"));
        // A full second is enough for either pop to finish, so the first would have added its
        // event here had it gone on.
        w.StepSeconds(1f, 0.02f);
        Assert.Equal(new[] { "second" }, events);

        pop.Begin(settings, () => events.Add("third"));
        pop.StopAnimation();
        var stoppedAt = pop.Transform.LocalScale;
        w.StepSeconds(1f, 0.02f);
        Assert.Equal(new[] { "second" }, events);
        Assert.Equal(stoppedAt, pop.Transform.LocalScale);
    }

    [Fact]
    public void Pops_stand_still_while_game_time_stops()
    {
        using var w = new TestWorld();
        var pop = Popup<TransformScalePopup>(w);
        var done = false;
        pop.Begin(new Vector3AnimationSettings(0.5f, Vector3.Zero, Vector3.One, Linear), () => done = true);
        w.StepFrames(5, 0.02f);
        var held = pop.Transform.LocalScale;
        w.Engine.Time.TimeScale = 0f;
        // Two seconds of frames would finish a pop of 0.5 s four times over, so the held scale
        // shows that it follows scaled time.
        w.StepSeconds(2f, 0.02f);
        Assert.Equal(held, pop.Transform.LocalScale);
        Assert.False(done);
        w.Engine.Time.TimeScale = 1f;
        w.StepSeconds(1f, 0.02f);
        Assert.True(done);
    }

    /// <summary>
    /// The duration is the interval from one pop-up's turn to the next, while each pop itself lasts
    /// 0.1 s. The Build callback has run by the time Build returns, which is why the sequence can
    /// be returned as not null.
    /// </summary>
    private static (UI_ScalePopupInOrder Sequence, RectScalePopup[] Popups) Sequence(TestWorld w, int count, float duration = 0.32f)
    {
        var popups = new RectScalePopup[count];
        for (var i = 0; i < count; i++) popups[i] = Popup<RectScalePopup>(w, "P" + i);
        UI_ScalePopupInOrder? sequence = null;
        SceneObject.Build("Sequence", root =>
        {
            sequence = root.AddComponent<UI_ScalePopupInOrder>();
            sequence._popups = popups;
            sequence._duration = duration;
            sequence._settings = new Vector3AnimationSettings(0.1f, Vector3.Zero, Vector3.One, Linear);
        });
        return (sequence!, popups);
    }

    [Fact]
    public void A_sequence_pops_each_in_turn_at_its_interval_and_completes_after_the_last_wait()
    {
        using var w = new TestWorld();
        var (sequence, popups) = Sequence(w, 3);
        popups[1].ShouldPop = false;
        var started = new List<(string, float)>();
        var time = 0f;
        foreach (var p in popups)
        {
            var name = p.SceneObject.Name;
            // The lambda captures the variable time and not its value, so it records the moment at
            // which the pop-up begins.
            p.OnBegin.Add(() => started.Add((name, time)));
        }

        var completedAt = -1f;
        sequence.Begin(() => completedAt = time);
        // The pop-ups still waiting for their turn are switched off as soon as the sequence
        // begins.
        Assert.False(popups[1].SceneObject.ActiveSelf);
        Assert.False(popups[2].SceneObject.ActiveSelf);
        // Sixty frames are 1.2 s, past the expected end at 0.96 s, so a sequence that never
        // completes fails the range check below and does not hang the test.
        for (var i = 0; i < 60 && completedAt < 0; i++)
        {
            time += 0.02f;
            w.Step(0.02f);
        }

        Assert.Equal(2, started.Count);
        Assert.Equal(("P0", 0f), started[0]);
        Assert.Equal("P2", started[1].Item1);
        // The middle pop-up does not pop but still takes up its interval, so the third starts
        // after two of them, at 0.64 s. Completion follows the third wait, at 0.96 s. The ranges
        // leave room for a frame of 0.02 s.
        Assert.InRange(started[1].Item2, 0.63f, 0.67f);
        Assert.InRange(completedAt, 0.95f, 0.99f);
        // One that should not pop stays off.
        Assert.False(popups[1].SceneObject.ActiveSelf);
        Assert.True(popups[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Added_pop_ups_go_in_at_their_place_or_last_past_the_end_and_come_out_again()
    {
        using var w = new TestWorld();
        var (sequence, popups) = Sequence(w, 2);
        var a = Popup<RectScalePopup>(w, "a");
        var b = Popup<RectScalePopup>(w, "b");
        var c = Popup<RectScalePopup>(w, "c");

        sequence.AddAt(1, new[] { a, b });
        Assert.Equal(new[] { popups[0], a, b, popups[1] }, sequence.List);
        // Index 99 lies past the four entries, so the new one goes last and nothing is thrown.
        sequence.AddAt(99, new[] { c });
        Assert.Equal(new[] { popups[0], a, b, popups[1], c }, sequence.List);
        // One call takes out both added batches and leaves the first two pop-ups in their order.
        sequence.RemoveAdded();
        Assert.Equal(popups, sequence.List);
    }
}
