/*
 * Checks that JSON type mappings can be prepared ahead of use without getting in the way of real
 * reads and writes. One test reads and writes while a started preparation may still be running;
 * the other prepares a type that cannot be mapped and expects the failure only when that type is
 * written.
 */
namespace Tarnwick.Platform.Tests.Json;

public sealed class JsonPreparationTests
{
    public sealed class Setting
    {
#pragma warning disable CS0649 // set by the reader
        internal int _limit;
        internal string _name = "";
#pragma warning restore CS0649
    }

    public sealed class Saved
    {
        public int Level;
        public float Damage;
    }

    // A delegate has no JSON form: mapping it fails.
    public sealed class Unmappable
    {
        public Action? Callback { get; set; }
    }

    [Fact]
    public async Task Reads_and_writes_during_a_preparation_wait_for_it_and_go_through()
    {
        // The first list holds types to read, the second types to write. Unmappable is in both, so
        // its failure must not block the two good types.
        JsonPreparation.Start(new[] { typeof(Setting), typeof(Unmappable) }, new[] { typeof(Saved), typeof(Unmappable) });

        var work = Task.Run(() =>
        {
            var problems = new ProblemList();
            var setting = AssetReader.Read<Setting>("{ \"limit\": 3, \"name\": \"gate\" }"u8, problems);
            var text = JsonRecord.Write(new Saved { Level = 2, Damage = 1.5f });
            Assert.True(JsonRecord.TryRead<Saved>(text, out var saved, out var error), error);
            return (setting, problems.Count, saved);
        });

        // The time limit turns a deadlock between preparation and use into a failed test instead
        // of a hung run.
        var (read, problemCount, back) = await work.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, problemCount);
        Assert.Equal((3, "gate"), (read!._limit, read._name));
        Assert.Equal((2, 1.5f), (back!.Level, back.Damage));
    }

    [Fact]
    public void A_type_that_cannot_be_mapped_is_left_to_its_real_use()
    {
        JsonPreparation.Prepare(new[] { typeof(Unmappable) }, new[] { typeof(Unmappable) });

        // The write that needs it reports the fault as it always did.
        Assert.ThrowsAny<Exception>(() => JsonRecord.Write(new Unmappable { Callback = () => { } }));
    }
}
