/*
 * Checks how Experience turns gains into levels, announces them and keeps them as a JSON record
 * under Character_Experience. Each test creates a TestWorld first, since Experience is not handed
 * a store and its record appears in that world's store. A Recorder attached to the object under
 * test collects the events raised from then on. The tuples compared throughout are level, points
 * within that level, and points needed for the next one.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

public class ExperienceTests
{
    /// <summary>
    /// Points needed to leave levels 1, 2 and 3. Past the table the last requirement grows by the
    /// increase passed to the constructor, so with 15 the next ones are 45, 60 and 75.
    /// </summary>
    private static readonly int[] Table = { 10, 20, 30 };

    private sealed class Recorder
    {
        public readonly List<int> Levels = new();
        public readonly List<Transform?> Gained = new();
        public int Updated;

        /// <summary>
        /// Listens from the moment it is created, so build it after any preparing gains that should
        /// not be counted.
        /// </summary>
        public Recorder(Experience experience)
        {
            experience.OnLevelUpdated.Add(Levels.Add);
            experience.OnGained.Add(Gained.Add);
            experience.OnUpdated.Add(_ => Updated++);
        }
    }

    /// <summary>
    /// Creating the object writes nothing to the store. A record appears with the first gain.
    /// </summary>
    [Fact]
    public void A_fresh_save_starts_at_level_one_with_the_first_requirement()
    {
        using var w = new TestWorld();
        var hero = new SceneObject("Hero");
        var experience = new Experience(hero.Transform, Table, 15);

        Assert.Equal((1, 0, 10), (experience.Level, experience.Current, experience.Required));
        Assert.Equal(0f, experience.GetPercentage());
        Assert.False(w.Store.HasKey("Character_Experience"));
    }

    [Fact]
    public void One_large_gain_climbs_several_levels_and_then_follows_the_increase_past_the_table()
    {
        using var w = new TestWorld();
        var hero = new SceneObject("Hero");
        var land = new SceneObject("Land");
        var experience = new Experience(hero.Transform, Table, 15);
        var seen = new Recorder(experience);

        // 35 - 10 - 20 leaves 5 points at level 3, where 30 are needed. Each level passed is
        // announced, while OnUpdated and OnGained are raised once for the whole gain.
        experience.Increase(35, land.Transform);
        Assert.Equal((3, 5, 30), (experience.Level, experience.Current, experience.Required));
        Assert.Equal(new[] { 2, 3 }, seen.Levels);
        Assert.Equal(1, seen.Updated);
        Assert.Equal(new Transform?[] { land.Transform }, seen.Gained);
        Assert.Equal(5f / 30f, experience.GetPercentage(), 5);

        // 5 + 25 meets the requirement of 30 exactly, which is enough to climb and leaves 0. The
        // new requirement is 30 + 15 = 45. No source is passed, so the hero's own transform is
        // reported.
        experience.Increase(25);
        Assert.Equal((4, 0, 45), (experience.Level, experience.Current, experience.Required));
        Assert.Equal(new[] { 2, 3, 4 }, seen.Levels);
        Assert.Same(hero.Transform, seen.Gained[^1]);

        // 45 completes level 4 and 60 completes level 5, which leaves 10 points at level 6 with 75
        // needed.
        experience.Increase(45 + 60 + 10);
        Assert.Equal((6, 10, 75), (experience.Level, experience.Current, experience.Required));
        Assert.Equal("{\"Experience\":10,\"Required\":75,\"Level\":6}", w.Store.GetString("Character_Experience"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_gain_below_one_changes_nothing_but_still_reports_and_saves(int amount)
    {
        using var w = new TestWorld();
        var hero = new SceneObject("Hero");
        var experience = new Experience(hero.Transform, Table, 15);
        experience.Increase(4);
        // Removes the record that the gain of 4 wrote, so the text found at the end must come from
        // the call under test.
        w.Store.DeleteKey("Character_Experience");
        var seen = new Recorder(experience);

        experience.Increase(amount);

        Assert.Equal((1, 4, 10), (experience.Level, experience.Current, experience.Required));
        Assert.Empty(seen.Levels);
        Assert.Single(seen.Gained);
        Assert.Equal(1, seen.Updated);
        Assert.Equal("{\"Experience\":4,\"Required\":10,\"Level\":1}", w.Store.GetString("Character_Experience"));
    }

    /// <summary>
    /// The gain of 112 uses 10 + 20 + 30 + 45 = 105 points to reach level 5 and leaves 7. The
    /// requirement of 60 is not in the table, so the second object has to take it from the record.
    /// </summary>
    [Fact]
    public void A_stored_record_is_restored_exactly_including_a_requirement_from_the_increase_rule()
    {
        using var w = new TestWorld();
        var hero = new SceneObject("Hero");
        var first = new Experience(hero.Transform, Table, 15);
        first.Increase(10 + 20 + 30 + 45 + 7);
        Assert.Equal((5, 7, 60), (first.Level, first.Current, first.Required));

        var second = new Experience(hero.Transform, Table, 15);
        var seen = new Recorder(second);
        Assert.Equal((5, 7, 60), (second.Level, second.Current, second.Required));

        // The next level keeps growing from the stored requirement.
        second.Increase(53);
        // 7 + 53 meets the stored 60 exactly, and the next requirement is 60 + 15 = 75. A rule
        // that restarted from the table would give another number.
        Assert.Equal((6, 0, 75), (second.Level, second.Current, second.Required));
        Assert.Equal(new[] { 6 }, seen.Levels);
    }

    /// <summary>
    /// Wiping the store does not touch an object already in memory, so Load has to be called to go
    /// back to level 1. It raises OnUpdated once, and the later gain shows that the listeners are
    /// still attached.
    /// </summary>
    [Fact]
    public void Load_after_the_wipe_returns_to_the_start_without_losing_listeners()
    {
        using var w = new TestWorld();
        var experience = new Experience(null, Table, 15);
        experience.Increase(50);
        var seen = new Recorder(experience);

        w.Store.DeleteAll();
        experience.Load();

        Assert.Equal((1, 0, 10), (experience.Level, experience.Current, experience.Required));
        Assert.Equal(1, seen.Updated);
        experience.Increase(10);
        Assert.Equal(new[] { 2 }, seen.Levels);
    }

    /// <summary>
    /// The cases are cut-off JSON, plain text, a wrong value type, a zero requirement, a zero level
    /// and a JSON null. The fourth and fifth parse correctly and are refused for their values.
    /// </summary>
    [Theory]
    [InlineData("{\"Experience\":3,")]
    [InlineData("not json")]
    [InlineData("{\"Experience\":\"many\",\"Required\":10,\"Level\":1}")]
    [InlineData("{\"Experience\":0,\"Required\":0,\"Level\":1}")]
    [InlineData("{\"Experience\":0,\"Required\":10,\"Level\":0}")]
    [InlineData("null")]
    public void A_malformed_stored_record_falls_back_to_the_start_with_a_warning(string stored)
    {
        using var w = new TestWorld(dev: true);
        w.Store.SetString("Character_Experience", stored);

        var experience = new Experience(null, Table, 15);

        Assert.Equal((1, 0, 10), (experience.Level, experience.Current, experience.Required));
        Assert.Contains(w.Warnings(), l => l.Contains("Character_Experience"));
        // 12 points pass the first requirement of 10 and leave 2 at level 2. The save that follows
        // replaces the malformed record.
        experience.Increase(12);
        Assert.Equal("{\"Experience\":2,\"Required\":20,\"Level\":2}", w.Store.GetString("Character_Experience"));
    }

    /// <summary>
    /// A requirement of 0 with no increase would let a gain climb without using up points. The
    /// expected result fits a smallest requirement and increase of 1: 3 points pay 1 and then 2,
    /// ending at level 3 with 3 needed.
    /// </summary>
    [Fact]
    public void A_table_that_could_loop_for_ever_is_repaired()
    {
        using var w = new TestWorld(dev: true);
        var experience = new Experience(null, new[] { 0 }, 0);

        experience.Increase(3);

        Assert.Equal((3, 0, 3), (experience.Level, experience.Current, experience.Required));
        Assert.Contains(w.Warnings(), l => l.Contains("Must Fix."));

        // An empty table has no first entry to read, so a requirement of at least 1 is what the
        // test asks for.
        var empty = new Experience(null, Array.Empty<int>(), 15);
        Assert.True(empty.Required >= 1);
    }

    /// <summary>
    /// Other tests compare stored text character by character, so member order and spacing are part
    /// of the format. Reading back a different record checks that each value lands in its own
    /// member.
    /// </summary>
    [Fact]
    public void The_record_text_holds_the_three_members_in_order_without_spaces()
    {
        Assert.Equal("{\"Experience\":0,\"Required\":10,\"Level\":1}", JsonRecord.Write(new ExperienceData(0, 10, 1)));
        Assert.True(JsonRecord.TryRead<ExperienceData>("{\"Experience\":5,\"Required\":30,\"Level\":3}", out var data, out _));
        Assert.Equal((5, 30, 3), (data!.Experience, data.Required, data.Level));
    }
}
