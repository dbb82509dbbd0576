/*
 * Plays whole games to check adverts shown between play, the advert chest and its reward, the
 * retry of failed preloads and the texts that report the service's answers. AdvertsPlayTests
 * drives the hero and the advert service by hand: the game asks the scripted service, the test
 * decides when it answers through calls such as Complete or Pause, and then checks the game's
 * state. AdvertBotTests lets the bot claim a chest with the simulated service, and AdvertsOffTests
 * shows that nothing happens without adverts. The tests wait for Playing before they start
 * measuring.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The advert layer in the real game, over the scripted advert service.</summary>
public sealed class AdvertsPlayTests : IDisposable
{
    private readonly ScriptedAdvertService _ads = new();
    private readonly GameWorld _game;

    /// <summary>
    /// The scripted service is made by a field initializer, so it exists before the game that
    /// receives it. Every test here starts from level 1 already in play.
    /// </summary>
    public AdvertsPlayTests()
    {
        _game = new GameWorld(input: new ScriptedInput(), adverts: _ads);
        _game.StepUntil(() => _game.Playing, 1f, "level 1 to begin");
    }

    public void Dispose() => _game.Dispose();

    private AdsController Controller => AdsController.Instance!;
    private AdsChestSpawner Spawner => AdsChestSpawner.Of(_game.Engine)!;
    private UI_AdsChest Window => UI_AdsChest.Of(_game.Engine)!;

    private void Seconds(float seconds) => _game.Host.StepSeconds(seconds, GameWorld.FRAME);

    /// <summary>
    /// Moves the body and the transform together so that physics and scene agree on the place, then
    /// runs two frames for the volumes around the hero to notice who entered or left.
    /// </summary>
    private void Put(Vector3 position)
    {
        var hero = _game.Hero;
        hero.GetComponent<Rigidbody>()!.Position = position;
        hero.Transform.Position = position;
        _game.Step();
        _game.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames, as in a real tap, and the twelve frames after
    /// give the window time to act on it. The cast holds because the constructor passes a
    /// ScriptedInput.
    /// </summary>
    private void Tap(SceneObject target)
    {
        var input = (ScriptedInput)_game.Input;
        input.PointerDown(RectTransform.Of(target).ScreenPosition);
        _game.Step();
        input.PointerUp();
        for (var i = 0; i < 12; i++) _game.Step();
    }

    private int AdvertLines() => HeadlessWorld.ReadLog(Path.Combine(_game.Folder, "game.log")).Count(l => l.Contains("Advert: "));

    // Off every open land of the map: outside the base.
    private Vector3 Outside() => new(200f, 0f, 200f);

    [Fact]
    public void Interstitials_come_only_inside_the_base_at_most_once_per_thirty_counted_seconds_and_an_advert_pause_stops_time()
    {
        // Kept so the hero can be sent back inside the base later on.
        var start = _game.Hero.Transform.Position;
        // The base's volumes report the hero at the first physics steps.
        Seconds(0.1f);
        Assert.True(InsideBaseTracker.HeroInside);
        Seconds(2f);
        Assert.Equal(1, _ads.Interstitials);
        Assert.Equal(1, _ads.Preloads);

        Seconds(29f);
        // About 31 seconds in there is still one advert, and 1.5 seconds later there are two: the
        // second waits for thirty seconds counted from the first, not from the start.
        Assert.Equal(1, _ads.Interstitials);
        Seconds(1.5f);
        Assert.Equal(2, _ads.Interstitials);

        var outside = Outside();
        Put(outside);
        Assert.False(InsideBaseTracker.HeroInside, $"hero at {_game.Hero.Transform.Position}, sent to {outside}");
        // Longer than the thirty-second wait, so only being outside can hold the advert back.
        Seconds(40f);
        Assert.Equal(2, _ads.Interstitials);
        Put(start);
        // The overdue advert comes within the two frames that Put runs, and the count starts again
        // from zero.
        Assert.Equal(3, _ads.Interstitials);
        Assert.True(Controller.Stopwatch < 0.1f);

        // The advert pauses the game: time and the count stand still until it resumes.
        Seconds(10f);
        _ads.Pause();
        Assert.True(TimeScaleOwner.IsHeld(TimeStop.Advert));
        Assert.Equal(0f, _game.Engine.Time.TimeScale);
        // Both values are taken after the pause, so any drift during it would show.
        var counted = Controller.Stopwatch;
        var time = _game.Engine.Time.Time;
        // Twice the usual wait goes by on the host's clock while the game stands still.
        Seconds(60f);
        Assert.Equal(counted, Controller.Stopwatch);
        Assert.Equal(time, _game.Engine.Time.Time);
        Assert.Equal(3, _ads.Interstitials);
        _ads.Resume();
        Assert.False(TimeScaleOwner.IsHeld(TimeStop.Advert));
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Seconds(1f);
        // The count goes on from where it stopped: one second more, give or take a tenth.
        Assert.InRange(Controller.Stopwatch, counted + 0.9f, counted + 1.1f);
    }

    [Fact]
    public void The_chest_comes_after_its_delay_and_watching_its_advert_pays_the_average_weapon_cost_once_and_takes_it_away()
    {
        // Stops one second short of the delay; the next 1.2 seconds carry the game 0.2 past it.
        Seconds(AdvertsRecipe.CHEST_SECONDS - 1f);
        Assert.Null(Spawner.Chest);
        Seconds(1.2f);
        var chest = Spawner.Chest!;
        Assert.NotNull(chest);
        // The spawner does not count towards another chest while this one is out.
        Assert.False(Spawner.Counting);
        Assert.False(Window.IsOpen);

        Put(chest.Transform.Position);
        Assert.True(Window.IsOpen);
        Assert.Same(chest, Window.Chest);
        var cost = WeaponCosts.Instance!.GetAverageCost();
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), Window._cost!.Value);

        var kinds = new[] { _game.Kit.Gold, _game.Kit.Meat, _game.Kit.Crystal };
        var before = kinds.Select(_game.Balance).ToArray();
        // Counts the pooled pieces already in use, as a baseline for the flight to the counter. A
        // group without a pool counts as zero.
        var flying = _game.Kit.Drops.Groups.Sum(g => ObjectPools.Find(g.Value)?.UnavailableCount ?? 0);
        Tap(Window.ClaimButton!.SceneObject);
        Assert.Equal(1, _ads.Rewardeds);
        // The tap only asks for the advert; the payment waits until the service reports it
        // complete.
        Assert.True(Controller.HasPendingReward);

        _ads.Complete();
        // Gains per kind. At a cost of 100 they may be 0, 100, 0: the sum must be the cost and one
        // kind must hold all of it, so a split such as 50, 50, 0 fails.
        var gained = kinds.Select(_game.Balance).ToArray().Zip(before, (a, b) => a - b).ToArray();
        Assert.Equal(cost, gained.Sum());
        Assert.Single(gained, g => g == cost);
        Assert.True(_game.Kit.Drops.Groups.Sum(g => ObjectPools.Find(g.Value)?.UnavailableCount ?? 0) > flying, "no particle flew to the counter");
        Assert.False(Window.IsOpen);
        // The window closes with the payment, but the chest is checked only after another frame.
        _game.Step();
        Assert.False(chest.IsAlive);
        Assert.Null(Spawner.Chest);
        Assert.True(Spawner.Counting);

        // A second answer for the same advert pays nothing more.
        _ads.Complete();
        // Measured against the same balances as before the first answer, so the total must still
        // be a single cost.
        Assert.Equal(cost, kinds.Select(_game.Balance).ToArray().Zip(before, (a, b) => a - b).Sum());
    }

    [Fact]
    public void An_advert_reward_that_comes_after_its_chest_is_gone_pays_nothing()
    {
        Seconds(AdvertsRecipe.CHEST_SECONDS + 0.2f);
        var chest = Spawner.Chest!;
        Put(chest.Transform.Position);
        Tap(Window.ClaimButton!.SceneObject);
        Assert.Equal(1, _ads.Rewardeds);

        // The chest goes after the advert was asked for and before it is answered; the step lets
        // the removal take effect.
        SceneObject.Destroy(chest.SceneObject);
        _game.Step();
        var kinds = new[] { _game.Kit.Gold, _game.Kit.Meat, _game.Kit.Crystal };
        var before = kinds.Select(_game.Balance).ToArray();
        _ads.Complete();
        Assert.Equal(before, kinds.Select(_game.Balance).ToArray());
        // The request is dropped even though nothing was paid, so it cannot linger for a later
        // answer.
        Assert.False(Controller.HasPendingReward);
    }

    [Fact]
    public void A_failed_preload_is_tried_again_after_a_wait_that_doubles()
    {
        Seconds(2.1f);
        Assert.Equal(1, _ads.Preloads);
        var waits = new List<float>();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // Each round reports a failure and then times, frame by frame, how long the game takes
            // to ask again.
            _ads.Preloaded(false);
            var preloads = _ads.Preloads;
            var waited = 0f;
            // The 200-second cap keeps a missing retry from looping forever; the range checks
            // below then fail instead.
            while (_ads.Preloads == preloads && waited < 200f)
            {
                _game.Step();
                waited += GameWorld.FRAME;
            }

            waits.Add(waited);
        }

        Assert.InRange(waits[0], AdsController.PRELOAD_RETRY_FIRST - 0.1f, AdsController.PRELOAD_RETRY_FIRST + 0.1f);
        // Each wait is held against the one measured before it: a first wait of F should be
        // followed by 2F, 4F and 8F.
        for (var i = 1; i < waits.Count; i++) Assert.InRange(waits[i], waits[i - 1] * 2f - 0.1f, waits[i - 1] * 2f + 0.1f);

        _ads.Preloaded(true);
        Assert.True(Controller.IsRewardedVideoLoaded());
        Seconds(300f);
        // The first request plus four retries. After a success, 300 more seconds bring no further
        // request.
        Assert.Equal(5, _ads.Preloads);
    }

    [Fact]
    public void The_glue_layer_shows_the_services_answers_sends_the_milestone_after_a_level_and_stops_listening_once_destroyed()
    {
        var manager = _game.Engine.Scene.FindObjectOfType<GameManager>()!;
        _ads.Pause();
        Assert.Equal(GameManager.PAUSED, manager.gameControlText!.Value);
        _ads.Resume();
        Assert.Equal(GameManager.RESUMED, manager.gameControlText.Value);
        _ads.Complete();
        Assert.Equal(GameManager.REWARD, manager.rewardPlayerText!.Value);
        Assert.Equal(GameManager.SUCCEEDED, manager.rewardedAdText!.Value);
        _ads.Fail();
        Assert.Equal(GameManager.FAILED, manager.rewardedAdText.Value);
        _ads.Preloaded(false);
        Assert.Equal(GameManager.NOT_LOADED, manager.rewardedAdText.Value);
        _ads.Preloaded(true);
        Assert.Equal(GameManager.LOADED, manager.rewardedAdText.Value);

        // Raising the portal's event by hand is enough to send the milestone, without playing the
        // level through.
        Portal.OnEntered.Raise();
        const string milestone = """{"data":{"isAuthorized":true,"milestoneDescription":"Test Description"},"eventName":"track-milestone"}""";
        // The text is compared whole, so the order of its fields and its spacing count too.
        Assert.Equal(new[] { milestone }, _ads.Events);
        Assert.Equal(milestone, manager._eventText!.Value);

        SceneObject.Destroy(manager.SceneObject);
        _game.Step();
        // Counted after the step that completes the removal, so only lines written by the pause
        // and resume below could change the number.
        var lines = AdvertLines();
        _ads.Pause();
        _ads.Resume();
        Assert.Equal(lines, AdvertLines());
    }
}

/// <summary>The bot with the desktop's simulated adverts: it walks into the advert chest and watches its advert to the end.</summary>
public sealed class AdvertBotTests
{
    [Fact]
    public void The_bot_walks_into_an_advert_chest_and_watches_the_simulated_advert_to_the_end()
    {
        var ads = new SimulatedAdvertService();
        using var game = new GameWorld(adverts: ads);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var bot = game.Bot!.Find<AdvertChestGoal>()!;
        var spawner = AdsChestSpawner.Of(game.Engine)!;
        // Interstitials stop the count while they show.
        game.StepUntil(() => spawner.Chest != null, AdvertsRecipe.CHEST_SECONDS * 2f, "the advert chest");
        var chest = spawner.Chest!;
        var manager = game.Engine.Scene.FindObjectOfType<GameManager>()!;

        var sawCard = false;
        var stoodStill = false;
        // The condition doubles as an observer: besides waiting for the chest to go, it notes what
        // is seen while an advert shows.
        game.StepUntil(() =>
        {
            if (ads.Showing)
            {
                sawCard = true;
                // Once true it stays true, so one frame with time held by the advert and the scale
                // at zero is enough.
                stoodStill |= TimeScaleOwner.IsHeld(TimeStop.Advert) && game.Engine.Time.TimeScale == 0f;
            }

            return !chest.IsAlive;
        }, 60f, "the bot to claim the advert chest");

        Assert.True(sawCard, "no advert card showed");
        Assert.True(stoodStill, "game time ran while the advert showed");
        Assert.Equal(1, bot.Watched);
        Assert.Equal(GameManager.REWARD, manager.rewardPlayerText!.Value);
        Assert.Equal(GameManager.SUCCEEDED, manager.rewardedAdText!.Value);
        // The advert must have let go of time, and the spawner must be counting towards its next
        // chest.
        Assert.False(TimeScaleOwner.IsHeld(TimeStop.Advert));
        Assert.True(spawner.Counting);
    }
}

/// <summary>With the do-nothing advert service every advert path is inert.</summary>
public sealed class AdvertsOffTests
{
    [Fact]
    public void With_adverts_off_no_chest_and_no_advert_come_and_the_chests_claim_does_nothing()
    {
        // No advert service is passed, which leaves the game with the one that does nothing.
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.False(PreBuildSettings.SHOW_ADS);
        var spawner = AdsChestSpawner.Of(game.Engine)!;
        game.Host.StepSeconds(AdvertsRecipe.CHEST_SECONDS * 2f);
        Assert.Null(spawner.Chest);
        // Both counts still read zero after twice the delay, so the chest is not merely late.
        Assert.Equal(0f, spawner.Stopwatch);
        Assert.Equal(0f, AdsController.Instance!.Stopwatch);
        Assert.False(TimeScaleOwner.IsHeld(TimeStop.Advert));

        // A chest put in by hand still opens its window, but watching does nothing.
        var chest = SceneObject.Instantiate(spawner._adsChest!.SceneObject).GetComponent<AdsChest>()!;
        var window = UI_AdsChest.Of(game.Engine)!;
        window.Open(chest);
        var kinds = new[] { game.Kit.Gold, game.Kit.Meat, game.Kit.Crystal };
        var before = kinds.Select(game.Balance).ToArray();
        // Calls the claim directly, without a tap on the button.
        window.AddAndClaim();
        game.Step();
        Assert.False(AdsController.Instance.HasPendingReward);
        // A claim that no advert answers must cost the player nothing: the chest stays, the window
        // stays open and the balances do not move.
        Assert.True(chest.IsAlive);
        Assert.True(window.IsOpen);
        Assert.Equal(before, kinds.Select(game.Balance).ToArray());
    }
}
