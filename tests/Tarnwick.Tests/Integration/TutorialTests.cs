/*
 * Plays real levels in a GameWorld and checks how the tutorial holds back the zombie spawners and
 * how InsideBaseTracker follows the current map. Each test steps the game until a condition holds
 * or its time budget runs out, then reads components off the map's scene object. Worlds given a
 * ScriptedInput are left without play, while those without one rely on the bot to build and to
 * finish levels. The restart test hands one MemoryPreferenceStore to two worlds in turn, so the
 * stored flag is what links them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The first level's tutorial in the real game: it holds the zombies until its building opens, and is remembered within the level.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// Passing true takes in inactive objects as well; without it the spawners held back by the
    /// tutorial would be missing from the list and could not be checked.
    /// </summary>
    private static Spawner[] Senders(GameWorld game) => game.Map!.SceneObject.GetComponentsInChildren<Spawner>(true);

    /// <summary>
    /// Searches the whole scene rather than the map's children, and counts active zombies only.
    /// </summary>
    private static int ZombiesOut(GameWorld game) => game.Map!.SceneObject.Engine!.Scene.FindObjectsOfType<Zombie>(includeInactive: false).Count;

    [Fact]
    public void Without_its_building_the_first_level_sends_no_zombie_and_shows_its_three_steps()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");

        var tutorial = game.Map!.SceneObject.GetComponent<Tutorial>();
        Assert.NotNull(tutorial);
        Assert.False(tutorial.Completed);
        Assert.True(tutorial._tutorialObject!.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.Localized(Tutorial.KILL_ZOMBIES_KEY), tutorial._killZombiesText!.Value);
        Assert.Equal(LocalizationManager.Localized(Tutorial.SELL_ITEMS_KEY), tutorial._sellItemsText!.Value);
        Assert.Equal(LocalizationManager.Localized(Tutorial.BUILD_A_BASE_KEY), tutorial._buildABaseText!.Value);
        // The text must differ from its key, because a lookup that merely handed the key back
        // would still pass the equality checks above.
        Assert.NotEqual(Tutorial.BUILD_A_BASE_KEY, tutorial._buildABaseText.Value);

        // The graves stay; the spawners behind them wait.
        var senders = Senders(game);
        Assert.NotEmpty(senders);
        Assert.All(senders, s => Assert.False(s.IsActiveAndEnabled));
        // Runs 3600 steps and looks at every sixtieth. The last look inside the loop is at i =
        // 3540, so the check after the loop covers the remaining steps.
        for (var i = 0; i < 60 * 60; i++)
        {
            game.Step();
            if (i % 60 == 0) Assert.Equal(0, ZombiesOut(game));
        }

        Assert.Equal(0, ZombiesOut(game));
        // The fallback is 0, so this holds both when the flag is absent and when it is stored as
        // 0.
        Assert.Equal(0, game.Store.GetInt(SaveKeys.FTUR_TUTORIAL, 0));
    }

    [Fact]
    public void Once_its_building_opens_zombies_come_the_flag_is_set_and_a_restart_has_spawners_from_the_first_frame()
    {
        var store = new MemoryPreferenceStore();
        using (var game = new GameWorld(store))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var tutorial = game.Map!.SceneObject.GetComponent<Tutorial>()!;
            var building = tutorial.Building!;
            Assert.Same(game.LandAt(1, 0), building.Land);

            // The bot goes for the tutorial's building before any land.
            game.StepUntil(() => tutorial.Completed, 90f, "the bot to build the tutorial's tower");
            Assert.True(building.Unlocked);
            // No land bought with resources is available yet, which shows the bot built the tower
            // first. Starting lands and lands acquired in another way are filtered out, as this
            // says nothing about them.
            Assert.All(game.Lands().Where(l => !l._startingLand && l._lockedState!._acquire.Type == AcquireType.Resource), l => Assert.False(l.Available));
            // A fallback of -1 keeps a missing flag apart from a stored one.
            Assert.Equal(1, store.GetInt(SaveKeys.FTUR_TUTORIAL, -1));
            Assert.False(tutorial._tutorialObject!.ActiveInHierarchy);
            Assert.All(Senders(game), s => Assert.True(s.IsActiveAndEnabled));
            game.StepUntil(() => ZombiesOut(game) > 0, 20f, "the first zombie after the tutorial");
        }

        // Quit and start again within the level: the flag holds, so the zombies come at once.
        using (var again = new GameWorld(store, input: new ScriptedInput()))
        {
            // Waits for the map, not for Playing, so the checks below see the level as soon as it
            // is rebuilt.
            again.StepUntil(() => again.Map != null, 1f, "the level to be rebuilt");
            var tutorial = again.Map!.SceneObject.GetComponent<Tutorial>()!;
            Assert.True(tutorial.Completed);
            Assert.False(tutorial._tutorialObject!.ActiveInHierarchy);
            Assert.All(Senders(again), s => Assert.True(s.SceneObject.ActiveInHierarchy));
            again.StepUntil(() => ZombiesOut(again) > 0, 20f, "a zombie after the restart");
        }
    }

    [Fact]
    public void A_level_whose_file_asks_for_no_tutorial_has_none_though_the_wipe_erased_the_flag()
    {
        var store = new MemoryPreferenceStore();
        // The level number has to be in the store before the world is built, so that the game
        // begins on level 2.
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, 2);
        using var game = new GameWorld(store, input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 2 to begin");

        Assert.Null(game.Map!.SceneObject.GetComponent<Tutorial>());
        // Getting the fallback back means the key is absent. The spawners run all the same, so a
        // missing flag alone does not hold them.
        Assert.Equal(-1, store.GetInt(SaveKeys.FTUR_TUTORIAL, -1));
        Assert.All(Senders(game), s => Assert.True(s.IsActiveAndEnabled));
        game.StepUntil(() => ZombiesOut(game) > 0, 20f, "the first zombie of level 2");
    }

    [Fact]
    public void The_hero_is_inside_the_base_on_the_open_lands_and_the_tracker_knows_the_current_map()
    {
        using var game = new GameWorld();
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        game.Step();

        var tracker = InsideBaseTracker.Instance;
        Assert.NotNull(tracker);
        var area = game.Map!.SceneObject.GetComponent<InsideBase>();
        // The tracker must hold the very component on this map, not merely one in an equal state.
        Assert.Same(area, tracker.InsideBase);
        Assert.True(area!.Inside, "the hero on the starting land is not inside the base");

        // Through the level to the next one: the tracker follows the new map.
        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 900f, "level 1 to be finished", 1f / 30f);
        // A new level has to begin and take one more step before its map is compared, just as for
        // the first.
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        game.Step();
        var next = game.Map!.SceneObject.GetComponent<InsideBase>();
        Assert.NotSame(area, next);
        // Instance is read afresh instead of through the earlier variable, so the check does not
        // depend on the same tracker object living through the level change.
        Assert.Same(next, InsideBaseTracker.Instance!.InsideBase);
        Assert.True(InsideBaseTracker.HeroInside);
    }
}
