/*
 * Builds Rewards boards from gem templates and follows them through a first showing, a roll, a
 * claim, a rebuild and a level wipe. Calling Board again over the same store plays the part of a
 * restart, because order, amounts and claims are read back from there. Initialize rolls a new
 * order and new amounts; a board built without it shows what the store holds, or the plain order
 * when that is missing or invalid.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Meta;

public sealed class RewardBoardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// world and disposes it afterwards.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The upper bound is exclusive: a range of 5 to 10 draws 5 to 9, and 20 to 21 can only give
    /// 20.
    /// </summary>
    private static GemReward[] Templates(int n, int min = 5, int max = 10)
    {
        var list = new GemReward[n];
        for (var i = 0; i < n; i++) list[i] = new GemReward { _name = "gems-" + i, _minMax = new IntRange(min, max) };
        return list;
    }

    /// <summary>
    /// The templates are assigned inside the Build callback because the board has filled its Awards
    /// by the time Build returns, with no further call from the test.
    /// </summary>
    private static Rewards Board(Reward[] templates)
    {
        Rewards board = null!;
        SceneObject.Build("Board", root =>
        {
            root.AddComponent<SaveManager>();
            board = root.AddComponent<Rewards>();
            board._awards = templates;
        });
        return board;
    }

    /// <summary>
    /// Reads the nine slots straight from the store, with -1 marking a slot that was never written.
    /// </summary>
    private int[] StoredOrder() => Enumerable.Range(0, 9).Select(s => _world.Store.GetInt(SaveKeys.RewardIndex(s), -1)).ToArray();

    [Fact]
    public void A_first_board_shows_each_template_in_its_own_slot_unclaimed_and_empty()
    {
        var templates = Templates(9);
        var board = Board(templates);
        for (var slot = 0; slot < 9; slot++)
        {
            var reward = Assert.IsType<GemReward>(board.Awards[slot]);
            // The board works on copies, so amounts and claims do not end up in templates that
            // another board may be built from.
            Assert.NotSame(templates[slot], reward);
            Assert.Equal(slot, reward.Index);
            Assert.Equal(0, reward.Amount);
            Assert.False(reward.Claimed);
        }
    }

    [Fact]
    public void Rolling_stores_an_order_of_all_nine_and_draws_amounts_inside_their_range()
    {
        var board = Board(Templates(9, 5, 10));
        var rolled = 0;
        board.OnInitialized.Add(() => rolled++);
        board.Initialize();

        Assert.Equal(1, rolled);
        // Sorting the stored order must give 0 to 8, which proves that each chest appears exactly
        // once whatever the shuffle was.
        Assert.Equal(Enumerable.Range(0, 9), StoredOrder().OrderBy(i => i));
        for (var slot = 0; slot < 9; slot++)
        {
            var reward = (GemReward)board.Awards[slot];
            // A reward carries the number of its chest, not of its slot, and its saved state is
            // keyed by that number. If slot 4 holds chest 7, its amount is stored under
            // GemRewardAmount(7).
            Assert.Equal(board.Indexes[slot], reward.Index);
            Assert.InRange(reward.Amount, 5, 9);
            Assert.Equal(0, _world.Store.GetInt(SaveKeys.GemRewardOpened(reward.Index), -1));
            Assert.Equal(reward.Amount, _world.Store.GetInt(SaveKeys.GemRewardAmount(reward.Index), -1));
        }
    }

    [Fact]
    public void A_claim_pays_once_and_the_same_board_with_its_claim_comes_back_after_a_restart()
    {
        // This range can only draw 20, so the wallet can be checked exactly; a second payment
        // would show as 40.
        var templates = Templates(9, 20, 21);
        var board = Board(templates);
        board.Initialize();
        var order = board.Indexes.ToArray();
        var claimed = (GemReward)board.Awards[4];

        claimed.Claim();
        claimed.Claim();
        Assert.Equal(20, Wallet.Get<Gems>().Amount);

        var again = Board(templates);
        Assert.Equal(order, again.Indexes);
        var back = (GemReward)again.Awards[4];
        Assert.True(back.Claimed);
        Assert.Equal(20, back.Amount);
        Assert.False(again.Awards[3].Claimed);
    }

    /// <summary>
    /// Each case breaks the order in one way: chest 0 twice and chest 1 missing, a 9 above the last
    /// index, and a -1 below the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 9, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { -1, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void A_stored_order_that_does_not_name_every_chest_once_falls_back_to_the_plain_order(int[] stored)
    {
        for (var slot = 0; slot < 9; slot++) _world.Store.SetInt(SaveKeys.RewardIndex(slot), stored[slot]);
        var board = Board(Templates(9));
        Assert.Equal(Enumerable.Range(0, 9), board.Indexes);
        // The plain order is also written back, so the invalid one does not stay in the store.
        Assert.Equal(Enumerable.Range(0, 9), StoredOrder());
    }

    [Fact]
    public void The_board_outlives_the_level_wipe()
    {
        // The wide range, 3 to 39, makes it very unlikely that nine amounts drawn anew would match
        // the old ones by chance.
        var board = Board(Templates(9, 3, 40));
        board.Initialize();
        board.Awards[0].Claim();
        var order = StoredOrder();
        var amounts = board.Awards.Select(r => ((GemReward)r).Amount).ToArray();

        SceneServices.Get<SaveManager>()!.Clear();

        Assert.Equal(order, StoredOrder());
        var again = Board(Templates(9, 3, 40));
        Assert.Equal(amounts, again.Awards.Select(r => ((GemReward)r).Amount));
        Assert.True(again.Awards[0].Claimed);
        // The claim was paid before the wipe, and neither the wipe nor the rebuilt board may take
        // the gems away or pay them again.
        Assert.Equal(amounts[0], Wallet.Get<Gems>().Amount);
    }

    [Fact]
    public void The_shipped_board_has_nine_gem_chests_with_ranges_that_can_be_drawn()
    {
        var templates = new ResourcesDatabase<GemReward>("Rewards").Data;
        Assert.Equal(Rewards.SLOTS, templates.Length);
        // The maximum must be strictly above the minimum: as it is excluded from the draw, equal
        // bounds would leave nothing to pick.
        Assert.All(templates, t => Assert.True(t.MinMax.x > 0 && t.MinMax.y > t.MinMax.x, t.Name));
    }
}
