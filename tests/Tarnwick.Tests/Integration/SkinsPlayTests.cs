/*
 * Takes one skin from too few gems to bought, worn and saved, tapping the real buttons with a
 * scripted pointer. The first game goes through the pause menu to the skins window, buys and wears
 * the skin, then finishes the level so that the save must survive the change of level. A second
 * game on the same database path then has to show that skin and the same number of gems. The
 * helpers look objects up through the running game, so they need one to be alive when called.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Buying a skin in the skins window and seeing it on the hero, then and after a restart.</summary>
public sealed class SkinsPlayTests : IDisposable
{
    /// <summary>
    /// A folder of its own per test instance, so no earlier run's database is picked up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-skins", Guid.NewGuid().ToString("N"));

    public SkinsPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be deleted is left behind and doesn't fail the test.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Presses and releases in separate frames, then runs 12 more so that the tap's effects are in
    /// place before the caller asserts. The game must have been built with a ScriptedInput, or the
    /// cast throws.
    /// </summary>
    private static void Tap(GameWorld game, SceneObject target)
    {
        var input = (ScriptedInput)game.Input;
        input.PointerDown(RectTransform.Of(target).ScreenPosition);
        game.Step();
        input.PointerUp();
        for (var i = 0; i < 12; i++) game.Step();
    }

    private static UI_Skins Window() => Engine.Current.Scene.FindObjectOfType<UI_Skins>()!;

    private static HeroLook Look(GameWorld game) => game.Hero.GetComponentInChildren<HeroLook>()!;

    private static Color Shirt(GameWorld game) => Look(game)._shirt[0].SharedMaterial!.Color;

    private static SceneObject ButtonOf(UI_SkinRow row) => row._button!.SceneObject;

    [Fact]
    public void A_skin_bought_with_gems_enough_shows_on_the_hero_at_once_and_after_a_restart_and_too_few_gems_change_nothing()
    {
        var path = Path.Combine(_folder, "prefs.db");
        // Declared outside both games: the first one sets them, the second is checked against
        // them.
        string name;
        int left;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            // The colour before any skin is worn, to prove later that the shirt really changed.
            var plain = Shirt(game);
            Assert.Null(Look(game).Shown);

            // Through the pause menu, with game time standing behind it.
            var window = Window();
            Tap(game, Engine.Current.Scene.FindByName(ShellRecipe.PAUSE_BUTTON)!);
            Assert.True(TimeScaleOwner.IsHeld(TimeStop.PauseMenu));
            Tap(game, Engine.Current.Scene.FindByName(ShellRecipe.SKINS)!);
            Assert.True(window.IsOpen);
            // A cost above 1 makes cost less one a real, positive amount that is still too small.
            var row = window.Rows.First(r => r.Skin != null && r.Skin.Cost > 1);
            var skin = row.Skin!;
            name = skin.Name;

            Wallet.Get<Gems>().Add(skin.Cost - 1);
            Tap(game, ButtonOf(row));
            Assert.False(skin.Unlocked);
            Assert.Equal(skin.Cost - 1, Wallet.Get<Gems>().Amount);
            Assert.Null(Look(game).Shown);

            // One gem of these completes the price and ten remain: (cost - 1) + 11 - cost = 10.
            Wallet.Get<Gems>().Add(11);
            Tap(game, ButtonOf(row));
            Assert.True(skin.Unlocked);
            left = 10;
            Assert.Equal(left, Wallet.Get<Gems>().Amount);
            // Buying doesn't put the skin on; the row now offers to wear it, which takes a second
            // tap.
            Assert.False(skin.Equiped);
            Assert.Equal(LocalizationManager.Localized(UI_SkinRow.WEAR_KEY), row.Action);

            Tap(game, ButtonOf(row));
            Assert.True(skin.Equiped);
            Assert.Same(skin, Look(game).Shown);
            Assert.Equal(Color.FromHex(skin.Shirt), Shirt(game));
            Assert.NotEqual(plain, Shirt(game));
            // Without a hat the expected value is false, and an empty slot also compares as false,
            // so both cases pass through one line.
            Assert.Equal(skin.Hat != HatLook.None, Look(game)._hats[(int)skin.Hat]?.ActiveSelf == true);
            Assert.True(Look(game)._weapons[(int)skin.Weapon]!.ActiveSelf);

            Tap(game, window._close!.SceneObject);
            Assert.False(window.IsOpen);
            Tap(game, Engine.Current.Scene.FindByName(ShellRecipe.RESUME)!);
            Assert.False(TimeScaleOwner.IsHeld(TimeStop.PauseMenu));

            // The level ends: the wipe must not take the skin or the gems; the level's key opens a chest.
            Portal.OnEntered.Raise();
            game.ContinueReport();
            game.StepUntil(() => game.Playing, 10f, "the next level");
            // Read again because the chest added gems to the ten; this is the amount the restart
            // must show.
            left = Wallet.Get<Gems>().Amount;
            Assert.True(left > 10, "the chest paid nothing");
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "the level to begin again");
            // No button is tapped in this game, so the skin has to be put on from the save.
            var look = Look(game);
            Assert.Equal(name, look.Shown?.Name);
            Assert.Equal(Color.FromHex(look.Shown!.Shirt), Shirt(game));
            Assert.Equal(left, Wallet.Get<Gems>().Amount);
            Assert.Equal(0, Wallet.Get<Keys>().Amount);
        }
    }
}
