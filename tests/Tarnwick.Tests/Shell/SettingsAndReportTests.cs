/*
 * Runs the whole game headless to check what spans levels: the saved settings and the report at a
 * level's end. The settings tests work the panel's controls, then read the static settings, the
 * store and the captions, once more after a restart on the same database. The report tests raise
 * Portal.OnEntered to end a level and follow ReportState until the continue button, an added step
 * or the bot leads on. They first step the game until it is playing, since there is no level to
 * end before that.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Shell;

using Tarnwick.Tests.Integration;

public sealed class SettingsAndReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own call to Start and clears its
    /// folder in Dispose.
    /// </summary>
    private readonly string _folder = HeadlessWorld.Start("tarnwick-shell");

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
    /// A missing object throws right here, while an object without the component gives null to the
    /// caller.
    /// </summary>
    private static T Find<T>(GameWorld game, string name) where T : Component =>
        game.Engine.Scene.FindByName(name)!.GetComponent<T>()!;

    /// <summary>
    /// Presses and releases at the target's place on the screen, so the click goes through the
    /// game's own input. The step in between gives the press a frame of its own; the 0.3 s
    /// afterwards let the control react.
    /// </summary>
    private static void Click(GameWorld game, ScriptedInput input, SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.ScreenPosition;
        input.PointerDown(at);
        game.Step();
        input.PointerUp();
        game.Host.StepSeconds(0.3f);
    }

    [Fact]
    public void The_sound_music_vibration_and_language_settings_survive_a_level_wipe_and_a_restart()
    {
        var path = Path.Combine(_folder, "prefs.db");
        // The block ends the first session: the game is disposed before the log it uses, and both
        // before the second session opens the same file.
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        {
            var input = new ScriptedInput();
            using var game = new GameWorld(new SqlitePreferenceStore(path, log), input);
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var settings = Find<UI_Settings>(game, ShellRecipe.SETTINGS);
            settings.Open();
            // Gives the opened panel a frame before its controls are clicked at their screen
            // positions.
            game.Step();
            // Through the panel's own controls, as a player sets them.
            Click(game, input, game.Engine.Scene.FindByName(ShellRecipe.SOUND)!);
            Click(game, input, game.Engine.Scene.FindByName(ShellRecipe.MUSIC)!);
            Click(game, input, game.Engine.Scene.FindByName(ShellRecipe.VIBRATION)!);
            var language = game.Engine.Scene.FindByName(ShellRecipe.LANGUAGE)!.GetComponent<UI_LanguageChoice>()!;
            language.Step(1);
            Assert.Equal("de", LocalizationManager.Instance!.CurrentLanguage);
            var back = game.Engine.Scene.FindByName(ShellRecipe.BACK)!.GetComponentInChildren<Text>(true)!;
            Assert.Equal("Zurück", back.Value);
            Assert.True(Volume.Muted);
            Assert.False(GameSettings.MusicEnabled);
            Assert.False(Haptics.Enabled);
            settings.Close();

            // Goes straight to the report without playing the level out. The settings must still
            // be in the store after that change of state.
            game.Cycle.Machine!.Set(typeof(ReportState));
            // The stored senses differ: sound that is off is stored as muted, 1, while music and
            // vibration that are off are stored as 0. The default of -1 would show a key that has
            // been lost.
            Assert.Equal(1, game.Store.GetInt(SaveKeys.VOLUME_MUTED, -1));
            Assert.Equal(0, game.Store.GetInt(SaveKeys.MUSIC_ENABLED, -1));
            Assert.Equal(0, game.Store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
            Assert.Equal("de", game.Store.GetString(SaveKeys.LANGUAGE, ""));
            // Moves the save on to level 2, which is where the second session has to begin.
            game.ContinueReport();
            game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        {
            using var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput());
            game.StepUntil(() => game.Playing, 1f, "level 2 to begin");
            Assert.Equal(2, game.Levels.LevelNumber.Current);
            Assert.True(Volume.Muted);
            Assert.False(GameSettings.MusicEnabled);
            Assert.False(Haptics.Enabled);
            Assert.Equal("de", LocalizationManager.Instance!.CurrentLanguage);
            // With music off its object is inactive, so the search must include inactive ones to
            // find it. The voice count below confirms that nothing is playing either.
            Assert.False(game.Engine.Scene.FindObjectOfType<Music>(includeInactive: true)!.SceneObject.ActiveSelf);
            Assert.Equal(0, game.Engine.Audio.VoicesOf(GameSounds.Music));
            var settings = Find<UI_Settings>(game, ShellRecipe.SETTINGS);
            settings.Open();
            game.Step();
            Assert.False(Find<Toggle>(game, ShellRecipe.SOUND).IsOn);
            Assert.False(Find<Toggle>(game, ShellRecipe.VIBRATION).IsOn);
            Assert.Equal("Deutsch", game.Engine.Scene.FindByName(ShellRecipe.LANGUAGE)!.GetComponentInChildren<Text>(true)!.Value);

            // Off since the start, the music comes back at its switch.
            Find<Toggle>(game, ShellRecipe.MUSIC).IsOn = true;
            game.Step();
            Assert.True(game.Engine.Scene.FindObjectOfType<Music>(includeInactive: true)!.SceneObject.ActiveSelf);
            // Exactly one voice: the switch must start the music and must not start it twice.
            Assert.Equal(1, game.Engine.Audio.VoicesOf(GameSounds.Music));
        }
    }

    [Fact]
    public void Every_language_of_the_table_can_be_chosen_in_turn_and_applies_at_once()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var manager = LocalizationManager.Instance!;
        var choice = game.Engine.Scene.FindByName(ShellRecipe.LANGUAGE)!.GetComponent<UI_LanguageChoice>()!;
        // The menu shows; a hidden caption reads its text again when it shows.
        Find<UI_ButtonPause>(game, ShellRecipe.PAUSE_BUTTON).OnClick();
        game.Step();
        var resume = game.Engine.Scene.FindByName(ShellRecipe.RESUME)!.GetComponentInChildren<Text>(true)!;
        Assert.Equal(new[] { "en", "de", "fr", "es" }, manager.Languages);

        var seen = new List<string>();
        var shown = new List<string>();
        // One step per language goes once round the list. It starts at English, so the first step
        // gives German and the fourth wraps back to English. No frame is stepped in between, so
        // the caption has to change within the call.
        for (var i = 0; i < manager.Languages.Count; i++)
        {
            choice.Step(1);
            seen.Add(manager.CurrentLanguage);
            shown.Add(resume.Value);
        }

        Assert.Equal(new[] { "de", "fr", "es", "en" }, seen);
        Assert.Equal(new[] { "Weiter", "Reprendre", "Continuar", "Resume" }, shown);
        // Stepping back from the first entry wraps to the last.
        choice.Step(-1);
        Assert.Equal("es", manager.CurrentLanguage);
    }

    [Fact]
    public void The_report_names_the_completed_level_and_what_it_earned_and_waits_for_its_button()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var report = Find<UI_Report>(game, ReportRecipe.NAME);
        var gold = game.Resources.Get(game.Kit.Gold)!;
        // The report shows what was earned, not what is left: 25 and 12 make 37, and the 5 taken
        // away do not lower it to 32.
        gold.Add(25);
        gold.Add(12);
        gold.Remove(5);
        Assert.Null(UI_Report.Shown);

        // Stands for the hero reaching the portal. The report is up by the time the call returns,
        // without a frame in between.
        Portal.OnEntered.Raise();
        Assert.Same(report, UI_Report.Shown);
        // The amounts count up from nothing.
        game.Host.StepSeconds(UI_ReportRow.COUNT_SECONDS * 0.5f);
        var midway = game.Engine.Scene.FindByName(ReportRecipe.NAME)!.GetComponentsInChildren<Text>(false).Select(t => t.Value).ToList();
        // Halfway through the count the final amount must not be there yet. The next wait brings
        // the total to one and a half times the count's length, so it has surely ended.
        Assert.DoesNotContain("+37", midway);
        game.Host.StepSeconds(UI_ReportRow.COUNT_SECONDS);
        // Inactive texts are left out, so a hidden row cannot satisfy or spoil the checks below.
        var texts = game.Engine.Scene.FindByName(ReportRecipe.NAME)!.GetComponentsInChildren<Text>(false).Select(t => t.Value).ToList();
        Assert.Contains("Level 1", texts);
        Assert.Contains("+37", texts);
        // Kinds that earned nothing have no row.
        Assert.DoesNotContain("+0", texts);

        // It waits: no fade, no next level.
        game.Host.StepSeconds(3f);
        Assert.IsType<ReportState>(game.Cycle.Machine!.Current);
        Assert.True(report.IsShown);

        game.ContinueReport();
        Assert.False(report.IsShown);
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        Assert.Equal(0, report.Earned(0));
    }

    [Fact]
    public void A_step_after_the_continue_button_holds_the_next_level_until_it_is_done()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var report = Find<UI_Report>(game, ReportRecipe.NAME);
        Action? resume = null;
        var skipped = 0;
        // A step returns false when it has nothing to wait for and the report moves on at once.
        // Returning true means it will call next itself, so the next level is held until then.
        report.AddStep(next => { skipped++; return false; });
        report.AddStep(next => { resume = next; return true; });

        Portal.OnEntered.Raise();
        game.ContinueReport();
        game.Host.StepSeconds(2f);
        // The steps run in the order they were added, and one that passes is not run again while a
        // later one waits.
        Assert.Equal(1, skipped);
        Assert.NotNull(resume);
        Assert.IsType<ReportState>(game.Cycle.Machine!.Current);

        // Calling the kept continuation from outside the step is enough to release the report into
        // level 2.
        resume!();
        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        Assert.Equal(2, game.Levels.LevelNumber.Current);
    }

    [Fact]
    public void The_bot_continues_the_report()
    {
        // No scripted input is given here, so the bot is what presses the continue button within
        // the 5 s allowed.
        using var game = new GameWorld();
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Portal.OnEntered.Raise();
        Assert.NotNull(UI_Report.Shown);
        game.StepUntil(() => game.Playing, 5f, "the bot to continue into level 2");
        Assert.Equal(2, game.Levels.LevelNumber.Current);
    }
}
