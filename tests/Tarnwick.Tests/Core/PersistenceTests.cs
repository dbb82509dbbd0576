/*
 * Checks how single values, a counter and whole records are saved and read back, and how the keys
 * they are stored under are composed. The preference tests write through a persistence object and
 * then look into the store of a TestWorld, or fill the store first and load from it. The record
 * tests do the same with a file in the world's data folder. A world must exist before a
 * persistence object is used, so those tests create it first.
 */
namespace Tarnwick.Tests.Core;

public class PersistenceTests
{
    /// <summary>
    /// The persistence default is true here, so a false result has to come from the stored integer
    /// and not from the fallback.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_bool_is_true_exactly_when_the_integer_is_1(int stored, bool expected)
    {
        using var world = new TestWorld();
        world.Store.SetInt("HapticsEnabled", stored);

        Assert.Equal(expected, new PreferencesBoolPersistence("HapticsEnabled", true).Load());
    }

    [Fact]
    public void Missing_keys_read_as_the_persistence_default_and_saves_use_the_store_encodings()
    {
        using var world = new TestWorld();
        var on = new PreferencesBoolPersistence("HapticsEnabled", true);
        var off = new PreferencesBoolPersistence("Volume_Muted", false);
        var level = new PreferencesIntPersistence("CurrentLevelNumber", 1);
        var ratio = new PreferencesFloatPersistence("Ratio", 0.5f);
        var state = new PreferencesStringPersistence("_Land_1_State", "_Land_Locked_State");

        Assert.True(on.Load());
        Assert.False(off.Load());
        Assert.Equal(1, level.Load());
        Assert.Equal(0.5f, ratio.Load());
        Assert.Equal("_Land_Locked_State", state.Load());

        on.Save(false);
        off.Save(true);
        level.Save(4);
        ratio.Save(2.25f);
        state.Save("_Land_Unlocked_State");

        // The fallback of 99 is neither encoding, so a key that was never written could not pass
        // for a stored 0 or 1.
        Assert.Equal(0, world.Store.GetInt("HapticsEnabled", 99));
        Assert.Equal(1, world.Store.GetInt("Volume_Muted", 99));
        Assert.Equal(4, level.Load());
        Assert.Equal(2.25f, world.Store.GetFloat("Ratio"));
        Assert.Equal("_Land_Unlocked_State", state.Load());

        // Deleting removes the key itself, so the next Load gives the constructor's default again
        // and not the last text saved.
        state.DeleteSaves();
        Assert.False(world.Store.HasKey("_Land_1_State"));
        Assert.Equal("_Land_Locked_State", state.Load());
    }

    [Fact]
    public void Owners_that_form_the_same_key_share_one_value()
    {
        using var world = new TestWorld();
        var first = new PreferencesStringPersistence(SaveKeys.GunWeapon(SaveKeys.LandPath(2)), "{}");
        var second = new PreferencesStringPersistence(SaveKeys.GunWeapon(SaveKeys.LandPath(2)), "{}");

        // Both objects use the key _Land_2_Gun_Weapon. That first reads "b" after saving "a" shows
        // Load going to the store rather than to a value remembered in the object.
        first.Save("a");
        second.Save("b");

        Assert.Equal("b", first.Load());
    }

    [Fact]
    public void The_counter_starts_from_the_store_writes_every_step_and_has_no_floor()
    {
        using var world = new TestWorld();
        world.Store.SetInt("count", 1);
        var counter = new SaveableIncrementalNumber(new PreferencesIntPersistence("count", 0));
        Assert.Equal(1, counter.Current);

        // Goes from 1 through 0 to -1; a floor at zero would leave 0 in the store.
        counter.Decrement();
        counter.Decrement();
        Assert.Equal(-1, world.Store.GetInt("count"));

        counter.Increment();
        Assert.Equal(0, counter.Current);
        // A stored 0 and a missing key would look alike with a fallback of 0, hence 99.
        Assert.Equal(0, world.Store.GetInt("count", 99));
    }

