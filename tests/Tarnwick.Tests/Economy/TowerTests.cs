/*
 * Tests a tower bought with gold, from its locked state through purchase, stock filling,
 * collection, upgrade, restart and a repeated unlock. Each test makes a TowerRig, builds a tower
 * with Build, usually pays for it with Buy, then advances time with Frames and reads the sign's
 * text through Shown. Buy has to come before anything is expected of the sign or the blacksmith,
 * because both stay unset on a locked tower. The restart test is the one that uses the temporary
 * folder: two rigs in turn open the same preference database there.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>A shooting tower bought in two phases: its gun, its stock sign and its blacksmith.</summary>
public sealed class TowerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no saved tower leaks from one test into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-tower", Guid.NewGuid().ToString("N"));

    public TowerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as a database file still held open, must
        // not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_tower_hands_its_land_to_its_gun_and_works_only_once_bought()
    {
        using var rig = new TowerRig(gold: 500);
        var t = rig.Build(stockRate: 0.5f);

        // The land's keys are the gun's from set-up on; the sign stays empty until the tower is unlocked.
        Assert.Equal(SaveKeys.Accumulation(SaveKeys.GunWeapon(rig.Rig.Land.Path), 0), t.Stock.Accumulations[0].Key);
        Assert.Equal(TowerRig.TITLE, t.Gun.Weapon!.Title);
        Assert.Equal(TowerRig.STOCK, t.Gun.Weapon.DamageName);
        // Forty frames of 0.06 s are 2.4 s, enough for four stock steps at this rate, so the zero
        // checked below shows that a locked tower does not accumulate at all.
        rig.Frames(t, 40);
        Assert.Empty(t.Sign.Lines);
        Assert.Equal(0, t.Stock.Accumulations[0].Current);
        Assert.False(t.Smith.Initialized);

        // The purchase takes 130 gold (500 to 370) and pays the same 130 as experience. It also
        // hides the foundation, gives the sign its first line and hands the gun's weapon to the
        // blacksmith.
        rig.Buy(t);

        Assert.Equal(370, rig.Rig.GoldBalance.Balance);
        Assert.Equal(130, rig.Rig.Experience);
        Assert.False(t.Parts.Foundation.ActiveSelf);
        Assert.Equal(new[] { "0/10" }, t.Shown());
        Assert.Same(t.Gun.Weapon, t.Smith.Weapon);
    }

    [Fact]
    public void The_sign_shows_the_stock_filling_popping_each_step_and_emptying_when_collected()
    {
        using var rig = new TowerRig(gold: 500);
        var t = rig.Build(stockRate: 0.5f);
        rig.Buy(t);
        var counter = t.Stock.Accumulations[0];
        var line = t.Sign.Lines[0];
        var shown = new List<string>();
        var popped = new List<int>();
        // The callback reads the sign from inside the counter's own update, so the test fails if
        // the line's text lags behind the count. A pop may outlive one step and be collected again
        // on the next, which is why the checks below look at the size of the gains and not at how
        // many there are.
        counter.OnUpdated.Add(() =>
        {
            shown.Add(line.Shown);
            foreach (var pop in line._holder!.SceneObject.GetComponentsInChildren<UI_ResourceGain>()) popped.Add(pop.Gain);
        });

        rig.Frames(t, 63);

        // A step every nine frames of 0.06 s: each shows at once and pops the yield.
        Assert.Equal(new[] { "1/10", "2/10", "3/10", "4/10", "5/10", "6/10", "7/10" }, shown);
        Assert.Equal(new[] { "7/10" }, t.Shown());
        Assert.NotEmpty(popped);
        Assert.All(popped, gain => Assert.Equal(1, gain));

        // In all 123 frames have passed, time for thirteen steps, but the stock stops at its
        // capacity of 10. Collecting then pays exactly those 10.
        rig.Frames(t, 60);
        Assert.Equal(new[] { "10/10" }, t.Shown());
        var gold = rig.Rig.GoldBalance.Balance;

        rig.WalkThrough(t);

        Assert.Equal(gold + 10, rig.Rig.GoldBalance.Balance);
        Assert.Equal(new[] { "0/10" }, t.Shown());
    }

    [Fact]
    public void A_stock_upgrade_bought_at_the_tower_blacksmith_grows_what_the_sign_shows()
    {
        using var rig = new TowerRig(gold: 500);
        var t = rig.Build(stockRate: 0.5f);
        rig.Buy(t);
        var hero = rig.Rig.Hero.Weapon!;
        var heroDamage = hero.Damage;

        // The hero walks into the tower's blacksmith and stops: the window opens for the tower's weapon.
        rig.Rig.Hero.Transform.Position = t.Smith.Transform.Position;
        // Fifteen steps of 0.02 s leave the hero standing still for 0.3 s, which is enough for the
        // window to open.
        for (var i = 0; i < 15; i++) rig.Rig.Step(0.02f);
        Assert.True(rig.Window.IsOpen);
        Assert.Same(t.Gun.Weapon, rig.Window.Weapon);
        Assert.Equal(TowerRig.TITLE, rig.Window._title!.Value);
        Assert.Equal(TowerRig.STOCK, rig.Window.Weapon!.DamageName);

        // Five purchases take the gun's damage from 1 to 6, and the sign's capacity follows it
        // from 10 to 80. The hero's weapon must keep its damage, since the window was opened for
        // the tower's weapon.
        for (var i = 0; i < 5; i++) rig.Window.Weapon.IncreaseDamage();
        rig.Frames(t, 1);

        Assert.Equal(6, t.Gun.Weapon!.Damage);
        Assert.Equal(heroDamage, hero.Damage);
        Assert.Equal(new[] { "0/80" }, t.Shown());
        rig.Frames(t, 10);
        Assert.Equal(new[] { "2/80" }, t.Shown());
    }

    [Fact]
    public void A_tower_restored_as_unlocked_hooks_its_sign_and_blacksmith_again_without_paying_experience()
    {
        var path = Path.Combine(_folder, "prefs.db");
        int gold;
        int experience;
        // Stacked usings unwind in reverse, so the rig goes before the log its store writes to,
        // and both are gone before the second rig opens the same database.
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = new TowerRig(new SqlitePreferenceStore(path, log), gold: 500))
        {
            var t = rig.Build(stockRate: 0.5f);
            rig.Buy(t);
            // Twenty-seven frames are three steps of nine, which leaves a part-filled stock of 3
            // to be found again after the restart.
            rig.Frames(t, 27);
            Assert.Equal(new[] { "3/10" }, t.Shown());
            gold = rig.Rig.GoldBalance.Balance;
            experience = rig.Rig.Experience;
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var rig = new TowerRig(new SqlitePreferenceStore(path, log)))
        {
            // Buy is not called this time: Build alone has to restore the unlocked stage, the
            // stock, the sign and the blacksmith. Gold and experience must match the saved
            // figures, or the restored unlock was treated as a new purchase.
            var t = rig.Build(stockRate: 0.5f);

            Assert.Equal(SaveKeys.STAGES_UNLOCKED, t.Parts.State);
            Assert.Equal(new[] { "3/10" }, t.Shown());
            Assert.True(t.Smith.Initialized);
            Assert.Same(t.Gun.Weapon, t.Smith.Weapon);
            Assert.Equal(gold, rig.Rig.GoldBalance.Balance);
            Assert.Equal(experience, rig.Rig.Experience);

            rig.Frames(t, 9);
            Assert.Equal(new[] { "4/10" }, t.Shown());
            Assert.Equal(experience, rig.Rig.Experience);
        }
    }

    [Fact]
    public void A_sign_shown_again_keeps_one_line_per_counter()
    {
        using var rig = new TowerRig(gold: 500);
        var t = rig.Build();
        rig.Buy(t);
        var first = t.Sign.Lines[0];

        // The companion switched off and on again (its object hidden and shown) re-announces the unlock.
        var companion = t.Gun.GetComponent<InitializeAccumulator>()!;
        companion.Enabled = false;
        companion.Enabled = true;
        // Invoke repeats the announcement once more by hand. However often the unlock is heard,
        // one line may be out of the pool; a second would show the same counter twice.
        t.Tower.Invoke();

        Assert.Single(t.Sign.Lines);
        Assert.Equal(1, ObjectPools.Get(rig.LineTemplate).UnavailableCount);
        Assert.Equal(new[] { "0/10" }, t.Shown());

        // A line given back stops listening: its old counter no longer pops through it.
        if (!ReferenceEquals(first, t.Sign.Lines[0])) Assert.Null(first.Accumulation);
    }
}
