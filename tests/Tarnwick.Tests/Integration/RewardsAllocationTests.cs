/*
 * Opens the chest board in a running game, presses three chests and measures the bytes each frame
 * allocates. Frame does the measuring: it wraps one game step between two readings of the thread's
 * allocation counter and adds up the difference. The total is checked only at the end, so a
 * failure lists each allocating frame.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Once the chest board is open, its frames (chests opening, the gems flying home, Next coming) allocate nothing.</summary>
public sealed class RewardsAllocationTests
{
    [Fact]
    public void Frames_of_the_open_board_allocate_nothing()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        // Two keys here and the one gained by entering the portal make three, one for each chest
        // pressed below, which brings the balance to 0.
        Wallet.Get<Keys>().Add(2);
        Portal.OnEntered.Raise();
        game.ContinueReport(leaveBoard: false);
        var screen = UI_Rewards.Of(game.Engine)!;
        Assert.True(screen.IsOpen);
        // These 120 frames run unmeasured, so the cost of opening the board and of first use stays
        // out of the total.
        for (var i = 0; i < 120; i++) game.Step();

        var allocating = new List<string>();
        long allocated = 0;
        var flew = false;
        void Frame()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            // The difference is taken before the message string is built, so the test's own
            // allocations don't count.
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += used;
            if (used > 0) allocating.Add(used + " B at " + game.Engine.Time.FrameCount);
            flew |= screen.Swarm!.Live > 0;
        }

        foreach (var slot in new[] { 0, 4, 8 })
        {
            var chest = (UI_GemReward)screen.Holder!.Slots[slot].Shown!;
            input.PointerDown(RectTransform.Of(chest.SceneObject).ScreenPosition);
            Frame();
            input.PointerUp();
            for (var f = 0; f < 4 * 60; f++) Frame();
            Assert.True(chest.Revealed, $"the chest of slot {slot} never opened");
        }

        Assert.True(flew, "no gems flew");
        Assert.Equal(0, Wallet.Get<Keys>().Amount);
        Assert.True(screen.Next!.SceneObject.ActiveInHierarchy);
        Assert.True(allocated == 0, string.Join(", ", allocating));
    }
}
