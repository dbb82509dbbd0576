using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The real game, played by the autoplay bot through the pointer only.</summary>
public sealed class PlaythroughTests
{
    /// <summary>
    /// Frame length in seconds for timing payments. It is also the measuring error, since a payment
    /// is only noticed at the end of the frame it fell in.
    /// </summary>
    private const float FINE = 0.001f;

    [Fact]
    public void Level_one_is_played_from_the_first_price_to_the_next_level()
    {
        using var game = new GameWorld();
        var store = (MemoryPreferenceStore)game.Store;
        var gold = game.Kit.Gold;

        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.Equal(1, game.Levels.LevelNumber.Current);
        Assert.Same(game.Boot.Levels[0], game.Levels.GetCurrent<MapLevel>());
        Assert.Equal(12, game.Lands().Count());
        Assert.True(game.LandAt(1, 0).Available);
        Assert.Equal(300, game.Balance(gold));
        Assert.Equal(0, game.LandCount);

        // The tutorial first: no zombie comes before its tower on the starting land is built.
        var tutorial = game.Map!.SceneObject.GetComponent<Tutorial>()!;
        game.StepUntil(() =>
        {
            Assert.Empty(game.Map!.SceneObject.GetComponentsInChildren<Zombie>(false));
            return tutorial.Completed;
        }, 60f, "the tutorial's tower to be built");
        Assert.Equal(1, store.GetInt(SaveKeys.FTUR_TUTORIAL, -1));
        var counted = game.LandCount;

        // The first price, watched in millisecond frames: one unit at a time, each interval
        // 0.0006 s shorter than the one before, every unit stored at once.
        var payments = new List<double>();
        Land? bought = null;
        var balance = game.Balance(gold);
        game.StepUntil(() =>
        {
            var now = game.Balance(gold);
            if (now != balance)
            {
                Assert.Equal(balance - 1, now);
                payments.Add(game.Engine.Time.Time);
                balance = now;
                var paying = game.Lands().Single(l => l._lockedState!.Acquirable is Acquirable a && a.Current < a.Required);
                var price = (Acquirable)paying._lockedState!.Acquirable!;
                Assert.Equal(price.Current, store.GetInt(paying.Path + "_Land_Locked_State", -1));
                Assert.Equal(now, store.GetInt("Resource-gold", -1));
                bought = paying;
            }

            return bought is { Available: true };
        }, 3f, "the first land to open", FINE);

        Assert.Equal(((Acquirable)bought!._lockedState!.Acquirable!).Required, payments.Count);
        for (var n = 1; n < payments.Count; n++)
        {
            var interval = payments[n] - payments[n - 1];
            var expected = Acquirable.EVERY - Acquirable.INCREASE_BY * n;
            Assert.InRange(interval, expected - 1e-4, expected + FINE + 1e-4);
        }

        Assert.Equal(counted + 1, game.LandCount);
        Assert.Equal(SaveKeys.LAND_UNLOCKED_STATE, store.GetString(bought!.Path + "_State"));

        // The land-count threshold: presented by the queue, the camera over the land when it opens.
        var threshold = game.LandAt(1, 2);
        var presented = false;
        game.StepUntil(() =>
        {
            if (game.Queue.Running && game.Camera.State == CameraState.SmoothFollowLand && ReferenceEquals(game.Camera.Current, threshold.Followable))
            {
                presented = true;
                Assert.IsType<CharacterLevelUpState>(game.Hero.States!.Current);
            }

            return threshold.Available;
        }, 200f, "the land-count threshold to open");
        Assert.True(presented, "the threshold land opened without being presented");
        Assert.True(game.LandCount >= 4);

        // Paying gold gives experience; the level price opens once the hero has level 2.
        var gate = game.LandAt(2, 3);
        game.StepUntil(() => gate.Available, 400f, "the level gate to open", 1f / 30f);
        Assert.True(game.Hero.Experience!.Level >= 2);

        // Into the portal: the report leaves only the level number, the starting balances and the sound and vibration settings.
        game.StepUntil(() => game.Cycle.Machine!.Current is ReportState, 400f, "the portal", 1f / 30f);
        Assert.Equal(6, store.Count);
        Assert.Equal(0, store.GetInt(SaveKeys.VOLUME_MUTED, -1));
        Assert.Equal(1, store.GetInt(SaveKeys.HAPTICS_ENABLED, -1));
        Assert.Equal(2, store.GetInt(SaveKeys.CURRENT_LEVEL_NUMBER));
        Assert.Equal(300, store.GetInt("Resource-gold", -1));
        Assert.Equal(40, store.GetInt("Resource-meat", -1));
        Assert.Equal(0, store.GetInt("Resource-crystal", -1));
        Assert.Equal(1, game.Hero.Experience.Level);
        Assert.Equal(0, game.Hero.Experience.Current);

        game.StepUntil(() => game.Playing, 3f, "level 2 to begin");
        Assert.Equal(2, game.Levels.LevelNumber.Current);
        Assert.Same(game.Boot.Levels[1], game.Levels.GetCurrent<MapLevel>());
        Assert.Equal(21, game.Lands().Count());
        Assert.Equal(300, game.Balance(gold));
        Assert.Equal(0, game.LandCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_bot_finishes_every_shipped_level(int number)
    {
        // Played to the next level (or failed) inside the shared run, which BuildingLevelsTests reads too.
        var run = ShippedLevelRun.Of(number);

        Assert.Equal(number - 1, run.LevelIndex);
        Assert.Contains(run.Lands, l => l.Open && l.HasPortal);
        Assert.True(run.Lands.Count(l => l.Open) > run.Lands.Count / 2);
    }

    [Fact]
    public void On_a_touch_screen_the_bot_plays_with_a_finger()
    {
        using var game = new GameWorld(input: new AutoplayInput(DeviceType.Handheld));

        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        Assert.IsType<TouchPointerDevice>(Device.Pointer);
        game.StepUntil(() => game.Levels.LevelNumber.Current == 2, 900f, "level 1 to be finished", 1f / 30f);
    }

    // The shipped levels, played in order before the random ones.
    private const int ShippedLevels = ShippedLevelRun.LEVELS;

    [Fact]
    public void After_the_list_the_levels_come_at_random()
    {
        var store = new MemoryPreferenceStore();
        var after = ShippedLevels + 1;
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, after);
        using var game = new GameWorld(store);

        game.StepUntil(() => game.Playing, 1f, $"level {after} to begin");
        Assert.Equal(ShippedLevels, game.Boot.Levels.Count);
        var level = game.Levels.GetCurrent<MapLevel>()!;
        // Drawn from the later, harder half of the list, and made this number's own.
        Assert.Contains(level.Id, game.Boot.Levels.Skip(ShippedLevels / 2).Select(l => l.Id));
        Assert.DoesNotContain(level, game.Boot.Levels);
        game.StepUntil(() => game.Levels.LevelNumber.Current == after + 1, 900f, $"level {after} to be finished", 1f / 30f);
        game.StepUntil(() => game.Playing, 3f, $"level {after + 1} to begin");
        Assert.NotEqual(level.Id, game.Levels.GetCurrent<MapLevel>()!.Id);
    }
}