    [Theory]
    [InlineData(12, "_Land_12")]
    [InlineData(0, "_Land_0")]
    public void Land_paths_are_the_index_in_plain_digits(int index, string expected)
    {
        Assert.Equal(expected, SaveKeys.LandPath(index));
    }

    [Fact]
    public void Composed_keys_follow_the_catalogue()
    {
        var land = SaveKeys.LandPath(7);
        Assert.Equal("_Land_7_State", SaveKeys.LandState(land));
        Assert.Equal("_Land_7_Land_Locked_State", SaveKeys.LandPrice(land));
        // The building name follows the land path without a separator, unlike the other land keys.
        // Saved values are found by these exact strings, so changing one would orphan what was
        // stored under it.
        Assert.Equal("_Land_7Tower_State", SaveKeys.BuildingState(land, "Tower"));
        Assert.Equal("_Land_7_DefaultAcquirable", SaveKeys.BuildingFirstPrice(land));
        Assert.Equal("_Land_7_StagesAcquirable", SaveKeys.BuildingStagedPrice(land));
        Assert.Equal("_Land_7_Gun_Weapon", SaveKeys.GunWeapon(land));
        Assert.Equal("_Land_7_Gun_Weapon_Accumulation", SaveKeys.GunAccumulation(land));
        Assert.Equal("Resource-Gold", SaveKeys.Resource("Gold"));
        Assert.Equal("RewardIndex3", SaveKeys.RewardIndex(3));
        Assert.Equal("GemRewardAmount4", SaveKeys.GemRewardAmount(4));
        Assert.Equal("GemRewardOpened4", SaveKeys.GemRewardOpened(4));
        Assert.Equal("Unlocked_Skin-Red", SaveKeys.UnlockedSkin("Red"));
        Assert.Equal("Equiped_Skin-Red", SaveKeys.EquipedSkin("Red"));
        // Equal keys share one value, so a repeated entry in the fixed list would let two settings
        // overwrite each other.
        Assert.Equal(SaveKeys.FixedKeys.Count, SaveKeys.FixedKeys.Distinct().Count());
    }
}

public class BinaryPersistenceTests
{
    public sealed class Record
    {
        /// <summary>
        /// The initial values differ from 0 and null, so the tests can tell a newly constructed
        /// record from one that was merely left blank.
        /// </summary>
        public int Level { get; set; } = 1;
        public string Name { get; set; } = "start";
        public List<float> Values { get; set; } = new();
    }

    [Fact]
    public void A_record_survives_a_save_and_load_and_lands_at_folder_plus_name()
    {
        using var world = new TestWorld();
        var persistence = new BinaryPersistence<Record>("/run.bin");
        // Folder and name are joined as they are, so the name brings its own leading slash.
        Assert.Equal(world.DataFolder + "/run.bin", persistence.Path);

        // The initializer adds to the list the record already created. Loading goes through a
        // second persistence object, so the values must come from the file.
        persistence.Save(new Record { Level = 5, Name = "five", Values = { 1.5f, 2f } });
        var loaded = new BinaryPersistence<Record>("/run.bin").Load();

        Assert.Equal(5, loaded.Level);
        Assert.Equal("five", loaded.Name);
        Assert.Equal(new[] { 1.5f, 2f }, loaded.Values);
    }

    [Theory]
    [InlineData(null)] // no file
    [InlineData("")] // an empty file
    [InlineData("\u0001garbage")] // unreadable content
    public void A_missing_empty_or_broken_file_loads_as_a_new_record(string? content)
    {
        using var world = new TestWorld();
        // For null nothing is written, which leaves the file missing; the empty string still
        // creates a file.
        if (content != null) File.WriteAllText(world.DataFolder + "/run.bin", content);

        var loaded = new BinaryPersistence<Record>("/run.bin").Load();

        Assert.Equal(1, loaded.Level);
        Assert.Equal("start", loaded.Name);
    }
}
