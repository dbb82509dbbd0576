using Tarnwick.Platform;

namespace Tarnwick.Tests.Shell;

public sealed class LoadingScreenTests
{
    [Fact]
    public void The_game_starts_on_a_loading_screen_whose_bar_follows_the_load_into_the_game_scene()
    {
        var folder = HeadlessWorld.Start("tarnwick-loading");
        using var log = new PlatformLog(Path.Combine(folder, "game.log"), false) { EchoToStderr = false };
        var host = HeadlessWorld.Host(new MemoryPreferenceStore(), new AutoplayInput(), log, folder, 1, dev: true, assetRoot: null);
        try
        {
            var engine = host.Engine;
            // As the window does: the clips are promised, and made once the first picture is up.
            engine.Audio.Clips.MakeLater();
            var load = TarnwickGame.BootBehindLoadingScreen(engine, waitForClips: true);
            Assert.Equal(LoadingScreenRecipe.SCENE, engine.Scene.Name);
            var screen = engine.Scene.FindByName(LoadingScreenRecipe.NAME)!.GetComponent<LoadingScreen>()!;
            Assert.Equal(0f, screen.Shown);

            var bars = new List<float>();
            var frames = 0;
            while (!load.Done && frames++ < 2000)
            {
                host.Step();
                if (frames == 1) engine.Audio.Clips.StartMaking();
                bars.Add(screen.Shown);
                // The game scene takes over only once everything before it is loaded.
                if (load.Progress < 0.5f) Assert.Equal(LoadingScreenRecipe.SCENE, engine.Scene.Name);
            }

            Assert.True(load.Done, "the load never finished");
            // It waited for every sound.
            Assert.All(engine.Audio.Clips.Clips, c => Assert.True(c.IsReady, c.Name + " was not made"));
            // One step a frame: the bar rose in many small steps, never back, to full.
            Assert.True(bars.Distinct().Count() >= 8, "the bar jumped: " + string.Join(", ", bars));
            for (var i = 1; i < bars.Count; i++) Assert.True(bars[i] >= bars[i - 1], "the bar went back: " + string.Join(", ", bars));
            Assert.Equal(1f, bars[^1]);
            Assert.Equal(GameScene.NAME, engine.Scene.Name);
            Assert.Equal(load.Boot!.Levels.Count, load.Boot.Library.Levels.Count);
            foreach (var step in new[] { "content", "level files", "levels", "scene", "clones", "clips" }) Assert.Contains(load.Boot.Steps, s => s.Step == step);

            // The screen covers the game's first frame, then goes, and the game plays.
            host.StepFrames(3);
            Assert.True(screen.SceneObject.IsDestroyed);
            for (var i = 0; i < 120 && SceneServices.Get<InGameStateManager>()?.Machine?.Current is not PlayingState; i++) host.Step();
            Assert.IsType<PlayingState>(SceneServices.Get<InGameStateManager>()!.Machine!.Current);
            Assert.Single(engine.Scene.FindObjectsOfType<LocalizationManager>(true));
        }
        finally
        {
            HeadlessWorld.End(host, folder);
        }
    }

    [Fact]
    public void A_budget_of_real_time_runs_several_steps_a_frame()
    {
        var folder = HeadlessWorld.Start("tarnwick-loading");
        using var log = new PlatformLog(Path.Combine(folder, "game.log"), false) { EchoToStderr = false };
        var host = HeadlessWorld.Host(new MemoryPreferenceStore(), new ScriptedInput(), log, folder, 1, dev: false, assetRoot: null);
        try
        {
            // A generous budget: everything up to the scene in the first frame.
            var load = TarnwickGame.BootBehindLoadingScreen(host.Engine, budget: 30f);
            host.Step();
            Assert.True(load.Progress > 0.5f, $"only {load.Progress} after a frame");
            for (var i = 0; i < 10 && !load.Done; i++) host.Step();
            Assert.True(load.Done);
        }
        finally
        {
            HeadlessWorld.End(host, folder);
        }
    }
}
