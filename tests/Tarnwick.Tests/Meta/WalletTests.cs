/*
 * Checks the gem and key counts: they stay between zero and a maximum, each change reaches the
 * preference store at once, and both survive the level wipe. Wallet.Get loads a currency from the
 * store, so a test that wants a starting count writes it there before the first Get. Reads with a
 * fallback of -1 tell a missing entry from a stored zero.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Meta;

public sealed class WalletTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keys hold at most 3, so 7 loads as 3, -4 loads as 0 and 2 is left alone.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-4, 0)]
    [InlineData(2, 2)]
    public void A_stored_key_count_loads_clamped_and_the_store_then_holds_the_clamped_count(int stored, int loaded)
    {
        _world.Store.SetInt(SaveKeys.KEYS, stored);
        var keys = Wallet.Get<Keys>();
        Assert.Equal(loaded, keys.Amount);
        Assert.Equal(loaded, _world.Store.GetInt(SaveKeys.KEYS, -1));
    }

    [Fact]
    public void Amounts_clamp_at_both_ends_and_every_change_is_stored_before_it_returns()
    {
        var keys = Wallet.Get<Keys>();
        // Two and two would make 4, one past the limit, so the second call adds only one key.
        keys.Add(2);
        keys.Add(2);
        Assert.Equal(3, keys.Amount);
        Assert.Equal(3, _world.Store.GetInt(SaveKeys.KEYS, -1));

        var gems = Wallet.Get<Gems>();
        gems.Add(2);
        gems.Remove(5);
        Assert.Equal(0, gems.Amount);
        Assert.Equal(0, _world.Store.GetInt(SaveKeys.GEMS, -1));

        // Starting from 0, this stops 7 below the maximum, and the next 10 would overshoot it by
        // 3.
        gems.Add(Gems.MAX - 7);
        gems.Add(10);
        Assert.Equal(Gems.MAX, gems.Amount);
        Assert.Equal(Gems.MAX, _world.Store.GetInt(SaveKeys.GEMS, -1));
    }

    [Fact]
    public void The_wallet_hands_out_one_object_per_currency_and_load_tells_the_listeners_even_without_a_change()
    {
        var first = Wallet.Get<Gems>();
        var second = Wallet.Get<Gems>();
        Assert.Same(first, second);
        Assert.NotSame(first, Wallet.Get<Keys>());

        var heard = new List<int>();
        // The listener is put on one reference and the changes go through the other. The list gets
        // a 4 from Add and a second 4 from Load, which changes nothing.
        first.OnUpdated.Add(c => heard.Add(c.Amount));
        second.Add(4);
        second.Load();
        Assert.Equal(new[] { 4, 4 }, heard);
    }

    [Fact]
    public void Gems_and_keys_outlive_the_level_wipe_even_when_nothing_read_them_this_run()
    {
        _world.Store.SetInt(SaveKeys.GEMS, 55);
        _world.Store.SetInt(SaveKeys.KEYS, 2);
        SaveManager save = null!;
        SceneObject.Build("Save", root => save = root.AddComponent<SaveManager>());

        // No test code has asked the wallet for either currency yet, so the wipe has to keep the
        // values without relying on that.
        save.Clear();

        Assert.Equal(55, _world.Store.GetInt(SaveKeys.GEMS, -1));
        Assert.Equal(2, _world.Store.GetInt(SaveKeys.KEYS, -1));
        // Now the keys are loaded, and the drop from 2 to 1 must survive the second wipe; a return
        // to 2 would mean an old value was kept.
        Wallet.Get<Keys>().Remove(1);
        save.Clear();
        Assert.Equal(1, _world.Store.GetInt(SaveKeys.KEYS, -1));
    }
}
