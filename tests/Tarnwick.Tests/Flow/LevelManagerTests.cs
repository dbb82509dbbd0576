/*
 * Checks how a LevelManager picks its level from the stored level number: the list in order first,
 * then random draws among the randomizable levels. It also checks what becomes of the number and
 * the drawn choice when a SaveManager wipes the store. A test that needs a saved state writes it
 * to the TestWorld store before calling Make, so the values are there whenever the manager reads
 * them. Make puts both components on one scene object, and results are read back through the
 * manager, the store and the logged warnings.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Flow;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Matched by Count as an ordinal prefix, so it must equal the start of the logged warning
    /// letter for letter, odd capitals included.
    /// </summary>
    private const string OnlyOne = "There Is Only 1 Randomizable. Should Fix.";
    private const string NoneRandom = "There Are 0 Levels With Randomizable. Setting Level Randomly. Must Fix.";

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each theory row also gets
    /// its own world and disposes of it afterwards.
    /// </summary>
    private readonly TestWorld _world = new(dev: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two locals are filled inside the callback, so this relies on Build running it before
    /// returning. Calling Make with no arguments passes an empty array, not null.
    /// </summary>
    private (LevelManager Manager, SaveManager Save) Make(params Level?[] levels)
    {
        LevelManager manager = null!;
        SaveManager save = null!;
        SceneObject.Build("Managers", root =>
        {
            save = root.AddComponent<SaveManager>();
            manager = root.AddComponent<LevelManager>();
            // Assigned within the callback, so the list is in place before Build returns and
            // before a test asks for a level.
            manager._levels = levels;
        });
        return (manager, save);
    }

    /// <summary>
    /// Tests that compare levels by reference can leave the id null. Those about the stored choice
    /// need one, because the choice is saved as the level number, a colon and the id.
    /// </summary>
    private static MapLevel Level(bool randomizable = true, string? id = null) => new(null, null, randomizable, id);

    private static MapLevel[] Named(params string[] ids) => ids.Select(id => Level(id: id)).ToArray();

    /// <summary>
    /// Looks for the key with its double quotes, so a longer key that merely contains this one is
    /// not counted.
    /// </summary>
    private int Naming(string key) => _world.Warnings().Count(w => w.Contains("\"" + key + "\"", StringComparison.Ordinal));

    private int Count(string warning)
    {
        var n = 0;
        foreach (var w in _world.Warnings())
        {
            if (w.StartsWith(warning, StringComparison.Ordinal)) n++;
        }

        return n;
    }

    /// <summary>
    /// With three levels, numbers 1 to 3 follow the list and each number from 4 on is drawn.
    /// Numbers are one-based, so number 1 means levels[0].
    /// </summary>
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
        // The key is a literal here, so this also fails if the number moves to another key.
        Assert.Equal(3, _world.Store.GetInt("CurrentLevelNumber"));

        var last = manager.GetCurrent<MapLevel>();
        // Starts empty although levels[2] is current, so all three levels must come up among the
        // draws. Since a draw never repeats its predecessor, 40 even draws leave one out with
        // negligible probability.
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
        // Number 3 after the ordered part, plus 40 increments.
        Assert.Equal(43, _world.Store.GetInt("CurrentLevelNumber"));
    }

    /// <summary>
    /// Number 2 selects levels[1], but there is no previous level: it is known only after a move
    /// made by this manager and is not worked out as number minus one.
    /// </summary>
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
        // Number 4 is the last ordered one, so the first Increment already draws. Only levels[1]
        // and levels[3] qualify and repeats are barred, so the draws must alternate, beginning
        // with levels[1].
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

    /// <summary>
    /// The flag matters only for draws: the first two increments still walk through the whole list
    /// and log nothing. From number 4 on the single candidate has to repeat, and each draw logs one
    /// warning, so four draws give four.
    /// </summary>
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

    /// <summary>
    /// Without candidates the draw falls back to the whole list and the ban on repeats is lifted.
    /// If both levels are equally likely, 20 draws without one repeat happen about once in a
    /// million runs (1 in 2^20).
    /// </summary>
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
        // Moves the number to 2, so the value read after the wipe cannot be confused with a fresh
        // start at 1.
        manager.Increment();
        _world.Store.SetString("_Land_3_State", "_Land_Unlocked_State");
        var deleted = 0;
        save.OnDeleted.Add(() => deleted++);

        save.Clear();
        Assert.Equal(1, deleted);
        Assert.False(_world.Store.HasKey("_Land_3_State"));
        Assert.Equal(2, _world.Store.GetInt("CurrentLevelNumber"));
    }

    /// <summary>
    /// An empty list makes both getters return null and log their own warning instead of throwing.
    /// </summary>
    [Fact]
    public void Missing_or_mismatched_levels_give_none()
    {
        var (empty, _) = Make();
        Assert.Null(empty.GetCurrent<MapLevel>());
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Trying To Get Level when it's null. Must Fix.", StringComparison.Ordinal));
        Assert.Null(empty.GetPrevious<MapLevel>());
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Trying To Get Previous Level when it's null. Must Fix.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two decrements take the number from 1 to 0 to -1. The number itself is not clamped during
    /// play; only the lookup falls back to levels[0].
    /// </summary>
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

    /// <summary>
    /// Number 6 lies beyond the three levels, so it needs a draw unless a stored choice applies. A
    /// choice for number 5 is merely stale and is replaced silently, while an unknown id, a missing
    /// number or an unreadable number is replaced with a warning.
    /// </summary>
    [Theory]
    [InlineData("6:levels/b.json", "levels/b.json", 0)]
    [InlineData("5:levels/b.json", null, 0)]
    [InlineData("6:levels/gone.json", null, 1)]
    [InlineData("levels/b.json", null, 1)]
    [InlineData("x:levels/b.json", null, 1)]
    [InlineData("", null, 0)]
    public void A_stored_choice_is_used_only_for_its_own_level_number_and_only_while_it_exists(string stored, string? expected, int warnings)
    {
        var levels = Named("levels/a.json", "levels/b.json", "levels/c.json");
        _world.Store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, 6);
        _world.Store.SetString(SaveKeys.CURRENT_LEVEL_CHOICE, stored);
        var (manager, _) = Make(levels);

        var current = manager.GetCurrent<MapLevel>()!;
        // A null expectation means the level is drawn at random, so only its membership in the
        // list and the choice written back can be checked.
        if (expected != null) Assert.Equal(expected, current.Id);
        Assert.Contains(current, levels);
        Assert.Equal("6:" + current.Id, _world.Store.GetString(SaveKeys.CURRENT_LEVEL_CHOICE));
        Assert.Equal(warnings, Naming(SaveKeys.CURRENT_LEVEL_CHOICE));
    }

    [Fact]
    public void The_wipe_keeps_the_choice_of_the_new_level_number_and_a_new_number_draws_anew()
    {
        var levels = Named("levels/a.json", "levels/b.json", "levels/c.json");
        _world.Store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, 6);
        _world.Store.SetString(SaveKeys.CURRENT_LEVEL_CHOICE, "6:levels/b.json");
        var (manager, save) = Make(levels);
        Assert.Equal("levels/b.json", manager.GetCurrent<MapLevel>()!.Id);

        for (var number = 7; number < 27; number++)
        {
            var before = manager.GetCurrent<MapLevel>();
            manager.Increment();
            // The wipe comes between the increment and the read, so the new choice has to survive
            // it. At number 7 the store must then hold "7:" and the id of the current level, not
            // the old "6:levels/b.json".
            save.Clear();
            var current = manager.GetCurrent<MapLevel>()!;
            Assert.NotSame(before, current);
            Assert.Equal(number, _world.Store.GetInt(SaveKeys.CURRENT_LEVEL_NUMBER));
            Assert.Equal(number + ":" + current.Id, _world.Store.GetString(SaveKeys.CURRENT_LEVEL_CHOICE));
        }
    }

    /// <summary>
    /// Numbers 1 and 2 follow the list, so neither the wipe nor the move to 2 may create the key.
    /// Number 3 is drawn, and with b.json just played only a.json is left, which is why an exact
    /// value can be expected.
    /// </summary>
    [Fact]
    public void Levels_played_in_order_store_no_choice_and_the_first_drawn_one_does()
    {
        var (manager, save) = Make(Named("levels/a.json", "levels/b.json"));
        save.Clear();
        Assert.False(_world.Store.HasKey(SaveKeys.CURRENT_LEVEL_CHOICE));
        manager.Increment();
        Assert.False(_world.Store.HasKey(SaveKeys.CURRENT_LEVEL_CHOICE));
        manager.Increment();
        Assert.Equal("3:levels/a.json", _world.Store.GetString(SaveKeys.CURRENT_LEVEL_CHOICE));
    }

    /// <summary>
    /// The allowed range runs from 1 to the maximum, both included, and the corrected value is
    /// written back to the store. The maximum must stay below int.MaxValue, or the constant "+ 1"
    /// in the attribute overflows and does not compile.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(int.MaxValue, SaveKeys.CURRENT_LEVEL_NUMBER_MAX)]
    [InlineData(SaveKeys.CURRENT_LEVEL_NUMBER_MAX + 1, SaveKeys.CURRENT_LEVEL_NUMBER_MAX)]
    [InlineData(SaveKeys.CURRENT_LEVEL_NUMBER_MAX, SaveKeys.CURRENT_LEVEL_NUMBER_MAX)]
    [InlineData(7, 7)]
    public void A_stored_level_number_out_of_range_is_corrected_once_with_a_warning(int stored, int safe)
    {
        _world.Store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, stored);
        var (manager, _) = Make(Named("levels/a.json", "levels/b.json"));
        Assert.Equal(safe, manager.LevelNumber.Current);
        Assert.Equal(safe, _world.Store.GetInt(SaveKeys.CURRENT_LEVEL_NUMBER));
        Assert.Equal(stored == safe ? 0 : 1, Naming(SaveKeys.CURRENT_LEVEL_NUMBER));

        // At the ceiling the number does not wrap into the negative.
        manager.Increment();
        Assert.InRange(manager.LevelNumber.Current, 1, SaveKeys.CURRENT_LEVEL_NUMBER_MAX);
    }
}
