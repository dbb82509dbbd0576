/*
 * Drives the board screen of a booted game directly, by calls to Open, Initialize and Check
 * instead of pointer input. The tests cover the choice of the best prize, a board with fewer
 * rewards than slots, and presses that must not spend a key. The constructor starts a game on a
 * memory store for each test, and that store is also used to plant amounts and read flags.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The board screen's rules, on the real screen of the booted game.</summary>
public sealed class RewardsScreenTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly GameWorld _game;

    public RewardsScreenTests()
    {
        // Written before the game is built, so that it starts with the advert already seen; the
        // last test relies on this.
        _store.SetInt(SaveKeys.CHEST_AD_SEEN, 1);
        _game = new GameWorld(_store, new ScriptedInput());
        _game.StepUntil(() => _game.Playing, 1f, "level 1 to begin");
    }

    public void Dispose() => _game.Dispose();

    private UI_Rewards Screen => UI_Rewards.Of(_game.Engine)!;

    /// <summary>
    /// The amount is stored under the template's key before Initialize runs, so the reward takes up
    /// this amount and the test can choose it.
    /// </summary>
    private static GemReward Stored(IPreferenceStore store, int template, int amount)
    {
        store.SetInt(SaveKeys.GemRewardAmount(template), amount);
        var reward = new GemReward();
        reward.Initialize(template);
        return reward;
    }

    [Fact]
    public void Among_equal_top_amounts_the_best_prize_is_the_later_chest_and_an_empty_board_has_none()
    {
        var rewards = new Reward[] { Stored(_store, 0, 4), Stored(_store, 1, 9), Stored(_store, 2, 3), Stored(_store, 3, 9), Stored(_store, 4, 1) };
        // The top amount of 9 stands at indexes 1 and 3, and the later one must win.
        Assert.Same(rewards[3], UI_BestReward.Best(rewards));
        Assert.Null(UI_BestReward.Best(Array.Empty<Reward>()));
    }

    [Fact]
    public void A_board_with_fewer_rewards_than_slots_leaves_the_rest_empty()
    {
        Rewards short8 = null!;
        SceneObject.Build("Short Board", root =>
        {
            short8 = root.AddComponent<Rewards>();
            var templates = new Reward[8];
            for (var i = 0; i < templates.Length; i++) templates[i] = new GemReward { _minMax = new IntRange(3, 4) };
            // The templates are set inside the build callback, ahead of the Initialize call below
            // that makes rewards of them.
            short8._awards = templates;
        });
        short8.Initialize();
        var screen = Screen;
        screen.Holder!.Initialize(screen, short8, () => { });
        screen.Open(false);

        var slots = screen.Holder.Slots;
        Assert.Equal(Rewards.SLOTS, slots.Count);
        for (var i = 0; i < 8; i++) Assert.IsType<UI_GemReward>(slots[i].Shown);
        // The ninth slot is still in the list, at index 8, but shows nothing.
        Assert.Null(slots[8].Shown);
    }

    [Fact]
    public void Presses_on_an_opened_chest_or_the_best_prize_spend_nothing_and_a_new_board_forgets_the_advert_seen()
    {
        var screen = Screen;
        var processor = screen.SceneObject.GetComponent<UI_KeyUsedProcessor>()!;
        Assert.True(processor.AdSeen);
        // Two keys, of which the first press spends one. The other stays in the wallet, so a later
        // press that wrongly spent a key would show.
        Wallet.Get<Keys>().Add(2);
        screen.Open(true);
        Assert.False(processor.AdSeen);
        Assert.Equal(0, _store.GetInt(SaveKeys.CHEST_AD_SEEN, -1));

        var chest = (UI_GemReward)screen.Holder!.Slots[2].Shown!;
        chest.Check();
        Assert.Equal(1, Wallet.Get<Keys>().Amount);
        var gems = Wallet.Get<Gems>().Amount;
        chest.Check();
        // The best prize is shown by a UI_GemReward of its own that starts opened, so checking it
        // must not claim anything.
        var shownBest = (UI_GemReward)Engine.Current.Scene.FindObjectOfType<UI_BestReward>()!.Shown!;
        Assert.True(shownBest.StartOpened);
        shownBest.Check();
        Assert.Equal(1, Wallet.Get<Keys>().Amount);
        Assert.Equal(gems, Wallet.Get<Gems>().Amount);
        // One key is left, so the way out stays hidden.
        Assert.False(screen.Next!.SceneObject.ActiveSelf);
    }
}
