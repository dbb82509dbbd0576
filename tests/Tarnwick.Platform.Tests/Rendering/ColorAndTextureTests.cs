/*
 * Checks the parsing, arithmetic and byte conversion of colours, and the pixel addressing, change
 * counter and size limits of textures. Both types are used directly, with no engine host set up
 * first.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public class ColorAndTextureTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("ff800040", 1f, 128f / 255f, 0f, 64f / 255f)]
    [InlineData("  #000000  ", 0f, 0f, 0f, 1f)]
    public void FromHex_reads_rgb_and_optional_alpha(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        // Compared exactly: a channel is its byte over 255, so hex 80 gives 128/255, and a missing
        // alpha reads as 1.
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("#1234567")]
    public void FromHex_refuses_malformed_text_with_the_text_in_the_message(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", ex.Message);
    }

    [Fact]
    public void Lerp_clamps_and_operators_work_per_channel()
    {
        var a = new Color(0f, 0.2f, 1f, 1f);
        var b = new Color(1f, 0.6f, 0f, 0f);
        Close(new Color(0.5f, 0.4f, 0.5f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 7f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Close(new Color(0f, 0.1f, 0f, 0f), a * new Color(0.5f, 0.5f, 0f, 0f));
        Assert.Equal(new Color(0f, 0.2f, 1f, 0.25f), a.WithAlpha(0.25f));
        Assert.True(a != b);
        // The constructor without alpha fills in 1, so both colours are equal and must share a
        // hash.
        Assert.Equal(a.GetHashCode(), new Color(0f, 0.2f, 1f).GetHashCode());
    }

    private static void Close(Color expected, Color actual)
    {
        var d = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Max(MathF.Abs(expected.B - actual.B), MathF.Abs(expected.A - actual.A)));
        // A NaN channel fails as well, because MathF.Max passes NaN on and NaN is not less than
        // anything.
        Assert.True(d < 1e-6f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ToBytes_rounds_and_clamps_out_of_range_channels()
    {
        // 0.5 × 255 = 127.5 rounds up to 128, and NaN becomes 0.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)0), new Color(1.5f, -0.2f, 0.5f, float.NaN).ToBytes());
    }

    [Fact]
    public void Texture_rows_start_at_the_bottom_and_every_change_bumps_the_version()
    {
        var t = Texture.Checker(Color.White, Color.Black, cells: 2, cellPixels: 2);
        Assert.Equal(4, t.Width);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.Equal(Color.Black, t.GetPixel(2, 0));
        Assert.Equal(Color.Black, t.GetPixel(0, 2));
        // 0.9 of 4 pixels is 3.6, which falls in the top right cell, the same colour as the bottom
        // left.
        Assert.Equal(Color.White, t.Sample(0.9f, 0.9f));

        var v = t.Version;
        t.SetPixel(1, 3, Color.Red);
        // Rows are stored one after another from the bottom: y·width + x = 3·4 + 1 = 13.
        Assert.Equal(Color.Red, t.Pixels[3 * 4 + 1]);
        Assert.True(t.Version > v);

        v = t.Version;
        t.SetPixel(9, 9, Color.Red); // outside: ignored
        Assert.Equal(v, t.Version);
        // Writing to the array goes past SetPixel, so Apply is called to raise the version.
        t.Pixels[0] = Color.Blue;
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(Color.Blue, t.GetPixel(-5, -5)); // reads clamp to the edge
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(Texture.MaxSize + 1, 1)]
    public void Texture_refuses_impossible_sizes(int w, int h)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new Texture("bad", w, h));
        Assert.Contains("'bad'", ex.Message);
    }
}
