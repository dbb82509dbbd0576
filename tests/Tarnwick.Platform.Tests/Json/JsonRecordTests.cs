/*
 * Checks how JsonRecord turns simple records into compact JSON and back. Write is compared with
 * exact text, and floats go through Write and then TryRead, where they must come back bit for bit.
 * The failing cases hold TryRead to one contract: bad input gives false, a null record and a
 * non-blank message, and no exception reaches the caller. Sample covers the member types under
 * test, and Pair gives a second, smaller shape.
 */
namespace Tarnwick.Platform.Tests.Json;

public sealed class JsonRecordTests
{
    // Fields and a property mixed, to pin the declaration order.
    public sealed class Sample
    {
        public int Level;
        public float Damage { get; set; }
        public bool Enabled;
        public string Name = "";
        public int[] Stages = Array.Empty<int>();
    }

    public sealed class Pair
    {
        public int Level;
        public float Damage;
    }

    [Fact]
    public void A_record_is_written_compactly_in_declaration_order()
    {
        // The name holds quotes and a non-ASCII letter, to show that quotes are escaped while ü is
        // written as itself.
        var text = JsonRecord.Write(new Sample { Level = 1, Damage = 2.5f, Enabled = true, Name = "Axe \"Mk2\" ü", Stages = new[] { 3, 0, -1 } });
        Assert.Equal("{\"Level\":1,\"Damage\":2.5,\"Enabled\":true,\"Name\":\"Axe \\\"Mk2\\\" ü\",\"Stages\":[3,0,-1]}", text);
        Assert.Equal("{\"Level\":1,\"Damage\":2.5}", JsonRecord.Write(new Pair { Level = 1, Damage = 2.5f }));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(-123456.79f)]
    [InlineData(float.NaN)]
    public void Floats_read_back_to_the_same_value(float damage)
    {
        var text = JsonRecord.Write(new Sample { Level = 4, Damage = damage, Stages = new[] { 1 } });

        Assert.True(JsonRecord.TryRead<Sample>(text, out var back, out var error), error);
        // Bits are compared so that the value must survive exactly. This also covers NaN, for
        // which == is false even against itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(damage), BitConverter.SingleToInt32Bits(back!.Damage));
        Assert.Equal(4, back.Level);
        Assert.Equal(new[] { 1 }, back.Stages);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Level\":\"one\"}")]
    [InlineData("{\"Level\":1.5}")]
    [InlineData("{\"Stages\":{}}")]
    [InlineData("{\"Level\":1} trailing")]
    [InlineData("{\"Name\":\"\\ud800\"}")] // an escape of half a character
    [InlineData("{\"Level\":99999999999}")]
    [InlineData("{\"Stages\":[1,[2]]}")]
    public void Bad_text_gives_false_and_a_message(string? text)
    {
        Assert.False(JsonRecord.TryRead<Sample>(text, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Text_nested_past_the_reader_s_depth_gives_false_and_a_message()
    {
        // The 5000 brackets opened are all closed again, so the text is balanced and cannot be
        // refused for ending early.
        var deep = "{\"Stages\":" + new string('[', 5000) + new string(']', 5000) + "}";

        Assert.False(JsonRecord.TryRead<Sample>(deep, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Missing_members_keep_their_defaults()
    {
        Assert.True(JsonRecord.TryRead<Sample>("{\"Level\":3}", out var record, out _));
        Assert.Equal(3, record!.Level);
        Assert.Equal("", record.Name);
    }
}
