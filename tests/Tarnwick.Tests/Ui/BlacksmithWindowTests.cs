/*
 * Plays the weapon upgrade window in the running game: buying with the pointer, switching weapons,
 * the maximum, German texts, the development key and allocations per frame. The tests raise
 * Blacksmith.OnOpened with a weapon, step a frame so the rows refresh, and read the two rows
 * through Row, which collects their texts and button. Purchases go through Click, a real pointer
 * press at the button's screen position, so hit testing and the release animation take part. The
 * results are then compared across the window, the weapon, the gold balance and the stored record.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Ui;

public sealed class BlacksmithWindowTests
{
    /// <summary>
    /// Holds the live components of one upgrade row, not copies of their values, so one Row can be
    /// read again after each purchase.
    /// </summary>
    private sealed class Row
    {
        /// <summary>
        /// The search starts at the panel's own object because both rows use the same child names;
        /// a search from the window would find the first row's texts for either.
        /// </summary>
        public Row(UI_WeaponUpgrade panel)
        {
            Panel = panel;
            var obj = panel.SceneObject;
            Name = Find<Text>(obj, "Name");
            Level = Find<Text>(obj, "Level");
            Cost = Find<Text>(obj, "Cost");
            Current = Find<Text>(obj, "Current");
            Next = Find<Text>(obj, "Next");
            Arrow = Find<Text>(obj, "Arrow");
            Button = obj.GetComponentInChildren<UI_Button>(true)!;
            // The image sits on the button's own object; its colour shows whether the row can be
            // bought.
            Plate = Button.GetComponent<Image>()!;
        }

        public UI_WeaponUpgrade Panel { get; }
        public Text Name { get; }
        public Text Level { get; }
        public Text Cost { get; }
        public Text Current { get; }
        public Text Next { get; }
        public Text Arrow { get; }
        public UI_Button Button { get; }
        public Image Plate { get; }
        /// <summary>
        /// Worked out on each read, so a click goes to where the button is at that moment.
        /// </summary>
        public Vector2 Centre => Button.GetComponent<RectTransform>()!.ScreenPosition;
    }

    /// <summary>
    /// Inactive children are searched too, since a row at its maximum hides Next and Arrow and the
    /// test still has to look at them. A missing name fails with a message that says what was
    /// sought and where.
    /// </summary>
    private static T Find<T>(SceneObject root, string name) where T : Component
    {
        foreach (var t in root.GetComponentsInChildren<T>(true))
        {
            if (t.SceneObject.Name == name) return t;
        }

        throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} named {name} under {root.Name}.");
    }

    private static UI_Blacksmith Window(Engine engine) =>
        engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;

    /// <summary>
    /// Parses the weapon record as it lies in the store, failing with the parser's own error if it
    /// cannot be read.
    /// </summary>
    private static WeaponData Stored(IPreferenceStore store)
    {
        Assert.True(JsonRecord.TryRead<WeaponData>(store.GetString(SaveKeys.CHARACTER_WEAPON), out var data, out var error), error);
        return data!;
    }

    /// <summary>
    /// Presses, slides 2 pixels and lifts, a frame each, so a slightly unsteady finger must still
    /// count as a click.
    /// </summary>
    private static void Click(GameWorld game, ScriptedInput input, Vector2 at)
    {
        input.PointerDown(at);
        game.Step();
        input.PointerDrag(at + new Vector2(2f, 0f));
        game.Step();
        input.PointerUp();
        // The press is reported once the release animation has run.
        for (var i = 0; i < 20; i++) game.Step();
    }

    /// <summary>
    /// Follows one window through a purchase, a refusal for lack of gold and a recovery. The steps
    /// build on each other: the numbers after the purchase are the starting point for the refusal.
    /// </summary>
    [Fact]
    public void Buying_damage_in_the_open_window_pays_upgrades_stores_and_gives_experience_and_an_unaffordable_press_does_nothing()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var window = Window(game.Engine);
        Assert.False(window.IsOpen);

        var weapon = game.Hero.Weapon!;
        var experience = game.Hero.Experience!;
        var gold = game.Resources.Get(game.Kit.Gold)!;
        Blacksmith.OnOpened.Raise(weapon);
        game.Step();
        Assert.True(window.IsOpen);

        // The two rows share the window but have prices of their own, 20 and 25, so each has to be
        // judged by itself.
        var damage = new Row(window._damageUpgrade!);
        var rate = new Row(window._rateUpgrade!);
        Assert.Equal("Weapon", window._title!.Value);
        Assert.Equal("Damage", damage.Name.Value);
        Assert.Equal("Attack Speed", rate.Name.Value);
        Assert.Equal(("Level 1", "20", "1", "2"), (damage.Level.Value, damage.Cost.Value, damage.Current.Value, damage.Next.Value));
        Assert.Equal(("Level 1", "25", "1", "2"), (rate.Level.Value, rate.Cost.Value, rate.Current.Value, rate.Next.Value));
        Assert.True(damage.Panel.ShownActive);

        // Balance, position and experience before any pointer input; the checks on the drag and
        // the purchase measure against them.
        var balance = gold.Balance;
        var hero = game.Hero.Transform.Position;
        var before = experience.Current;
        // A drag that starts on the card, off the buttons, is the window's too: no steering, no purchase.
        var card = damage.Name.GetComponent<RectTransform>()!.ScreenPosition;
        input.PointerDown(card);
        game.Step();
        for (var i = 0; i < 30; i++)
        {
            // Moves up 6 pixels a frame, to 174 at the last step, far more than the small slide in
            // Click, so it would steer the hero if the window let it through.
            input.PointerDrag(card + new Vector2(0f, 6f * i));
            game.Step();
        }

        input.PointerUp();
        game.Step();
        Assert.True(Vector3.Distance(hero, game.Hero.Transform.Position) < 0.01f, "a drag on the window moved the hero");
        Assert.Equal(balance, gold.Balance);

        Click(game, input, damage.Centre);

        // The price shown, 20, is what is taken. The upgrade then raises damage from 1 to 2, the
        // level to 2 and the next price to 35.
        Assert.Equal(balance - 20, gold.Balance);
        Assert.Equal((2, 2, 35), (weapon.Damage, weapon.DamageLevel, weapon.DamageCost));
        // Read while the window is still open: the purchase itself writes the record, without
        // waiting for a close.
        var stored = Stored(game.Store);
        Assert.Equal((2, 2, 35), (stored.Damage, stored.DamageLevel, stored.DamageCost));
        // Experience grows by 20, the same figure as the gold paid.
        Assert.Equal(before + 20, experience.Current);
        Assert.Equal(("Level 2", "35", "2", "3"), (damage.Level.Value, damage.Cost.Value, damage.Current.Value, damage.Next.Value));
        Assert.True(Vector3.Distance(hero, game.Hero.Transform.Position) < 0.01f, "a press on the window moved the hero");
        // A press that reached the steering would have brought up the joystick, even if the hero
        // had not yet moved.
        Assert.False(game.Engine.Scene.FindByName("Joystick")!.GetComponentInChildren<UI_Joystick>(true)!.Shown);

        // Leave less than either price: both buttons grey, and a press changes nothing.
        gold.Remove(gold.Balance - 10);
        game.Step();
        Assert.False(damage.Panel.ShownActive);
        Assert.False(rate.Panel.ShownActive);
        Assert.Equal(window._damageUpgrade!._backgroundInactive, damage.Plate.Color);
        Assert.Equal(window._rateUpgrade!._backgroundInactive, rate.Plate.Color);
        // The raw text is kept, so the later comparison notices any change to the record, not just
        // to the damage and rate fields.
        var record = game.Store.GetString(SaveKeys.CHARACTER_WEAPON);
        var gained = experience.Current;
        Click(game, input, damage.Centre);
        Click(game, input, rate.Centre);
        Assert.Equal(10, gold.Balance);
        Assert.Equal((2, 1), (weapon.DamageLevel, weapon.RateLevel));
        Assert.Equal(record, game.Store.GetString(SaveKeys.CHARACTER_WEAPON));
        Assert.Equal(gained, experience.Current);
        Assert.True(window.IsOpen);

        // Enough again: the rows wake without reopening the window.
        gold.Add(100);
        game.Step();
        Assert.True(damage.Panel.ShownActive);
        Assert.Equal(window._damageUpgrade!._backgroundActive, damage.Plate.Color);

        // Closes through the window's own button, with the same pointer press as a purchase.
        Click(game, input, Find<UI_Button>(window.SceneObject, BlacksmithWindowRecipe.CLOSE_PLATE).GetComponent<RectTransform>()!.ScreenPosition);
        Assert.False(window.IsOpen);
    }

    [Fact]
    public void The_window_shows_the_weapon_it_was_last_opened_for_and_no_longer_follows_the_earlier_one()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var window = Window(game.Engine);
        var hero = game.Hero.Weapon!;
        // A second weapon whose numbers and currency differ from the hero's, so each value on
        // screen tells which of the two is being shown.
        using var tower = new Weapon(null,
            new UpgradeSettings { Starting = 4, Max = 20, Increase = 3, StartingCost = 40, CostIncrease = 10 },
            new UpgradeSettings { Starting = 2, Max = 6, Increase = 1, StartingCost = 55, CostIncrease = 10 },
            game.Kit.Meat, "Test_Gun_Weapon", "Tower");

        Blacksmith.OnOpened.Raise(hero);
        game.Step();
        Blacksmith.OnOpened.Raise(tower);
        game.Step();
        var damage = new Row(window._damageUpgrade!);
        Assert.Equal("Tower", window._title!.Value);
        // The next value is the current one plus the increase: 4 + 3 = 7.
        Assert.Equal(("40", "4", "7"), (damage.Cost.Value, damage.Current.Value, damage.Next.Value));
        Assert.Equal("55", new Row(window._rateUpgrade!).Cost.Value);
        // Priced in meat: the meat icon beside the price, and 40 meat is too little for 55.
        Assert.Same(Icons.ForResource(game.Kit.Meat.Name), window._damageUpgrade!._icon!.Sprite);
        Assert.Same(Icons.ForResource(game.Kit.Meat.Name), window._rateUpgrade!._icon!.Sprite);
        // The same meat balance covers the damage price of 40 but not the rate price of 55, so one
        // row is lit and the other grey.
        Assert.True(damage.Panel.ShownActive);
        Assert.False(window._rateUpgrade!.ShownActive);

        // Changes the weapon shown earlier; if the rows still listened to it, its numbers would
        // replace the tower's here.
        hero.IncreaseDamage();
        Assert.Equal(("40", "4", "7"), (damage.Cost.Value, damage.Current.Value, damage.Next.Value));

        // The land presentation closes every window before the camera moves.
        SceneServices.Get<WindowsManager>()!.CloseAll();
        Assert.False(window.IsOpen);
        // Closed, it holds the tower's weapon no more: a tower's weapon goes with its map.
        Assert.Null(window.Weapon);
        Assert.Null(window._damageUpgrade.Weapon);
        Assert.Null(window._rateUpgrade.Weapon);
        // An empty event proves that the window and its rows have unsubscribed, so the weapon no
        // longer keeps them reachable.
        Assert.True(tower.OnUpdated.IsEmpty);
    }

    /// <summary>
    /// The value is not clamped to the maximum: with a step of 5 it goes from 1 to 6 and the row
    /// shows 6.
    /// </summary>
    [Theory]
    // Starting 1, max 5: one step of 4 lands exactly on the maximum and still shows the level;
    // a step of 5 passes it and shows MAXED. Either way nothing more can be bought.
    [InlineData(4, "Level 2", "5")]
    [InlineData(5, "MAXED", "6")]
    public void At_the_top_the_row_greys_its_button_and_hides_the_next_value(int increase, string level, string value)
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var window = Window(game.Engine);
        using var weapon = new Weapon(null,
            new UpgradeSettings { Starting = 1, Max = 5, Increase = increase, StartingCost = 10, CostIncrease = 5 },
            new UpgradeSettings { Starting = 1, Max = 3, Increase = 1, StartingCost = 10, CostIncrease = 5 },
            game.Kit.Gold, "Test_Top_Weapon", "Top");
        Blacksmith.OnOpened.Raise(weapon);
        // Called on the weapon directly, so no gold is spent and the row has to follow the
        // weapon's change by itself.
        weapon.IncreaseDamage();
        game.Step();

        var damage = new Row(window._damageUpgrade!);
        // The gold would cover another upgrade, so the grey button below must come from the
        // maximum and not from the price.
        Assert.True(game.Balance(game.Kit.Gold) >= weapon.DamageCost);
        Assert.Equal((level, value), (damage.Level.Value, damage.Current.Value));
        Assert.False(damage.Next.SceneObject.ActiveSelf);
        Assert.False(damage.Arrow.SceneObject.ActiveSelf);
        Assert.False(damage.Panel.ShownActive);
        Assert.Equal(window._damageUpgrade!._backgroundInactive, damage.Plate.Color);
    }

    [Fact]
    public void In_german_the_window_shows_the_german_title_names_and_level_word()
    {
        // Sets up the folder, log and host by hand and boots the game with the language option set
        // to German.
        var folder = HeadlessWorld.Start("tarnwick-game");
        using var log = new PlatformLog(Path.Combine(folder, "game.log"), false) { EchoToStderr = false };
        var host = new HeadlessHost(new EngineOptions
        {
            Store = new MemoryPreferenceStore(),
            Input = new ScriptedInput(),
            Log = log,
            DataDirectory = folder,
            RethrowCallbackExceptions = true,
        });
        try
        {
            TarnwickGame.Boot(host.Engine, new GameOptions { Language = "de" });
            host.Step(GameWorld.FRAME);
            // Without a GameWorld to hand over the hero, the character comes from the scene
            // services, which are filled once the game has booted.
            Blacksmith.OnOpened.Raise(SceneServices.Get<Character>()!.Weapon!);
            host.Step(GameWorld.FRAME);

            var window = Window(host.Engine);
            Assert.True(window.IsOpen);
            Assert.Equal("Waffe", window._title!.Value);
            var damage = new Row(window._damageUpgrade!);
            var rate = new Row(window._rateUpgrade!);
            Assert.Equal(("Schaden", "Stufe 1"), (damage.Name.Value, damage.Level.Value));
            Assert.Equal(("Angriffstempo", "Stufe 1"), (rate.Name.Value, rate.Level.Value));
        }
        finally
        {
            // Runs even when a check fails, so the host is disposed and the folder's deletion
            // attempted either way.
            HeadlessWorld.End(host, folder);
        }
    }

    /// <summary>
    /// The same key is tried in two worlds, with the setting and without it. Each world sits in its
    /// own using block, so the first has ended before the second begins.
    /// </summary>
    [Fact]
    public void The_development_key_opens_and_closes_the_window_only_under_the_development_setting()
    {
        var keys = new ScriptedInput();
        using (var game = new GameWorld(input: keys, dev: true))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var window = Window(game.Engine);
            Tap(game, keys);
            Assert.True(window.IsOpen);
            // The key opens the window for the hero's own weapon, the same object and not a copy.
            Assert.Same(game.Hero.Weapon, window.Weapon);
            Tap(game, keys);
            Assert.False(window.IsOpen);
        }

        var plain = new ScriptedInput();
        using (var game = new GameWorld(input: plain))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            Tap(game, plain);
            Assert.False(Window(game.Engine).IsOpen);
        }

        // One frame down and one up, so that the second tap counts as a new press and closes the
        // window.
        static void Tap(GameWorld game, ScriptedInput keys)
        {
            keys.Press(BlacksmithWindowRecipe.DEV_KEY);
            game.Step();
            keys.Release(BlacksmithWindowRecipe.DEV_KEY);
            game.Step();
        }
    }

    [Fact]
    public void Steady_frames_with_the_window_open_allocate_nothing()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Blacksmith.OnOpened.Raise(game.Hero.Weapon!);
        // Sixty frames let the opening and any first-use allocations pass before the measuring
        // starts.
        for (var i = 0; i < 60; i++) game.Step();
        Assert.True(Window(game.Engine).IsOpen);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it. The 120 frames must add exactly 0 bytes; nothing else may be placed between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) game.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
