namespace Tarnwick.Tests.Content;

/// <summary>The game's icon painted at the sizes the window and the player builds ask for.</summary>
public sealed class AppIconTests
{
    // (x, y) as a fraction of the side, RGBA.
    private static (int R, int G, int B, int A) At(byte[] rgba, int size, float u, float v)
    {
        var x = Math.Min(size - 1, (int)(u * size));
        var y = Math.Min(size - 1, (int)(v * size));
        var i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(512)]
    [InlineData(1024)]
    public void An_icon_is_a_rounded_tile_with_the_heros_face_at_every_size(int size)
    {
        var rgba = AppIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);

        // The rounded corners leave the square's corners clear; the edges' middles are the tile.
        foreach (var (u, v) in new[] { (0f, 0f), (0.999f, 0f), (0f, 0.999f), (0.999f, 0.999f) }) Assert.Equal(0, At(rgba, size, u, v).A);
        foreach (var (u, v) in new[] { (0.1f, 0.5f), (0.9f, 0.5f), (0.5f, 0.1f) })
        {
            var edge = At(rgba, size, u, v);
            Assert.Equal(255, edge.A);
            Assert.True(edge.G > edge.R && edge.G > edge.B, $"the tile at ({u}, {v}) is not grass green: {edge}");
        }

        // Skin below the eyes, dark eyes, brown hair above them, the blue tunic below the face.
        var cheek = At(rgba, size, 0.5f, 0.61f);
        Assert.True(cheek.R > 200 && cheek.G > 160 && cheek.B > 120 && cheek.A == 255, $"no face at the middle: {cheek}");
        var eye = At(rgba, size, 0.405f, 0.5f);
        // At 16 px an eye is a pixel shared with the face: darker by half is enough.
        Assert.True(eye.R + eye.G + eye.B < (cheek.R + cheek.G + cheek.B) / 2, $"no eye left of the middle: {eye}");
        var hair = At(rgba, size, 0.5f, 0.26f);
        Assert.True(hair.R > hair.G && hair.G > hair.B && hair.R < 150, $"no hair on top: {hair}");
        var tunic = At(rgba, size, 0.3f, 0.85f);
        Assert.True(tunic.B > tunic.R + 100, $"no tunic below: {tunic}");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    public void A_small_icon_is_the_large_one_seen_smaller(int size)
    {
        // The shapes are laid out in fractions of the side: averaging the 512 icon down gives the small one.
        const int Large = 512;
        var large = AppIcon.Paint(Large);
        var small = AppIcon.Paint(size);
        var k = Large / size;
        double difference = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                for (var c = 0; c < 4; c++)
                {
                    double sum = 0;
                    for (var dy = 0; dy < k; dy++)
                    {
                        for (var dx = 0; dx < k; dx++)
                        {
                            var i = ((y * k + dy) * Large + x * k + dx) * 4;
                            // Colour weighted by coverage, as the painter averages its samples.
                            sum += c == 3 ? large[i + 3] : large[i + c] * large[i + 3] / 255.0;
                        }
                    }

                    var mean = sum / (k * k);
                    var j = (y * size + x) * 4;
                    var mine = c == 3 ? small[j + 3] : small[j + c] * small[j + 3] / 255.0;
                    difference += Math.Abs(mean - mine);
                }
            }
        }

        var perChannel = difference / (size * size * 4);
        Assert.True(perChannel < 6, $"the {size} px icon differs from the 512 one averaged down by {perChannel:F1} a channel");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(1025)]
    public void A_size_outside_the_icon_range_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(size));

    [Fact]
    public void Painting_into_a_buffer_of_the_wrong_length_is_refused() =>
        Assert.Throws<ArgumentException>(() => AppIcon.Paint(32, new byte[32 * 32 * 4 - 1]));
}
