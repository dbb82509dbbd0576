/*
 * Follows a key from the finished level to an opened chest, and the board through two restarts on
 * the same SQLite file. The first run earns a key, opens chest 4 and stops with the board still
 * up. The second must show the same board with its claim and leaves it through Next; the third
 * must start without it. Screen, Chest and Tap find the widgets and press them through the
 * scripted input.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Earning keys, opening the chest board with them, and keeping what was earned and bought.</summary>
public sealed class RewardsPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-rewards", Guid.NewGuid().ToString("N"));

    public RewardsPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Looked up through Engine.Current, so it has to be fetched anew after each restart.
    /// </summary>
    private static UI_Rewards Screen() => Engine.Current.Scene.FindObjectOfType<UI_Rewards>()!;

    /// <summary>
    /// Needs a game built with a ScriptedInput, or the cast throws. The press is held for one step
    /// so that a frame sees it down before the release, and the 12 steps after it give the game
    /// time to react.
    /// </summary>
    private static void Tap(GameWorld game, RectTransform target)
    {
        var input = (ScriptedInput)game.Input;
        input.PointerDown(target.ScreenPosition);
        game.Step();
        input.PointerUp();
        for (var i = 0; i < 12; i++) game.Step();
    }

    private static UI_GemReward Chest(UI_Rewards screen, int slot) => (UI_GemReward)screen.Holder!.Slots[slot].Shown!;

    [Fact]
    public void A_finished_level_gives_a_key_that_opens_one_chest_and_the_board_comes_back_with_its_claim_after_a_restart()
    {
        var path = Path.Combine(_folder, "prefs.db");
        int[] order;
        int[] amounts;
        int paid;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var screen = Screen();
            Assert.False(screen.IsOpen);

            Portal.OnEntered.Raise();
            // The key is paid as soon as the portal is entered, but the board stays shut until the
            // report is continued. leaveBoard: false then keeps it open for the test.
            Assert.Equal(1, Wallet.Get<Keys>().Amount);
            Assert.False(screen.IsOpen);
            game.ContinueReport(leaveBoard: false);
            Assert.True(screen.IsOpen);
            // With a key still in hand Next is hidden; it shows once the last key is spent.
            Assert.False(screen.Next!.SceneObject.ActiveSelf);
            var board = screen.Board!;
            order = board.Indexes.ToArray();
            amounts = board.Awards.Select(a => ((GemReward)a).Amount).ToArray();
            Assert.All(amounts, a => Assert.True(a > 0));
            // Sorted, the indexes must be exactly 0 to 8: each of the nine appears once, in
            // whatever order.
            Assert.Equal(Enumerable.Range(0, 9), order.OrderBy(i => i));

            var chest = Chest(screen, 4);
            Tap(game, RectTransform.Of(chest.SceneObject));
            // Slot and award share their index, so the chest in slot 4 pays amounts[4].
            paid = amounts[4];
            Assert.Equal(0, Wallet.Get<Keys>().Amount);
            Assert.Equal(paid, Wallet.Get<Gems>().Amount);
            Assert.True(board.Awards[4].Claimed);
            Assert.Equal("Open", chest._animator!.CurrentStateName);
            // The key is spent, the gems are in the wallet and the award is claimed while the
            // chest is still opening. Payment doesn't wait for the reveal, so stopping in
            // mid-animation loses nothing.
            Assert.False(chest.Revealed);
            Assert.True(screen.Next.SceneObject.ActiveSelf);

            game.StepUntil(() => chest.Revealed, 2f, "the gems to show");
            Assert.True(screen.Swarm!.Live > 0);

            // A second chest without a key only rattles.
            var other = Chest(screen, 0);
            Tap(game, RectTransform.Of(other.SceneObject));
            Assert.Equal("Locked", other._animator!.CurrentStateName);
            Assert.False(board.Awards[0].Claimed);
            Assert.Equal(paid, Wallet.Get<Gems>().Amount);
            // The next level waits for the board's Next.
            game.Host.StepSeconds(3f);
            Assert.IsType<ReportState>(game.Cycle.Machine!.Current);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.Step();
            var screen = Screen();
            Assert.True(screen.IsOpen);
            // Order and amounts must match the first run, which shows that the board was restored
            // and not drawn again.
            Assert.Equal(order, screen.Board!.Indexes);
            Assert.Equal(amounts, screen.Board.Awards.Select(a => ((GemReward)a).Amount));
            Assert.True(screen.Board.Awards[4].Claimed);
            // The claimed chest comes back already revealed, without a new tap, while its
            // unclaimed neighbour stays closed. The gem balance is unchanged, so restoring a claim
            // doesn't pay twice.
            Assert.True(Chest(screen, 4).Revealed);
            Assert.False(Chest(screen, 3).Revealed);
            Assert.Equal(paid, Wallet.Get<Gems>().Amount);
            // No key: the way out shows at once.
            Assert.True(screen.Next!.SceneObject.ActiveSelf);

            Tap(game, RectTransform.Of(screen.Next.SceneObject));
            Assert.False(screen.IsOpen);
            game.StepUntil(() => game.Playing, 3f, "level 2 to be played");
            Assert.Equal(2, game.Levels.LevelNumber.Current);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.Step();
            // Leaving through Next ended the board for good, so this third start must not bring it
            // back.
            Assert.False(Screen().IsOpen);
        }
    }
}
