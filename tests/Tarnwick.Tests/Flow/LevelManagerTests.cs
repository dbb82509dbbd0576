using Tarnwick.Platform;

namespace Tarnwick.Tests.Flow;

public sealed class LevelManagerTests : IDisposable
{
    private const string OnlyOne = "There Is Only 1 Randomizable. Should Fix.";
    private const string NoneRandom = "There Are 0 Levels With Randomizable. Setting Level Randomly. Must Fix.";

    private readonly TestWorld _world = new(dev: true);

    public void Dispose() => _world.Dispose();

    private (LevelManager Manager, SaveManager Save) Make(params Level?[] levels)
    {
        LevelManager manager = null!;
        SaveManager save = null!;
        SceneObject.Build("Managers", root =>
        {
            save = root.AddComponent<SaveManager>();
            manager = root.AddComponent<LevelManager>();
            manager._levels = levels;
        });
        return (manager, save);
    }

    private static MapLevel Level(bool randomizable = true) => new(null, null, randomizable);

    private int Count(string warning)
    {
        var n = 0;
        foreach (var w in _world.Warnings())
        {
            if (w.StartsWith(warning, StringComparison.Ordinal)) n++;
        }

        return n;
    }

    [Fact]
    public void Plays_the_list_in_order_then_random_levels_never_twice_in_a_row()
    {
        var levels = new[] { Level(), Level(), Level() };
        var (manager, _) = Make(levels);
        Assert.Equal(1, manager.LevelNumber.Current);
        Assert.Same(levels[0], manager.GetCurrent<MapLevel>());

        manager.Increment();
        Assert.Same(levels[1], manager.GetCurrent<MapLevel>());
        Assert.Same(levels[0], manager.GetPrevious<MapLevel>());
        manager.Increment();
        Assert.Same(levels[2], manager.GetCurrent<MapLevel>());
        Assert.Equal(3, _world.Store.GetInt("CurrentLevelNumber"));

        var last = manager.GetCurrent<MapLevel>();
        var seen = new HashSet<MapLevel>();
        for (var i = 0; i < 40; i++)
        {
            manager.Increment();
            var current = manager.GetCurrent<MapLevel>()!;
            Assert.Contains(current, levels);
            Assert.NotSame(last, current);
            seen.Add(current);
            last = current;
        }

        Assert.Equal(3, seen.Count);
        Assert.Equal(43, _world.Store.GetInt("CurrentLevelNumber"));
    }

    [Fact]
    public void Starts_from_the_stored_level_number()
    {
        _world.Store.SetInt("CurrentLevelNumber", 2);
        var levels = new[] { Level(), Level(), Level() };
        var (manager, _) = Make(levels);
        Assert.Same(levels[1], manager.GetCurrent<MapLevel>());
        Assert.Null(manager.GetPrevious<MapLevel>());
    }

    [Fact]
    public void Random_draws_skip_levels_that_are_not_randomizable()
    {
        var levels = new[] { Level(randomizable: false), Level(), Level(randomizable: false), Level() };
        _world.Store.SetInt("CurrentLevelNumber", levels.Length);
        var (manager, _) = Make(levels);
        for (var i = 0; i < 20; i++)
        {
            var before = manager.GetCurrent<MapLevel>();
            manager.Increment();
            var current = manager.GetCurrent<MapLevel>();
            Assert.True(current == levels[1] || current == levels[3]);
            Assert.NotSame(before, current);
        }
    }

    [Fact]
    public void With_one_randomizable_level_it_is_chosen_every_time_with_a_warning()
    {
        var levels = new[] { Level(randomizable: false), Level(), Level(randomizable: false) };
        var (manager, _) = Make(levels);
        manager.Increment();
        manager.Increment();
        Assert.Equal(0, Count(OnlyOne));
        for (var i = 0; i < 4; i++)
        {
            manager.Increment();
            Assert.Same(levels[1], manager.GetCurrent<MapLevel>());
        }

        Assert.Equal(4, Count(OnlyOne));
    }

    [Fact]
    public void With_no_randomizable_level_any_level_may_come_again_with_a_warning()
    {
        var levels = new[] { Level(randomizable: false), Level(randomizable: false) };
        var (manager, _) = Make(levels);
        manager.Increment();
        var repeats = 0;
        var previous = manager.GetCurrent<MapLevel>();
        for (var i = 0; i < 20; i++)
        {
            manager.Increment();
            var current = manager.GetCurrent<MapLevel>();
            Assert.Contains(current, levels);
            if (ReferenceEquals(current, previous)) repeats++;
            previous = current;
        }

        Assert.True(repeats > 0);
        Assert.Equal(20, Count(NoneRandom));
    }

    [Fact]
    public void The_level_wipe_keeps_only_the_level_number()
    {
        var (manager, save) = Make(Level(), Level());
        manager.Increment();
        _world.Store.SetString("_Land_3_State", "_Land_Unlocked_State");
        var deleted = 0;
        save.OnDeleted.Add(() => deleted++);

        save.Clear();
        Assert.Equal(1, deleted);
        Assert.False(_world.Store.HasKey("_Land_3_State"));
        Assert.Equal(2, _world.Store.GetInt("CurrentLevelNumber"));
    }

    [Fact]
    public void Missing_or_mismatched_levels_give_none()
    {
        var (empty, _) = Make();
        Assert.Null(empty.GetCurrent<MapLevel>());
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Trying To Get Level when it's null. Must Fix.", StringComparison.Ordinal));
        Assert.Null(empty.GetPrevious<MapLevel>());
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Trying To Get Previous Level when it's null. Must Fix.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_number_below_one_falls_back_to_the_first_level()
    {
        var levels = new[] { Level(), Level() };
        var (manager, _) = Make(levels);
        manager.Decrement();
        manager.Decrement();
        Assert.Equal(-1, manager.LevelNumber.Current);
        Assert.Same(levels[0], manager.GetCurrent<MapLevel>());
    }
}
