/*
 * Checks how hero skins are bought, worn and remembered, on single skins made by hand and on the
 * shipped set behind the Skins service. Unlock and Equip act on one skin, while the service's Buy
 * and Wear work across the set, so that wearing one skin takes off another. Prices come out of the
 * Gems wallet and the flags go to the preference store under the skin's name, so the tests read
 * both.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Meta;

public sealed class SkinTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The SaveManager is built along with the service because the wipe test fetches it through
    /// SceneServices.
    /// </summary>
    private static Skins Service()
    {
        Skins skins = null!;
        SceneObject.Build("Skins", root =>
        {
            root.AddComponent<SaveManager>();
            skins = root.AddComponent<Skins>();
        });
        return skins;
    }

    /// <summary>
    /// Initialize is called by hand here, since no Skins service owns this skin.
    /// </summary>
    private static HeroSkin MakeSkin(string name, int cost)
    {
        var skin = new HeroSkin { _name = name, _cost = cost };
        skin.Initialize();
        return skin;
    }

    /// <summary>
    /// The two cases sit on either side of the price of 100: one gem short is refused, and the
    /// exact sum is accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_skin_is_bought_only_with_gems_enough_and_its_price_leaves_the_wallet(int gems, bool bought)
    {
        Wallet.Get<Gems>().Add(gems);
        var skin = MakeSkin("cap", 100);
        Assert.Equal(bought, skin.Unlockable());

        // Called in the refused case too, so Unlock itself must check the wallet, not just
        // Unlockable.
        skin.Unlock();

        Assert.Equal(bought, skin.Unlocked);
        Assert.Equal(bought ? gems - 100 : gems, Wallet.Get<Gems>().Amount);
        Assert.Equal(bought ? 1 : 0, _world.Store.GetInt(SaveKeys.UnlockedSkin("cap"), 0));
    }

    [Fact]
    public void Unlocking_or_equipping_out_of_turn_says_so_and_changes_nothing()
    {
        // The log is read from this second world, not from the class's own. It is disposed when
        // the method ends, before the class's world is.
        using var world = new TestWorld(dev: true);
        Wallet.Get<Gems>().Add(500);
        var skin = MakeSkin("crown", 100);
        // Three of the six calls below are out of turn: equipping before unlocking, unlocking
        // twice and equipping twice. That makes one unlock message and two equip messages, and a
        // single payment of 100 out of 500.
        skin.Equip();
        Assert.False(skin.Equiped);
        skin.Unlock();
        skin.Unlock();
        skin.Equip();
        skin.Equip();

        Assert.Equal(400, Wallet.Get<Gems>().Amount);
        Assert.True(skin.Equiped);
        var lines = world.LogLines();
        Assert.Single(lines, l => l.Contains(Tarnwick.Skin.UNLOCK_MESSAGE));
        Assert.Equal(2, lines.Count(l => l.Contains(Tarnwick.Skin.EQUIP_MESSAGE)));
    }

    [Fact]
    public void The_shipped_skins_load_with_names_and_prices_and_each_changes_the_look()
    {
        var skins = Service().All;
        Assert.True(skins.Length >= 4);
        Assert.Equal(skins.Length, skins.Select(s => s.Name).Distinct().Count());
        Assert.All(skins, s =>
        {
            Assert.True(s.Cost > 0, s.Name);
            Assert.False(string.IsNullOrEmpty(s.Shirt), s.Name);
            // The result is dropped; the call can only fail the test by throwing.
            Color.FromHex(s.Shirt);
        });
        // Compares shirt, hat and weapon together, so two skins may share one of them but not all
        // three.
        Assert.Equal(skins.Length, skins.Select(s => (s.Shirt, s.Hat, s.Weapon)).Distinct().Count());
    }

    [Fact]
    public void Wearing_a_skin_takes_the_others_off_and_the_flags_outlive_the_wipe_and_a_restart()
    {
        Wallet.Get<Gems>().Add(1000);
        var skins = Service();
        var first = skins.All[0];
        var second = skins.All[1];
        Assert.True(skins.Buy(first));
        Assert.True(skins.Buy(second));
        skins.Wear(first);
        skins.Wear(second);
        Assert.False(first.Equiped);
        Assert.Same(second, skins.Worn);

        SceneServices.Get<SaveManager>()!.Clear();
        Assert.Equal(1, _world.Store.GetInt(SaveKeys.EquipedSkin(second.Name), 0));
        Assert.Equal(1, _world.Store.GetInt(SaveKeys.UnlockedSkin(first.Name), 0));

        // Load and then Initialize read the skin again after it is taken off, so a flag left set
        // in the store would show up as an equipped skin.
        second.Unequip();
        second.Load();
        Assert.False(second.Equiped);
        second.Initialize();
        Assert.False(second.Equiped);
    }
}
